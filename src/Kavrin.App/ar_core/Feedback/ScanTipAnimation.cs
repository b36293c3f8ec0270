using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace AR.UI;

/// <summary>
/// The scan tip, drawn with UI shapes: a phone that sweeps in a slow figure of eight over a patch of floor
/// whose dots light up as it passes. Everything in it fades with the colour of the element it sits on.
/// </summary>
public sealed class ScanTipAnimation : Behaviour
{
    /// <summary>Seconds for one figure of eight.</summary>
    public const float LoopSeconds = 3f;

    private const int DotColumns = 5;
    private const int DotRows = 3;

    private static readonly Color PhoneColor = new(0.12f, 0.14f, 0.17f);
    private static readonly Color ScreenColor = new(0.55f, 0.8f, 0.85f);
    private static readonly Color DotColor = new(0.3f, 0.45f, 0.5f, 0.35f);
    private static readonly Color LitDotColor = new(0.15f, 0.55f, 0.6f, 1f);

    private readonly List<Image> _dots = [];
    private Graphic? _host;
    private RectTransform? _phone;
    private Image? _phoneBody;
    private Image? _phoneScreen;
    private float _time;

    /// <summary>The tip as the scan tip controller shows it: a translucent card holding the animation.</summary>
    public static Image Create(Component parent, string name, Vector2 anchoredPosition, float size)
    {
        var card = UIFactory.AddImage(parent, name, AnchorPreset.Center, anchoredPosition, new Vector2(size, size * 0.75f), Color.White, size * 0.08f);
        card.RaycastTarget = false;
        card.GameObject.AddComponent<ScanTipAnimation>();
        return card;
    }

    /// <summary>Where the phone is now, in the card's units from its centre.</summary>
    public Vector2 PhonePosition => _phone?.AnchoredPosition ?? Vector2.Zero;

    protected override void Awake()
    {
        _host = GetComponent<Graphic>();
        var size = (_host?.RectTransform.SizeDelta ?? new Vector2(400f, 300f)).X;
        var floor = UIFactory.CreateRect(this, "Floor", AnchorPreset.Center, new Vector2(0f, -size * 0.12f), new Vector2(size * 0.8f, size * 0.3f));
        for (var row = 0; row < DotRows; row++)
        {
            for (var column = 0; column < DotColumns; column++)
            {
                var at = new Vector2((column - (DotColumns - 1) / 2f) * size * 0.16f, (row - (DotRows - 1) / 2f) * size * 0.09f);
                var dot = UIFactory.AddImage(floor, "Dot", AnchorPreset.Center, at, new Vector2(size * 0.035f), DotColor);
                dot.Shape = ImageShape.Ellipse;
                dot.RaycastTarget = false;
                _dots.Add(dot);
            }
        }

        _phoneBody = UIFactory.AddImage(this, "Phone", AnchorPreset.Center, Vector2.Zero, new Vector2(size * 0.16f, size * 0.3f), PhoneColor, size * 0.03f);
        _phoneBody.RaycastTarget = false;
        _phone = _phoneBody.RectTransform;
        _phoneScreen = UIFactory.AddImage(_phoneBody, "Screen", AnchorPreset.Center, Vector2.Zero, new Vector2(size * 0.13f, size * 0.24f), ScreenColor, size * 0.02f);
        _phoneScreen.RaycastTarget = false;
        Animate(size);
    }

    protected override void LateUpdate()
    {
        _time = (_time + World.Time.DeltaTime) % LoopSeconds;
        Animate((_host?.RectTransform.SizeDelta ?? new Vector2(400f, 300f)).X);
    }

    private void Animate(float size)
    {
        var phase = _time / LoopSeconds * 2f * MathF.PI;
        var at = new Vector2(MathF.Sin(phase) * size * 0.3f, MathF.Sin(2f * phase) * size * 0.06f + size * 0.05f);
        _phone!.AnchoredPosition = at;

        // the host's alpha is the tip's opacity; every shape follows it
        var opacity = _host?.Color.A ?? 1f;
        _phoneBody!.Color = PhoneColor.WithAlpha(PhoneColor.A * opacity);
        _phoneScreen!.Color = ScreenColor.WithAlpha(ScreenColor.A * opacity);
        foreach (var dot in _dots)
        {
            // a dot lights up while the phone passes over its column
            var lit = MathF.Abs(dot.RectTransform.AnchoredPosition.X - at.X) < size * 0.08f;
            var color = lit ? LitDotColor : DotColor;
            dot.Color = color.WithAlpha(color.A * opacity);
        }
    }
}
