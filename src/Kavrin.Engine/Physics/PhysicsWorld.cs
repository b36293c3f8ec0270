using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Physics;

/// <summary>
/// Ray and box queries over the colliders of one world's loaded scenes (the persistent one included).
/// Queries walk the world's collider registry (<see cref="World.Colliders"/>: enabled colliders on
/// active objects), testing layer and trigger as they go, so they cost what the colliders cost and
/// allocate nothing unless they return an array. Triggers count only when asked for, and rays and casts
/// never hit layer 2 ("Ignore Raycast"). Hits at the same distance are settled by scene order.
/// Box queries use exact separating axes against boxes and triangles and an exact rounded-box test
/// against spheres; shapes must go more than <see cref="ContactTolerance"/> into each other to count.
/// Queries belong to the main loop and are not for other threads.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>How deep (in metres) two shapes must go into each other before box queries count it; touching is not overlapping.</summary>
    public const float ContactTolerance = 1e-4f;

    private static readonly Comparison<RaycastHit> NearestFirst = static (a, b) => Before(a, b) ? -1 : Before(b, a) ? 1 : 0;
    private static readonly Comparison<Collider> InSceneOrder = static (a, b) => HierarchyOrder.Compare(a, b);

    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        var found = false;
        var colliders = _world.Colliders;
        layerMask = CastMask(layerMask);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (Counts(collider, layerMask, hitTriggers)
                && collider.RaycastChecked(ray, found ? hit.Distance : maxDistance, out var candidate)
                && (!found || Before(candidate, hit)))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    /// <summary>One hit per collider the ray enters, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var hits = new List<RaycastHit>();
        var colliders = _world.Colliders;
        layerMask = CastMask(layerMask);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (Counts(collider, layerMask, hitTriggers) && collider.RaycastChecked(ray, maxDistance, out var hit))
            {
                hits.Add(hit);
            }
        }

        hits.Sort(NearestFirst);
        return [.. hits];
    }

    /// <summary>
    /// Writes the nearest hits, nearest first, into <paramref name="results"/> and returns how many; when
    /// there are more hits than room, the farthest are left out.
    /// </summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0)
        {
            return 0;
        }

        var count = 0;
        var colliders = _world.Colliders;
        layerMask = CastMask(layerMask);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!Counts(collider, layerMask, hitTriggers))
            {
                continue;
            }

            var full = count == results.Length;
            if (!collider.RaycastChecked(ray, full ? results[count - 1].Distance : maxDistance, out var hit))
            {
                continue;
            }

            int slot;
            if (!full)
            {
                slot = count++;
            }
            else if (Before(hit, results[count - 1]))
            {
                slot = count - 1;
            }
            else
            {
                continue;
            }

            // insertion into the sorted prefix (the farthest falls off when full)
            while (slot > 0 && Before(hit, results[slot - 1]))
            {
                results[slot] = results[slot - 1];
                slot--;
            }

            results[slot] = hit;
        }

        return count;
    }

    /// <summary>
    /// Moves a box (centre, half sizes, orientation) along <paramref name="direction"/> and reports the first
    /// collider it would run into within <paramref name="maxDistance"/>: how far it can go before touching,
    /// the hit face's normal and a point on it. A box that already overlaps something hits it at distance 0
    /// with the normal against the direction.
    /// </summary>
    public bool BoxCast(
        Vector3 center,
        Vector3 halfExtents,
        Vector3 direction,
        out RaycastHit hit,
        Quaternion orientation,
        float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything,
        bool hitTriggers = false)
    {
        if (direction.LengthSquared() < 1e-20f || !float.IsFinite(direction.LengthSquared()))
        {
            throw new ArgumentException("A box cast needs a direction", nameof(direction));
        }

        var box = OrientedBox.FromQuery(center, halfExtents, CheckOrientation(orientation));
        direction = Vector3.Normalize(direction);
        hit = default;
        if (!(maxDistance >= 0f))
        {
            return false;
        }

        var found = false;
        var path = new Ray(center, direction);
        var reach = box.Bounds.Extents;
        var colliders = _world.Colliders;
        layerMask = CastMask(layerMask);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!Counts(collider, layerMask, hitTriggers))
            {
                continue;
            }

            // cheap first: the centre's path against the collider's bounds grown by the box's own
            var limit = found ? hit.Distance : maxDistance;
            var grown = collider.Bounds;
            grown.Extents += reach;
            if (!grown.IntersectRay(path, out var near) || near > limit)
            {
                continue;
            }

            if (collider.SweepBox(box, direction, limit, out var candidate) && (!found || Before(candidate, hit)))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider the box goes into (touching does not count), in scene order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var box = OrientedBox.FromQuery(center, halfExtents, CheckOrientation(orientation));
        var around = box.Bounds;
        var found = new List<Collider>();
        var colliders = _world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (Counts(collider, layerMask, hitTriggers) && collider.Bounds.Intersects(around) && collider.OverlapsBox(box))
            {
                found.Add(collider);
            }
        }

        found.Sort(InSceneOrder);
        return [.. found];
    }

    /// <summary>Whether the box goes into any collider; for placement checks.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var box = OrientedBox.FromQuery(center, halfExtents, CheckOrientation(orientation));
        var around = box.Bounds;
        var colliders = _world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (Counts(collider, layerMask, hitTriggers) && collider.Bounds.Intersects(around) && collider.OverlapsBox(box))
            {
                return true;
            }
        }

        return false;
    }

    private static Quaternion CheckOrientation(Quaternion orientation)
    {
        // a default quaternion is all zeros, which is no rotation at all
        var lengthSquared = orientation.LengthSquared();
        if (lengthSquared < 1e-12f || !float.IsFinite(lengthSquared))
        {
            throw new ArgumentException("The orientation is not a rotation; pass Quaternion.Identity for none", nameof(orientation));
        }

        return Quaternion.Normalize(orientation);
    }

    // rays and casts never meet the "Ignore Raycast" layer
    private static int CastMask(int layerMask) => layerMask & ~(1 << LayerMask.IgnoreRaycastLayer);

    private static bool Counts(Collider collider, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << collider.GameObject.Layer)) != 0 && (hitTriggers || !collider.IsTrigger);

    // nearer first; at the same distance the collider met first in the scene, as a walk of the scenes would find it
    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && HierarchyOrder.Compare(a.Collider, b.Collider) < 0);
}
