/*
 * Follows the placement message through whole user flows, in the try-on app and in the planner. A
 * test changes what the device or the piece meets, steps frames until the bar shows the expected
 * words, and then checks that the "Place" button and the bar's colour agree with them. Text is
 * read from the screen dump, so a hidden bar reads as null. Each wait depends on the state left by
 * the step before it, so the order within a test matters.
 */
using System.Numerics;
using AR;
using AR.UI;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.UI;
using static Models.Enums;

namespace Kavrin.App.Tests.ArCore.Feedback;

/// <summary>The bar over the bottom of the screen while a piece is aimed: its quality colour, and in words why "Place" can or cannot be pressed.</summary>
[Collection(AppSingletons.Name)]
public sealed class PlacementMessageTests
{
    private const string GoodSpot = "A good spot";
    private const string TooDark = "Too dark to see the floor: turn the light on";

    /// <summary>What the bar reads on screen, as a script's dump sees it; none while it is not shown.</summary>
    private static string? Message(World world) =>
        ScreenDump.Collect(world).FirstOrDefault(e => e.Name == "placementMessage")?.Text;

    /// <summary>
    /// Steps frames until the bar reads exactly this text, because a change of pose or light need
    /// not show in the next frame.
    /// </summary>
    private static void AwaitMessage(TryOnApp tryOn, string text) => tryOn.StepUntil(() => Message(tryOn.World) == text, $"the bar saying \"{text}\"");

    [Fact]
    public void An_aimed_piece_says_how_good_its_spot_is_and_why_Place_is_greyed()
    {
        using var tryOn = new TryOnApp();
        tryOn.ScanRoom();
        Assert.Null(Message(tryOn.World));
        var bar = tryOn.World.FindObjectOfType<SurfaceGradientController>()!;

        tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var first = tryOn.AwaitPlaceable();
        AwaitMessage(tryOn, GoodSpot);
        Assert.Equal(bar.excellentSurface, bar.gradient!.Color1);

        Assert.True(tryOn.View.arPlacementButton!.Click());
        // Read after just two frames, because "Placed" goes away by itself, as the next wait
        // checks.
        tryOn.App.Step(2);
        Assert.Equal("Placed", Message(tryOn.World));
        tryOn.StepUntil(() => Message(tryOn.World) is null, "the bar going once the piece is placed");

        // a second chair lands where the first stands
        tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        // Waits for the piece to be in hand and not for it to be placeable, which it cannot become
        // while it overlaps the first chair.
        tryOn.StepUntil(() => tryOn.Controller.PlacingObject is not null, "the second chair");
        AwaitMessage(tryOn, "Overlaps another piece");
        Assert.False(tryOn.View.arPlacementButton.Interactable);
        Assert.Equal(bar.badSurface, bar.gradient.Color1);

        // a step towards it, looking down at the floor just in front of the feet: the aimed chair follows there
        var chair = first.WorldPosition;
        // The eye stands 0.9 short of the chair. At a pitch of 78 degrees the aim meets the floor
        // about 0.21 ahead for each 1 of eye height, so the spot is almost at the user's feet.
        tryOn.Device.SetPose(Pose.FromYawPitch(new Vector3(chair.X, SimulatedDevice.EyeHeight, chair.Z - 0.9f), 0f, 78f));
        AwaitMessage(tryOn, "Too close to you, step back");
        Assert.False(tryOn.View.arPlacementButton.Interactable);

        // Back at the first pose the earlier refusal returns, so the message follows the current
        // aim and does not stick.
        tryOn.Device.SetPose(SimulatedDevice.StartPose);
        AwaitMessage(tryOn, "Overlaps another piece");
        Assert.True(tryOn.View.backButton!.Click());
        tryOn.App.Step();
        Assert.Null(Message(tryOn.World));
    }

    [Fact]
    public void The_bar_says_the_room_is_too_dark_placing_or_not_and_while_aiming_that_the_phone_moves_or_sees_no_texture()
    {
        using var tryOn = new TryOnApp();
        tryOn.ScanRoom();

        // The key toggles the light: one press darkens the room, the next lights it again. Nothing
        // is being aimed yet, so the bar speaks up without a piece.
        tryOn.Press(Key.L);
        AwaitMessage(tryOn, TooDark);
        tryOn.Press(Key.L);
        tryOn.StepUntil(() => Message(tryOn.World) is null, "the bar going with the light back on");

        tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        tryOn.AwaitPlaceable();
        AwaitMessage(tryOn, GoodSpot);
        // The same toggle with a piece in hand: darkness replaces the good verdict and greys
        // "Place", and light brings the verdict back.
        tryOn.Press(Key.L);
        AwaitMessage(tryOn, TooDark);
        Assert.False(tryOn.View.arPlacementButton!.Interactable);
        tryOn.Press(Key.L);
        AwaitMessage(tryOn, GoodSpot);

        // swung round fast
        var start = SimulatedDevice.StartPose.Position;
        // Only the yaw swings, to 200 degrees within one second, while the position stays put, so
        // the refusal comes from the turning.
        tryOn.Device.FollowPath([(0.0, SimulatedDevice.StartPose), (1.0, Pose.FromYawPitch(start, 200f, SimulatedDevice.StartPitch))]);
        AwaitMessage(tryOn, "Hold the phone still");
        Assert.False(tryOn.View.arPlacementButton.Interactable);

        // right in front of the plain white wall at the west
        tryOn.Device.SetPose(Pose.FromYawPitch(new Vector3(-VirtualRoom.Width / 2f + 0.3f, SimulatedDevice.EyeHeight, 0f), -90f, 0f));
        AwaitMessage(tryOn, "Point at a textured surface");
        Assert.False(tryOn.View.arPlacementButton.Interactable);
    }

    [Fact]
    public void In_the_planner_only_a_refused_spot_is_worded_and_a_piece_pushed_into_a_wall_says_it_touches_it()
    {
        using var planner = new PlannerApp();
        planner.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var chair = planner.AwaitPlaceable();
        planner.App.Step(2);
        // The spot is good here too, but unlike in the try-on app the bar stays silent about it.
        Assert.Null(Message(planner.World));
        var gradient = planner.World.FindObjectOfType<SurfaceGradientController>()!.gradient!;

        // The chair is set straight into the middle of the wall. Taking the centre's X and Z with
        // a Y of 0 keeps it standing on the floor, so the wall is what it is refused for.
        var wall = planner.View.Walls[0].GetComponentInChildren<BoxCollider>()!.Bounds.Center;
        chair.InstanceTransform!.Position = wall with { Y = 0f };
        planner.StepUntil(() => Message(planner.World) == "Touches a wall", "the bar saying the chair touches a wall");
        Assert.False(planner.View.arPlacementButton!.Interactable);

        // the plan is not tinted over
        Assert.False(gradient.GameObject.ActiveInHierarchy);
    }
}
