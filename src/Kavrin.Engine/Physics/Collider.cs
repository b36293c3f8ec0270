using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Physics;

/// <summary>
/// A shape that rays and box queries can meet. Only enabled colliders on objects active in the
/// hierarchy are ever hit; triggers are skipped by queries unless they ask for them.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed && IsAttached)
            {
                World.Registries.Refresh(this);
            }
        }
    }

    /// <summary>A zone rather than a surface: queries skip it unless asked to hit triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>
    /// The nearest point where the world-space ray enters this shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside a box or sphere does not hit it (it hits what lies beyond).
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        if (!IsActiveAndEnabled)
        {
            hit = default;
            return false;
        }

        return RaycastChecked(ray, maxDistance, out hit);
    }

    /// <summary>For the query layer, which has filtered by activity already.</summary>
    internal bool RaycastChecked(Ray ray, float maxDistance, out RaycastHit hit)
    {
        // a default ray has no direction and a negative or NaN reach finds nothing
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            hit = default;
            return false;
        }

        return RaycastShape(ray, maxDistance, out hit);
    }

    /// <summary>Whether this shape and the box go into each other deeper than the contact tolerance.</summary>
    internal virtual bool OverlapsBox(in OrientedBox box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> axes = stackalloc Vector3[3];
        var around = OrientedBox.FromBounds(Bounds);
        around.GetCorners(corners);
        around.GetAxes(axes);
        return SeparatingAxes.Overlaps(box, corners, axes, axes);
    }

    /// <summary>The first contact of the box moved along the unit direction; shapes without their own test answer for their bounds.</summary>
    internal virtual bool SweepBox(in OrientedBox box, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> axes = stackalloc Vector3[3];
        var around = OrientedBox.FromBounds(Bounds);
        around.GetCorners(corners);
        around.GetAxes(axes);
        return SweepPolytope(box, direction, maxDistance, corners, axes, axes, -1, out hit);
    }

    /// <summary>World-space ray against the shape; the ray has a unit direction and the reach is not negative.</summary>
    protected abstract bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>
    /// A box cast against one convex piece of this collider. The point reported is the moved box's centre
    /// dropped onto the touching face's plane: on the face for face contacts, near it for edges and corners.
    /// </summary>
    private protected bool SweepPolytope(
        in OrientedBox box,
        Vector3 direction,
        float maxDistance,
        ReadOnlySpan<Vector3> corners,
        ReadOnlySpan<Vector3> faceNormals,
        ReadOnlySpan<Vector3> edges,
        int triangleIndex,
        out RaycastHit hit)
    {
        if (!SeparatingAxes.Cast(box, direction, maxDistance, corners, faceNormals, edges, out var distance, out var normal))
        {
            hit = default;
            return false;
        }

        var center = box.Center + direction * distance;
        var point = center;
        if (distance > 0f)
        {
            var plane = float.NegativeInfinity;
            foreach (var corner in corners)
            {
                plane = MathF.Max(plane, Vector3.Dot(corner, normal));
            }

            point = center - normal * (Vector3.Dot(center, normal) - plane);
        }

        hit = new RaycastHit(point, normal, distance, this, triangleIndex);
        return true;
    }
}
