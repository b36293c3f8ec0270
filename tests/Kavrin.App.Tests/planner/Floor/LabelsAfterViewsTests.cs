/*
 * Opens the whole planner, records every world label's name, screen bounds and text rotation, goes
 * to another view by key, drags there, and returns to the plan with the 1 key. The two recordings
 * are then compared label by label.
 */
using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Floor;

/// <summary>The plan's labels are where they were after a visit to another view.</summary>
[Collection(AppSingletons.Name)]
public sealed class LabelsAfterViewsTests : IDisposable
{
    private readonly PlannerApp _planner = new();

    public void Dispose() => _planner.Dispose();

    // where each label's parts are on screen, and which way its text reads
    private (string Name, Rect At, Quaternion Turn)[] Labels() =>
        [.. _planner.World.FindObjectsOfType<WorldLabel>().Select(l =>
            (l.Name, l.GetComponentsInChildren<Image>().Select(i => i.RectTransform.ScreenRect).Aggregate(Union), l.RectTransform.Transform.LocalRotation))];

    /// <summary>
    /// The smallest rectangle holding both. Labels folds it over a label's images without a seed,
    /// so a label with no image would throw instead of giving an empty rectangle.
    /// </summary>
    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    [Theory]
    [InlineData(Key.Digit2)]
    [InlineData(Key.Digit3)]
    public void Every_label_comes_back_where_it_was_after_a_visit_to_another_view(Key view)
    {
        var before = Labels();
        _planner.Press(view);
        _planner.App.Run(1.5);

        // in the 3D view the room is turned about too
        var middle = new Vector2(_planner.World.Screen.Width / 2f, _planner.World.Screen.Height / 2f);
        _planner.App.Drag(middle, middle + new Vector2(200f, 60f), frames: 20);
        _planner.App.Run(0.5);
        _planner.Press(Key.Digit1);
        _planner.App.Run(1.5);

        var after = Labels();
        // Labels are paired by index, so the count and then each name are checked first; otherwise
        // positions of two different labels could be compared.
        Assert.Equal(before.Length, after.Length);
        for (var i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].Name, after[i].Name);
            Assert.True(Vector2.Distance(before[i].At.Min, after[i].At.Min) < 1f && Vector2.Distance(before[i].At.Max, after[i].At.Max) < 1f,
                $"{before[i].Name} went from {before[i].At} to {after[i].At}");
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 allows a turn of about 1.6 degrees, while text flipped by 180
            // degrees gives about 0.
            Assert.True(MathF.Abs(Quaternion.Dot(before[i].Turn, after[i].Turn)) > 0.9999f, $"{before[i].Name} reads another way");
        }
    }
}
