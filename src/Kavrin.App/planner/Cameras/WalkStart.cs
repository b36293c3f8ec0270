using System.Numerics;
using Kavrin.Engine.Core;

namespace Module2;

/// <summary>
/// Where the walk-through starts in the room as it is now: inside, near the middle of the longest wall, at eye
/// height, looking straight across the room from that wall.
/// </summary>
public static class WalkStart
{
    /// <summary>How far in from the longest wall's centre line the walk starts, metres (less in a shallow room).</summary>
    public const float Inset = 0.7f;

    /// <summary>A slight look down, degrees, so the floor and the pieces on it are in view.</summary>
    public const float Pitch = 5f;

    /// <summary>The start pose; false when there is no wall of any length to stand by.</summary>
    public static bool TryFind(IReadOnlyList<WallManager> walls, float eyeHeight, out Vector3 position, out Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(walls);
        position = Vector3.Zero;
        rotation = Quaternion.Identity;

        // twice the ring's signed area, whatever order the walls are listed in: its sign says which side is in
        var twiceArea = 0f;
        WallManager? longest = null;
        var longestLength = 0f;
        foreach (var wall in walls)
        {
            if (wall == null || wall.pointA == null || wall.pointB == null)
            {
                continue;
            }

            var a = wall.pointA.Position;
            var b = wall.pointB.Position;
            twiceArea += (a.X * b.Z) - (b.X * a.Z);
            var length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            if (length > longestLength + 1e-4f)
            {
                (longest, longestLength) = (wall, length);
            }
        }

        if (longest is null || MathF.Abs(twiceArea) < 1e-6f)
        {
            return false;
        }

        var from = longest.pointA!.Position;
        var to = longest.pointB!.Position;
        var along = new Vector2(to.X - from.X, to.Z - from.Z) / longestLength;

        // seen from above with z up the screen, a ring running anticlockwise has the room on its left
        var inward = new Vector2(-along.Y, along.X) * MathF.Sign(twiceArea);
        var middle = new Vector2(from.X + to.X, from.Z + to.Z) / 2f;
        var at = middle + (inward * MathF.Min(Inset, Depth(walls, middle, inward) / 2f));
        position = new Vector3(at.X, eyeHeight, at.Y);
        var yaw = MathF.Atan2(inward.X, inward.Y) * 180f / MathF.PI;
        rotation = EulerAngles.ToQuaternion(Pitch, yaw, 0f);
        return true;
    }

    // how far the room reaches from the wall's middle in the direction looked along
    private static float Depth(IReadOnlyList<WallManager> walls, Vector2 middle, Vector2 inward)
    {
        var depth = 0f;
        foreach (var wall in walls)
        {
            if (wall?.pointA is { } a && a != null)
            {
                var p = a.Position;
                depth = MathF.Max(depth, Vector2.Dot(new Vector2(p.X, p.Z) - middle, inward));
            }
        }

        return depth;
    }
}
