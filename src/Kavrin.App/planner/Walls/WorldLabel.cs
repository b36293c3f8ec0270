using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Keeps a screen-space UI element on a 3D point: every LateUpdate the element moves to the screen
/// projection of <see cref="anchor"/> through <see cref="viewCamera"/>. With <see cref="followDirection"/>
/// it also runs along the projected <see cref="direction"/>, kept readable (never upside down), sits
/// <see cref="offset"/> to the left of that direction (the other side when <see cref="flip"/> is set), and
/// stretches <see cref="span"/> over <see cref="spanLength"/> metres of it. Behind the camera it is faded
/// out, not deactivated, so it keeps its place in the hierarchy. Allocates nothing per frame.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    // how far from vertical on screen (as a cosine) a label keeps the way it read last, so it does not spin as a wall passes upright
    private const float UprightHysteresis = 0.05f;

    /// <summary>The 3D point the label stands on.</summary>
    public Transform? anchor;

    /// <summary>The camera that projects the anchor; the world's main camera when none is set.</summary>
    public Camera? viewCamera;

    /// <summary>Run along <see cref="direction"/> as it appears on screen, rather than level.</summary>
    public bool followDirection;

    /// <summary>World direction the label runs along.</summary>
    public Vector3 direction;

    /// <summary>Turn the label half a turn: it runs the other way, so it sits on the other side of its line, still readable.</summary>
    public bool flip;

    /// <summary>Canvas units between the anchor's line and the label's centre, to the left of the running direction.</summary>
    public float offset;

    /// <summary>Metres added to <see cref="offset"/>, measured on screen at the anchor (half a wall's width keeps a label off the wall).</summary>
    public float worldOffset;

    /// <summary>A child stretched along the running direction to cover <see cref="spanLength"/> metres (a dimension line).</summary>
    [Kavrin.App.Scenes.Optional]
    public RectTransform? span;

    /// <summary>Metres of <see cref="direction"/>, centred on the anchor, that <see cref="span"/> covers on screen.</summary>
    public float spanLength;

    /// <summary>Canvas units the element is moved by on screen, after everything else (x right, y up).</summary>
    public Vector2 screenOffset;

    private RectTransform? _rect;
    private PanelGroup? _group;
    private Camera? _mainCamera;
    private float _runAngle;
    private float _textAngle;
    private bool _decided;
    private bool _decidedOrthographic;
    private bool _takesInput;

    /// <summary>The label's own element, the one this places.</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>False while the anchor is behind the camera (or there is nothing to project it).</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Whether touches reach the element's own graphics (only while it shows); a label lets them through by default.</summary>
    public bool TakesInput
    {
        get => _takesInput;
        set
        {
            _takesInput = value;
            ApplyGroup();
        }
    }

    /// <summary>Places the label now, as every LateUpdate does.</summary>
    public void Place()
    {
        var camera = ViewCamera();
        if (anchor == null || camera is null)
        {
            Show(false);
            return;
        }

        var centre = anchor.Position;
        var screen = camera.WorldToScreenPoint(centre);
        if (!(screen.Z > 0f) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            Show(false);
            return;
        }

        Show(true);
        var rect = RectTransform;
        var scale = rect.Canvas?.ScaleFactor ?? 1f;
        var at = new Vector2(screen.X, screen.Y);
        var textAngle = 0f;
        if (followDirection)
        {
            // the way a label read in one projection says nothing in the other: back in the plan it reads as it first did
            if (_decided && camera.Orthographic != _decidedOrthographic)
            {
                _decided = false;
            }

            _decidedOrthographic = camera.Orthographic;
            var spanPixels = MeasureRun(camera, centre, screen);
            var run = flip ? _runAngle + MathF.PI : _runAngle;
            var (sin, cos) = MathF.SinCos(run);
            textAngle = ReadableAngle(run, sin, cos);
            var side = new Vector2(-sin, cos);
            at += side * ((offset * scale) + WorldToPixels(camera, centre, screen, worldOffset));
            if (span is not null)
            {
                span.SizeDelta = new Vector2(spanPixels / scale, span.SizeDelta.Y);
            }
        }

        PlaceAt(rect, at + (screenOffset * scale));
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, textAngle);
    }

    protected override void Awake()
    {
        _group = GetComponent<PanelGroup>() ?? GameObject.AddComponent<PanelGroup>();
        ApplyGroup();
    }

    protected override void LateUpdate() => Place();

    private Camera? ViewCamera()
    {
        if (viewCamera != null)
        {
            return viewCamera;
        }

        if (_mainCamera == null || !_mainCamera.IsActiveAndEnabled)
        {
            _mainCamera = Camera.MainOf(World);
        }

        return _mainCamera;
    }

    // the screen angle of the direction (kept when it cannot be measured) and the span's length in pixels
    private float MeasureRun(Camera camera, Vector3 centre, Vector3 screen)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        var unit = Vector3.Normalize(direction);
        var half = spanLength > 0f && float.IsFinite(spanLength) ? spanLength * 0.5f : 0f;
        if (half > 0f)
        {
            var from = camera.WorldToScreenPoint(centre - (unit * half));
            var to = camera.WorldToScreenPoint(centre + (unit * half));
            if (from.Z > 0f && to.Z > 0f && SetRun(to - from))
            {
                return new Vector2(to.X - from.X, to.Y - from.Y).Length();
            }
        }

        // an end behind the camera: the direction from a short step, and no line
        var step = camera.WorldToScreenPoint(centre + (unit * 0.1f));
        if (step.Z > 0f)
        {
            SetRun(step - screen);
        }

        return 0f;
    }

    private bool SetRun(Vector3 screenDelta)
    {
        if ((screenDelta.X * screenDelta.X) + (screenDelta.Y * screenDelta.Y) < 1e-8f)
        {
            return false;
        }

        _runAngle = MathF.Atan2(screenDelta.Y, screenDelta.X);
        return true;
    }

    // text whose baseline points left would read upside down; near upright the text keeps the way it read last
    private float ReadableAngle(float run, float sin, float cos)
    {
        float angle;
        if (cos < -UprightHysteresis)
        {
            angle = run + MathF.PI;
        }
        else if (cos > UprightHysteresis)
        {
            angle = run;
        }
        else if (_decided)
        {
            angle = AngleBetween(run, _textAngle) <= AngleBetween(run + MathF.PI, _textAngle) ? run : run + MathF.PI;
        }
        else
        {
            // straight up or down the screen on the first look: read bottom to top
            angle = sin < 0f ? run + MathF.PI : run;
        }

        _decided = true;
        _textAngle = angle;
        return angle;
    }

    private static float AngleBetween(float a, float b)
    {
        var d = MathF.IEEERemainder(a - b, 2f * MathF.PI);
        return MathF.Abs(d);
    }

    private static float WorldToPixels(Camera camera, Vector3 centre, Vector3 screen, float metres)
    {
        if (metres == 0f || !float.IsFinite(metres))
        {
            return 0f;
        }

        var beside = camera.WorldToScreenPoint(centre + (camera.Transform.Right * metres));
        return new Vector2(beside.X - screen.X, beside.Y - screen.Y).Length();
    }

    /// <summary>Moves <paramref name="rect"/>'s pivot onto a screen point (pixels, origin bottom left); the try-on's tape places its lines with it too.</summary>
    // the screen point in the parent's space, less the anchors' reference point, is the anchored position
    internal static void PlaceAt(RectTransform rect, Vector2 screenPoint)
    {
        var parent = rect.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        Vector2 local;
        Rect parentRect;
        if (parent is not null && parent.ScreenPointToLocal(screenPoint, out local))
        {
            parentRect = parent.Rect;
        }
        else
        {
            var scale = rect.Canvas?.ScaleFactor ?? 1f;
            local = screenPoint / scale;
            parentRect = new Rect(0f, 0f, rect.World.Screen.Width / scale, rect.World.Screen.Height / scale);
        }

        var anchorMin = parentRect.Min + (parentRect.Size * rect.AnchorMin);
        var anchorMax = parentRect.Min + (parentRect.Size * rect.AnchorMax);
        rect.AnchoredPosition = local - Vector2.Lerp(anchorMin, anchorMax, rect.Pivot);
    }

    private void Show(bool shown)
    {
        if (IsShown == shown)
        {
            return;
        }

        IsShown = shown;
        if (_group is not null)
        {
            _group.Alpha = shown ? 1f : 0f;
        }

        ApplyGroup();
    }

    private void ApplyGroup()
    {
        if (_group is not null)
        {
            _group.BlocksRaycasts = _takesInput && IsShown;
        }
    }
}
