/*
 * Drives the placement state machine in the room planner's virtual mode, from loading a piece to
 * placing, refusing, cancelling or lifting it again. A test builds a virtual PlacementRig, calls
 * Prepare, then Start with a model, and steps frames: the first floor hit positions a new piece,
 * later frames check it, and Decide answers for the user over the signal bus. Results are read
 * from the lists the rig fills and from its log. The camera starts out looking at the origin, so
 * the aim point on the floor is there. The mapping of tracking reasons is tested without a rig.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using AR;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using static AR.ARObjectPlacement;

namespace Kavrin.App.Tests.ArCore.Placement;

/// <summary>
/// The rig sets the static IsAR switch and listens to the static SurfaceChecked event, and the
/// object registry is static too. Sharing one xUnit collection keeps these tests from running in
/// parallel with others that use it.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class VirtualPlacementTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}");

    [Fact]
    public void A_piece_goes_from_loading_through_aiming_to_placed_on_the_floor()
    {
        using var rig = PlacementRig.Virtual();
        rig.Prepare();
        rig.Step();

        // while the model loads only the room planner's aim marker follows the floor ahead
        Assert.Equal(State.Prepare, rig.Placement.CurrentState);
        Assert.True(rig.Aim2D.ActiveSelf);
        Assert.False(rig.Fx.Aim!.ActiveSelf);
        AssertNear(Vector3.Zero, rig.Fx.Transform.Position);
        Assert.Empty(rig.Statuses);

        var model = rig.NewModel();
        rig.Start(model);
        // Prepare gave the first state; Start passes through Unknown before Aiming, so listeners
        // see a reset even though nothing was being placed.
        Assert.Equal([State.Prepare, State.Unknown, State.Aiming], rig.States);
        Assert.Contains("New AR object", rig.Log.Texts(LogLevel.Info));
        var root = rig.Placement.RootedObject!;
        Assert.Equal("AR Root", root.Name);
        Assert.Same(root.Transform, model.InstanceTransform!.Parent);
        // A new piece is fully transparent until a floor hit gives it a position, so it never
        // shows at a meaningless spot.
        Assert.Equal(0f, model.Appearance!.objectMeshes[0].SharedMaterial!.Color.A);

        // the first hit puts it there, turned to the user, and fades it in; it is not checked yet
        rig.Step();
        Assert.Equal(State.Aiming, rig.Placement.CurrentState);
        AssertNear(Vector3.Zero, root.Transform.Position);
        // The camera stands at z = -3 and the piece at the origin, so facing the user means
        // looking along -Z.
        AssertNear(new Vector3(0f, 0f, -1f), model.InstanceTransform.Forward);
        Assert.False(rig.Aim2D.ActiveSelf);
        var first = Assert.Single(rig.Statuses);
        Assert.Same(model, first.ARObject);
        Assert.False(first.CanBePlaced);
        Assert.Empty(rig.Qualities);

        // Half a second covers the whole fade. Afterwards alpha is 1 and the material is in the
        // opaque Geometry queue.
        rig.Run(0.5);
        var material = model.Appearance.objectMeshes[0].SharedMaterial!;
        Assert.Equal(1f, material.Color.A);
        Assert.Equal(RenderQueues.Geometry, material.RenderQueue);
        Assert.Equal(State.Ok, rig.Placement.CurrentState);
        Assert.All(rig.Qualities, q => Assert.Equal(SurfaceQuality.Excellent, q));
        Assert.True(rig.Statuses[^1].CanBePlaced);
        // Statuses[0] is the unchecked one from the first hit, so it is skipped; from the second
        // on, each must allow placing.
        Assert.False(rig.Statuses[1..].Exists(s => !s.CanBePlaced));
        Assert.True(model.SelectInteractable!.InAir);

        rig.Log.Clear();
        // The signal is handled inside this call, so the asserts that follow need no frame step.
        // Only the registry and the removal of the root are looked at after stepping.
        rig.Decide(true);

        var placed = Assert.Single(rig.Placed);
        Assert.Same(model, placed.Model);
        Assert.Null(placed.Plane);
        Assert.Null(model.InstanceTransform.Parent);
        AssertNear(Vector3.Zero, model.WorldPosition);
        Assert.False(model.SelectInteractable.InAir);
        Assert.Equal([State.Ok, State.Completed, State.Unknown], rig.States[^3..]);
        Assert.Equal(SurfaceQuality.Done, rig.Qualities[^1]);
        var lines = rig.Log.Texts(LogLevel.Info).ToList();
        var success = lines.FindIndex(l => Regex.IsMatch(l, @"^AR placement succeed at: \d{2}:\d{2}:\d{2}$"));
        Assert.True(success >= 0, string.Join("\n", lines));
        Assert.Equal("Tracking AR placement event: ar_placement_success", lines[success + 1]);

        var statuses = rig.Statuses.Count;
        rig.Step(3);
        // The local still holds a reference, so this relies on the engine's == treating a
        // destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(root == null, "the AR Root outlived its placement");
        Assert.Contains(model, ARObjectsManager.ARModelTrackables);
        Assert.Equal(statuses, rig.Statuses.Count);
        Assert.Empty(rig.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Being too close never blocks by itself and is not even logged unless a piece or wall also
    /// blocks, as the second row shows. When both a piece and a wall are in the way, all lines are
    /// logged but the blocker is the piece, as in the last row.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "", Blocker.None)]
    [InlineData(true, false, false, "", Blocker.None)]
    [InlineData(false, true, false, "Intersection with another object", Blocker.OtherPiece)]
    [InlineData(false, false, true, "Intersects with a wall", Blocker.Wall)]
    [InlineData(true, false, true, "Too close to the user|Intersects with a wall", Blocker.Wall)]
    [InlineData(true, true, true, "Too close to the user|Intersection with another object|Intersects with a wall", Blocker.OtherPiece)]
    public void In_the_planner_only_objects_and_walls_block_and_the_distance_is_logged_with_them(bool close, bool overlap, bool wall, string expectedLines, Blocker blocker)
    {
        using var rig = PlacementRig.Virtual();

        // 0.49 m from the camera on the floor, or at the origin 3 m away
        var spot = close ? new Vector3(0f, 0f, PlacementRig.VirtualEye.Z + 0.49f) : Vector3.Zero;
        if (overlap)
        {
            // The other piece is 0.6 m wide and centred 0.5 m to the left, so it reaches x = -0.2
            // while the tested piece starts at -0.3: they overlap by 0.1 m. RegisteredModel steps
            // a frame itself, so the piece is registered before placement starts.
            rig.RegisteredModel(spot + new Vector3(-0.5f, 0f, 0f));
        }

        if (wall)
        {
            // This wall spans x = 0.25 to 0.75 relative to the spot, and the piece reaches 0.3, so
            // they overlap by 0.05 m.
            rig.Wall(spot + new Vector3(0.5f, 1.3f, 0f), new Vector3(0.5f, 2.6f, 1f));
        }

        rig.Prepare();
        var model = rig.NewModel();
        rig.Start(model);
        rig.Step();
        // The move has to come after the first frame, which would otherwise put the piece at the
        // aim point. The next step is then the first check, which is why exactly one quality is
        // expected.
        model.InstanceTransform!.Position = spot;
        rig.Step();

        var blocked = expectedLines.Length > 0 && (overlap || wall);
        Assert.Equal(blocked ? State.SmallArea : State.Ok, rig.Placement.CurrentState);
        Assert.Equal(blocked ? SurfaceQuality.Bad : SurfaceQuality.Excellent, Assert.Single(rig.Qualities));
        Assert.Equal(!blocked, rig.Statuses[^1].CanBePlaced);
        Assert.Equal(expectedLines.Length == 0 ? [] : expectedLines.Split('|'), rig.CheckLines());
        Assert.Equal(blocker, rig.Placement.CurrentBlocker);
    }

    [Fact]
    public void Without_the_floor_in_sight_the_last_check_stands_and_is_reported_again()
    {
        using var rig = PlacementRig.Virtual();
        rig.Prepare();
        var model = rig.NewModel();
        rig.Start(model);
        rig.Step(2);
        // At x = 1.8 the piece spans 1.5 to 2.1 and cuts into the room's wall, which starts at x =
        // 1.95.
        model.InstanceTransform!.Position = new Vector3(1.8f, 0f, 0f);
        rig.Step();
        Assert.Equal(State.SmallArea, rig.Placement.CurrentState);
        var checks = rig.Qualities.Count;

        rig.Camera.Transform.Rotation = EulerAngles.ToQuaternion(-30f, 0f, 0f);
        // The origin is free, so a fresh check would answer Ok. Staying at SmallArea proves that
        // no check ran while the camera looked away.
        model.InstanceTransform.Position = Vector3.Zero;
        rig.Step(2);

        Assert.Equal(State.SmallArea, rig.Placement.CurrentState);
        Assert.Equal(checks, rig.Qualities.Count);
        Assert.False(rig.Statuses[^1].CanBePlaced);
        // Had nothing been sent again, this entry would be the positive status from before the
        // piece was moved to the wall, and the assert would fail.
        Assert.False(rig.Statuses[^2].CanBePlaced);
        AssertNear(Vector3.Zero, model.WorldPosition);

        // With the floor back in view, one frame is enough to check the new position and clear the
        // old result.
        rig.Camera.Transform.LookAt(Vector3.Zero);
        rig.Step();
        Assert.Equal(State.Ok, rig.Placement.CurrentState);
    }

    [Fact]
    public void A_refused_piece_is_thrown_away_and_the_refusal_reported()
    {
        using var rig = PlacementRig.Virtual();
        rig.Prepare();
        var model = rig.NewModel();
        rig.Start(model);
        rig.Step(2);
        rig.Log.Clear();

        // The cancel line and its tracking event are looked up in the log, which was cleared just
        // before so that only the refusal's output counts.
        rig.Decide(false);
        rig.Step();

        Assert.Empty(rig.Placed);
        // As with the root above, == null is true for a destroyed piece although the variable
        // still refers to it.
        Assert.True(model == null, "the refused piece is still there");
        Assert.True(rig.Placement.RootedObject == null);
        Assert.Equal(State.Unknown, rig.Placement.CurrentState);
        Assert.Equal(SurfaceQuality.Canceled, rig.Qualities[^1]);
        var lines = rig.Log.Texts(LogLevel.Info).ToList();
        var canceled = lines.FindIndex(l => Regex.IsMatch(l, @"^AR placement canceled at: \d{2}:\d{2}:\d{2}$"));
        Assert.True(canceled >= 0, string.Join("\n", lines));
        Assert.Equal("Tracking AR placement event: ar_placement_cancel", lines[canceled + 1]);
    }

    [Fact]
    public void Cancelling_drops_the_root_with_its_piece_and_stops_listening_for_the_place_button()
    {
        using var rig = PlacementRig.Virtual();
        rig.Prepare();
        var model = rig.NewModel();
        rig.Start(model);
        rig.Step(2);
        // Taken before the cancel, so the later comparison shows two things: cancelling raises no
        // Canceled quality, unlike a refusal, and the late confirmation raises no Done.
        var checks = rig.Qualities.Count;

        rig.Placement.CancelPlacement();
        Assert.Equal(State.Unknown, rig.Placement.CurrentState);
        rig.Decide(true);
        rig.Step(2);

        Assert.True(model == null);
        Assert.Empty(rig.Placed);
        Assert.Equal(checks, rig.Qualities.Count);
        Assert.Equal(State.Unknown, rig.Placement.CurrentState);

        // a second cancel, with nothing running, changes nothing
        rig.Placement.CancelPlacement();
        Assert.Empty(rig.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_placed_piece_picked_again_is_lifted_where_it_stands_keeping_only_its_yaw()
    {
        using var rig = PlacementRig.Virtual();
        rig.Prepare();
        var model = rig.NewModel();
        rig.Start(model);
        // Leaves time for the fade and for a check that ends in Ok, so the confirmation below is
        // accepted.
        rig.Run(0.6);
        rig.Decide(true);
        rig.Step();
        Assert.Contains(model, ARObjectsManager.ARModelTrackables);

        // Differs from the aim point in all three axes, including 0.1 m above the floor, so
        // snapping to a floor hit would be noticed.
        var spot = new Vector3(0.5f, 0.1f, 0.3f);
        var instance = model.InstanceTransform!;
        // Pitch 10, yaw 35 and roll 5 go in; after lifting, only the yaw of 35 may remain.
        instance.SetPositionAndRotation(spot, EulerAngles.ToQuaternion(10f, 35f, 5f));
        rig.States.Clear();
        rig.Qualities.Clear();

        rig.Prepare();
        rig.Start(model);
        var root = rig.Placement.RootedObject!;
        Assert.Same(root.Transform, instance.Parent);
        AssertNear(spot, instance.Position);
        var angles = instance.EulerAnglesWorld;
        Assert.Equal(0f, angles.X, 1e-3f);
        Assert.Equal(35f, angles.Y, 1e-3f);
        Assert.Equal(0f, angles.Z, 1e-3f);
        Assert.True(model.SelectInteractable!.InAir);
        // A new piece starts at alpha 0; one already in the room must stay visible when lifted.
        Assert.Equal(1f, model.Appearance!.objectMeshes[0].SharedMaterial!.Color.A);

        // no first-hit showing for a piece already in the room: it is checked at once, and not against itself
        rig.Step();
        Assert.Equal([State.Prepare, State.Unknown, State.Aiming, State.Ok], rig.States);
        // Lifting takes the piece out of the registry. If it stayed there, it would count as
        // another object overlapping itself and block its own placement.
        Assert.DoesNotContain(model, ARObjectsManager.ARModelTrackables);
        Assert.Empty(rig.CheckLines());
        AssertNear(spot, instance.Position);

        rig.Decide(true);
        rig.Step();
        // The list also keeps the first placement, so the second confirmation brings it to two.
        Assert.Equal(2, rig.Placed.Count);
        Assert.Contains(model, ARObjectsManager.ARModelTrackables);
        AssertNear(spot, model.WorldPosition);
    }

    /// <summary>
    /// A null result means the reason does not interrupt placement; only light, features and motion
    /// have a state of their own.
    /// </summary>
    [Theory]
    [InlineData(NotTrackingReason.InsufficientLight, State.TooDark)]
    [InlineData(NotTrackingReason.InsufficientFeatures, State.InsufficientFeatures)]
    [InlineData(NotTrackingReason.ExcessiveMotion, State.ExcessiveMotion)]
    [InlineData(NotTrackingReason.None, null)]
    [InlineData(NotTrackingReason.Initializing, null)]
    [InlineData(NotTrackingReason.Relocalizing, null)]
    [InlineData(NotTrackingReason.Unsupported, null)]
    [InlineData(NotTrackingReason.CameraUnavailable, null)]
    public void Each_not_tracking_reason_maps_to_its_state_and_the_rest_count_as_tracking(NotTrackingReason reason, State? expected) =>
        Assert.Equal(expected, ARObjectPlacement.NotTrackingState(reason));
}
