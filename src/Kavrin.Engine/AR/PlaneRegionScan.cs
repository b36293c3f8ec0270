using System.Numerics;

namespace Kavrin.Engine.AR;

/// <summary>
/// What the detector has seen of one plane region so far: the cells of the region hit by its sample
/// rays, the convex hull around them (clipped to the real face), and how long it has been looked at.
/// </summary>
internal sealed class PlaneRegionScan
{
    private readonly HashSet<long> _cells = [];
    private readonly List<Vector2> _fresh = [];
    private readonly Vector2[] _face;
    private int _hits;

    public PlaneRegionScan(RoomSurface region)
    {
        Region = region;
        _face = [.. region.Polygon];
    }

    public RoomSurface Region { get; }

    /// <summary>Clockwise, in the region's plane coordinates.</summary>
    public Vector2[] Hull { get; private set; } = [];

    /// <summary>Seconds of looking, counted in full only for frames with enough hits.</summary>
    public float LookSeconds { get; private set; }

    public float SeenArea => _cells.Count * PlaneDetector.CellSize * PlaneDetector.CellSize;

    public TrackedPlane? Plane { get; set; }

    /// <summary>The hull differs from what the plane last showed.</summary>
    public bool HullChanged { get; set; }

    public double LastReport { get; set; }

    public void AddHit(Vector2 local)
    {
        _hits++;
        var size = PlaneDetector.CellSize;
        var x = (int)MathF.Floor(local.X / size);
        var y = (int)MathF.Floor(local.Y / size);
        if (_cells.Add(((long)x << 32) | (uint)y))
        {
            // the whole cell counts as seen, so the hull covers what the rays swept
            _fresh.Add(new Vector2(x, y) * size);
            _fresh.Add(new Vector2(x + 1, y) * size);
            _fresh.Add(new Vector2(x, y + 1) * size);
            _fresh.Add(new Vector2(x + 1, y + 1) * size);
        }
    }

    public void EndFrame(float dt)
    {
        if (_hits >= PlaneDetector.MinHitsPerFrame)
        {
            LookSeconds += dt * MathF.Min(1f, (float)_hits / PlaneDetector.FullRateHits);
        }

        _hits = 0;
        if (_fresh.Count == 0)
        {
            return;
        }

        var hull = Polygon2D.ClipConvex(Polygon2D.ConvexHull(Hull.Concat(_fresh)), _face);
        _fresh.Clear();
        if (hull.Length >= 3 && !hull.AsSpan().SequenceEqual(Hull))
        {
            Hull = hull;
            HullChanged = true;
        }
    }
}
