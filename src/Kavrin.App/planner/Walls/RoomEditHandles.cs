using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The room's edit handles in the plan: the selected wall's "+" <c>wallSplit[i]</c> beside its middle, on the
/// side away from its label, and the selected corner's remove handle <c>pointRemove[i]</c> beside its disc,
/// towards the middle of the room; both kept inside the window. While a corner is dragged, the thin guides
/// <c>alignGuide[0]</c> and <c>alignGuide[1]</c> run to the corners whose x or z it lines up with. One of each,
/// moved and named for what they stand at; an unchanged frame allocates nothing.
/// </summary>
public sealed class RoomEditHandles : Behaviour
{
    public const float HandleSize = 76f;
    public const float GuideThickness = 3f;

    // metres a guide runs on beyond the two corners it joins, so it still shows where it lies along a wall
    private const float GuideOverrun = 0.6f;

    // canvas units from the corner to the remove handle's middle, clear of the disc's ring
    private const float RemoveReach = 96f;

    // canvas units from the wall's middle line to the split handle's middle, clear of the wall band
    private const float SplitReach = (HandleSize / 2f) + 14f;

    private static readonly Color Guide = Palette.Terracotta;

    private RoomOutline? _outline;
    private Camera? _camera;
    private Button? _split;
    private Button? _remove;
    private readonly WorldLabel?[] _guides = new WorldLabel?[2];
    private readonly Transform?[] _guideAnchors = new Transform?[2];
    private int _shownWall = -1;
    private int _shownCorner = -1;

    /// <summary>The "+" of the selected wall; named <c>wallSplit[i]</c> while it shows.</summary>
    public Button? SplitButton => _split;

    /// <summary>The remove handle of the selected corner; named <c>pointRemove[i]</c> while it shows.</summary>
    public Button? RemoveButton => _remove;

    /// <summary>Whether guide 0 (along x) or 1 (along z) shows.</summary>
    public bool GuideShown(int guide) => _guides[guide] is { } g && g.GameObject.ActiveSelf;

    /// <summary>Shows the handles of wall <paramref name="wall"/> and corner <paramref name="corner"/> (−1 for none).</summary>
    internal void Refresh(int wall, int corner, bool canSplit, bool canRemove)
    {
        if (_outline is null)
        {
            return;
        }

        wall = canSplit ? wall : -1;
        corner = canRemove ? corner : -1;
        if (wall != _shownWall)
        {
            _shownWall = wall;
            Show(_split, wall >= 0 ? $"wallSplit[{wall}]" : null);
        }

        if (corner != _shownCorner)
        {
            _shownCorner = corner;
            Show(_remove, corner >= 0 ? $"pointRemove[{corner}]" : null);
        }

        if (_camera == null)
        {
            return;
        }

        if (_shownWall >= 0 && _split != null && _outline.Walls[_shownWall] is { pointA: { } a, pointB: { } b } w)
        {
            // beside the wall's middle as it runs now, on the side its label leaves free
            var from = Screen(a.Position);
            var to = Screen(b.Position);
            var run = to - from;
            var side = run.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(run.Y, -run.X)) : Vector2.UnitY;
            side = w.canvasRotateFix ? -side : side;
            var scale = Scale(_split);
            var beside = SplitReach + (PixelsPerMetre() * w.wallWidth / 2f / scale);
            PlaceAt(_split, ((from + to) / 2f) + (side * beside * scale));
        }

        if (_shownCorner >= 0 && _remove != null)
        {
            // towards the room's middle, where there is floor to put a finger on
            var at = Screen(_outline.Points[_shownCorner].Position);
            var inward = Screen(Middle()) - at;
            inward = inward.LengthSquared() > 1e-6f ? Vector2.Normalize(inward) : new Vector2(0.7071f, 0.7071f);
            PlaceAt(_remove, at + (inward * RemoveReach * Scale(_remove)));
        }
    }

    /// <summary>Draws a guide from each corner the dragged corner at <paramref name="at"/> lines up with.</summary>
    internal void ShowGuides(Vector3 at, Transform? alongX, Transform? alongZ)
    {
        ShowGuide(0, at, alongX);
        ShowGuide(1, at, alongZ);
    }

    internal void HideGuides()
    {
        for (var i = 0; i < _guides.Length; i++)
        {
            if (_guides[i] is { } guide && guide.GameObject.ActiveSelf)
            {
                guide.GameObject.SetActive(false);
            }
        }
    }

    internal void Build(RoomOutline outline, Component handles, Component overlay, Camera viewCamera)
    {
        _outline = outline;
        _camera = viewCamera;
        _split = Handle(handles, "splitHandle", Palette.Teal);
        ModuleControls.Icon(_split, ModuleIcon.Plus, Vector2.Zero, HandleSize * 0.5f, Palette.Card);
        _split.OnClick.AddListener(() => outline.SplitAtMiddle(_shownWall));

        _remove = Handle(handles, "removeHandle", Palette.Terracotta);
        ModuleControls.Stroke(_remove, Vector2.Zero, new Vector2(HandleSize * 0.5f, HandleSize * 0.1f), 45f, Palette.Card);
        ModuleControls.Stroke(_remove, Vector2.Zero, new Vector2(HandleSize * 0.5f, HandleSize * 0.1f), -45f, Palette.Card);
        _remove.OnClick.AddListener(() => outline.RemoveCorner(_shownCorner));

        for (var i = 0; i < _guides.Length; i++)
        {
            var root = UIFactory.CreateRect(overlay, $"guide[{i}]", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero);
            var line = UIFactory.AddImage(root, $"alignGuide[{i}]", AnchorPreset.Center, Vector2.Zero, new Vector2(0f, GuideThickness), Guide);
            line.RaycastTarget = false;
            var anchor = new GameObject(World, $"guideAnchor[{i}]");
            anchor.Transform.SetParent(outline.Transform, worldPositionStays: false);
            var place = root.GameObject.AddComponent<WorldLabel>();
            place.viewCamera = viewCamera;
            place.anchor = anchor.Transform;
            place.followDirection = true;
            place.span = line.RectTransform;
            _guides[i] = place;
            _guideAnchors[i] = anchor.Transform;
            root.GameObject.SetActive(false);
        }
    }

    // a round button whose place is its pivot, in the canvas units of a parent that covers the window from its bottom left
    private static Button Handle(Component parent, string name, Color color)
    {
        var button = ModuleControls.CircleButton(parent, name, AnchorPreset.BottomLeft, Vector2.Zero, HandleSize);
        if (button.TargetGraphic is Image image)
        {
            image.Color = color;
            image.Outline = new Outline(Palette.Card, 3f);
        }

        button.GameObject.SetActive(false);
        return button;
    }

    private static void Show(Button? button, string? name)
    {
        if (button == null)
        {
            return;
        }

        if (name is not null)
        {
            button.GameObject.Name = name;
        }

        button.GameObject.SetActive(name is not null);
    }

    private static float Scale(Component element) => element.GameObject.GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;

    // at a screen point, kept whole inside the window
    private void PlaceAt(Button button, Vector2 screen)
    {
        var rect = button.GameObject.GetComponent<RectTransform>();
        if (rect is null || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            return;
        }

        var scale = Scale(button);
        var half = HandleSize / 2f * scale;
        var max = new Vector2(World.Screen.Width, World.Screen.Height) - new Vector2(half);
        var kept = Vector2.Clamp(screen, new Vector2(half), Vector2.Max(max, new Vector2(half)));
        rect.AnchoredPosition = kept / scale;
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = _camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private float PixelsPerMetre()
    {
        var origin = Screen(Vector3.Zero);
        return Vector2.Distance(origin, Screen(Vector3.UnitX));
    }

    private Vector3 Middle()
    {
        var points = _outline!.Points;
        var sum = Vector3.Zero;
        for (var i = 0; i < points.Count; i++)
        {
            sum += points[i].Position;
        }

        return points.Count > 0 ? sum / points.Count : Vector3.Zero;
    }

    private void ShowGuide(int i, Vector3 at, Transform? from)
    {
        if (_guides[i] is not { } guide || _guideAnchors[i] is not { } anchor)
        {
            return;
        }

        if (from == null)
        {
            if (guide.GameObject.ActiveSelf)
            {
                guide.GameObject.SetActive(false);
            }

            return;
        }

        // at the height of the wall tops, so it is drawn where the corner discs are
        var lift = new Vector3(0f, RoomWallsBuilder.WallHeight + 0.03f, 0f);
        var start = from.Position;
        start.Y = 0f;
        at.Y = 0f;
        anchor.Position = ((start + at) / 2f) + lift;
        guide.direction = at - start;
        guide.spanLength = Vector3.Distance(start, at) + (2f * GuideOverrun);
        if (!guide.GameObject.ActiveSelf)
        {
            guide.GameObject.SetActive(true);
        }

        guide.Place();
    }
}
