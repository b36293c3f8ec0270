/*
 * Checks how MainCameraMover takes the main camera between the plan (1), the 3D view (2) and the
 * walk (3), and what is switched on the way. A click on a view button starts a move of about one
 * second. State gathers the cameras, orbit, walls, pinch and panels into one ViewState, which is
 * compared with AtOnce while the move runs and with Arrived once it has ended. Ends holds the
 * pose, field of view and shadow strength the move must finish on.
 */
using System.Numerics;
using AR.Core;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

[Collection(AppSingletons.Name)]
public sealed class MainCameraMoverTests : IDisposable
{
    /// <summary>
    /// Keyed by the view asked for, not the one left: the expected state during a move is the same
    /// wherever it began.
    /// </summary>
    private static readonly Dictionary<int, ViewState> AtOnce = new()
    {
        // the plan view's own switches wait for the move, the others' are dropped at once
        [1] = new(Orthographic: false, MainDepth: 1f, AdditionalDepth: -1f, Orbit: false, PlanLook: false, Touchable: false, Pinch: true, PlanControls: false, Joystick: false, Walking: false),
        [2] = new(Orthographic: false, MainDepth: 1f, AdditionalDepth: -1f, Orbit: false, PlanLook: false, Touchable: false, Pinch: false, PlanControls: false, Joystick: false, Walking: false),
        [3] = new(Orthographic: false, MainDepth: 1f, AdditionalDepth: -1f, Orbit: false, PlanLook: false, Touchable: false, Pinch: false, PlanControls: false, Joystick: false, Walking: false),
    };

    /// <summary>
    /// Main depth and the walk camera's depth work together here: in view 3 the main camera drops
    /// to -100, below the walk camera, which then draws over it.
    /// </summary>
    private static readonly Dictionary<int, ViewState> Arrived = new()
    {
        [1] = new(Orthographic: true, MainDepth: 1f, AdditionalDepth: -1f, Orbit: false, PlanLook: true, Touchable: true, Pinch: true, PlanControls: true, Joystick: false, Walking: false),
        [2] = new(Orthographic: false, MainDepth: 1f, AdditionalDepth: 2f, Orbit: true, PlanLook: false, Touchable: false, Pinch: false, PlanControls: false, Joystick: false, Walking: false),
        [3] = new(Orthographic: false, MainDepth: -100f, AdditionalDepth: -1f, Orbit: false, PlanLook: false, Touchable: false, Pinch: false, PlanControls: false, Joystick: true, Walking: true),
    };

    /// <summary>
    /// Shadow is the strength expected of the walls' point lights, which is already reached halfway
    /// through the move.
    /// </summary>
    private static readonly Dictionary<int, (string Anchor, float FieldOfView, float Shadow)> Ends = new()
    {
        [1] = ("point2D", 105f, 0f),
        [2] = ("point3D", 60f, 0.3f),
        [3] = ("fpController", 60f, 0.3f),
    };

    /// <summary>
    /// Built on first use, because the opening test needs its own planner with the AR scene and
    /// must assign it before anything reads Planner.
    /// </summary>
    private PlannerCamerasApp? _planner;

    private PlannerCamerasApp Planner => _planner ??= new PlannerCamerasApp();

    public void Dispose() => _planner?.Dispose();

    [Fact]
    public void The_module_opens_on_an_orthographic_plan_that_frames_the_room_with_the_plan_controls()
    {
        _planner = new PlannerCamerasApp(withArScene: true);
        var world = Planner.World;
        var main = Planner.Main;
        var rig = Planner.Rig;
        Assert.Same(rig.Mover, MainCameraMover.Instance);
        world.FindObjectOfType<ARModuleApi>()!.OverridePlayerCam(main);
        Planner.App.Step();
        Assert.Same(main, Camera.MainOf(world));
        Assert.Equal("Main Camera", main.Name);

        Assert.Equal(Arrived[1], State());
        AssertPose(Planner.Anchor("point2D"), main.Transform);
        AssertNear(new Vector3(0f, -1f, 0f), main.Transform.Forward);
        AssertNear(Vector3.UnitZ, main.Transform.Up);
        // The size is half the visible height. At 4.2, a corner at z = 2 lies at 0.5 + 2 / 8.4,
        // about 0.74 of the way up, inside the band checked below.
        Assert.InRange(main.OrthographicSize, 4.1f, 4.3f);
        foreach (var corner in new[] { new Vector3(-2.3f, 0f, -2f), new Vector3(2.3f, 0f, -2f), new Vector3(2.3f, 0f, 2f), new Vector3(-2.3f, 0f, 2f) })
        {
            var v = main.WorldToViewportPoint(corner);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0.2f, 0.8f);
        }

        // +Z runs up the screen and the room fills the width
        Assert.True(main.WorldToViewportPoint(new Vector3(0f, 0f, 1.9f)).Y > 0.5f);
        Assert.InRange(main.WorldToViewportPoint(new Vector3(2.2f, 0f, 0f)).X, 0.9f, 0.99f);

        // the additional camera draws only a layer nothing is on, and the room cameras never draw it or the simulated room
        var additional = rig.AdditionalCamera;
        Assert.Equal(CameraClearFlags.DepthOnly, additional.ClearFlags);
        var layer = System.Numerics.BitOperations.TrailingZeroCount((uint)additional.CullingMask);
        // Proves the mask has exactly one bit. A mask of 256 gives layer 8 and 1 << 8 is 256
        // again, while a second bit would be lost. An empty mask fails too: its count is 32, and 1
        // << 32 is 1 in C#.
        Assert.Equal(1 << layer, additional.CullingMask);
        // Inactive renderers are searched as well, since one that is shown later would otherwise
        // turn up in the additional camera.
        Assert.DoesNotContain(world.FindObjectsOfType<MeshRenderer>(includeInactive: true), r => r.GameObject.Layer == layer);
        var walkCamera = rig.FirstPerson.Camera!;
        foreach (var camera in new[] { main, walkCamera })
        {
            Assert.False(camera.DrawsLayer(layer));
            Assert.False(camera.DrawsLayer(LayerMask.NameToLayer(Kavrin.Engine.AR.VirtualRoom.LayerName)));
        }

        // the 3D pose looks at the middle of the room from 10 m, outside a corner
        var point3D = Planner.Anchor("point3D");
        var middle = rig.Orbit.target!.Position;
        AssertNear(new Vector3(0f, 1.25f, 0f), middle);
        Assert.Equal(10f, Vector3.Distance(point3D.Position, middle), 3);
        Assert.True(Vector3.Dot(point3D.Forward, Vector3.Normalize(middle - point3D.Position)) > 0.9999f);
        Assert.True(MathF.Abs(point3D.Position.X) > 2.2f && MathF.Abs(point3D.Position.Z) > 1.9f && point3D.Position.Y > 2.5f);

        var walker = Planner.Anchor("fpController").Position;
        Assert.InRange(walker.X, -2f, 2f);
        Assert.InRange(walker.Z, -1.7f, 1.7f);
        Assert.Equal(1.6f, walker.Y, 3);
        Assert.False(walkCamera.Enabled);
        // Between the two depths the main camera takes: above its -100 during the walk, below its
        // 1 in the other views.
        Assert.InRange(walkCamera.Depth, -99f, 0.99f);

        // the planner's sun outshines the simulated room's light, so it is the one lit with; its shadows start off
        var suns = world.FindObjectsOfType<Light>().Where(l => l.Type == LightType.Directional).OrderByDescending(l => l.Intensity).ToList();
        // Without a second directional light, being the brightest would prove nothing.
        Assert.True(suns.Count >= 2);
        Assert.Same(rig.Mover.directionalLight, suns[0]);
        Assert.Equal(0f, suns[0].ShadowStrength);
        // State asks All of the walls, which is true for an empty list, so their number is checked
        // here.
        Assert.Equal(4, Planner.Walls.Count);

        // the orbit's start-up placement leaves the plan camera where it is
        Planner.App.Run(1.5);
        AssertPose(Planner.Anchor("point2D"), main.Transform);
        Assert.Equal(Arrived[1], State());
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    public void A_view_switches_some_things_at_once_and_the_rest_when_its_move_completes(int previous, int mode)
    {
        // The planner opens in the plan, so just the other starting views have to be reached
        // first.
        if (previous != 1)
        {
            Planner.Settle(previous);
            Assert.Equal(Arrived[previous], State());
        }

        var main = Planner.Main;
        var from = main.Transform.Position;
        var (anchorName, fieldOfView, shadow) = Ends[mode];
        var anchor = Planner.Anchor(anchorName);
        Planner.Rig.ViewButtons.ProcessClick(mode);
        // Read after the click, so that whatever the click itself sets counts as the start. It
        // must differ from the end value, or the ratio below becomes 0 / 0, which is NaN and
        // fails.
        var startFieldOfView = main.FieldOfView;
        Assert.Equal(AtOnce[mode], State());

        Planner.App.Run(0.5);
        Assert.Equal(AtOnce[mode], State());
        // Position eases out while the field of view runs evenly: at half time the distance
        // covered is 1 - 0.5 × 0.5 = 0.75, the field of view 0.5.
        Assert.Equal(0.75f, Vector3.Distance(from, main.Transform.Position) / Vector3.Distance(from, anchor.Position), 2);
        Assert.Equal(0.5f, (main.FieldOfView - startFieldOfView) / (fieldOfView - startFieldOfView), 2);
        Assert.All(Planner.Walls, w => Assert.Equal(shadow, w.pointLight!.ShadowStrength, 3));

        // Now 0.95 s in, still moving; the next run takes it to 1.05 s, past the end.
        Planner.App.Run(0.45);
        Assert.True(Planner.Mover.IsMoving);
        Assert.Equal(AtOnce[mode], State());

        Planner.App.Run(0.1);
        Assert.False(Planner.Mover.IsMoving);
        Assert.Equal(Arrived[mode], State());
        AssertPose(anchor, main.Transform);
        Assert.Equal(fieldOfView, main.FieldOfView, 3);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    public void A_view_asked_for_during_a_move_wins_and_the_first_move_never_completes(int first, int second)
    {
        var buttons = Planner.Rig.ViewButtons;
        buttons.ProcessClick(first);
        Planner.App.Run(0.3);
        buttons.ProcessClick(second);

        var states = new List<ViewState>();
        // 66 frames are 1.1 s, enough for the second move to end. The first would have completed
        // after about 42 of them, so its arrival would show up in the list.
        for (var frame = 0; frame < 66; frame++)
        {
            Planner.App.Step();
            states.Add(State());
        }

        Assert.All(states, s => Assert.True(s == AtOnce[second] || s == Arrived[second], $"{s} belongs to neither view {second} nor its move"));
        Assert.Equal(Arrived[second], states[^1]);
        AssertPose(Planner.Anchor(Ends[second].Anchor), Planner.Main.Transform);
        Assert.Equal(Ends[second].FieldOfView, Planner.Main.FieldOfView, 3);
        Assert.All(Planner.Walls, w => Assert.Equal(Ends[second].Shadow, w.pointLight!.ShadowStrength, 3));
    }

    /// <summary>
    /// The new size is size × gapBefore / gapAfter, held within 1 and 30. So 4 × 200 / 220 = 3.636,
    /// while 29.5 × 300 / 100 = 88.5 is cut to 30 and 4 × 10 / 2000 = 0.02 is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(4f, 200f, 220f, 3.636f)]
    [InlineData(4f, 220f, 200f, 4.4f)]
    [InlineData(4f, 10f, 2000f, 1f)]
    [InlineData(29.5f, 300f, 100f, 30f)]
    [InlineData(1.2f, 10f, 1000f, 1f)]
    public void The_plan_zoom_follows_the_fingers_within_one_to_thirty_metres(float size, float gapBefore, float gapAfter, float expected)
    {
        Planner.Main.OrthographicSize = size;
        Pinch(gapBefore, gapAfter);
        Assert.Equal(expected, Planner.Main.OrthographicSize, 3);
    }

    [Fact]
    public void The_plan_zoom_is_connected_once_however_often_it_is_asked_for_and_is_off_outside_the_plan()
    {
        var mover = Planner.Mover;
        Planner.Main.OrthographicSize = 4f;
        mover.SubscribePinch(true);
        mover.SubscribePinch(true);
        Pinch(200f, 220f);
        // Connected twice, the same pinch would be applied twice and give 3.306.
        Assert.Equal(3.636f, Planner.Main.OrthographicSize, 3);

        mover.SubscribePinch(false);
        mover.SubscribePinch(false);
        Pinch(200f, 220f);
        Assert.Equal(3.636f, Planner.Main.OrthographicSize, 3);

        // One call is enough after two disconnections, so calls are not counted. The pinch starts
        // from the size left before: 3.636 × 200 / 220 = 3.306.
        mover.SubscribePinch(true);
        Pinch(200f, 220f);
        Assert.Equal(3.306f, Planner.Main.OrthographicSize, 3);

        // Pinch is still connected at this point, so it is the change of view that has to
        // disconnect it.
        Planner.Settle(2);
        Pinch(200f, 300f);
        Assert.Equal(3.306f, Planner.Main.OrthographicSize, 3);
    }

    private void Pinch(float gapBefore, float gapAfter)
    {
        var centre = Planner.ScreenSize / 2f;
        // Half the gap to one side, with the mirrored finger as far on the other: a gap of 200
        // puts them 100 either side of the centre. The last call lifts at the same spot, so it
        // adds no zoom.
        Planner.Finger(centre + new Vector2(gapBefore / 2f, 0f), mirrored: true);
        Planner.Finger(centre + new Vector2(gapAfter / 2f, 0f), mirrored: true);
        Planner.Finger(centre + new Vector2(gapAfter / 2f, 0f), down: false);
    }

    private ViewState State()
    {
        var rig = Planner.Rig;
        var walls = Planner.Walls;
        // The arguments go by position and many neighbours are bools, so a swapped pair would
        // still compile; keep them in the record's order.
        return new ViewState(
            rig.MainCamera.Orthographic,
            rig.MainCamera.Depth,
            rig.AdditionalCamera.Depth,
            rig.Orbit.IsActive,
            walls.All(PlannerCamerasApp.ShowsPlanLook),
            walls.All(w => w.IsTouchInteractable),
            rig.Mover.IsPinchSubscribed,
            Shown(rig.View2DCanvas),
            Shown(rig.JoystickCanvas),
            rig.FirstPerson.Enabled && rig.FirstPerson.Camera!.IsActiveAndEnabled);
    }

    /// <summary>
    /// A group still fading, or visible but not taking touches, counts as not shown.
    /// </summary>
    private static bool Shown(PanelGroup group) => group is { Alpha: 1f, BlocksRaycasts: true, Interactable: true };

    private static void AssertPose(Transform expected, Transform actual)
    {
        AssertNear(expected.Position, actual.Position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The limit of 0.99999 allows about half a degree.
        var dot = MathF.Abs(Quaternion.Dot(expected.Rotation, actual.Rotation));
        Assert.True(dot > 0.99999f, $"rotation {actual.EulerAnglesWorld} is not {expected.EulerAnglesWorld}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>
    /// Record equality compares member by member and the floats exactly, so the depths must be the
    /// very values in the tables.
    /// </summary>
    private readonly record struct ViewState(bool Orthographic, float MainDepth, float AdditionalDepth, bool Orbit, bool PlanLook, bool Touchable, bool Pinch, bool PlanControls, bool Joystick, bool Walking);
}
