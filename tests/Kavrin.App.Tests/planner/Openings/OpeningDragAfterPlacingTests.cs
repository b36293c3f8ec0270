/*
 * Puts a door or window into the bottom wall through the catalogue and checks that a drag right
 * afterwards slides it along that wall. One test sends the taps and drags itself, another lets a
 * script played as the world's input do the same, and both have to wait until the sliding panel no
 * longer covers the opening. A last test checks that the door's swing box is inactive in the 3D
 * view. The tests make their own planner and dispose it when they end.
 */
using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Openings;

/// <summary>A door tapped in from the real catalogue panel, then dragged the moment nothing covers it.</summary>
[Collection(AppSingletons.Name)]
public sealed class OpeningDragAfterPlacingTests
{
    [Theory]
    [InlineData("where it is drawn")]
    [InlineData("on its wall")]
    public void A_door_put_into_the_bottom_wall_slides_with_the_first_drag(string grabbed)
    {
        using var planner = new PlannerApp();
        var app = planner.App;
        // the view's middle near the bottom wall, so the card puts the door into it
        var middle = new Vector2(planner.World.Screen.Width / 2f, planner.World.Screen.Height / 2f);
        app.Drag(middle, middle + new Vector2(0f, 150f), frames: 10);
        app.Tap("openCatalogButton");
        app.StepUntil(() => Reaches(planner, "categoryTab:Openings"), 3, "the open catalogue");
        app.Tap("categoryTab:Openings");
        app.StepUntil(() => Reaches(planner, "itemCard:Door01_White"), 3, "the door's card");
        app.Tap("itemCard:Door01_White");

        var openings = planner.World.FindObjectOfType<RoomOpenings>()!;
        var door = Assert.Single(openings.Current);
        Assert.Equal(0, door.Wall);
        // Two grab points for the same door: the place the automation finds under its name, or the
        // handle's own position projected by OnWall.
        var at = grabbed == "on its wall" ? OnWall(planner) : app.Locate("opening[0]");
        // Without this wait the press could land on the panel, which still lies over the door
        // while it slides away.
        app.StepUntil(() => UIRaycaster.Raycast(planner.World, at) is null, 2, "the panel sliding off the door");

        app.Drag(at, at + new Vector2(60f, 0f), frames: 10);
        app.Step();
        Assert.True(openings.Current[0].Offset > door.Offset + 0.3f, $"the door stayed at {openings.Current[0].Offset} m (from {door.Offset} m)");
        Assert.Equal(0, openings.Selected);
    }

    [Fact]
    public void A_script_drags_a_window_in_the_bottom_wall_once_the_panel_has_slid_off_it()
    {
        using var planner = new PlannerApp();
        var world = planner.World;
        // window pixels, y down: the plan dragged up so the view's middle is near the bottom wall
        world.Backend = new InputScriptPlayer(InputScript.Parse("""
            0 drag 270 480 270 330 0.2
            +0 wait-lift
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Openings
            +0 tap-ui itemCard:Window02_White
            +0 wait-log 5 opening[0] Window02_White was put in
            +0 drag-ui opening[0] 60 0 0.3
            +0 wait-log 5 opening[0] was moved to
            +0 wait-lift
            +0.2 quit
            """), null);
        var openings = world.FindObjectOfType<RoomOpenings>()!;
        var placedAt = float.NaN;
        // Ends with the script's quit or after 1200 steps, so a wait that is not met fails the
        // assert below instead of hanging the run.
        for (var i = 0; i < 20 * 60 && !world.QuitRequested; i++)
        {
            planner.App.Step();
            // Keeps the offset from the first step that has the window, before the script drags
            // it. NaN marks it as not yet seen, and a comparison with NaN is false, so the last
            // assert cannot pass without it.
            if (float.IsNaN(placedAt) && openings.Count == 1)
            {
                placedAt = openings.Current[0].Offset;
            }
        }

        Assert.True(world.QuitRequested, "the script did not run through");
        Assert.DoesNotContain(planner.App.Log.Entries, e => e.Level == Kavrin.Engine.Logging.LogLevel.Error);
        var window = Assert.Single(openings.Current);
        Assert.Equal(0, window.Wall);
        Assert.True(window.Offset > placedAt + 0.3f, $"the window stayed at {window.Offset} m (from {placedAt} m)");
    }

    [Fact]
    public void Outside_the_plan_the_doors_swing_takes_no_press()
    {
        using var planner = new PlannerApp();
        planner.View.ItemSelect("Door01_White");
        planner.App.Step(2);
        // Child 3 of an opening's object is its swing box, so this depends on the order of the
        // children.
        var swing = planner.World.FindObjectsOfType<OpeningHandle>().Single().Transform.GetChild(3).GameObject;
        Assert.True(swing.ActiveInHierarchy);

        planner.Mover.GoTo3D();
        planner.App.Step(2);
        Assert.False(swing.ActiveInHierarchy);
    }

    private static Vector2 OnWall(PlannerApp planner)
    {
        var handle = planner.World.FindObjectsOfType<OpeningHandle>().Single();
        var p = Camera.MainOf(planner.World)!.WorldToScreenPoint(handle.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A name the dump does not list gives false as well, so this can be polled while the panel is
    /// still opening.
    /// </summary>
    private static bool Reaches(PlannerApp planner, string name) =>
        ScreenDump.Collect(planner.World).FirstOrDefault(e => e.Name == name) is { TakesInput: true };
}
