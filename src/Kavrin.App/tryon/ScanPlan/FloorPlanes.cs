using System.Numerics;
using Kavrin.Engine.AR;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// The detected planes that make the floor: the lowest upward-facing plane and every other one within a step's
/// height of it (a platform, a raised corner), each as its outline from above in the AR world (x, z).
/// </summary>
public static class FloorPlanes
{
    /// <summary>Metres above the lowest plane that still count as floor; a table top is well above it.</summary>
    public const float MaxStepHeight = 0.2f;

    /// <summary>The floor's outlines; none when no upward plane has been found.</summary>
    public static List<IReadOnlyList<Vector2>> Collect(IEnumerable<TrackedPlane> planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        var upward = planes.Where(p => p != null && p.Alignment == PlaneAlignment.HorizontalUp && p.Boundary.Count >= 3).ToList();
        if (upward.Count == 0)
        {
            return [];
        }

        var floor = upward.Min(p => p.Center.Y);
        var outlines = new List<IReadOnlyList<Vector2>>();
        foreach (var plane in upward)
        {
            if (plane.Center.Y - floor > MaxStepHeight)
            {
                continue;
            }

            var pose = plane.Pose;
            var outline = new Vector2[plane.Boundary.Count];
            for (var i = 0; i < outline.Length; i++)
            {
                var b = plane.Boundary[i];
                var world = pose.Position + Vector3.Transform(new Vector3(b.X, 0f, b.Y), pose.Rotation);
                outline[i] = new Vector2(world.X, world.Z);
            }

            outlines.Add(outline);
        }

        return outlines;
    }
}
