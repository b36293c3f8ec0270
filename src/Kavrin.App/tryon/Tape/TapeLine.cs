using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// One measure of the tape: a line between two points of the room, drawn over the camera view with a dot at
/// each end and its length on a label in the middle (the labels lie over every line, so no line crosses out
/// a number). Every LateUpdate it follows the points' projection, cut short where the line passes behind the
/// camera. A tap on its own rectangle (the line between its ends) or on its label removes it, so a tap at an
/// end starts a new measure there. Allocates nothing per frame.
/// </summary>
public sealed class TapeLine : Behaviour, IPointerClickHandler
{
    /// <summary>Canvas units at each end of the line that leave taps to the tape (a new measure can start where one ends).</summary>
    public const float EndClearance = 44f;

    /// <summary>How thick the band is, in canvas units, in which a tap on the line removes it.</summary>
    public const float HitThickness = 72f;

    public const float BarThickness = 8f;

    // ends closer to the camera plane than this are cut back to it, metres
    private const float NearCut = 0.06f;

    public RectTransform? bar;
    public RectTransform? start;
    public RectTransform? end;
    /// <summary>The label's background, on the labels' layer: it goes with the line.</summary>
    public RectTransform? pill;
    public Text? label;

    /// <summary>The tape the line belongs to, told of taps on it.</summary>
    public TapeMeasure? tape;

    /// <summary>The camera the points are projected through; the world's main camera when none is set.</summary>
    [Kavrin.App.Scenes.Optional]
    public Camera? viewCamera;

    private RectTransform? _rect;
    private PanelGroup? _group;
    private PanelGroup? _pillGroup;
    private bool _shown = true;

    public Vector3 From { get; private set; }

    public Vector3 To { get; private set; }

    /// <summary>The length measured, metres.</summary>
    public float Metres => Vector3.Distance(From, To);

    /// <summary>False while the whole line is behind the camera.</summary>
    public bool IsShown => _shown;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>"184 cm", or feet and inches to the nearest inch, as every length of the app reads.</summary>
    public static string LabelFor(float metres, LengthUnits units)
    {
        var centimetres = metres * 100.0;
        return LengthFormat.Length(units == LengthUnits.Metric ? Math.Round(centimetres, MidpointRounding.AwayFromZero) : centimetres, units);
    }

    /// <summary>Sets the measured points and the label in <paramref name="units"/>, and places the line at once.</summary>
    public void Set(Vector3 from, Vector3 to, LengthUnits units)
    {
        From = from;
        To = to;
        ShowUnits(units);
        Place();
    }

    public void ShowUnits(LengthUnits units)
    {
        if (label != null)
        {
            label.Value = LabelFor(Metres, units);
        }
    }

    /// <summary>Names the line and its parts for scripts: <c>tapeLine[i]</c> with its label <c>tapeLabel[i]</c>.</summary>
    public void Number(int index)
    {
        GameObject.Name = $"tapeLine[{index}]";
        Rename(bar, $"tapeBar[{index}]");
        Rename(start, $"tapeStart[{index}]");
        Rename(end, $"tapeEnd[{index}]");
        Rename(pill, $"tapeLabelBackground[{index}]");
        Rename(label, $"tapeLabel[{index}]");
    }

    /// <summary>Places the line now, as every LateUpdate does.</summary>
    public void Place()
    {
        var camera = viewCamera != null ? viewCamera : Camera.MainOf(World);
        if (camera is null || !TryProject(camera, From, To, out var a, out var b))
        {
            Show(false);
            return;
        }

        Show(true);
        var rect = RectTransform;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        var along = b - a;
        var length = along.Length() / scale;
        var angle = length > 0f ? MathF.Atan2(along.Y, along.X) : 0f;
        var middle = (a + b) * 0.5f;
        Module2.WorldLabel.PlaceAt(rect, middle);
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        rect.SizeDelta = new Vector2(MathF.Max(0f, length - (2f * EndClearance)), HitThickness);
        if (bar != null)
        {
            bar.SizeDelta = new Vector2(length, BarThickness);
        }

        if (start != null)
        {
            start.AnchoredPosition = new Vector2(-length * 0.5f, 0f);
        }

        if (end != null)
        {
            end.AnchoredPosition = new Vector2(length * 0.5f, 0f);
        }

        if (pill != null)
        {
            Module2.WorldLabel.PlaceAt(pill, middle);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        tape?.LineTapped(this, eventData.Position);
    }

    protected override void Awake()
    {
        _group = GetComponent<PanelGroup>() ?? GameObject.AddComponent<PanelGroup>();
    }

    protected override void OnDestroy()
    {
        if (pill != null)
        {
            Destroy(pill.GameObject);
        }
    }

    protected override void LateUpdate() => Place();

    // the screen points of the line's ends, the part behind the camera cut away; false when none of it is in front
    private static bool TryProject(Camera camera, Vector3 from, Vector3 to, out Vector2 a, out Vector2 b)
    {
        a = b = Vector2.Zero;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var near = camera.NearClipPlane + NearCut;
        var depthFrom = Vector3.Dot(from - eye, forward);
        var depthTo = Vector3.Dot(to - eye, forward);
        if (!(depthFrom >= near || depthTo >= near))
        {
            return false;
        }

        var p = from;
        var q = to;
        if (depthFrom < near)
        {
            p = Vector3.Lerp(from, to, (near - depthFrom) / (depthTo - depthFrom));
        }
        else if (depthTo < near)
        {
            q = Vector3.Lerp(to, from, (near - depthTo) / (depthFrom - depthTo));
        }

        var sp = camera.WorldToScreenPoint(p);
        var sq = camera.WorldToScreenPoint(q);
        if (!float.IsFinite(sp.X) || !float.IsFinite(sp.Y) || !float.IsFinite(sq.X) || !float.IsFinite(sq.Y))
        {
            return false;
        }

        a = new Vector2(sp.X, sp.Y);
        b = new Vector2(sq.X, sq.Y);
        return true;
    }

    private static void Show(PanelGroup? group, bool shown)
    {
        if (group != null)
        {
            group.Alpha = shown ? 1f : 0f;
            group.BlocksRaycasts = shown;
        }
    }

    private static void Rename(Component? part, string name)
    {
        if (part != null)
        {
            part.GameObject.Name = name;
        }
    }

    // out of view it lets taps through and is not drawn
    private void Show(bool shown)
    {
        if (_shown == shown)
        {
            return;
        }

        _shown = shown;
        if (pill != null)
        {
            _pillGroup ??= pill.GetComponent<PanelGroup>() ?? pill.GameObject.AddComponent<PanelGroup>();
        }

        Show(_group, shown);
        Show(_pillGroup, shown);
    }
}
