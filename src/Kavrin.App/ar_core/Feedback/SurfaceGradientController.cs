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

    /// <summary>The gradient effect; its first (top) colour carries the quality colour.</summary>
    public UIGradient? gradient;

    public Text? message;

    /// <summary>Seconds after Done before the gradient is reset and hidden.</summary>
    public float delayForHide = 1.5f;

    /// <summary>The colours of the three check results, as the scene set them; read by the selection outline.</summary>
    public static Color Bad { get; private set; }

    public static Color Good { get; private set; }

    public static Color Excellent { get; private set; }

    internal static void ResetStatics() => Bad = Good = Excellent = default;

    public void Activate(bool state)
    {
        if (gradient != null)
        {
            gradient.GameObject.SetActive(state);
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
                StartRoutine(HideLater());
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
        if (gradient != null)
        {
            gradient.Color1 = color;
        }

        if (message != null)
        {
            message.Value = text;
        }
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(delayForHide);
        AutoDisableComponent();
    }
}
