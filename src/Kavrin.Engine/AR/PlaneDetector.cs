using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// Finds planes in what the device's camera has seen while tracking. Every frame it casts a jittered
/// grid of rays (<see cref="SampleColumns"/> across the view) into the room's faces; hits on textured
/// faces count towards the plane region they belong to. A region becomes a plane (Added) once it has
/// been looked at for <see cref="SecondsToDetect"/> (at full rate only with <see cref="FullRateHits"/>
/// hits a frame) and <see cref="MinPlaneArea"/> of it has been seen; the plane then grows to the
/// convex hull of what was seen, clipped to the real face (Updated, at most every
/// <see cref="UpdateInterval"/>). Planes stay when detection or the session is switched off and are
/// removed when the session is reset. The same seed and the same device path give the same planes.
/// </summary>
public sealed class PlaneDetector : Behaviour
{
    /// <summary>Sample rays across the view each frame; the rows follow the view's aspect.</summary>
    public const int SampleColumns = 12;

    /// <summary>Metres: farther surfaces are too blurry to track.</summary>
    public const float DetectionRange = 5f;

    /// <summary>Seen area is counted in square cells this wide (metres).</summary>
    public const float CellSize = 0.1f;

    public const float SecondsToDetect = 0.7f;

    /// <summary>Hits in a frame (about a seventh of the rays) at which looking counts in full; fewer count in proportion, so what fills the view is found first.</summary>
    public const int FullRateHits = 36;

    /// <summary>Fewer hits than this in a frame do not count as looking.</summary>
    public const int MinHitsPerFrame = 2;

    /// <summary>Square metres that must have been seen before a plane is reported.</summary>
    public const float MinPlaneArea = 0.15f;

    /// <summary>Seconds between two updates of one plane.</summary>
    public const float UpdateInterval = 0.25f;

    /// <summary>Rays meeting a face more obliquely than this (cosine to its normal) see no usable features.</summary>
    public const float MinIncidenceCosine = 0.15f;

    private readonly List<TrackedPlane> _planes = [];
    private readonly List<PlaneRegionScan> _scans = [];
    private readonly List<TrackedPlane> _added = [];
    private readonly List<TrackedPlane> _updated = [];
    private readonly List<TrackedPlane> _removed = [];
    private TrackingSession? _session;
    private VirtualRoom? _scannedRoom;
    private int _roomVersion;
    private int _resetSeen;
    private SeededRandom? _jitter;
    private ulong _ordinal;
    private bool _collidersEnabled = true;

    public event Action<PlanesChangedEventArgs>? PlanesChanged;

    /// <summary>The session whose tracking this follows; the world's first unless set.</summary>
    public TrackingSession? Session
    {
        get => _session != null ? _session : _session = World.FindObjectOfType<TrackingSession>();
        set => _session = value;
    }

    public PlaneDetectionMode DetectionMode { get; set; } = PlaneDetectionMode.Horizontal;

    /// <summary>The visual each new plane is given a copy of; null detects planes without drawing them.</summary>
    public GameObject? PlanePrefab { get; set; }

    /// <summary>Whether planes carry working colliders; applies to the planes there are and to new ones.</summary>
    public bool CollidersEnabled
    {
        get => _collidersEnabled;
        set
        {
            _collidersEnabled = value;
            foreach (var plane in _planes)
            {
                plane.SetColliderEnabled(value);
            }
        }
    }

    /// <summary>The planes being tracked, in the order they were found.</summary>
    public IReadOnlyCollection<TrackedPlane> Trackables => _planes;

    public TrackedPlane? GetPlane(TrackableId id) => _planes.Find(p => p.TrackableId == id);

    protected override void LateUpdate()
    {
        if (Session is not { } session)
        {
            return;
        }

        session.Evaluate();
        var room = session.Room;
        if (session.ResetCount != _resetSeen || !ReferenceEquals(room, _scannedRoom) || (room is not null && room.BuildVersion != _roomVersion))
        {
            RemoveAll();
            _resetSeen = session.ResetCount;
            _scannedRoom = room;
            _roomVersion = room?.BuildVersion ?? 0;
        }

        if (session.TrackingState == TrackingState.Tracking && room is { IsBuilt: true } && session.Device?.Camera is { } camera)
        {
            Scan(camera, room);
        }

        if (_added.Count + _updated.Count + _removed.Count > 0)
        {
            var args = new PlanesChangedEventArgs([.. _added], [.. _updated], [.. _removed]);
            _added.Clear();
            _updated.Clear();
            _removed.Clear();
            PlanesChanged?.Invoke(args);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var plane in _planes)
        {
            if (plane != null)
            {
                Destroy(plane.GameObject);
            }
        }

        _planes.Clear();
    }

    private void Scan(Camera camera, VirtualRoom room)
    {
        if (_scans.Count == 0)
        {
            foreach (var region in room.PlaneRegions)
            {
                _scans.Add(new PlaneRegionScan(region));
            }
        }

        var seed = SeededRandom.FromSeed(room.Seed);
        _jitter ??= new SeededRandom(SeededRandom.Combine(seed, 0x5CA7));
        var rows = Math.Clamp((int)MathF.Round(SampleColumns / camera.Aspect), 1, 64);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < SampleColumns; column++)
            {
                var viewport = new Vector3((column + _jitter.NextFloat()) / SampleColumns, (row + _jitter.NextFloat()) / rows, 0f);
                var ray = camera.ViewportPointToRay(viewport);
                if (!room.Raycast(ray, out var hit, DetectionRange))
                {
                    continue;
                }

                var face = hit.Surface;
                if (!face.Textured || face.PlaneRegion is not { } region || !Detects(region.Alignment) || -Vector3.Dot(ray.Direction, face.Normal) < MinIncidenceCosine)
                {
                    continue;
                }

                _scans[region.RegionIndex].AddHit(region.ToLocal(hit.Point));
            }
        }

        var now = World.Time.TimeAsDouble;
        var dt = World.Time.DeltaTime;
        foreach (var scan in _scans)
        {
            scan.EndFrame(dt);
            if (scan.Plane is null)
            {
                if (scan.LookSeconds >= SecondsToDetect && scan.SeenArea >= MinPlaneArea && scan.Hull.Length >= 3)
                {
                    scan.Plane = Create(scan, seed);
                    Show(scan, now);
                    _planes.Add(scan.Plane);
                    _added.Add(scan.Plane);
                }
            }
            else if (scan.HullChanged && now - scan.LastReport >= UpdateInterval - 1e-6)
            {
                Show(scan, now);
                _updated.Add(scan.Plane);
            }
        }
    }

    private bool Detects(PlaneAlignment alignment) => alignment == PlaneAlignment.Vertical
        ? DetectionMode.HasFlag(PlaneDetectionMode.Vertical)
        : DetectionMode.HasFlag(PlaneDetectionMode.Horizontal);

    private TrackedPlane Create(PlaneRegionScan scan, ulong seed)
    {
        var template = PlanePrefab != null ? PlanePrefab : null;
        var go = new GameObject(World, "TrackedPlane") { Layer = template?.Layer ?? 0, Tag = template?.Tag ?? GameObject.Untagged };
        go.Transform.SetParent(TrackablesRoot.For(this), worldPositionStays: false);
        var plane = go.AddComponent<TrackedPlane>();
        _ordinal++;
        var id = new TrackableId(SeededRandom.Combine(seed, 0x91A4E) | 1UL, SeededRandom.Mix(SeededRandom.Combine(seed, 0x1D5) ^ _ordinal));
        plane.Setup(id, scan.Region.Alignment, template, _collidersEnabled);
        return plane;
    }

    private static void Show(PlaneRegionScan scan, double now)
    {
        var hull = scan.Hull;
        var centre = Polygon2D.Centroid(hull);
        var boundary = new Vector2[hull.Length];
        for (var i = 0; i < hull.Length; i++)
        {
            boundary[i] = hull[i] - centre;
        }

        scan.Plane!.SetBoundary(scan.Region.ToWorld(centre), scan.Region.Pose.Rotation, boundary);
        scan.HullChanged = false;
        scan.LastReport = now;
    }

    private void RemoveAll()
    {
        foreach (var plane in _planes)
        {
            if (plane != null)
            {
                _removed.Add(plane);
                Destroy(plane.GameObject);
            }
        }

        _planes.Clear();
        _scans.Clear();
        _added.Clear();
        _updated.Clear();
        _jitter = null;
    }
}
