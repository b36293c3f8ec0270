using System.Numerics;
using AR.Core;
using AR.Models;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using static AR.ARObjectPlacement;

namespace AR.UI;

/// <summary>
/// The aim marker that shows where the next object lands while its model loads, and the coloured
/// selection outline under the object being placed.
/// </summary>
public sealed class TargetFXController : Behaviour
{
    /// <summary>The outline is this much wider and deeper than what the object draws.</summary>
    public const float OutlineMargin = 1.1f;

    /// <summary>How far above its template's place the outline floats, metres, so it never fights the floor.</summary>
    public const float OutlineLift = 0.011f;

    /// <summary>The template of the selection outline: a flat quad.</summary>
    public GameObject? selectionVisualization;

    public Material? arMaterial;
    public Material? virtualMaterial;

    /// <summary>The aim marker of the virtual room.</summary>
    public GameObject? aim2D;

    private GameObject? _aim;
    private MeshRenderer? _fx;
    private Material? _material;

    public static TargetFXController? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    /// <summary>The AR aim marker: the first child of this object.</summary>
    public GameObject? Aim => _aim;

    /// <summary>
    /// A placement starts: a new object gets its outline (and with it its interaction); one placed before keeps
    /// the outline it has. The outline takes the material of the mode and stays hidden until the first check.
    /// </summary>
    public void ARPlacementStarted(ARObjectModel arObjectModel, bool isAR)
    {
        ArgumentNullException.ThrowIfNull(arObjectModel);
        var outline = arObjectModel.SelectInteractable is null ? AddOutline(arObjectModel) : arObjectModel.SelectInteractable.SelectionVisualization;

        _fx = outline != null ? outline.GetComponentInChildren<MeshRenderer>(includeInactive: true) : null;
        _material = isAR ? arMaterial : virtualMaterial;
        if (_fx != null)
        {
            _fx.SharedMaterial = _material;
            _fx.Enabled = false;
        }
    }

    /// <summary>
    /// Gives a set-up object its selection outline and with it its interaction (in the air until placed); also
    /// used for pieces brought back without a placement. Returns the outline, none without a template.
    /// </summary>
    public GameObject? AddOutline(ARObjectModel arObjectModel)
    {
        ArgumentNullException.ThrowIfNull(arObjectModel);
        var parent = arObjectModel.InstanceTransform ?? throw new InvalidOperationException($"{arObjectModel.Name} is not set up yet");
        var outline = CopyOutline(parent);
        if (outline is not null)
        {
            var mesh = arObjectModel.SizeWithSafeArea?.MeshLinearSize ?? Vector3.Zero;
            outline.Transform.LocalScale = new Vector3(OutlineMargin * mesh.X, OutlineMargin * mesh.Z, 0f);
            outline.Transform.Position += Vector3.UnitY * OutlineLift;
        }

        arObjectModel.EnableInteraction(outline!);
        return outline;
    }

    /// <summary>Colours the outline after a check and shows it; the end of a placement leaves it as it is.</summary>
    public void SetFx(SurfaceQuality surfaceQuality)
    {
        var color = surfaceQuality switch
        {
            SurfaceQuality.Bad => SurfaceGradientController.Bad,
            SurfaceQuality.Good => SurfaceGradientController.Good,
            SurfaceQuality.Excellent => SurfaceGradientController.Excellent,
            SurfaceQuality.Done or SurfaceQuality.Canceled => (Color?)null,
            _ => throw new ArgumentOutOfRangeException(nameof(surfaceQuality), surfaceQuality, "Not a surface quality"),
        };
        if (color is not { } c)
        {
            return;
        }

        _material?.Color = c;
        if (_fx != null)
        {
            _fx.Enabled = true;
        }
    }

    /// <summary>Shows the aim marker of the current mode at <paramref name="pos"/>.</summary>
    public void SetPosition(Vector3 pos)
    {
        CurrentMarker()?.SetActive(true);
        Transform.Position = pos;
    }

    /// <summary>Hides the aim marker of the current mode.</summary>
    public void HideLoading() => CurrentMarker()?.SetActive(false);

    protected override void Awake()
    {
        Instance = this;
        _aim = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        _aim?.SetActive(false);
        ARModuleApi.ARPlacementStarted += ARPlacementStarted;
    }

    protected override void OnDestroy()
    {
        ARModuleApi.ARPlacementStarted -= ARPlacementStarted;
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private GameObject? CurrentMarker()
    {
        var marker = IsAR ? _aim : aim2D;
        return marker != null ? marker : null;
    }

    // the template itself is usually kept inactive; its copy is shown, its parts as they were
    private GameObject? CopyOutline(Transform parent) =>
        selectionVisualization != null ? TemplateCopy.Instantiate(selectionVisualization, parent, selectionVisualization.Name) : null;
}
