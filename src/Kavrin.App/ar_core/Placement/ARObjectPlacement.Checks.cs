using System.Numerics;
using AR.Submodules;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Physics;

namespace AR;

public sealed partial class ARObjectPlacement
{
    public const string WallTag = "3DWall";

    /// <summary>
    /// Whether the object may stand where it is: far enough from the user (in AR), clear of the other placed
    /// objects and of the walls, and, in AR, with enough free surface around it. Sets the state and quality.
    /// </summary>
    private void CheckPositioning(bool wallsIntersection)
    {
        var target = _currentARObject!;
        var size = _objectSizeWithSafeArea ?? target.SizeWithSafeArea
            ?? throw new InvalidOperationException($"{target.Name} has not been measured");
        size.UpdateBounds(target.InstanceTransform!, target.Collider!);

        var distance = HorizontalDistance(_arCamera != null ? _arCamera.Transform.Position : Vector3.Zero, target.WorldPosition);
        var overlaps = CountOverlaps(size.Bounds);
        var tooClose = distance < allowedDistanceToUser;

        State state;
        SurfaceQuality quality;
        if (overlaps > 0 || wallsIntersection || (IsAR && tooClose))
        {
            if (tooClose)
            {
                Log.Info("Too close to the user");
            }

            if (overlaps > 0)
            {
                Log.Info("Intersection with another object");
            }

            if (wallsIntersection)
            {
                Log.Info("Intersects with a wall");
            }

            state = State.SmallArea;
            quality = SurfaceQuality.Bad;

            // the first of them is the one the user is told about: stepping back is the easiest to do
            _blocker = IsAR && tooClose ? Blocker.TooClose : overlaps > 0 ? Blocker.OtherPiece : Blocker.Wall;
        }
        else if (IsAR)
        {
            var freeDistances = SurfaceEdgeRecognizer.CalculateFreeDistance(target, _targetPlane!);
            var grade = AROptKAlgo.AnalyzeSurface(_areaSize, size, freeDistances);

            // the free distances are measured along two lines through the centre only: a corner can still hang
            // over a slanted border of the floor found, and "free floor" has to mean the whole footprint
            if (grade != AROptKAlgo.SpaceGrade.NotAcceptable && _targetPlane!.GetComponent<TrackedPlane>() is { } plane && !FootprintOn(plane, size.Bounds))
            {
                grade = AROptKAlgo.SpaceGrade.NotAcceptable;
            }

            quality = (SurfaceQuality)(int)grade;
            state = grade == AROptKAlgo.SpaceGrade.NotAcceptable ? State.SmallArea : State.Ok;
            _blocker = state == State.SmallArea ? Blocker.SmallFloor : Blocker.None;
        }
        else
        {
            state = State.Ok;
            quality = SurfaceQuality.Excellent;
            _blocker = Blocker.None;
        }

        CurrentState = state;
        _currentSurfaceQuality = quality;
        SurfaceChecked?.Invoke(quality);
    }

    /// <summary>Whether the four corners of the box's floor outline lie on the detected plane.</summary>
    internal static bool FootprintOn(TrackedPlane plane, Bounds box) =>
        plane.Covers(new Vector3(box.Min.X, box.Min.Y, box.Min.Z)) && plane.Covers(new Vector3(box.Min.X, box.Min.Y, box.Max.Z))
        && plane.Covers(new Vector3(box.Max.X, box.Min.Y, box.Max.Z)) && plane.Covers(new Vector3(box.Max.X, box.Min.Y, box.Min.Z));

    /// <summary>The distance on the floor plane; the height does not count.</summary>
    internal static float HorizontalDistance(Vector3 from, Vector3 to)
    {
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // the object being placed is left out: lifted from the registry, it stays listed until the next batch
    private int CountOverlaps(Bounds bounds)
    {
        var count = 0;
        foreach (var other in ARObjectsManager.ARModelTrackablesActive ?? [])
        {
            if (!ReferenceEquals(other, _currentARObject) && other.SizeWithSafeArea is { } otherSize && otherSize.Bounds.Intersects(bounds))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Whether the object's safe-area box meets the box collider of any wall of the room planner.</summary>
    private bool WallsIntersection()
    {
        var target = _currentARObject!;
        var size = target.SizeWithSafeArea!;

        // measured now, so a move made by gesture since the last check counts
        size.UpdateBounds(target.InstanceTransform!, target.Collider!);
        foreach (var wall in World.FindGameObjectsWithTag(WallTag))
        {
            if (wall.GetComponent<BoxCollider>() is { } collider && collider.Bounds.Intersects(size.Bounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The rotation that turns the object from the AR Root towards the camera, level.</summary>
    private Quaternion LookAtPlayerDirection()
    {
        var root = _rootedArObject!.Transform.Position;
        var eye = _arCamera != null ? _arCamera.Transform.Position : root;
        var toUser = eye - root;
        toUser.Y = 0f;
        return EulerAngles.LookRotation(toUser, Vector3.UnitY);
    }
}
