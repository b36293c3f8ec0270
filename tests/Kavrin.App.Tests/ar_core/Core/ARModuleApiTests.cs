/*
 * Drives the AR module's facade through the real scene: swapping the player camera, the first
 * plane scan, and placing or cancelling pieces in AR and in a virtual room. Each test builds its
 * own ARModuleApp, picks its surroundings with ScanFloor or UseVirtualRoom, then runs StartPlacing
 * followed by Confirm or a cancel. Results are read from the facade, the scene's bus, the log and
 * the registry in ARObjectsManager. That registry is static and outlives a single test's objects,
 * so the class belongs to the AppSingletons collection, whose tests xunit does not run in parallel
 * with one another.
 */
using System.Numerics;
using AR;
using AR.Models;
using AR.Signals;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Haptics;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;

namespace Kavrin.App.Tests.ArCore.Core;

[Collection(AppSingletons.Name)]
public sealed class ARModuleApiTests
{
    [Fact]
    public void A_virtual_camera_takes_over_from_the_AR_camera_and_none_gives_it_back()
    {
        using var ar = new ARModuleApp();
        var arCamera = ar.Api.arCamera!;

        // UseVirtualRoom hands its camera, standing at (0, 1.6, -3), to OverridePlayerCam. The
        // user position must follow that camera, and the AR camera and session must go off within
        // the same call, before a frame is stepped.
        var planner = ar.UseVirtualRoom();
        Assert.Same(planner, ar.Api.arCamera);
        Assert.Equal(planner.Transform.Position, ar.Api.UserPosition);
        Assert.False(arCamera.GameObject.ActiveSelf);
        Assert.False(ar.Session.Enabled);
        Assert.False(ARObjectPlacement.IsAR);
        // The session is disabled at once, but its tracking state is checked after a frame has
        // run.
        ar.Step();
        Assert.Equal(TrackingState.None, ar.Session.TrackingState);

        // a second virtual camera in between does not make the first one the camera to come back to
        ar.Api.OverridePlayerCam(new GameObject(ar.World, "Another").AddComponent<Kavrin.Engine.Rendering.Camera>());
        // Null ends the override. What returns must be the AR camera from before the first
        // override, although two virtual cameras were set in a row.
        ar.Api.OverridePlayerCam(null);
        Assert.Same(arCamera, ar.Api.arCamera);
        Assert.True(arCamera.GameObject.ActiveSelf);
        Assert.True(ar.Session.Enabled);
        Assert.True(ARObjectPlacement.IsAR);
        // Tracking fell to None during the override, so the re-enabled session gets a second of
        // frames to find its way back.
        ar.App.Run(1.0);
        Assert.Equal(TrackingState.Tracking, ar.Session.TrackingState);
    }

    /// <summary>
    /// Every planes-changed event the facade hears during the scan, with the promise's state right after it.
    /// With <paramref name="resetFirst"/> the floor found before the scan is dropped by a tracking reset, so
    /// the first event has only removed planes; otherwise the device sweeps on and the floor grows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_scan_ends_with_the_first_event_that_adds_or_updates_a_plane(bool resetFirst)
    {
        using var ar = new ARModuleApp();
        ar.ScanFloor();
        // Detection is switched off after the floor is known, so that the next assertions prove
        // the scan turns it on by itself.
        ar.Planes.Enabled = false;

        var scan = ar.Api.InitialPlaneScan();
        Assert.True(ar.Planes.Enabled);
        Assert.True(ar.ScanTip.IsShown);
        var heard = new List<(int Added, int Updated, int Removed, PromiseState State)>();
        // Subscribed after the scan has begun: handlers run in subscription order, so the recorded
        // state already shows what the scan made of the same event. Subscribed earlier, the ending
        // event would be recorded as Pending.
        ar.Planes.PlanesChanged += e => heard.Add((e.Added.Count, e.Updated.Count, e.Removed.Count, scan.CurState));
        if (resetFirst)
        {
            ar.Session.Reset();
        }
        else
        {
            ar.Device.FollowPath(Placement.ScanPaths.FloorSweep());
        }

        // The limit of 600 frames keeps a scan that does not resolve from hanging the run; the
        // assertion after the loop then reports it.
        for (var frame = 0; frame < 600 && scan.CurState == PromiseState.Pending; frame++)
        {
            ar.Step();
        }

        Assert.Equal(PromiseState.Resolved, scan.CurState);
        // FindIndex gives -1 when no event qualifies, hence the check before indexing. With events
        // (0, 0, 1) and (1, 0, 0) the ending is 1: entry 0 must have left the promise Pending and
        // entry 1 must have resolved it.
        var ending = heard.FindIndex(e => e.Added + e.Updated > 0);
        Assert.True(ending >= 0, "no event added or updated a plane");
        Assert.All(heard.Take(ending), e => Assert.Equal(PromiseState.Pending, e.State));
        Assert.Equal(PromiseState.Resolved, heard[ending].State);
        if (resetFirst)
        {
            Assert.True(heard[0] is { Added: 0, Updated: 0, Removed: > 0 }, $"the first event was {heard[0]}");
        }
        else
        {
            // The floor was known before the scan, so the event that ends it must carry an update
            // and not just new planes.
            Assert.True(heard[ending].Updated > 0, $"the ending event was {heard[ending]}");
        }

        // A finished scan clears up after itself: the tip is hidden and detection is off again.
        Assert.False(ar.ScanTip.IsShown);
        Assert.False(ar.Planes.Enabled);
    }

    [Fact]
    public void A_piece_placed_in_AR_is_registered_announced_on_its_plane_and_gets_the_shadow_plane_1_mm_below_its_pivot()
    {
        using var ar = new ARModuleApp();
        var floor = ar.ScanFloor();
        var placed = new List<ARModuleObjectPlacedSignal>();
        ar.Bus.Subscribe<ARModuleObjectPlacedSignal>(placed.Add);
        var piece = ar.NewPackagedPiece("Chair01");

        ar.StartPlacing(piece);
        // While the piece is still being aimed the shadow plane stays hidden; confirming brings it
        // out.
        Assert.False(ar.ShadowPlane.GameObject.ActiveSelf);
        ar.Confirm();

        var pivot = piece.InstanceTransform!.Position;
        // With no parent left, the pivot can be compared with the floor directly in world space.
        Assert.Null(piece.InstanceTransform.Parent);
        Assert.Equal(floor.Transform.Position.Y, pivot.Y, 3);
        var shadow = ar.ShadowPlane;
        Assert.True(shadow.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(pivot.X, pivot.Z), new Vector2(shadow.Position.X, shadow.Position.Z));
        // X and Z match exactly, so only the height differs. The tolerance is a hundredth of the
        // gap, so a shadow plane level with the pivot, or 2 mm under it, fails.
        Assert.Equal(0.001f, pivot.Y - shadow.Position.Y, 0.00001f);

        var signal = Assert.Single(placed);
        Assert.Same(piece, signal.PlacedARObject);
        Assert.Same(floor, signal.TrackablePlane);
        Assert.Equal([piece], ARObjectsManager.ARModelTrackables);
        Assert.False(ar.Planes.Enabled);

        // the success haptic was asked for, before the haptics were ready
        Assert.Contains("Haptics are not ready yet", ar.App.Log.Texts(LogLevel.Warning));
        Assert.Empty(ar.World.Haptics.Played);
    }

    [Fact]
    public void A_piece_placed_in_the_virtual_room_leaves_the_shadow_plane_alone_and_plays_the_success_haptic_once_ready()
    {
        using var ar = new ARModuleApp();
        // Noted before the room takes over, to show later that the placement did not move the
        // hidden plane.
        var shadowAt = ar.ShadowPlane.Position;
        ar.UseVirtualRoom();
        // Lets enough time pass for the haptics to become ready. Without it the placement would
        // end in the warning that the AR test expects, with nothing played.
        ar.App.StepBy(30.5);
        var placed = new List<ARModuleObjectPlacedSignal>();
        ar.Bus.Subscribe<ARModuleObjectPlacedSignal>(placed.Add);
        var piece = ar.NewPiece();

        ar.StartPlacing(piece);
        ar.Confirm();

        Assert.False(ar.ShadowPlane.GameObject.ActiveSelf);
        Assert.Equal(shadowAt, ar.ShadowPlane.Position);
        var signal = Assert.Single(placed);
        Assert.Same(piece, signal.PlacedARObject);
        // The virtual floor is a collider and not a detected plane, so the signal has no plane to
        // name.
        Assert.Null(signal.TrackablePlane);
        Assert.Equal([piece], ARObjectsManager.ARModelTrackables);
        Assert.Equal([HapticPreset.Success], ar.World.Haptics.Played.Select(p => p.Preset));
        Assert.DoesNotContain("Haptics are not ready yet", ar.App.Log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gesture_tip_shows_for_the_first_placement_in_AR_only(bool isAR)
    {
        using var ar = new ARModuleApp();
        if (isAR)
        {
            ar.ScanFloor();
        }
        else
        {
            ar.UseVirtualRoom();
        }

        Assert.False(ar.GestureTip.ActiveSelf);
        ar.StartPlacing(ar.NewPiece("Chair01"));
        // The theory's flag is also the expected value: the tip appears in AR and stays hidden in
        // the virtual room.
        Assert.Equal(isAR, ar.GestureTip.ActiveSelf);
        ar.Confirm();

        // the hint plays and goes away by itself
        ar.App.Run(8.0);
        Assert.False(ar.GestureTip.ActiveSelf);

        // A different piece, so a tip counted per model would show again here; it must stay hidden
        // in AR as well.
        ar.StartPlacing(ar.NewPiece("Sofa01"));
        Assert.False(ar.GestureTip.ActiveSelf);
    }

    [Fact]
    public void Cancel_and_delete_takes_the_placed_piece_away_and_does_nothing_without_one()
    {
        using var ar = new ARModuleApp();
        ar.UseVirtualRoom();
        // Registered directly and not through the facade, so it is never the facade's current
        // piece. It must survive the deletes below.
        var stranger = ar.NewPiece("Stranger");
        stranger.InitialSetup(new GameObject(ar.World, "Stand").Transform, true);
        ARObjectsManager.AddARObject(stranger);
        // The registry takes up additions and removals as frames run, so a step comes before it is
        // read.
        ar.Step();

        ar.Api.CancelPlacementAndDelete();
        ar.Step();
        Assert.Equal([stranger], ARObjectsManager.ARModelTrackables);
        Assert.NotNull(stranger.InstantiatedObject);

        var piece = ar.NewPiece();
        ar.StartPlacing(piece);
        ar.Confirm();
        var model = piece.InstantiatedObject!;
        Assert.Equal([stranger, piece], ARObjectsManager.ARModelTrackables);

        ar.Api.CancelPlacementAndDelete();
        ar.Step();
        // A destroyed engine object compares equal to null while the C# reference itself is still
        // set, so Assert.Null would fail here.
        Assert.True(model == null, "the placed model is still there");
        Assert.Equal([stranger], ARObjectsManager.ARModelTrackables);
        Assert.Null(ar.Api.CurrentARObject);

        // the current piece is gone: a second delete has nothing to take
        ar.Api.CancelPlacementAndDelete();
        ar.Step();
        Assert.Equal([stranger], ARObjectsManager.ARModelTrackables);
        Assert.NotNull(stranger.InstantiatedObject);
    }

    [Fact]
    public void Cancel_and_delete_during_a_second_placement_takes_only_the_piece_being_placed()
    {
        using var ar = new ARModuleApp();
        ar.UseVirtualRoom();
        var placed = new List<ARModuleObjectPlacedSignal>();
        ar.Bus.Subscribe<ARModuleObjectPlacedSignal>(placed.Add);
        var first = ar.NewPiece("Chair01");
        ar.StartPlacing(first);
        ar.Confirm();
        var second = ar.NewPiece("Sofa01");
        ar.StartPlacing(second);
        // The second piece is aimed but not confirmed. Its model is held here so that its
        // destruction can be checked after the cancel.
        var secondModel = second.InstantiatedObject!;

        ar.Api.CancelPlacementAndDelete();
        ar.Step();
        Assert.True(secondModel == null, "the piece being placed is still there");
        Assert.Null(ar.World.Find("AR Root"));
        Assert.Equal([first], ARObjectsManager.ARModelTrackables);
        Assert.NotNull(first.InstantiatedObject);

        // the place button pressed late places nothing
        ar.Confirm();
        // The one signal is from the first piece; the late confirmation must add none and must
        // leave the placement state at Unknown.
        Assert.Single(placed);
        Assert.Equal(ARObjectPlacement.State.Unknown, ar.World.FindObjectOfType<ARObjectPlacement>()!.CurrentState);
    }
}
