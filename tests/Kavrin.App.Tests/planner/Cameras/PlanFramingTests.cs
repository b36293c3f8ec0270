/*
 * Checks how the plan camera frames, pans and zooms the room by running a full planner and
 * comparing screen rectangles and camera poses. RoomParts gathers the screen rectangles of labels
 * and corner discs, and AssertFramed tests them against the window and the toolbars and then
 * checks that the room is large enough. Pose captures position and zoom, so a test can tell
 * whether the camera moved between two moments. The helpers all read the one planner held by the
 * test, so they describe the camera as it is at the time of the call.
 */
using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

/// <summary>The plan shows the whole room, every label and corner disc clear of the toolbars, and is panned and zoomed by hand in between.</summary>
[Collection(AppSingletons.Name)]
public sealed class PlanFramingTests : IDisposable
{
    // the corner discs' white ring, metres
    private const float DiscRadius = 0.19f;

    /// <summary>
    /// Names of the scene objects whose screen rectangles the room must stay clear of; a control
    /// missing from this list is not checked by AssertFramed.
    /// </summary>
    private static readonly string[] Toolbars =
    [
        "viewButtons", "backButton", "helpButton", "newRoomButton", "exportRoomButton", "undoButton", "redoButton", "openCatalogButton", "takeScreenshotButton",
    ];

    private PlannerApp? _planner;

    /// <summary>
    /// Built on first use, so a test that needs its own window size must assign _planner before
    /// anything reads this property; otherwise a default planner is created first and then replaced
    /// without being disposed.
    /// </summary>
    private PlannerApp Planner => _planner ??= new PlannerApp();

    public void Dispose() => _planner?.Dispose();

    private Kavrin.Engine.Rendering.Camera Camera => Planner.Controller.mainCamera!;

    private Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Drops the unprojected point to the floor by setting Y to 0, which is right only while the
    /// view looks straight down, since X and Z are then the same at every height.
    /// </summary>
    private Vector3 FloorAt(Vector2 screen) => Camera.ScreenToWorldPoint(new Vector3(screen, 0f)) with { Y = 0f };

    /// <summary>
    /// OrthographicSize is half the visible height in metres: a 960-pixel-high view with size 3
    /// shows 6 metres, which gives 160 pixels per metre.
    /// </summary>
    private float PixelsPerMetre => Camera.PixelHeight / (2f * Camera.OrthographicSize);

    private Rect ControlRect(string name) => Planner.App.Object(name).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>What the plan draws of the room on screen: every label's parts and every corner disc.</summary>
    private IEnumerable<(string Name, Rect At)> RoomParts()
    {
        foreach (var label in Planner.World.FindObjectsOfType<WorldLabel>())
        {
            foreach (var part in label.GetComponentsInChildren<Graphic>())
            {
                yield return (part.Name, part.RectTransform.ScreenRect);
            }
        }

        // The radius is converted at the current zoom, so the rectangles must be gathered again
        // after each camera change.
        var radius = DiscRadius * PixelsPerMetre;
        foreach (var point in Planner.Keeper.keyPoints)
        {
            var at = OnScreen(point.Position);
            yield return (point.Name, Rect.FromMinMax(at - new Vector2(radius), at + new Vector2(radius)));
        }
    }

    private void AssertFramed()
    {
        var window = new Rect(0f, 0f, Planner.World.Screen.Width, Planner.World.Screen.Height);
        var controls = Toolbars.Select(name => (name, ControlRect(name))).ToArray();
        foreach (var (name, at) in RoomParts())
        {
            Assert.True(at.XMin >= 0f && at.YMin >= 0f && at.XMax <= window.Width && at.YMax <= window.Height, $"{name} at {at} leaves the {window.Width}x{window.Height} window");
            foreach (var (control, rect) in controls)
            {
                Assert.False(at.Overlaps(rect), $"{name} at {at} is under {control} at {rect}");
            }
        }

        // and the room is not lost in the middle: it fills the width, or the height between the toolbars
        var corners = Planner.Keeper.keyPoints.Select(p => OnScreen(p.Position)).ToArray();
        // Aggregate has no seed here, so it throws when the room has no corners.
        var size = corners.Aggregate(Vector2.Max) - corners.Aggregate(Vector2.Min);
        // The free height runs between the nearest edges of the controls lying wholly in each half
        // of the window. With a height of 960 and controls at 20 to 120 and 860 to 940, the band
        // is 860 - 120 = 740, and the room would need 481 pixels of it. A control crossing the
        // middle does not narrow the band.
        var band = controls.Min(c => c.Item2.YMin > window.Height / 2f ? c.Item2.YMin : window.Height) - controls.Max(c => c.Item2.YMax < window.Height / 2f ? c.Item2.YMax : 0f);
        Assert.True(size.X >= 0.75f * window.Width || size.Y >= 0.65f * band, $"the room takes {size} of a {window.Width}x{window.Height} window");
    }

    private (Vector3 Position, float Size) Pose() => (Camera.Transform.Position, Camera.OrthographicSize);

    private void Resize(int width, int height)
    {
        Planner.World.Screen.Set(width, height, ScreenInfo.DefaultDpi);
        // The frames let the planner react to the new size before anything is measured.
        Planner.App.Step(2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(1920, 600)]
    [InlineData(400, 1000)]
    public void The_plan_frames_the_room_clear_of_the_toolbars_on_entering_and_after_every_resize(int width, int height)
    {
        _planner = new PlannerApp(window: (width, height));
        AssertFramed();
        var framed = Pose();

        // Swapping the sides turns 540x960 into 960x540; the 1000x1000 row merely sets the same
        // size again.
        Resize(height, width);
        AssertFramed();
        Resize(width, height);
        AssertFramed();
        // Exact equality: going through another window shape and back must leave no drift in
        // position or zoom.
        Assert.Equal(framed, Pose());
    }

    [Fact]
    public void The_plan_frames_the_room_again_once_a_corner_drag_an_undo_a_redo_or_a_new_room_has_ended()
    {
        var framed = Pose();
        var wall = Planner.View.Walls[1];
        Planner.App.Tap(OnScreen(wall.wall!.Position));
        Assert.True(wall.IsSelected);

        // the corner goes far beyond the right edge, under the finger; the plan waits for the finger to lift
        var corner = OnScreen(wall.pointB!.Position);
        Planner.App.TouchDown(corner);
        // Moves 10 pixels at a time to 200 pixels in total, with the finger still down when the
        // pose is compared below.
        for (var i = 1; i <= 20; i++)
        {
            Planner.App.TouchMove(corner + new Vector2(10f * i, 0f));
        }

        Assert.Equal(framed, Pose());
        Planner.App.TouchUp();
        Planner.App.Run(0.5);
        Assert.NotEqual(framed, Pose());
        AssertFramed();

        Planner.Press(Key.Z, control: true);
        Planner.App.Run(0.5);
        AssertFramed();
        // Undo restores the room's shape, so the zoom must match the first framing to three
        // decimals.
        Assert.Equal(framed.Size, Pose().Size, 3);
        Planner.Press(Key.Y, control: true);
        Planner.App.Run(0.5);
        AssertFramed();

        Planner.App.Tap("newRoomButton");
        Planner.App.Tap("newRoomConfirmButton");
        Planner.App.Run(0.5);
        AssertFramed();
        Assert.Equal(framed.Size, Pose().Size, 3);
    }

    [Fact]
    public void A_visit_to_the_3D_view_comes_back_to_the_framed_plan_whatever_the_window_did_meanwhile()
    {
        _planner = new PlannerApp(window: (1280, 720));
        Planner.Press(Key.Digit2);
        Planner.App.Run(1.2);
        // The window changes shape while the 3D view is current, so a framing remembered from
        // 1280x720 would not fit on return.
        Resize(540, 960);
        Planner.Press(Key.Digit1);
        Planner.App.Run(1.2);
        AssertFramed();
    }

    [Theory]
    [InlineData(0f, -2.3f)]
    [InlineData(0.5f, 0.3f)]
    public void A_one_finger_drag_on_empty_ground_or_floor_pans_the_plan_one_to_one(float x, float z)
    {
        // on the ground just outside the bottom wall, or on the floor inside the room
        var from = OnScreen(new Vector3(x, 0f, z));
        // The floor point under the finger is taken before the drag; projecting it again
        // afterwards shows whether it followed the finger, here to within one pixel.
        var under = FloorAt(from);
        var size = Camera.OrthographicSize;
        var to = from + new Vector2(70f, 40f);
        Planner.App.Drag(from, to, frames: 14);

        Assert.Equal(size, Camera.OrthographicSize);
        Assert.True(Vector2.Distance(OnScreen(under), to) < 1f, $"the floor under the finger is at {OnScreen(under)}, the finger at {to}");
        Assert.Null(WallManager.SelectedWall);
    }

    [Fact]
    public void Panning_keeps_the_middle_of_the_view_over_the_room_and_a_drag_while_a_piece_is_placed_pans_nothing()
    {
        var middle = new Vector2(Planner.World.Screen.Width / 2f, Planner.World.Screen.Height / 2f);
        Planner.Pick("Chair01_Borrow", Models.Enums.FurnitureCategory.Chairs);
        Planner.AwaitPlaceable();
        // Taken once the piece is waiting to be placed, so that only the drag could alter it.
        var pose = Pose();
        Planner.App.Drag(middle + new Vector2(0f, -300f), middle + new Vector2(60f, -300f), frames: 10);
        Assert.Equal(pose, Pose());
        // Placement has to end before the next drag, which would otherwise pan nothing and pass
        // the range checks without testing them.
        Planner.Press(Key.Escape);
        Planner.App.Step(2);

        Planner.App.Drag(middle, middle + new Vector2(2000f, -3000f), frames: 30);
        var centre = Camera.Transform.Position;
        // The limits lie 0.3 metres beyond the default room's half sides of 2.2 and 1.9, while the
        // drag asks for far more.
        Assert.InRange(centre.X, -2.5f, 2.5f);
        Assert.InRange(centre.Z, -2.2f, 2.2f);
    }

    [Theory]
    [InlineData(0.3f, 0.35f, 100f, 160f)]
    [InlineData(0.7f, 0.6f, 160f, 100f)]
    public void A_pinch_zooms_about_the_fingers(float x, float y, float from, float to)
    {
        var centre = new Vector2(Planner.World.Screen.Width * x, Planner.World.Screen.Height * y);
        var under = FloorAt(centre);
        var size = Camera.OrthographicSize;
        Planner.App.Pinch(centre, from, to, frames: 10);

        // Spreading the fingers zooms in: from 100 to 160 pixels, the size is multiplied by 0.625,
        // so 4 becomes 2.5.
        Assert.Equal(size * from / to, Camera.OrthographicSize, 2);
        Assert.True(Vector2.Distance(OnScreen(under), centre) < 1f, $"the floor under the fingers went to {OnScreen(under)} from {centre}");
    }

    [Theory]
    [InlineData(10f, 2000f, MainCameraMover.MinOrthographicSize)]
    [InlineData(2000f, 10f, MainCameraMover.MaxOrthographicSize)]
    public void The_zoom_stays_within_its_bounds(float from, float to, float bound)
    {
        var centre = new Vector2(Planner.World.Screen.Width / 2f, Planner.World.Screen.Height / 2f);
        // Each pinch asks for a factor of 200, and repeating it shows that the zoom holds at the
        // bound once there.
        for (var i = 0; i < 3; i++)
        {
            Planner.App.Pinch(centre, from, to, frames: 4);
        }

        Assert.Equal(bound, Camera.OrthographicSize, 3);
    }
}
