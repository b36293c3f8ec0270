using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Routines;
using Kavrin.Engine.UI;
using static AR.ARObjectPlacement;

namespace AR.UI;

/// <summary>Shows the quality of the surface under the object being placed as a coloured gradient with a message.</summary>
public sealed class SurfaceGradientController : Behaviour
{
    public Color badSurface = new(0.9f, 0.25f, 0.2f, 0.6f);
    public Color goodSurface = new(0.95f, 0.75f, 0.2f, 0.6f);
    public Color excellentSurface = new(0.25f, 0.8f, 0.4f, 0.6f);
    public Color acceptedSurface = new(0.2f, 0.6f, 0.95f, 0.6f);

    public string badMessage = "Not enough free space here";
    public string goodMessage = "It fits, with little room around it";
    public string excellentMessage = "A good spot";
    public string acceptedMessage = "Placed";

    // why "Place" cannot be pressed, in the user's words
    public string tooCloseMessage = "Too close to you, step back";
    public string otherPieceMessage = "Overlaps another piece";
    public string wallMessage = "Touches a wall";
    public string smallFloorMessage = "Not enough free floor here: scan more floor around it";
    public string tooDarkMessage = "Too dark to see the floor: turn the light on";
    public string excessiveMotionMessage = "Hold the phone still";
    public string insufficientFeaturesMessage = "Point at a textured surface";

    /// <summary>A piece waits for the aim to meet the floor before its first check.</summary>
    public string aimingMessage = "Point at the floor";

    /// <summary>The gradient effect; its first (top) colour carries the quality colour.</summary>
    public UIGradient? gradient;

    public Text? message;

    /// <summary>What carries <see cref="message"/>, shown and hidden with the gradient; none when the message stands on the gradient itself.</summary>
    public GameObject? messagePanel;

    /// <summary>A mark beside the message in the quality colour, opaque; none to leave it out.</summary>
    public Image? qualityDot;

    /// <summary>Seconds after Done before the gradient is reset and hidden.</summary>
    public float delayForHide = 1.5f;

    /// <summary>The colours of the three check results, as the scene set them; read by the selection outline.</summary>
    public static Color Bad { get; private set; }

    public static Color Good { get; private set; }

    public static Color Excellent { get; private set; }

    internal static void ResetStatics() => Bad = Good = Excellent = default;

    private Routine? _hideLater;

    /// <summary>Whether the gradient or the message is up.</summary>
    public bool IsShown => (gradient != null && gradient.GameObject.ActiveSelf) || (messagePanel != null && messagePanel.ActiveSelf);

    public void Activate(bool state)
    {
        if (gradient != null)
        {
            gradient.GameObject.SetActive(state);
        }

        if (messagePanel != null)
        {
            messagePanel.SetActive(state);
        }
    }

    /// <summary>
    /// What the bar says for a placement in <paramref name="state"/>: why the spot is refused (by
    /// <paramref name="blocker"/>, or the tracking problem), or how good it is; none where there is nothing to say.
    /// </summary>
    public string? MessageFor(State state, Blocker blocker, SurfaceQuality quality) => state switch
    {
        State.Aiming => aimingMessage,
        State.Ok => quality == SurfaceQuality.Good ? goodMessage : excellentMessage,
        State.SmallArea => blocker switch
        {
            Blocker.TooClose => tooCloseMessage,
            Blocker.OtherPiece => otherPieceMessage,
            Blocker.Wall => wallMessage,
            Blocker.SmallFloor => smallFloorMessage,
            _ => badMessage,
        },
        State.TooDark => tooDarkMessage,
        State.ExcessiveMotion => excessiveMotionMessage,
        State.InsufficientFeatures => insufficientFeaturesMessage,
        _ => null,
    };

    /// <summary>
    /// Shows <paramref name="text"/> in the colour of <paramref name="quality"/> (Bad, Good or Excellent), over the
    /// gradient when <paramref name="tint"/> is on, else on its own; what already reads so is left alone.
    /// </summary>
    public void ShowAdvice(SurfaceQuality quality, string text, bool tint = true)
    {
        var color = quality switch
        {
            SurfaceQuality.Good => goodSurface,
            SurfaceQuality.Excellent => excellentSurface,
            _ => badSurface,
        };
        if (gradient != null && gradient.Color1 != color)
        {
            Paint(color);
        }

        if (message != null && !string.Equals(message.Value, text, StringComparison.Ordinal))
        {
            message.Value = text;
        }

        // a placement that starts while the last one's "Placed" still shows takes the gradient over
        StopRoutine(_hideLater);
        _hideLater = null;
        if (gradient != null && gradient.GameObject.ActiveSelf != tint)
        {
            gradient.GameObject.SetActive(tint);
        }

        if (messagePanel != null && !messagePanel.ActiveSelf)
        {
            messagePanel.SetActive(true);
        }
    }

    public void SetColor(SurfaceQuality surfaceQuality)
    {
        switch (surfaceQuality)
        {
            case SurfaceQuality.Bad:
                Show(badSurface, badMessage);
                break;
            case SurfaceQuality.Good:
                Show(goodSurface, goodMessage);
                break;
            case SurfaceQuality.Excellent:
                Show(excellentSurface, excellentMessage);
                break;
            case SurfaceQuality.Done:
                Show(acceptedSurface, acceptedMessage);
                StopRoutine(_hideLater);
                _hideLater = StartRoutine(HideLater());
                break;
            case SurfaceQuality.Canceled:
                Activate(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(surfaceQuality), surfaceQuality, "Not a surface quality");
        }
    }

    /// <summary>Back to the Bad look, hidden.</summary>
    public void AutoDisableComponent()
    {
        SetColor(SurfaceQuality.Bad);
        Activate(false);
    }

    protected override void Awake()
    {
        Activate(false);
        Bad = badSurface;
        Good = goodSurface;
        Excellent = excellentSurface;
    }

    private void Show(Color color, string text)
    {
        Paint(color);

        if (message != null)
        {
            message.Value = text;
        }
    }

    private void Paint(Color color)
    {
        if (gradient != null)
        {
            gradient.Color1 = color;
        }

        if (qualityDot != null)
        {
            qualityDot.Color = color with { A = 1f };
        }
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(delayForHide);
        AutoDisableComponent();
    }
}
