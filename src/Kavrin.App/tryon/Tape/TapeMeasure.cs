using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// The try-on's measuring tape. The tape button turns it on and off; while it is on, taps measure instead of
/// placing or picking pieces: the first tap on a detected plane or a placed piece sets a point, the second
/// ends a line that stays in the view with its length in the user's units, and a tap on a line removes it
/// (a tap while a point waits for its partner always ends the line there, and one on the same spot takes the
/// point back). A piece's end is its box's face
/// nearest the other end. The lines lie over the room, so photos keep them; the hint and the button do not.
/// </summary>
public sealed class TapeMeasure : Behaviour
{
    public const string StartHint = "Tap two points to measure";
    public const string StartHintWithLines = "Tap two points to measure, or a line to remove it";
    public const string SecondHint = "Now tap the second point";
    public const string MissHint = "Tap the detected floor or a placed piece";
    public const string SamePieceHint = "Tap a point away from this piece";

    /// <summary>Two taps closer than this make no line: the second takes the first point back.</summary>
    public const float MinMetres = 0.01f;

    public Module1View? view;
    public Button? measureButton;
    public Image? measureFace;

    /// <summary>The icon's body, drawn in ink on the white button and in white on the teal one.</summary>
    public List<Image> measureIconBody = [];

    /// <summary>The icon's marks, cut out of the body in the button's own colour.</summary>
    public List<Image> measureIconMarks = [];

    /// <summary>Takes every tap that no control takes while the tape is on.</summary>
    public TapeSurface? surface;

    /// <summary>Holds the lines and their labels; it lets taps through while the tape is off.</summary>
    public PanelGroup? measures;

    /// <summary>The lines' parent, over the whole screen.</summary>
    public RectTransform? lines;

    /// <summary>The labels' parent, over the lines.</summary>
    public RectTransform? labels;

    /// <summary>The dot at a point that waits for its partner.</summary>
    public RectTransform? pendingMark;

    public GameObject? hintPanel;
    public Text? hint;

    /// <summary>The AR camera's raycaster; the world's when none is set.</summary>
    [Optional]
    public TrackableRaycaster? raycaster;

    private readonly List<TapeLine> _lines = [];
    private TapePicker? _picker;
    private TapeEnd? _pending;
    private PanelGroup? _pendingGroup;
    private UnitsSetting _units = null!;
    private Action<LengthUnits>? _onUnits;

    public bool IsOn { get; private set; }

    /// <summary>The lines in the order they were measured.</summary>
    public IReadOnlyList<TapeLine> Lines => _lines;

    public bool HasPendingPoint => _pending is not null;

    public void Toggle() => SetOn(!IsOn);

    public void TurnOff() => SetOn(false);

    public void SetOn(bool on)
    {
        if (on == IsOn)
        {
            return;
        }

        Apply(on);
        Log.Info(on ? "Tape mode on" : "Tape mode off");
    }

    /// <summary>A tap of the tape at <paramref name="screenPoint"/> (pixels, origin bottom left).</summary>
    public void Tap(Vector2 screenPoint)
    {
        if (!IsOn)
        {
            return;
        }

        if (Picker() is not { } picker || !picker.TryPick(screenPoint, out var end))
        {
            Log.Info("Tape tap found no plane or piece");
            ShowHint(MissHint);
            return;
        }

        if (_pending is not { } first)
        {
            _pending = end;
            Log.Info($"Tape point set {(end.OnPiece ? "on a piece" : "on a plane")} at {Format(end.Point)}");
            ShowHint(SecondHint);
            PlacePendingMark();
            return;
        }

        if (first.OnPiece && end.OnPiece && end.Piece == first.Piece)
        {
            ShowHint(SamePieceHint);
            return;
        }

        _pending = null;
        var (from, to) = TapeGeometry.Ends(first, end);
        if (Vector3.Distance(from, to) < MinMetres)
        {
            // the same spot tapped again takes the point back
            Log.Info("Tape point dropped");
            ShowHint(IdleHint);
            PlacePendingMark();
            return;
        }

        var line = TapeBuilder.Line(lines!, labels!, this);
        _lines.Add(line);
        line.Number(_lines.Count - 1);
        line.Set(from, to, _units.Current);
        Log.Info($"Tape line {_lines.Count - 1} measured {line.label?.Value} from {Format(from)} to {Format(to)}");
        ShowHint(IdleHint);
        PlacePendingMark();
    }

    /// <summary>A tap on <paramref name="line"/>: it goes, unless a point waits for its partner, which the tap then gives.</summary>
    public void LineTapped(TapeLine line, Vector2 screenPoint)
    {
        if (!IsOn)
        {
            return;
        }

        if (_pending is not null)
        {
            Tap(screenPoint);
            return;
        }

        Remove(line);
    }

    public void Remove(TapeLine line)
    {
        var index = _lines.IndexOf(line);
        if (index < 0)
        {
            return;
        }

        // gone from the screen at once, though destroyed only at the end of the frame
        _lines.RemoveAt(index);
        line.pill?.GameObject.SetActive(false);
        line.GameObject.SetActive(false);
        Destroy(line.GameObject);

        // the names run on without a gap, in the order the lines were measured
        for (var i = index; i < _lines.Count; i++)
        {
            _lines[i].Number(i);
        }

        Log.Info($"Tape line {index} removed");
        ShowHint(IdleHint);
    }

    protected override void Awake()
    {
        _units = UnitsSetting.Of(World);
        _onUnits = ShowUnits;
        _pendingGroup = pendingMark == null ? null : pendingMark.GetComponent<PanelGroup>() ?? pendingMark.GameObject.AddComponent<PanelGroup>();
        Apply(false);
    }

    protected override void OnEnable()
    {
        measureButton?.OnClick.AddListener(Toggle);
        _units.Changed += _onUnits;
    }

    protected override void OnDisable()
    {
        measureButton?.OnClick.RemoveListener(Toggle);
        _units.Changed -= _onUnits;
    }

    protected override void Update()
    {
        // the catalogue or a piece being placed takes the taps back
        if (IsOn && view != null && (view.IsPanelOpen || view.InPlacementView))
        {
            TurnOff();
        }
    }

    protected override void LateUpdate() => PlacePendingMark();

    private void Apply(bool on)
    {
        IsOn = on;
        _pending = null;
        surface?.GameObject.SetActive(on);
        if (measures != null)
        {
            // the lines let taps through to the room while the tape is off
            measures.BlocksRaycasts = on;
            measures.Interactable = on;
        }

        hintPanel?.SetActive(on);
        ShowHint(IdleHint);
        ShowButton(on);
        PlacePendingMark();
    }

    private string IdleHint => _lines.Count > 0 ? StartHintWithLines : StartHint;

    private TapePicker? Picker()
    {
        if (_picker is null && (raycaster != null ? raycaster : World.FindObjectOfType<TrackableRaycaster>()) is { } found)
        {
            raycaster = found;
            _picker = new TapePicker(found);
        }

        return _picker;
    }

    private void ShowUnits(LengthUnits units)
    {
        foreach (var line in _lines)
        {
            line.ShowUnits(units);
        }
    }

    private void ShowHint(string text)
    {
        if (hint != null)
        {
            hint.Value = text;
        }
    }

    private void ShowButton(bool on)
    {
        if (measureFace != null)
        {
            measureFace.Color = on ? Palette.Teal : Palette.Card;
        }

        foreach (var body in measureIconBody)
        {
            body.Color = on ? Palette.Card : Palette.Ink;
        }

        foreach (var mark in measureIconMarks)
        {
            mark.Color = on ? Palette.Teal : Palette.Card;
        }
    }

    // the waiting point follows the view like the lines do; hidden when there is none or it is behind the camera
    private void PlacePendingMark()
    {
        if (pendingMark == null || _pendingGroup == null)
        {
            return;
        }

        var camera = raycaster != null ? raycaster.Camera : null;
        var shown = false;
        if (_pending is { } point && camera is not null)
        {
            var screen = camera.WorldToScreenPoint(point.Point);
            if (screen.Z > camera.NearClipPlane && float.IsFinite(screen.X) && float.IsFinite(screen.Y))
            {
                Module2.WorldLabel.PlaceAt(pendingMark, new Vector2(screen.X, screen.Y));
                shown = true;
            }
        }

        _pendingGroup.Alpha = shown ? 1f : 0f;
    }

    private static string Format(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.000}, {p.Y:0.000}, {p.Z:0.000})");
}
