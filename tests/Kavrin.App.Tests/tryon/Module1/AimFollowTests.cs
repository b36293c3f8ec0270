using System.Numerics;
using AR;
using AR.Models;
using Kavrin.Engine.AR;
using Kavrin.Engine.Automation;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>
/// A new piece aimed in the try-on goes where the camera looks over the detected floor, however far that floor
/// has grown since the piece landed, and the bar's words are about the spot aimed at.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class AimFollowTests : IDisposable
{
    // frames the aim must have stayed on one plane: past the half-second glide onto it
    private const int SettledFrames = 32;

    private readonly TryOnApp _tryOn = new();
    private readonly List<TrackingHit> _hits = [];

    public void Dispose() => _tryOn.Dispose();

    private ARObjectPlacement Placement => _tryOn.World.FindObjectOfType<ARObjectPlacement>()!;

    private string? Message() => ScreenDump.Collect(_tryOn.World).FirstOrDefault(e => e.Name == "placementMessage")?.Text;

    /// <summary>The detected plane and point under the screen centre, if any.</summary>
    private (TrackableId Plane, Vector3 Point)? Aim() =>
        _tryOn.Api.arRaycastManager!.Raycast(ARObjectPlacement.ScreenCenter, _hits, TrackableType.PlaneWithinPolygon)
            ? (_hits[0].TrackableId, _hits[0].Pose.Position)
            : null;

    /// <summary>Whether the four corners of the piece's floor outline lie on the detected plane.</summary>
    private bool FootprintOnFloor(ARObjectModel piece, TrackableId planeId)
    {
        var plane = _tryOn.Api.arPlaneManager!.GetPlane(planeId)!;
        var box = piece.SizeWithSafeArea!.Bounds;
        var corners = new[] { new Vector2(box.Min.X, box.Min.Z), new Vector2(box.Min.X, box.Max.Z), new Vector2(box.Max.X, box.Max.Z), new Vector2(box.Max.X, box.Min.Z) };
        return corners.All(c => Polygon2D.Contains([.. plane.Boundary], c - new Vector2(plane.Center.X, plane.Center.Z)));
    }

    private ARObjectModel AimChair()
    {
        _tryOn.ScanRoom();
        _tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        return _tryOn.AwaitPlaceable();
    }

    /// <summary>A user scanning with a piece in hand: a turn on the spot, a walk to the middle of the room, a turn there.</summary>
    private static List<(double Time, Pose Pose)> TurnWalkTurn()
    {
        var start = SimulatedDevice.StartPose.Position;
        var middle = start with { Z = 0f };
        return [.. new DevicePath()
            .Go(start, start, 0f, -360f, 96)
            .Go(start, middle, 0f, 0f, 32)
            .Go(middle, middle, 0f, 90f, 24)
            .Poses];
    }

    [Fact]
    public void An_aimed_chair_follows_the_aim_over_the_growing_floor_through_a_scan_walk_and_is_placeable_back_at_the_start()
    {
        var chair = AimChair();
        var path = TurnWalkTurn();
        _tryOn.Device.FollowPath(path);

        // wherever the aim has rested on one plane past the glide onto it, the chair stands at the aim
        var (checkedFrames, worst, worstAt) = (0, 0f, "");
        var misjudged = new List<string>();
        TrackableId? plane = null;
        var onPlane = 0;
        for (var frame = 0; frame < (int)(path[^1].Time * 60) + 60; frame++)
        {
            var boundary = plane is { } id ? _tryOn.Api.arPlaneManager!.GetPlane(id)?.Boundary : null;
            _tryOn.App.Step();
            var aim = Aim();
            onPlane = aim is { } a && a.Plane == plane ? onPlane + 1 : 0;
            plane = aim?.Plane;
            if (aim is { } at && onPlane >= SettledFrames)
            {
                checkedFrames++;
                // judged against the floor the check saw: the detector grows it after the placement's step
                var onFloor = FootprintOnFloor(chair, at.Plane);
                var grown = !ReferenceEquals(boundary, _tryOn.Api.arPlaneManager!.GetPlane(at.Plane)!.Boundary);
                if (!grown && onFloor != (Placement.CurrentState == ARObjectPlacement.State.Ok))
                {
                    misjudged.Add($"frame {frame}: {Placement.CurrentState} ({Placement.CurrentBlocker}) with the footprint {(onFloor ? "on" : "off")} the floor at {chair.WorldPosition}");
                }

                var off = Vector3.Distance(at.Point, chair.WorldPosition);
                if (off > worst)
                {
                    (worst, worstAt) = (off, $"frame {frame}: the chair at {chair.WorldPosition}, the aim at {at.Point}");
                }
            }
        }

        Assert.True(checkedFrames > 60, $"the aim rested on a plane in {checkedFrames} frames only");
        Assert.True(worst < 0.01f, $"the chair was left {worst:0.00} m from the aim, {worstAt}");

        // the spot is refused exactly where the chair would hang over the edge of the floor found
        Assert.True(misjudged.Count == 0, string.Join("\n", misjudged));

        _tryOn.Device.StopPath();
        _tryOn.Device.SetPose(SimulatedDevice.StartPose);
        _tryOn.App.Run(1.0);
        var back = Aim()!.Value.Point;
        Assert.True(Vector3.Distance(back, chair.WorldPosition) < 0.01f, $"the chair at {chair.WorldPosition}, the aim at {back}");
        Assert.Equal(ARObjectPlacement.State.Ok, Placement.CurrentState);
        Assert.Equal("A good spot", Message());
        Assert.True(_tryOn.View.arPlacementButton!.Interactable);
    }

    [Fact]
    public void A_new_piece_slid_by_hand_stays_where_the_hand_put_it_while_the_aim_moves_on()
    {
        var chair = AimChair();
        _tryOn.App.Run(0.6);
        var before = chair.WorldPosition;
        var centre = ARObjectPlacement.ScreenCenter;
        _tryOn.App.Drag(centre, centre + new Vector2(90f, 0f), frames: 12);
        _tryOn.App.Step(2);
        var slid = chair.WorldPosition;
        Assert.True(slid.X - before.X > 0.2f, $"the drag moved the chair from {before} to {slid}");

        _tryOn.Look(-25f);
        _tryOn.App.Run(0.6);
        Assert.True(Vector3.Distance(slid, chair.WorldPosition) < 1e-3f, $"the chair went from {slid} to {chair.WorldPosition}");
    }

    [Fact]
    public void An_aimed_chair_left_at_the_floors_edge_when_the_aim_goes_off_it_asks_for_the_floor_and_follows_again_once_it_is_back()
    {
        var chair = AimChair();
        var start = SimulatedDevice.StartPose.Position;

        // a turn left on the spot, over the floor found to the wall
        var path = new List<(double Time, Pose Pose)>();
        for (var i = 0; i <= 26; i++)
        {
            path.Add((i * 0.05, Pose.FromYawPitch(start, -95f * i / 26f, SimulatedDevice.StartPitch)));
        }

        _tryOn.Device.FollowPath(path);
        _tryOn.App.Run(path[^1].Time + 0.5);
        Assert.Null(Aim());
        Assert.Equal(ARObjectPlacement.Blocker.SmallFloor, Placement.CurrentBlocker);
        Assert.Equal("Point at the floor", Message());
        Assert.False(_tryOn.View.arPlacementButton!.Interactable);

        _tryOn.Device.StopPath();
        _tryOn.Device.SetPose(SimulatedDevice.StartPose);
        _tryOn.App.Run(0.6);
        Assert.True(Vector3.Distance(Aim()!.Value.Point, chair.WorldPosition) < 0.01f, $"the chair at {chair.WorldPosition}");
        Assert.Equal("A good spot", Message());
    }
}
