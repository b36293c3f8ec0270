using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Physics;

/// <summary>
/// Ray and box queries over the colliders of one world's loaded scenes (the persistent one included).
/// Colliders are gathered afresh by every query, walking only active subtrees, so there is nothing to
/// keep in sync when objects move, switch on or off, or change layer. Only enabled colliders count,
/// triggers only when asked for, and rays and casts never hit layer 2 ("Ignore Raycast").
/// Box queries use exact separating axes against boxes and triangles and an exact rounded-box test
/// against spheres; shapes must go more than <see cref="ContactTolerance"/> into each other to count.
/// Queries belong to the main loop: they share one scratch list and are not for other threads.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>How deep (in metres) two shapes must go into each other before box queries count it; touching is not overlapping.</summary>
    public const float ContactTolerance = 1e-4f;

    private readonly World _world;

    // reused by every query; queries never run inside one another
    private readonly List<Collider> _candidates = [];

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        var found = false;
        Gather(layerMask, hitTriggers, forCasts: true);
        foreach (var collider in _candidates)
        {
            if (collider.RaycastChecked(ray, found ? hit.Distance : maxDistance, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }

        _candidates.Clear();
        return found;
    }

    /// <summary>One hit per collider the ray enters, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var hits = new List<RaycastHit>();
        Gather(layerMask, hitTriggers, forCasts: true);
        foreach (var collider in _candidates)
        {
            if (collider.RaycastChecked(ray, maxDistance, out var hit))
            {
                hits.Add(hit);
            }
        }

        _candidates.Clear();
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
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
        Gather(layerMask, hitTriggers, forCasts: true);
        foreach (var collider in _candidates)
        {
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
            else if (hit.Distance < results[count - 1].Distance)
            {
                slot = count - 1;
            }
            else
            {
                continue;
            }

            // insertion into the sorted prefix (the farthest falls off when full)
            while (slot > 0 && results[slot - 1].Distance > hit.Distance)
            {
                results[slot] = results[slot - 1];
                slot--;
            }

            results[slot] = hit;
        }

        _candidates.Clear();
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
        Gather(layerMask, hitTriggers, forCasts: true);
        foreach (var collider in _candidates)
        {
            // cheap first: the centre's path against the collider's bounds grown by the box's own
            var limit = found ? hit.Distance : maxDistance;
            var grown = collider.Bounds;
            grown.Extents += reach;
            if (!grown.IntersectRay(path, out var near) || near > limit)
            {
                continue;
            }

            if (collider.SweepBox(box, direction, limit, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }

        _candidates.Clear();
        return found;
    }

    /// <summary>Every collider the box goes into (touching does not count), in scene order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var box = OrientedBox.FromQuery(center, halfExtents, CheckOrientation(orientation));
        var around = box.Bounds;
        var found = new List<Collider>();
        Gather(layerMask, hitTriggers, forCasts: false);
        foreach (var collider in _candidates)
        {
            if (collider.Bounds.Intersects(around) && collider.OverlapsBox(box))
            {
                found.Add(collider);
            }
        }

        _candidates.Clear();
        return [.. found];
    }

    /// <summary>Whether the box goes into any collider; for placement checks.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var box = OrientedBox.FromQuery(center, halfExtents, CheckOrientation(orientation));
        var around = box.Bounds;
        var found = false;
        Gather(layerMask, hitTriggers, forCasts: false);
        foreach (var collider in _candidates)
        {
            if (collider.Bounds.Intersects(around) && collider.OverlapsBox(box))
            {
                found = true;
                break;
            }
        }

        _candidates.Clear();
        return found;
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

    private void Gather(int layerMask, bool hitTriggers, bool forCasts)
    {
        _candidates.Clear();
        if (forCasts)
        {
            layerMask &= ~(1 << LayerMask.IgnoreRaycastLayer);
        }

        foreach (var root in _world.Scenes.AllRoots())
        {
            Walk(root, layerMask, hitTriggers);
        }
    }

    private void Walk(GameObject gameObject, int layerMask, bool hitTriggers)
    {
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed)
        {
            return;
        }

        if ((layerMask & (1 << gameObject.Layer)) != 0)
        {
            foreach (var component in gameObject.Components)
            {
                if (component is Collider { Enabled: true, IsDestroyed: false } collider && (hitTriggers || !collider.IsTrigger))
                {
                    _candidates.Add(collider);
                }
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, layerMask, hitTriggers);
        }
    }
}
