using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// A detected plane, as a scene object under "Trackables": placed at <see cref="Center"/> with the
/// plane's rotation (local +Y its normal), with a <see cref="Mesh"/> of the detected polygon on a
/// <see cref="MeshFilter"/>, a <see cref="MeshCollider"/> of it for physics queries, and, when the detector
/// has a visual template, a child <see cref="Visual"/> that draws it. Made and grown by a <see cref="PlaneDetector"/>.
/// </summary>
public sealed class TrackedPlane : Behaviour
{
    private Vector2[] _boundary = [];
    private MeshCollider? _collider;
    private Mesh? _visualMesh;

    public TrackableId TrackableId { get; private set; }

    public PlaneAlignment Alignment { get; private set; }

    /// <summary>The middle of the detected polygon, in world space, on the plane.</summary>
    public Vector3 Center => Transform.Position;

    public Vector3 Normal => Transform.Up;

    public Pose Pose => new(Transform.Position, Transform.Rotation);

    /// <summary>Extent of the boundary along the plane's own X and Z, in metres.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The detected polygon in plane space (x along the plane's X, y along its Z, around <see cref="Center"/>), clockwise seen from the front.</summary>
    public IReadOnlyList<Vector2> Boundary => _boundary;

    /// <summary>Square metres inside the boundary.</summary>
    public float Area { get; private set; }

    /// <summary>The polygon as triangles in plane-local space.</summary>
    public Mesh Mesh { get; } = new() { Name = "Tracked Plane" };

    public MeshCollider Collider => _collider ??= GameObject.GetComponent<MeshCollider>() ?? throw new InvalidOperationException("The plane has not been set up");

    public bool ColliderEnabled => Collider.Enabled;

    /// <summary>The child drawing the plane, or null when the detector had no visual template.</summary>
    public GameObject? Visual { get; private set; }

    /// <summary>Switches the collider, so physics raycasts meet this plane or pass through it.</summary>
    public void SetColliderEnabled(bool enabled) => Collider.Enabled = enabled;

    /// <summary>Whether <paramref name="point"/>, seen along the plane's normal, lies inside the detected polygon.</summary>
    public bool Covers(Vector3 point)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Transform.Rotation));
        return Polygon2D.Contains(_boundary, new Vector2(local.X, local.Z));
    }

    /// <summary>The point where a ray meets the plane from its front, and where that falls.</summary>
    internal bool Intersect(Ray ray, out Vector3 point, out float distance, out bool inPolygon, out bool inBounds)
    {
        point = default;
        distance = 0f;
        inPolygon = inBounds = false;
        var normal = Normal;
        var facing = Vector3.Dot(ray.Direction, normal);
        if (facing > -1e-6f)
        {
            return false;
        }

        distance = Vector3.Dot(Center - ray.Origin, normal) / facing;
        if (distance < 0f)
        {
            return false;
        }

        point = ray.GetPoint(distance);
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Transform.Rotation));
        var flat = new Vector2(local.X, local.Z);
        inPolygon = Polygon2D.Contains(_boundary, flat);
        var (min, max) = Extents(_boundary);
        inBounds = flat.X >= min.X && flat.X <= max.X && flat.Y >= min.Y && flat.Y <= max.Y;
        return true;
    }

    internal void Setup(TrackableId id, PlaneAlignment alignment, GameObject? visualTemplate, bool colliderEnabled)
    {
        TrackableId = id;
        Alignment = alignment;
        GameObject.AddComponent<MeshFilter>().Mesh = Mesh;
        _collider = GameObject.AddComponent<MeshCollider>();
        _collider.SharedMesh = Mesh;
        _collider.Enabled = colliderEnabled;
        if (visualTemplate is not null)
        {
            Visual = TemplateCopy.Instantiate(visualTemplate, Transform, "Visual");
            _visualMesh = new Mesh { Name = "Tracked Plane Visual" };
            (Visual.GetComponent<MeshFilter>() ?? Visual.AddComponent<MeshFilter>()).Mesh = _visualMesh;
            var renderer = Visual.GetComponent<MeshRenderer>() ?? Visual.AddComponent<MeshRenderer>();
            if (renderer.SharedMaterials.Length == 0)
            {
                renderer.SharedMaterials = ArVisuals.CreatePlaneMaterials();
            }
        }
    }

    /// <summary>Moves the plane to <paramref name="center"/> and gives it a new polygon, given around that centre.</summary>
    internal void SetBoundary(Vector3 center, Quaternion rotation, Vector2[] boundary)
    {
        Transform.SetPositionAndRotation(center, rotation);
        _boundary = boundary;
        var (min, max) = Extents(boundary);
        Size = max - min;
        Area = Polygon2D.Area(boundary);
        PlaneMeshes.Fill(Mesh, boundary);
        if (_visualMesh is not null)
        {
            // a tiny plane keeps some tile visible inside its border
            var border = MathF.Min(ArVisuals.BorderWidth, 0.2f * MathF.Min(Size.X, Size.Y));
            PlaneMeshes.Visual(_visualMesh, boundary, ArVisuals.TileSize, border);
        }
    }

    private static (Vector2 Min, Vector2 Max) Extents(ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.Length == 0)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        var min = polygon[0];
        var max = polygon[0];
        foreach (var p in polygon)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }
}
