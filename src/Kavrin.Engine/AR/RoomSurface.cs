using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.AR;

/// <summary>
/// One flat face of the virtual room, as data: a polygon in the plane of <see cref="Pose"/> (its local
/// +Y is the face's normal; the polygon's x and y run along the local X and Z), whether it shows
/// enough texture to track, and which plane its features count towards. What the tracking layer
/// "sees" is worked out from these faces, never from the drawn meshes.
/// </summary>
public sealed class RoomSurface
{
    private readonly Vector2[] _polygon;
    private readonly Quaternion _inverseRotation;

    internal RoomSurface(string name, Pose pose, Vector2[] polygon, bool textured)
    {
        if (polygon.Length < 3)
        {
            throw new ArgumentException("A surface needs at least three corners", nameof(polygon));
        }

        Name = name;
        Pose = pose;
        _polygon = Polygon2D.Clockwise(polygon);
        _inverseRotation = Quaternion.Inverse(pose.Rotation);
        Textured = textured;
        Normal = pose.Up;
        Alignment = Normal.Y > 0.9f ? PlaneAlignment.HorizontalUp : Normal.Y < -0.9f ? PlaneAlignment.HorizontalDown : PlaneAlignment.Vertical;
        Area = Polygon2D.Area(_polygon);
    }

    public string Name { get; }

    /// <summary>World pose: position on the face, local +Y the normal, local X and Z along the face.</summary>
    public Pose Pose { get; }

    /// <summary>Corners in the face's plane, clockwise seen from the front.</summary>
    public IReadOnlyList<Vector2> Polygon => _polygon;

    /// <summary>Patterned enough for features: featureless faces give no feature points and no planes.</summary>
    public bool Textured { get; }

    public Vector3 Normal { get; }

    public PlaneAlignment Alignment { get; }

    public float Area { get; }

    /// <summary>
    /// The face whose plane this face's features build: itself for a plane region (the floor, a table
    /// top, a wall), the floor for a rug lying on it, null for faces too small or uneven to hold a plane.
    /// </summary>
    public RoomSurface? PlaneRegion { get; internal set; }

    public bool IsPlaneRegion => ReferenceEquals(PlaneRegion, this);

    /// <summary>Whether the face stops the room's light when its light is baked (walls and ceiling do not: the light stands inside them).</summary>
    internal bool CastsShadow { get; set; } = true;

    internal ReadOnlySpan<Vector2> PolygonSpan => _polygon;

    /// <summary>Position in <see cref="VirtualRoom.PlaneRegions"/>, or -1 for faces that are not regions.</summary>
    internal int RegionIndex { get; set; } = -1;

    public Vector3 ToWorld(Vector2 local) => Pose.Position + Vector3.Transform(new Vector3(local.X, 0f, local.Y), Pose.Rotation);

    /// <summary>The point dropped onto the face's plane, in its local x and z.</summary>
    public Vector2 ToLocal(Vector3 world)
    {
        var local = Vector3.Transform(world - Pose.Position, _inverseRotation);
        return new Vector2(local.X, local.Z);
    }

    /// <summary>Whether a world point lies on the face, within <paramref name="tolerance"/> of its plane.</summary>
    public bool Contains(Vector3 world, float tolerance = 1e-3f) =>
        MathF.Abs(Vector3.Dot(world - Pose.Position, Normal)) <= tolerance && Polygon2D.Contains(_polygon, ToLocal(world));

    /// <summary>Where the ray meets the face from its front within <paramref name="maxDistance"/>; faces are one-sided, as they are drawn.</summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        var facing = Vector3.Dot(ray.Direction, Normal);
        if (facing > -1e-6f)
        {
            return false;
        }

        var t = Vector3.Dot(Pose.Position - ray.Origin, Normal) / facing;
        if (t < 0f || t > maxDistance || !Polygon2D.Contains(_polygon, ToLocal(ray.GetPoint(t))))
        {
            return false;
        }

        distance = t;
        return true;
    }

    public override string ToString() => $"{Name} ({Alignment}, {Area:0.##} m², {(Textured ? "textured" : "featureless")})";
}
