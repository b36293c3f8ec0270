using System.Collections.ObjectModel;
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// The row of colour dots on a catalogue card, one per colour name, display only. Dots are copies of
/// <see cref="knobExample"/>, whose coloured image is the first child of its first child; they are laid
/// out from the template's place, <see cref="dotSpacing"/> apart. The palette's panel group is shown while
/// it holds a dot and hidden while it holds none.
/// </summary>
public class ItemCardColorsPallet : Behaviour, ITemplatePart
{
    /// <summary>Colour names as the catalogue writes them (case-sensitive) and the colours they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, Color> ColorMapping = BuildColorMapping();

    public GameObject? knobExample;

    /// <summary>Canvas units from one dot to the next along x; the first dot sits where the template does.</summary>
    public float dotSpacing;

    private PanelGroup? _group;

    /// <summary>The dots made, in order; none before the palette is first enabled or filled.</summary>
    public List<GameObject>? InstantiatedColors { get; protected set; }

    /// <summary>Adds one dot per colour name; the dots already there stay.</summary>
    public virtual void FillColors(List<string> samples)
    {
        InstantiatedColors ??= [];
        foreach (var sample in samples)
        {
            if (NewDot("swatch") is not { } dot)
            {
                return;
            }

            InstantiatedColors.Add(dot);
            Paint(dot, sample);
            dot.SetActive(true);
        }
    }

    /// <summary>Destroys every dot and empties <see cref="InstantiatedColors"/>.</summary>
    public void Clear()
    {
        if (InstantiatedColors is null)
        {
            return;
        }

        foreach (var dot in InstantiatedColors)
        {
            if (dot != null)
            {
                RemoveDot(dot);
            }
        }

        InstantiatedColors.Clear();
    }

    void ITemplatePart.CopyFrom(Component template, TemplateMap map) => CopySettings((ItemCardColorsPallet)template, map);

    /// <summary>The colour named <paramref name="colorName"/> on the dot's coloured image; a name not in the table, or a dot without the image, is logged and the dot keeps its colour.</summary>
    protected static bool Paint(GameObject dot, string? colorName)
    {
        // a piece of the user's own wears the material its file gives: one dot in the template's neutral colour
        if (string.Equals(colorName, Kavrin.App.MyPieces.OwnPiece.OwnColor, StringComparison.Ordinal))
        {
            return true;
        }

        if (colorName is null || !ColorMapping.TryGetValue(colorName, out var colour))
        {
            Log.Error($"There is no colour for the name \"{colorName}\"");
            return false;
        }

        var children = dot.Transform.Children;
        var image = children.Count > 0 && children[0].Children.Count > 0 ? children[0].Children[0].GameObject.GetComponent<Graphic>() : null;
        if (image is null)
        {
            Log.Error($"The colour dot \"{dot.Name}\" has no coloured image as the first child of its first child");
            return false;
        }

        image.Color = colour;
        return true;
    }

    protected virtual void CopySettings(ItemCardColorsPallet template, TemplateMap map)
    {
        knobExample = map.Of(template.knobExample);
        dotSpacing = template.dotSpacing;
    }

    protected override void Awake() => _group = GetComponent<PanelGroup>();

    protected override void OnEnable() => InstantiatedColors ??= [];

    protected override void OnDisable() => Clear();

    protected sealed override void Update()
    {
        if (InstantiatedColors is { } dots && _group is not null)
        {
            Tools.Extensions.SetActive(_group, dots.Count > 0);
        }
    }

    /// <summary>An inactive copy of the dot template in the next place of the row, or none (logged) without a template.</summary>
    protected GameObject? NewDot(string name)
    {
        if (knobExample == null)
        {
            Log.Error($"The colour palette \"{Name}\" has no dot template");
            return null;
        }

        var dot = UITemplate.Instantiate(knobExample, Transform, name);
        if (dot.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition += new Vector2((InstantiatedColors?.Count ?? 0) * dotSpacing, 0f);
        }

        return dot;
    }

    /// <summary>Takes a dot out at once (out of sight and input) and destroys it at the end of the frame.</summary>
    protected virtual void RemoveDot(GameObject dot)
    {
        dot.SetActive(false);
        Destroy(dot);
    }

    private static ReadOnlyDictionary<string, Color> BuildColorMapping() =>
        new(new Dictionary<string, Color>(StringComparer.Ordinal)
        {
            ["Black"] = new(0f, 0f, 0f, 1f),
            ["White"] = new(1f, 0.95f, 0.95f, 1f),
            ["Borrow"] = new(0.5882353f, 0.4352941f, 0.2f, 1f),
            ["Red"] = new(1f, 0f, 0f, 1f),
            ["Purple"] = new(0.392f, 0f, 0.392f, 1f),
            ["Grey"] = new(0.5f, 0.5f, 0.5f, 1f),
            ["Brown"] = new(0.5882f, 0.2941f, 0f, 1f),
            ["Blue"] = new(0f, 0f, 1f, 1f),
            ["Green"] = new(0f, 1f, 0f, 1f),
            ["Orange"] = new(1f, 0.647f, 0f, 1f),
        });
}
