using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine;
using Kavrin.Engine.Input;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Module1;
using static Models.Enums;

namespace Kavrin.App.Tests.Scenes;

/// <summary>
/// The plan view and the try-on with the device held still draw no frame while nothing on them changes,
/// and the frame in which something does (input, a tween, a drag, a load arriving) is drawn at once. The
/// window's decision is the redraw policy's, so a stand-in backend asks it every frame as the window does.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class RestingScreensTests
{
    /// <summary>Asks the policy every frame, as the window does, and keeps each answer.</summary>
    private sealed class DecidingBackend : IFrameBackend
    {
        // no refresh for an uncovered window: a frame drawn here was asked for by a change
        public RedrawPolicy Policy { get; } = new() { RefreshInterval = double.PositiveInfinity };

        public List<bool> Drawn { get; } = [];

        public bool LastDrawn => Drawn[^1];

        public void PollInput(World world)
        {
        }

        public void Render(World world)
        {
            var drawn = Policy.ShouldRedraw(world);
            Drawn.Add(drawn);
            if (drawn)
            {
                // a camera that draws on request has had its turn once a frame is drawn
                foreach (var camera in world.FindObjectsOfType<Camera>())
                {
                    camera.TakeRenderTurn();
                }
            }
        }

        public int DrawnSince(int frame) => Drawn.Skip(frame).Count(d => d);
    }

    private static DecidingBackend Attach(HeadlessApp app)
    {
        var backend = new DecidingBackend();
        app.World.Backend = backend;
        app.Step();
        return backend;
    }

    // steps until no load is in flight (the catalogue's previews fade in as they arrive) and 30 frames in a row
    // were kept, then counts the drawn ones over two more seconds
    private static int DrawnWhileResting(HeadlessApp app, DecidingBackend backend)
    {
        app.StepUntilDone(
            () => app.World.SynchronizationContext.Work.Count == 0
                && app.World.FindObjectsOfType<ItemCardPresenter>().All(card => !card.IsLoadingPreview)
                && backend.Drawn.Count >= 30 && backend.Drawn.TakeLast(30).All(d => !d),
            "a screen at rest");
        var from = backend.Drawn.Count;
        app.Run(2);
        return backend.DrawnSince(from);
    }

    [Fact]
    public void The_plan_view_rests_and_wakes_at_once_on_input_a_drag_a_tween_and_a_load()
    {
        using var planner = new PlannerApp();
        var app = planner.App;
        var backend = Attach(app);
        Assert.Equal(0, DrawnWhileResting(app, backend));

        // a finger coming down is drawn in its frame, and so is every step of a drag over the floor
        var floor = new Vector2(270f, 480f);
        app.TouchDown(floor);
        Assert.True(backend.LastDrawn, "the frame of the touch");
        app.TouchUp();
        Assert.Equal(0, DrawnWhileResting(app, backend));
        var from = backend.Drawn.Count;
        app.Drag(floor, floor + new Vector2(80f, 40f), frames: 10);
        Assert.Equal(12, backend.DrawnSince(from));

        // switching to the 3D view: every frame of the camera's tween is drawn, also after the key is let go
        Assert.Equal(0, DrawnWhileResting(app, backend));
        planner.Press(Key.Digit2);
        Assert.True(planner.Mover.IsMoving, "the camera tween runs");
        while (planner.Mover.IsMoving)
        {
            app.Step();
            Assert.True(backend.LastDrawn, "a frame of the camera's tween");
        }

        Assert.Equal(0, DrawnWhileResting(app, backend));
        planner.Press(Key.Digit1);
        Assert.Equal(0, DrawnWhileResting(app, backend));

        // a pick's model arriving from its load is drawn in the frame it is handed over
        planner.View.itemsListPresenter!.ItemChoose("Chair01_Borrow");
        app.StepUntilDone(() => planner.Controller.PlacingObject?.InstantiatedObject != null, "the picked piece");
        Assert.True(backend.LastDrawn, "the frame the picked piece arrived in");
    }

    [Fact]
    public void The_still_try_on_rests_and_wakes_at_once_on_input_a_drag_a_tween_and_a_load()
    {
        using var tryOn = new TryOnApp();
        var app = tryOn.App;
        tryOn.ScanRoom();
        var backend = Attach(app);
        Assert.Equal(0, DrawnWhileResting(app, backend));

        var middle = new Vector2(270f, 400f);
        app.TouchDown(middle);
        Assert.True(backend.LastDrawn, "the frame of the touch");
        app.TouchUp();
        Assert.Equal(0, DrawnWhileResting(app, backend));
        var from = backend.Drawn.Count;
        app.Drag(middle, middle + new Vector2(60f, 0f), frames: 10);
        Assert.Equal(12, backend.DrawnSince(from));

        // the catalogue panel slides in without any input: its tween keeps every frame drawn
        Assert.Equal(0, DrawnWhileResting(app, backend));
        from = backend.Drawn.Count;
        tryOn.View.SetPanel(true);
        app.Step();
        Assert.True(app.World.Tweens.ActiveCount > 0, "the panel's tween runs");
        while (app.World.Tweens.ActiveCount > 0)
        {
            Assert.True(backend.LastDrawn, "a frame of the panel's tween");
            app.Step();
        }

        Assert.Equal(0, DrawnWhileResting(app, backend));
        tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        app.StepUntilDone(() => tryOn.Controller.PlacingObject?.InstantiatedObject != null, "the picked piece");
        Assert.True(backend.LastDrawn, "the frame the picked piece arrived in");
    }
}
