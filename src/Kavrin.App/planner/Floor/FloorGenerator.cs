using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Tools;

namespace Module2;

/// <summary>
/// The floor of the planner's room: one mesh over the corner points, refilled whenever they move, with the
/// area of the floor inside the walls (the corner ring less half a wall's width all round) in square metres
/// on a label kept at the floor's centre. The floor object stays at the origin without
/// rotation or scale, since the mesh's vertices are the points' world positions. The mesh goes to the
/// object's <see cref="MeshFilter"/> and, when there is one, its <see cref="MeshCollider"/>, so the floor ray
/// meets exactly the polygon (an L-shaped room's notch included).
/// </summary>
public sealed class FloorGenerator : Behaviour
{
    /// <summary>The corner points, in order around the room: the objects the walls run between.</summary>
    public List<Transform> Points = [];

    /// <summary>The text that shows the area.</summary>
    public Text? label;

    /// <summary>The object moved to the floor's centre, just above it; the area label follows it on screen.</summary>
    public Transform? labelAnchor;

    /// <summary>The walls' width, metres: they stand half of it inside the corner ring, on floor the area leaves out.</summary>
    public float wallWidth = 0.2f;

    private readonly List<int> _triangles = [];

    // the one holder of the mesh's single triangle list, so refilling it allocates nothing
    private readonly int[][] _subMeshes = [[]];

    private Mesh _mesh = null!;
    private Vector3[] _vertices = [];
    private Vector2[] _outline = [];
    private Vector2[] _uv = [];
    private int _cornerCount = -1;
    private long _shownTenths = -1;
    private LengthUnits _shownUnits;
    private UnitsSetting? _units;

    /// <summary>The floor's mesh; the same object for the floor's whole life.</summary>
    public Mesh Mesh => _mesh;

    /// <summary>The area of the floor inside the walls as last built, square metres: what the label shows.</summary>
    public float Area { get; private set; }

    /// <summary>Refills the mesh, the area and the label's place if the corners moved since the last build.</summary>
    public void Rebuild()
    {
        if (!ReadCorners())
        {
            // the same floor may still need its area in other units
            ShowArea(Area);
            return;
        }

        var count = _cornerCount;
        EarClipping.Triangulate(_outline.AsSpan(0, count), _triangles);
        var triangles = _subMeshes[0];
        if (triangles.Length != _triangles.Count)
        {
            triangles = new int[_triangles.Count];
            _subMeshes[0] = triangles;
        }

        _triangles.CopyTo(triangles);
        _mesh.Vertices = _vertices;
        _mesh.UV = _uv;
        _mesh.SetSubMeshes(_subMeshes);
        _mesh.RecalculateNormals(inPlace: true);
        _mesh.RecalculateBounds();

        // the mesh runs under the walls to the corner points; the user measures the floor between the walls
        Area = (float)InnerFloor.Area(_outline.AsSpan(0, count), wallWidth / 2f);
        ShowArea(Area);
        if (labelAnchor != null)
        {
            labelAnchor.Position = AreaCalculator.GetCentroid(_mesh);
        }
    }

    protected override void Awake()
    {
        _mesh = new Mesh { Name = "Floor" };
        (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).Mesh = _mesh;
        if (GetComponent<MeshCollider>() is { } collider)
        {
            collider.SharedMesh = _mesh;
        }
    }

    // Update rather than LateUpdate: the corners move in gesture handlers and clicks, before Update, and the
    // label's screen placement in LateUpdate then sees this frame's centre
    protected override void Update() => Rebuild();

    /// <summary>Takes the corners' world positions; false when none moved and their number is the same.</summary>
    private bool ReadCorners()
    {
        var count = 0;
        foreach (var point in Points)
        {
            if (point != null)
            {
                count++;
            }
        }

        var changed = count != _cornerCount;
        if (changed)
        {
            _cornerCount = count;
            _vertices = new Vector3[count];
            _outline = new Vector2[count];
            _uv = new Vector2[count];
        }

        var i = 0;
        foreach (var point in Points)
        {
            if (point == null)
            {
                continue;
            }

            var position = point.Position;
            if (changed || position != _vertices[i])
            {
                changed = true;
                _vertices[i] = position;
                // one texture unit per metre, seen from above
                _outline[i] = new Vector2(position.X, position.Z);
                _uv[i] = _outline[i];
            }

            i++;
        }

        return changed;
    }

    private void ShowArea(float area)
    {
        _units ??= UnitsSetting.Of(World);
        var units = _units.Current;
        var tenths = LengthFormat.AreaTenths(area, units);
        if ((tenths == _shownTenths && units == _shownUnits) || label == null)
        {
            return;
        }

        // made from the tenths it shows, so the text changes exactly when they (or the units) do
        _shownTenths = tenths;
        _shownUnits = units;
        label.Value = LengthFormat.AreaFromTenths(tenths, units);
    }
}
