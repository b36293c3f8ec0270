/*
 * Runs AR placement from aiming to putting down against a simulated device, room and plane
 * detection. Each test takes a PlacementRig.Real, looks around until the planes it needs are
 * detected, then goes through Prepare, NewModel, Start and, where the piece is put down, Decide.
 * Between these calls it steps frames, because detection and checks happen while frames run. The
 * rig collects the states, statuses, qualities and placed signals that the assertions read, so
 * several tests clear or count them first to look only at later entries.
 */
using System.Numerics;
using AR;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using static AR.ARObjectPlacement;

namespace Kavrin.App.Tests.ArCore.Placement;

[Collection(AppSingletons.Name)]
public sealed class ARPlacementTests
{
    /// <summary>
    /// Look turns the device at this fixed point, so distances to the user are measured from here.
    /// </summary>
    private static readonly Vector3 Eye = SimulatedDevice.StartPose.Position;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}");

    /// <summary>The detected plane and point under the screen centre, if any.</summary>
    private static (TrackedPlane Plane, Vector3 Point)? Aimed(PlacementRig rig)
    {
        var hits = new List<TrackingHit>();
        // Only hits inside a plane's detected outline count, so the answer is null while the
        // surface under the screen centre has not been found yet.
        if (!rig.Ar!.Raycaster.Raycast(ScreenCenter, hits, TrackableType.PlaneWithinPolygon))
        {
            return null;
        }

        var plane = rig.Ar.PlaneDetector.GetPlane(hits[0].TrackableId)!;
        return (plane, hits[0].Pose.Position);
    }

    private static void Look(PlacementRig rig, Vector3 target) => rig.Ar!.Device.SetPose(Pose.LookAt(Eye, target));

    /// <summary>Holds the device still, at its start or looking <paramref name="pitch"/> degrees down, until the floor under the screen centre has been detected.</summary>
    private static TrackedPlane ScanFloor(PlacementRig rig, float? pitch = null)
    {
        if (pitch is { } down)
        {
            rig.Ar!.Device.SetPose(Pose.FromYawPitch(Eye, 0f, down));
        }

        // Detection needs some frames, so the aim is tried after each one. A wall under the aim
        // does not end the wait, and after 240 frames the scan fails with its own message rather
        // than a null further on.
        for (var frame = 0; frame < 240; frame++)
        {
            rig.Step();
            if (Aimed(rig) is { } aimed && aimed.Plane.Alignment == PlaneAlignment.HorizontalUp)
            {
                return aimed.Plane;
            }
        }

        throw new Xunit.Sdk.XunitException("The floor under the aim was not detected");
    }

    /// <summary>A new piece brought to its first check on the aimed plane.</summary>
    private static AR.Models.ARObjectModel Aim(PlacementRig rig)
    {
        rig.Prepare();
        rig.Step();
        var model = rig.NewModel();
        rig.Start(model);
        // Two frames are needed: the first puts the piece at the aim in state Aiming, the second
        // runs the check that grades it.
        rig.Step(2);
        return model;
    }

    [Fact]
    public void A_piece_is_aimed_at_the_detected_floor_graded_and_placed_on_that_plane()
    {
        using var rig = PlacementRig.Real();
        var floor = ScanFloor(rig);
        // Read before the piece exists and valid for the whole test, since the device is not moved
        // again.
        var (_, aimPoint) = Aimed(rig)!.Value;

        rig.Prepare();
        rig.Step();
        Assert.True(rig.Fx.Aim!.ActiveSelf);
        Assert.False(rig.Aim2D.ActiveSelf);
        AssertNear(aimPoint, rig.Fx.Transform.Position);
        // While only the marker is shown there is no piece to judge, so no status is sent.
        Assert.Empty(rig.Statuses);

        var model = rig.NewModel();
        rig.Start(model);
        rig.Step();
        var root = rig.Placement.RootedObject!.Transform;
        AssertNear(aimPoint, root.Position);
        // The height difference is dropped, so the piece turns towards the user about the vertical
        // axis only and stays upright.
        var toUser = Vector3.Normalize(new Vector3(Eye.X - aimPoint.X, 0f, Eye.Z - aimPoint.Z));
        AssertNear(toUser, model.InstanceTransform!.Forward);
        Assert.False(rig.Fx.Aim.ActiveSelf);
        Assert.Equal(State.Aiming, rig.Placement.CurrentState);
        // The first frame already reports, but with placing refused, because the piece has not
        // been checked yet.
        Assert.False(Assert.Single(rig.Statuses).CanBePlaced);

        // about 2.5 m away on a wide floor, with no margins wanted: every side is free
        rig.Step();
        Assert.Equal(State.Ok, rig.Placement.CurrentState);
        Assert.Equal(SurfaceQuality.Excellent, Assert.Single(rig.Qualities));
        Assert.True(rig.Statuses[^1].CanBePlaced);
        Assert.Equal("X+:1, X-:1, Z+:1, Z-:1", AR.Submodules.ARAnalytics.LastGrades);

        rig.Run(0.5);
        rig.Decide(true);
        var placed = Assert.Single(rig.Placed);
        Assert.Same(floor, placed.Plane);
        AssertNear(aimPoint, model.WorldPosition, 0.02f);
        Assert.DoesNotContain(State.TooClose, rig.States);
        Assert.Empty(rig.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The limit itself is allowed: 0.49 m is refused and 0.5 m accepted.
    /// </summary>
    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    public void In_AR_a_piece_nearer_than_half_a_metre_to_the_user_cannot_be_placed(float distance, bool tooClose)
    {
        using var rig = PlacementRig.Real();

        // looking steeply down, so the floor found reaches in under the user
        ScanFloor(rig, pitch: 65f);
        var model = Aim(rig);
        // Drops the result of the check made in Aim, so the single quality and the log lines below
        // belong to the moved piece.
        rig.Qualities.Clear();
        rig.Log.Clear();

        // moved by gesture to right in front of the user
        model.InstanceTransform!.Position = new Vector3(Eye.X, 0f, Eye.Z + distance);
        rig.Step();

        // Being too close is reported as SmallArea, and CurrentBlocker carries the real reason.
        // The state TooClose is not entered, as the last assertion checks.
        Assert.Equal(tooClose ? State.SmallArea : State.Ok, rig.Placement.CurrentState);
        Assert.Equal(tooClose ? SurfaceQuality.Bad : SurfaceQuality.Excellent, Assert.Single(rig.Qualities));
        Assert.Equal(tooClose ? ["Too close to the user"] : [], rig.CheckLines());
        Assert.Equal(tooClose ? Blocker.TooClose : Blocker.None, rig.Placement.CurrentBlocker);
        Assert.Equal(!tooClose, rig.Statuses[^1].CanBePlaced);
        Assert.DoesNotContain(State.TooClose, rig.States);
    }

    [Fact]
    public void A_lifted_piece_stays_while_aimed_over_its_plane_and_glides_onto_another_plane_in_half_a_second()
    {
        using var rig = PlacementRig.Real();
        // The sweep lets both the floor and the platform be detected before any piece is placed.
        rig.Ar!.Device.FollowPath(Kavrin.App.Tests.ArCore.Placement.ScanPaths.FloorSweep());
        rig.Run(4);
        var platformTop = new Vector3(1.6f, VirtualRoom.PlatformHeight, 1.4f);
        Look(rig, new Vector3(-0.4f, 0f, 0.6f));
        rig.Step();
        var floor = Aimed(rig)!.Value.Plane;
        Look(rig, platformTop);
        rig.Step();
        var (platform, platformHit) = Aimed(rig)!.Value;
        // Guards the test itself: if both aims met the same plane, the glide below would prove
        // nothing.
        Assert.NotSame(floor, platform);
        Assert.Equal(VirtualRoom.PlatformHeight, platformHit.Y, 1e-3f);

        // placed on the floor, then picked up again
        Look(rig, new Vector3(-0.4f, 0f, 0.6f));
        var model = Aim(rig);
        rig.Run(0.6);
        rig.Decide(true);
        rig.Step();
        var spot = model.WorldPosition;
        // The same piece goes through Prepare and Start again, which lifts it from where it
        // stands; it is Ok after one frame.
        rig.Prepare();
        rig.Start(model);
        rig.Step();
        Assert.Equal(State.Ok, rig.Placement.CurrentState);

        // Another point of the same floor plane: the aim moves but the piece is not dragged along.
        Look(rig, new Vector3(0.3f, 0f, 0.2f));
        rig.Run(0.5);
        AssertNear(spot, model.WorldPosition);

        Look(rig, platformTop);
        rig.Step();
        var target = Aimed(rig)!.Value.Point;
        // The glide lasts half a second. After the first quarter the piece must be over 5 cm from
        // both ends, which rules out a jump, and after the second it has arrived.
        rig.Run(0.25);
        var halfway = model.WorldPosition;
        Assert.True(Vector3.Distance(halfway, spot) > 0.05f && Vector3.Distance(halfway, target) > 0.05f, $"at {halfway} between {spot} and {target}");
        rig.Run(0.25);
        AssertNear(target, model.WorldPosition);

        rig.Decide(true);
        Assert.Same(platform, rig.Placed[^1].Plane);
    }

    [Fact]
    public void Losing_the_light_greys_Place_and_holds_the_piece_until_a_check_after_tracking_returns()
    {
        using var rig = PlacementRig.Real();
        ScanFloor(rig);
        var model = Aim(rig);
        Assert.Equal(State.Ok, rig.Placement.CurrentState);
        var spot = model.WorldPosition;

        // the session sees the dark at the end of this frame; the placement answers from the next
        rig.Ar!.Room.SetLightOn(false);
        rig.Step();
        // Counted after the frame in which the light goes out, so that every status skipped to
        // below comes from the dark and must refuse placing.
        var statuses = rig.Statuses.Count;
        rig.Step(3);
        Assert.Equal(State.TooDark, rig.Placement.CurrentState);
        Assert.Contains("Not tracking reason: TooDark", rig.Log.Texts(LogLevel.Warning));

        // nothing is checked in the dark, but the piece may not be put down there
        Assert.True(rig.Statuses.Count > statuses, "the dark is reported to the place button");
        Assert.All(rig.Statuses.Skip(statuses), s => Assert.False(s.CanBePlaced));
        AssertNear(spot, model.WorldPosition);

        // back in the light but aimed at the wall, where no plane was found: the button stays off
        rig.Ar.Room.SetLightOn(true);
        Look(rig, Eye + new Vector3(0f, 0f, 3f));
        rig.Step(2);
        // Light alone does not clear the state; it stays until a check runs on a plane under the
        // aim, which turning back to the spot brings about.
        Assert.Equal(State.TooDark, rig.Placement.CurrentState);
        Assert.False(rig.Statuses[^1].CanBePlaced);

        Look(rig, spot);
        rig.Step();
        Assert.Equal(State.Ok, rig.Placement.CurrentState);
        Assert.True(rig.Statuses[^1].CanBePlaced);
    }

    [Fact]
    public void A_wall_plane_under_the_aim_is_passed_over_without_a_report()
    {
        using var rig = PlacementRig.Real();
        // Vertical planes are switched on here so that the wall can be detected at all; this has
        // to come before the scanning frames.
        rig.Ar!.PlaneDetector.DetectionMode = PlaneDetectionMode.Horizontal | PlaneDetectionMode.Vertical;
        ScanFloor(rig);
        var model = Aim(rig);
        Assert.Equal(State.Ok, rig.Placement.CurrentState);
        var spot = model.WorldPosition;

        Look(rig, Eye + new Vector3(0f, 0f, 3f));
        for (var frame = 0; frame < 240 && Aimed(rig) is null; frame++)
        {
            rig.Step();
        }

        // Also catches a wall that was never found: the null-conditional then gives null, which is
        // not Vertical.
        Assert.Equal(PlaneAlignment.Vertical, Aimed(rig)?.Plane.Alignment);
        var statuses = rig.Statuses.Count;
        rig.Step(3);
        // An unchanged count over three frames shows that the wall is skipped silently, neither
        // refusing the piece nor moving it.
        Assert.Equal(statuses, rig.Statuses.Count);
        Assert.Equal(State.Ok, rig.Placement.CurrentState);
        AssertNear(spot, model.WorldPosition);
    }
}
