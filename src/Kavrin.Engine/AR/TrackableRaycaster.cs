using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// Rays against what tracking has found: detected planes (inside their polygon, or inside the
/// rectangle around it) and feature points (within <see cref="FeaturePointRadiusDegrees"/> of the ray).
/// Plane hits carry the plane's rotation, point hits an upright pose. Raycasts work on what was found
/// whatever the tracking state now is.
/// </summary>
public sealed class TrackableRaycaster : Behaviour
{
    /// <summary>How close (as an angle seen from the ray's origin) a feature point must be to the ray.</summary>
    public const float FeaturePointRadiusDegrees = 1.5f;

    private static readonly Comparison<TrackingHit> ByDistance = static (a, b) =>
    {
        var order = a.Distance.CompareTo(b.Distance);
        if (order == 0)
        {
            order = a.HitType.CompareTo(b.HitType);
        }

        if (order == 0)
        {
            order = a.TrackableId.SubId1.CompareTo(b.TrackableId.SubId1);
        }

        return order != 0 ? order : a.TrackableId.SubId2.CompareTo(b.TrackableId.SubId2);
    };

    private Camera? _camera;
    private PlaneDetector? _planes;
    private FeaturePointDetector? _points;

    /// <summary>The AR camera screen points are cast from; the simulated device's camera, else the main camera, unless set.</summary>
    public Camera? Camera
    {
        get => _camera != null ? _camera : World.FindObjectOfType<SimulatedDevice>()?.Camera ?? Camera.MainOf(World);
        set => _camera = value;
    }

    /// <summary>The world's first plane detector unless set.</summary>
    public PlaneDetector? Planes
    {
        get => _planes != null ? _planes : _planes = World.FindObjectOfType<PlaneDetector>();
        set => _planes = value;
    }

    /// <summary>The world's first feature point detector unless set.</summary>
    public FeaturePointDetector? FeaturePoints
    {
        get => _points != null ? _points : _points = World.FindObjectOfType<FeaturePointDetector>();
        set => _points = value;
    }

    /// <summary>
    /// Casts through a screen point (pixels, origin bottom left) of the AR camera. <paramref name="hits"/> is
    /// cleared and filled with every hit of the kinds in <paramref name="mask"/>, nearest first.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, List<TrackingHit> hits, TrackableType mask = TrackableType.All)
    {
        ArgumentNullException.ThrowIfNull(hits);
        if (Camera is not { } camera)
        {
            hits.Clear();
            return false;
        }

        return Raycast(camera.ScreenPointToRay(screenPoint), hits, mask);
    }

    /// <summary>Casts a world-space ray; distances are along the ray from its origin.</summary>
    public bool Raycast(Ray ray, List<TrackingHit> hits, TrackableType mask = TrackableType.All)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        if ((mask & TrackableType.Planes) != 0 && Planes is { } planes)
        {
            foreach (var plane in planes.Trackables)
            {
                if (plane == null || !plane.Intersect(ray, out var point, out var distance, out var inPolygon, out var inBounds))
                {
                    continue;
                }

                var type = inPolygon && (mask & TrackableType.PlaneWithinPolygon) != 0 ? TrackableType.PlaneWithinPolygon
                    : inBounds && (mask & TrackableType.PlaneWithinBounds) != 0 ? TrackableType.PlaneWithinBounds
                    : TrackableType.None;
                if (type != TrackableType.None)
                {
                    hits.Add(new TrackingHit(new Pose(point, plane.Transform.Rotation), plane.TrackableId, distance, type));
                }
            }
        }

        if ((mask & TrackableType.FeaturePoint) != 0 && FeaturePoints is { } cloud)
        {
            var cosine = MathF.Cos(FeaturePointRadiusDegrees * MathF.PI / 180f);
            foreach (var (id, position) in cloud.Points)
            {
                var offset = position - ray.Origin;
                var distance = offset.Length();
                if (distance > 1e-6f && Vector3.Dot(offset, ray.Direction) >= cosine * distance)
                {
                    hits.Add(new TrackingHit(new Pose(position, Quaternion.Identity), id, distance, TrackableType.FeaturePoint));
                }
            }
        }

        hits.Sort(ByDistance);
        return hits.Count > 0;
    }
}
