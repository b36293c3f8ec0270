using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// The point cloud: the room's feature points that the camera sees now, refreshed every
/// <see cref="UpdateInterval"/> while tracking. Candidates are laid on textured faces only when the
/// room is built (so a point keeps its id while in view); a candidate is seen when it lies inside the
/// view, between <see cref="MinRange"/> and <see cref="MaxRange"/>, on a face turned towards the
/// camera, with nothing in front of it. At most <see cref="MaxPoints"/>, nearest first. Points are
/// dropped while not tracking or disabled. With a template set, the points are drawn as small squares
/// facing the camera.
/// </summary>
public sealed class FeaturePointDetector : Behaviour
{
    public const float UpdateInterval = 0.1f;

    public const float MinRange = 0.15f;

    public const float MaxRange = 4f;

    public const int MaxPoints = 300;

    // how far the nearest face may be from a point and the point still count as visible
    private const float VisibilityTolerance = 0.01f;

    private readonly List<(TrackableId Id, Vector3 Position)> _points = [];
    private readonly List<(float Distance, int Index)> _candidates = [];
    private TrackingSession? _session;
    private GameObject? _visual;
    private Mesh? _mesh;
    private double _nextUpdate;
    private int _resetSeen;

    /// <summary>The session whose tracking this follows; the world's first unless set.</summary>
    public TrackingSession? Session
    {
        get => _session != null ? _session : _session = World.FindObjectOfType<TrackingSession>();
        set => _session = value;
    }

    /// <summary>The visual the cloud is drawn with (a copy of it); null keeps the points undrawn.</summary>
    public GameObject? PointCloudPrefab { get; set; }

    /// <summary>The points seen at the last refresh, nearest first; ids stay the same while a point stays in view.</summary>
    public IReadOnlyList<(TrackableId Id, Vector3 Position)> Points => _points;

    protected override void LateUpdate()
    {
        if (Session is not { } session)
        {
            Clear();
            return;
        }

        session.Evaluate();
        var now = World.Time.TimeAsDouble;
        if (session.ResetCount != _resetSeen)
        {
            _resetSeen = session.ResetCount;
            Clear();
        }

        if (session.TrackingState != TrackingState.Tracking || session.Room is not { IsBuilt: true } room || session.Device?.Camera is not { } camera)
        {
            Clear();
            return;
        }

        if (now + 1e-6 < _nextUpdate)
        {
            return;
        }

        _nextUpdate = now + UpdateInterval;
        Refresh(camera, room);
        Draw(camera);
    }

    protected override void OnDisable() => Clear();

    protected override void OnDestroy()
    {
        if (_visual != null)
        {
            Destroy(_visual);
        }
    }

    private void Refresh(Camera camera, VirtualRoom room)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var features = room.Features;
        _candidates.Clear();
        for (var i = 0; i < features.Count; i++)
        {
            var (position, surface) = features[i];
            var offset = position - eye;
            var distance = offset.Length();
            if (distance < MinRange || distance > MaxRange || Vector3.Dot(offset, forward) <= 0f || Vector3.Dot(offset, surface.Normal) >= 0f)
            {
                continue;
            }

            var viewport = camera.WorldToViewportPoint(position);
            if (viewport.X is < 0f or > 1f || viewport.Y is < 0f or > 1f)
            {
                continue;
            }

            if (room.Raycast(new Ray(eye, offset), out var hit, distance + VisibilityTolerance)
                && ReferenceEquals(hit.Surface, surface) && MathF.Abs(hit.Distance - distance) <= VisibilityTolerance)
            {
                _candidates.Add((distance, i));
            }
        }

        _candidates.Sort();
        _points.Clear();
        var cloud = SeededRandom.Combine(SeededRandom.FromSeed(room.Seed), 0xC10D) | 1UL;
        for (var i = 0; i < _candidates.Count && i < MaxPoints; i++)
        {
            var index = _candidates[i].Index;
            _points.Add((new TrackableId(cloud, (ulong)index + 1), features[index].Position));
        }
    }

    private void Draw(Camera camera)
    {
        if (PointCloudPrefab == null)
        {
            if (_visual != null)
            {
                _visual.SetActive(false);
            }

            return;
        }

        if (_visual == null)
        {
            _visual = TemplateCopy.Instantiate(PointCloudPrefab, TrackablesRoot.For(this), "PointCloud");
            _mesh = new Mesh { Name = "Point Cloud" };
            (_visual.GetComponent<MeshFilter>() ?? _visual.AddComponent<MeshFilter>()).Mesh = _mesh;
            var renderer = _visual.GetComponent<MeshRenderer>() ?? _visual.AddComponent<MeshRenderer>();
            if (renderer.SharedMaterials.Length == 0)
            {
                renderer.SharedMaterial = ArVisuals.CreatePointMaterial();
            }
        }

        _visual.SetActive(_points.Count > 0);
        // the cloud's object stays at the world origin so its vertices are world positions
        _visual.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var half = ArVisuals.PointSize / 2;
        var right = camera.Transform.Right * half;
        var up = camera.Transform.Up * half;
        var normal = -camera.Transform.Forward;
        var vertices = new Vector3[_points.Count * 4];
        var uv = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[_points.Count * 6];
        for (var i = 0; i < _points.Count; i++)
        {
            var p = _points[i].Position;
            var v = i * 4;
            // bottom-left, top-left, top-right, bottom-right: clockwise as the camera sees it
            vertices[v] = p - right - up;
            vertices[v + 1] = p - right + up;
            vertices[v + 2] = p + right + up;
            vertices[v + 3] = p + right - up;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(0f, 1f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(1f, 0f);
            normals[v] = normals[v + 1] = normals[v + 2] = normals[v + 3] = normal;
            triangles[i * 6] = v;
            triangles[i * 6 + 1] = v + 1;
            triangles[i * 6 + 2] = v + 2;
            triangles[i * 6 + 3] = v;
            triangles[i * 6 + 4] = v + 2;
            triangles[i * 6 + 5] = v + 3;
        }

        _mesh!.Normals = normals;
        _mesh.UV = uv;
        _mesh.Vertices = vertices;
        _mesh.Triangles = triangles;
        _mesh.RecalculateBounds();
    }

    private void Clear()
    {
        _points.Clear();
        _nextUpdate = 0;
        if (_visual != null)
        {
            _visual.SetActive(false);
        }
    }
}
