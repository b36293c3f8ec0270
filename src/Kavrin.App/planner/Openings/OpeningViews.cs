using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Shows the openings: one object <c>opening[i]</c> per opening, standing in its wall, whose box takes the plan's
/// taps and drags, with its door or window model in the hole and the plan's symbol over the wall (ink, teal while
/// selected, terracotta while it does not fit) shown only in the plan. The selected opening has a remove handle
/// <c>openingRemove</c> beside it.
/// </summary>
public sealed class OpeningViews : Behaviour
{
    // the symbols lie just over the wall tops, under the corner discs
    private const float SymbolLift = 0.012f;
    private const float SwingHeight = 0.02f;
    private const int SwingChild = 3;
    private const float HandleReach = 180f;

    public RoomOpenings? openings;

    /// <summary>The plan camera, through which drags are read and the handle placed.</summary>
    public Camera? viewCamera;

    /// <summary>Removes the selected opening.</summary>
    public Button? removeButton;

    /// <summary>Where the door and window models come from.</summary>
    public OpeningModels? models;

    /// <summary>Says whether the walls take touches now (the plan, no piece being placed); none: always.</summary>
    [Kavrin.App.Scenes.Optional]
    public Func<bool>? touchAllowed;

    private readonly List<GameObject> _objects = [];

    // the item whose model stands in each object's hole, null while none does
    private readonly List<string?> _dressed = [];

    // which openings are doors, whose swing takes presses in the plan
    private readonly List<bool> _swings = [];
    private readonly Dictionary<(string, bool, bool), Mesh> _symbols = [];
    private readonly Dictionary<string, Mesh> _covers = [];
    private Material? _ink;
    private Material? _selected;
    private Material? _misfit;
    private Material? _paper;
    private bool _planShown = true;

    public float wallHeight = RoomWallsBuilder.WallHeight;
    public float wallWidth = RoomWallsBuilder.WallWidth;

    public bool TakesTouch => touchAllowed?.Invoke() ?? true;

    /// <summary>The objects shown, in the openings' order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The door and window models standing in their holes now, with their items.</summary>
    public List<(string ItemID, GameObject Model)> ShownModels()
    {
        var shown = new List<(string, GameObject)>();
        for (var i = 0; i < _objects.Count; i++)
        {
            var holder = _objects[i].Transform.GetChild(2);
            if (_dressed[i] is { } item && holder.GameObject.ActiveInHierarchy && holder.Children.Count > 0)
            {
                shown.Add((item, holder.Children[holder.Children.Count - 1].GameObject));
            }
        }

        return shown;
    }

    /// <summary>The point at the wall tops under a screen point, on the floor's plane.</summary>
    public Vector3? FloorAt(Vector2 screen)
    {
        if (viewCamera == null)
        {
            return null;
        }

        var ray = viewCamera.ScreenPointToRay(new Vector3(screen, 0f));
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return null;
        }

        var t = (wallHeight - ray.Origin.Y) / ray.Direction.Y;
        var at = ray.Origin + (ray.Direction * t);
        return float.IsFinite(at.X) && float.IsFinite(at.Z) ? new Vector3(at.X, 0f, at.Z) : null;
    }

    /// <summary>The floor point in the middle of the view, where a new opening is put near.</summary>
    public Vector3 LookedAt()
    {
        if (viewCamera == null)
        {
            return Vector3.Zero;
        }

        var ray = viewCamera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (ray.Direction.Y > -1e-4f)
        {
            return new Vector3(ray.Origin.X, 0f, ray.Origin.Z);
        }

        var at = ray.Origin + (ray.Direction * (-ray.Origin.Y / ray.Direction.Y));
        return float.IsFinite(at.X) && float.IsFinite(at.Z) ? new Vector3(at.X, 0f, at.Z) : Vector3.Zero;
    }

    /// <summary>Puts every opening's object where it stands now.</summary>
    internal void Show(IReadOnlyList<Vector3> corners, IReadOnlyList<WallOpening> list, ReadOnlySpan<float> offsets, ReadOnlySpan<bool> fits, int selected)
    {
        EnsureLooks();
        while (_objects.Count < list.Count)
        {
            _objects.Add(Make(_objects.Count));
            _dressed.Add(null);
            _swings.Add(false);
        }

        for (var i = _objects.Count - 1; i >= list.Count; i--)
        {
            var gone = _objects[i];
            _objects.RemoveAt(i);
            _dressed.RemoveAt(i);
            _swings.RemoveAt(i);
            gone.SetActive(false);
            Destroy(gone);
        }

        var anticlockwise = RoomWallsBuilder.SignedArea(corners) >= 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var opening = list[i];
            var kind = OpeningKinds.Of(opening.ItemID);
            var target = _objects[i];
            if (target.GetComponent<ScreenAlias>() is not { Alias: not null } alias || alias.Item != opening.ItemID)
            {
                ScreenAlias.Set(target, $"opening[{i}]", opening.ItemID);
            }
            if ((uint)opening.Wall >= (uint)corners.Count)
            {
                target.SetActive(false);
                continue;
            }

            var a = corners[opening.Wall];
            var b = corners[(opening.Wall + 1) % corners.Count];
            var along = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            target.Transform.Position = OpeningLayout.PointOn(corners, opening.Wall, offsets[i]);
            if (along.LengthSquared() > 1e-12f)
            {
                target.Transform.Rotation = EulerAngles.LookRotation(along, Vector3.UnitY);
            }

            // the room lies to the left of a wall of an anticlockwise ring, which is the frame's −x
            var inward = anticlockwise ? -1f : 1f;
            var box = target.GetComponent<BoxCollider>()!;
            box.Size = new Vector3(wallWidth + 0.04f, wallHeight + 0.1f, kind.Width);
            box.Center = new Vector3(0f, (wallHeight + 0.1f) / 2f, 0f);
            target.GetComponent<OpeningHandle>()!.index = i;

            var cover = target.Transform.GetChild(0).GameObject;
            cover.GetComponent<MeshFilter>()!.Mesh = Cover(kind);
            var symbol = target.Transform.GetChild(1).GameObject;
            symbol.GetComponent<MeshFilter>()!.Mesh = Symbol(kind, inward);
            // set only when it changes: setting a renderer's material makes it a new array
            var look = !fits[i] ? _misfit : i == selected ? _selected : _ink;
            var symbolRenderer = symbol.GetComponent<MeshRenderer>()!;
            if (!ReferenceEquals(symbolRenderer.SharedMaterial, look))
            {
                symbolRenderer.SharedMaterial = look;
            }
            cover.SetActive(_planShown);
            symbol.SetActive(_planShown);
            _swings[i] = kind.IsDoor;
            PlaceSwing(target.Transform.GetChild(SwingChild), kind, inward);

            // the model's front (+z) faces into the room; a window stands on its sill
            var holder = target.Transform.GetChild(2);
            holder.LocalPosition = new Vector3(0f, kind.Sill, 0f);
            holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, inward * MathF.PI / 2f);
            Dress(i, holder, opening.ItemID);
            holder.GameObject.SetActive(fits[i]);
            target.SetActive(true);
        }
    }

    protected override void LateUpdate()
    {
        var plan = MainCameraMover.Instance is not { } mover || mover.CurrentMode == CameraMode.Plan;
        if (plan != _planShown)
        {
            _planShown = plan;
            for (var i = 0; i < _objects.Count; i++)
            {
                var target = _objects[i];
                target.Transform.GetChild(0).GameObject.SetActive(plan);
                target.Transform.GetChild(1).GameObject.SetActive(plan);
                target.Transform.GetChild(SwingChild).GameObject.SetActive(plan && _swings[i]);
            }
        }

        // a wall selected lets the opening go
        if (openings is { Selected: >= 0 } && WallManager.SelectedWall != null)
        {
            openings.Select(-1);
        }

        PlaceRemoveHandle(plan && TakesTouch);
    }

    private void PlaceRemoveHandle(bool allowed)
    {
        if (removeButton == null || openings is null)
        {
            return;
        }

        var index = allowed ? openings.Selected : -1;
        var show = index >= 0 && index < _objects.Count && viewCamera != null;
        if (removeButton.GameObject.ActiveSelf != show)
        {
            removeButton.GameObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        // towards the room's middle, where there is floor to put a finger on
        var target = _objects[index].Transform;
        var lift = new Vector3(0f, wallHeight, 0f);
        var p = viewCamera!.WorldToScreenPoint(target.Position + lift);
        var middle = viewCamera.WorldToScreenPoint(Middle() + lift);
        var towards = new Vector2(middle.X - p.X, middle.Y - p.Y);
        towards = towards.LengthSquared() > 1e-6f ? Vector2.Normalize(towards) : Vector2.UnitY;
        var rect = removeButton.GameObject.GetComponent<RectTransform>();
        var scale = rect?.Canvas?.ScaleFactor ?? 1f;
        if (rect != null)
        {
            rect.AnchoredPosition = (new Vector2(p.X, p.Y) + (towards * HandleReach * scale)) / scale;
        }
    }

    protected override void OnEnable()
    {
        if (models != null)
        {
            models.Arrived += OnModelArrived;
        }
    }

    protected override void OnDisable()
    {
        if (models != null)
        {
            models.Arrived -= OnModelArrived;
        }
    }

    private void OnModelArrived() => openings?.Redraw();

    // a model is made only when the item in the hole changes (or its load came in since)
    private void Dress(int index, Transform holder, string itemId)
    {
        if (_dressed[index] == itemId)
        {
            return;
        }

        for (var c = holder.Children.Count - 1; c >= 0; c--)
        {
            var old = holder.Children[c].GameObject;
            old.SetActive(false);
            Destroy(old);
        }

        _dressed[index] = null;
        if (models?.Make(itemId) is { } model)
        {
            model.Transform.SetParent(holder, worldPositionStays: false);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            _dressed[index] = itemId;
        }
    }

    private Vector3 Middle()
    {
        var points = openings?.outline?.Points;
        if (points is null || points.Count == 0)
        {
            return Vector3.Zero;
        }

        var sum = Vector3.Zero;
        for (var i = 0; i < points.Count; i++)
        {
            sum += points[i].Position;
        }

        return sum / points.Count;
    }

    private GameObject Make(int index)
    {
        var target = new GameObject(World, $"opening[{index}]");
        target.Transform.SetParent(Transform, worldPositionStays: false);
        target.AddComponent<BoxCollider>();
        var handle = target.AddComponent<OpeningHandle>();
        handle.openings = openings;
        handle.views = this;
        foreach (var (lift, material) in new[] { (wallHeight + SymbolLift, _paper), (wallHeight + (2f * SymbolLift), _ink) })
        {
            // nameless: the screen dump lists the opening, not its parts
            var part = new GameObject(World, "");
            part.Transform.SetParent(target.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = new Vector3(0f, lift, 0f);
            part.AddComponent<MeshFilter>();
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.CastShadows = false;
        }

        var holder = new GameObject(World, "");
        holder.Transform.SetParent(target.Transform, worldPositionStays: false);

        // the plan draws a door's leaf and swing in the room, beside the wall: a press there takes the door too
        // (a flat box on the floor, so what aims at the floor through it lands at the floor's height)
        var swing = new GameObject(World, "");
        swing.Transform.SetParent(target.Transform, worldPositionStays: false);
        swing.AddComponent<BoxCollider>();
        return target;
    }

    // the swing's box over the leaves' reach, from the wall's room face; a window draws nothing beside its wall
    private void PlaceSwing(Transform swing, OpeningKind kind, float inward)
    {
        swing.GameObject.SetActive(_planShown && kind.IsDoor);
        if (!kind.IsDoor)
        {
            return;
        }

        var reach = kind.Width / (kind.IsDouble ? 2f : 1f);
        var box = swing.GameObject.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(reach, SwingHeight, kind.Width);
        box.Center = new Vector3(inward * ((wallWidth / 2f) + (reach / 2f)), SwingHeight / 2f, 0f);
    }

    private Mesh Cover(OpeningKind kind)
    {
        if (!_covers.TryGetValue(kind.PieceId, out var mesh))
        {
            mesh = OpeningSymbols.Cover(kind, wallWidth);
            _covers[kind.PieceId] = mesh;
        }

        return mesh;
    }

    private Mesh Symbol(OpeningKind kind, float inward)
    {
        var key = (kind.PieceId, inward > 0f, false);
        if (!_symbols.TryGetValue(key, out var mesh))
        {
            mesh = OpeningSymbols.Symbol(kind, wallWidth, inward);
            _symbols[key] = mesh;
        }

        return mesh;
    }

    private void EnsureLooks()
    {
        _ink ??= Unlit("Opening symbol", Palette.Ink);
        _selected ??= Unlit("Opening symbol selected", Palette.Teal);
        _misfit ??= Unlit("Opening symbol not fitting", Palette.Terracotta);
        _paper ??= Unlit("Opening cover", Palette.Paper);
    }

    private static Material Unlit(string name, Color color) =>
        new(Shader.Find(Shader.UnlitColorName) ?? throw new InvalidOperationException("The Unlit/Color shader is missing")) { Name = name, Color = color };
}
