using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Physics;

/// <summary>A sphere in the object's local space; its radius grows with the largest axis of the lossy scale, so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    internal override bool OverlapsBox(in OrientedBox box)
    {
        var radius = WorldRadius - PhysicsWorld.ContactTolerance;
        if (radius <= 0f)
        {
            return false;
        }

        var local = box.ToLocal(WorldCenter);
        var outside = local - Vector3.Clamp(local, -box.Extents, box.Extents);
        return outside.LengthSquared() < radius * radius;
    }

    /// <summary>
    /// Exact: seen from the box, the sphere's centre runs backwards along the path into the box grown by
    /// the radius (a rounded box), so this is one ray against that rounded box.
    /// </summary>
    internal override bool SweepBox(in OrientedBox box, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var radius = WorldRadius;
        var skinned = radius - PhysicsWorld.ContactTolerance;
        if (skinned <= 0f)
        {
            return false;
        }

        var origin = box.ToLocal(WorldCenter);
        var path = -new Vector3(Vector3.Dot(direction, box.Axis0), Vector3.Dot(direction, box.Axis1), Vector3.Dot(direction, box.Axis2));
        var e = box.Extents;
        if ((origin - Vector3.Clamp(origin, -e, e)).LengthSquared() < skinned * skinned)
        {
            hit = new RaycastHit(box.Center, -direction, 0f, this);
            return true;
        }

        var deep = RoundedBoxEntry(origin, path, e, skinned);
        if (float.IsPositiveInfinity(deep) || deep > maxDistance)
        {
            return false;
        }

        // the skinned radius decides; the true radius says where they first touch
        var distance = Math.Clamp(RoundedBoxEntry(origin, path, e, radius), 0f, deep);
        var centerAt = origin + path * distance;
        var contact = Vector3.Clamp(centerAt, -e, e);
        var outward = contact - centerAt;
        var normal = outward.LengthSquared() > 1e-20f ? Vector3.Normalize(box.FromLocalOffset(outward)) : -direction;
        hit = new RaycastHit(box.Center + direction * distance + box.FromLocalOffset(contact), normal, distance, this);
        return true;
    }

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var center = WorldCenter;
        var radius = WorldRadius;
        var distance = SphereEntry(ray.Origin - center, ray.Direction, radius);
        if (float.IsPositiveInfinity(distance) || distance > maxDistance)
        {
            return false;
        }

        var point = ray.GetPoint(distance);
        var normal = radius > 0f ? Vector3.Normalize(point - center) : -ray.Direction;
        hit = new RaycastHit(point, normal, distance, this);
        return true;
    }

    /// <summary>Where a ray from outside first enters the sphere (origin relative to its centre); +∞ for a miss or a start inside.</summary>
    private static float SphereEntry(Vector3 origin, Vector3 direction, float radius)
    {
        var a = direction.LengthSquared();
        var b = Vector3.Dot(origin, direction);
        var c = origin.LengthSquared() - radius * radius;
        if (c < 0f || b > 0f || a < 1e-20f)
        {
            return float.PositiveInfinity;
        }

        var discriminant = b * b - a * c;
        if (discriminant < 0f)
        {
            return float.PositiveInfinity;
        }

        return MathF.Max((-b - MathF.Sqrt(discriminant)) / a, 0f);
    }

    /// <summary>
    /// Entry of a ray from outside into the box of half size <paramref name="e"/> grown by <paramref name="r"/>: the union of
    /// the box grown along one axis at a time, a sphere at each corner and a cylinder along each edge.
    /// </summary>
    private static float RoundedBoxEntry(Vector3 origin, Vector3 direction, Vector3 e, float r)
    {
        var best = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var grown = e;
            grown[axis] += r;
            best = MathF.Min(best, BoxEntry(origin, direction, grown));
        }

        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            best = MathF.Min(best, SphereEntry(origin - corner, direction, r));
        }

        for (var along = 0; along < 3; along++)
        {
            var u = (along + 1) % 3;
            var v = (along + 2) % 3;
            for (var i = 0; i < 4; i++)
            {
                var cu = (i & 1) == 0 ? -e[u] : e[u];
                var cv = (i & 2) == 0 ? -e[v] : e[v];
                var flatOrigin = new Vector3(origin[u] - cu, origin[v] - cv, 0f);
                var flatDirection = new Vector3(direction[u], direction[v], 0f);
                var t = SphereEntry(flatOrigin, flatDirection, r);
                if (t < best && MathF.Abs(origin[along] + direction[along] * t) <= e[along])
                {
                    best = t;
                }
            }
        }

        return best;
    }

    private static float BoxEntry(Vector3 origin, Vector3 direction, Vector3 half)
    {
        var enter = 0f;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -half[axis] || o > half[axis])
                {
                    return float.PositiveInfinity;
                }

                continue;
            }

            var t0 = (-half[axis] - o) / d;
            var t1 = (half[axis] - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return float.PositiveInfinity;
            }
        }

        return enter;
    }
}
