using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.UI;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Measure;

/// <summary>The floor's area label and a moving piece's distances to the walls never lie over each other where both are shown.</summary>
[Collection(AppSingletons.Name)]
public sealed class AreaLabelBesideDistancesTests
{
    [Fact]
    public void A_distance_over_the_area_label_fades_it_until_the_piece_moves_on_or_is_put_down()
    {
        using var planner = new PlannerApp();
        var chair = planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        var distances = planner.World.FindObjectOfType<WallDistances>()!;
        var area = planner.World.Find("areaLabel")!.GetComponent<Text>()!;
        var camera = planner.Controller.mainCamera!;
        Vector2 OnScreen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        planner.App.Tap(OnScreen(chair.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f)));
        planner.StepUntil(() => planner.Controller.PlacingObject == chair, "the chair to be picked up");

        // from the middle towards the top wall the back's length, running to the bottom wall, comes over the area; back in the middle it is clear
        var faded = new List<float>();
        foreach (var z in new[] { 0.4f, 0.8f, 1.2f, 0.4f, 1.4f })
        {
            planner.App.Drag(OnScreen(chair.InstanceTransform.Position), OnScreen(new Vector3(0f, 0f, z)), frames: 10);
            planner.App.Step();
            var areaShown = area.IsVisible;
            var areaRect = area.RectTransform.ScreenRect;
            for (var i = 0; i < distances.texts.Length; i++)
            {
                var text = distances.texts[i];
                Assert.True(text.GameObject.ActiveInHierarchy, $"no distance on side {i} at z {z}");
                Assert.False(areaShown && text.RectTransform.ScreenRect.Overlaps(areaRect), $"\"{text.Value}\" lies over the area \"{area.Value}\" with the piece at z {z}");
            }

            if (!areaShown)
            {
                faded.Add(z);
            }
        }

        Assert.Equal([1.2f, 1.4f], faded);

        planner.View.arPlacementButton!.Click();
        planner.App.Step(2);
        Assert.True(area.IsVisible, "the area stays faded after the piece is put down");
    }
}
