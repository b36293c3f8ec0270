/*
 * Checks that the category captions of both modules are readable and stay within their tabs at
 * several window sizes. Each test brings an app to a size, and AssertCaptionsFit takes the tabs
 * from left to right, works out each caption's drawn box and compares it with its tab and with the
 * other captions. Boxes and tabs are both in canvas units, so they compare directly at any window
 * size.
 */
using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.Tests.TryOn.Catalogue;

[Collection(AppSingletons.Name)]
public sealed class CategoryCaptionFitTests
{
    /// <summary>
    /// Width and height in pixels: two upright windows and two wide ones.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 540, 960 },
        { 360, 640 },
        { 1280, 720 },
        { 960, 540 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_planners_seven_captions_stay_inside_their_tabs_and_apart(int width, int height)
    {
        using var planner = new PlannerApp(window: (width, height));
        AssertCaptionsFit(planner.App.World, 7);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_try_ons_six_captions_stay_inside_their_tabs_and_apart(int width, int height)
    {
        using var tryOn = new TryOnApp();
        tryOn.World.Screen.Set(width, height, ScreenInfo.DefaultDpi);
        // Frames must run after the resize so that the layout and font sizes have followed before
        // they are measured.
        tryOn.App.Step(2);
        AssertCaptionsFit(tryOn.World, 6);
    }

    [Fact]
    public void A_window_resized_to_fewer_units_across_refits_the_captions()
    {
        using var planner = new PlannerApp(window: (1280, 720));
        // Keeps the number, not the label, since the label's size changes with the window.
        var wide = Tabs(planner.World)[0].label!.FontSize;
        planner.World.Screen.Set(540, 960, ScreenInfo.DefaultDpi);
        planner.App.Step(2);

        Assert.True(Tabs(planner.World)[0].label!.FontSize < wide, $"the captions keep size {wide} in the narrower window");
        // Smaller text alone is not enough; it must also fit the narrower tabs.
        AssertCaptionsFit(planner.World, 7);
    }

    /// <summary>
    /// Sorted by canvas position, so index 0 is the leftmost tab both before and after a resize.
    /// </summary>
    private static List<CategoryPresenter> Tabs(World world) =>
        world.FindObjectsOfType<CategoryPresenter>().OrderBy(tab => tab.GetComponent<RectTransform>()!.CanvasRect.X).ToList();

    private static void AssertCaptionsFit(World world, int count)
    {
        var tabs = Tabs(world);
        Assert.Equal(count, tabs.Count);
        var boxes = new List<(string Caption, Rect Box)>();
        foreach (var tab in tabs)
        {
            var label = tab.label!;
            var box = DrawnBox(world, label);
            var tabRect = tab.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(Inside(box, tabRect), $"\"{label.Value}\" is drawn at {box}, out of its tab {tabRect}");
            // small enough to fit, not so small it cannot be read
            Assert.InRange(label.FontSize, 18f, 28f);
            boxes.Add((label.Value, box));
        }

        // Compares each pair once: 21 pairs for seven captions, 15 for six.
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                Assert.False(boxes[i].Box.Overlaps(boxes[j].Box), $"\"{boxes[i].Caption}\" {boxes[i].Box} overlaps \"{boxes[j].Caption}\" {boxes[j].Box}");
            }
        }
    }

    // the lines as the backend puts them, in canvas units
    private static Rect DrawnBox(World world, Text label)
    {
        var layout = label.GetLayout();
        Assert.NotEmpty(layout.Lines);
        // "Hg" has a tall letter and one that reaches below the baseline, so each line gets the
        // same full height whatever letters it holds.
        var lineHeight = world.TextMeasurer.Measure("Hg", label.FontSize, label.Bold).Y;
        var toCanvas = label.RectTransform.LocalToCanvasMatrix;
        var corners = new List<Vector2>();
        // Two opposite corners per line are enough for the bounds as long as the label is not
        // rotated.
        foreach (var line in layout.Lines)
        {
            corners.Add(Vector2.Transform(line.Position, toCanvas));
            corners.Add(Vector2.Transform(line.Position + new Vector2(line.Width, lineHeight), toCanvas));
        }

        return Rect.Bounds(corners.ToArray());
    }

    /// <summary>
    /// Allows 0.01 units for rounding, so a caption that just touches its tab's edge counts as
    /// inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMin >= outer.YMin - 0.01f && inner.YMax <= outer.YMax + 0.01f;
}
