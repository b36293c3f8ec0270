using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Tweens;
using Tools;

namespace AR.Visuals;

/// <summary>The look of a placed model: its materials from the downloaded textures, its fades, and a guard against models exported at the wrong scale.</summary>
public sealed class ObjectAppearance : Behaviour
{
    public const string MainTex = "_MainTex";
    public const string BumpMap = "_BumpMap";
    public const string MetallicGlossMap = "_MetallicGlossMap";

    // no piece of furniture is this wide; a model that is was exported in centimetres or worse
    private const float MaximumWidth = 5f;
    private const float FadeSeconds = 0.5f;

    /// <summary>The main part's renderer first, then the glass part's when there is one.</summary>
    public List<Renderer> objectMeshes = [];

    // a piece that wears its file's own materials: each copy with the colour it came with, and whether it was solid
    private readonly List<(Material Material, Color Color, bool Opaque)> _own = [];

    /// <summary>Whether this piece wears the materials of its own file rather than catalogue textures.</summary>
    public bool WearsOwnMaterials => _own.Count > 0;

    /// <summary>
    /// Dresses a model of the user's own in the materials its file gives: every renderer below this object
    /// gets copies of them (so fading one piece leaves the loaded model alone). It keeps the size its file
    /// gives, as measured when it was brought in.
    /// </summary>
    public void SetupOwnMaterials()
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var shared = renderer.SharedMaterials;
            var copies = new Material[shared.Length];
            for (var i = 0; i < shared.Length; i++)
            {
                copies[i] = new Material(shared[i]);
                _own.Add((copies[i], copies[i].Color, copies[i].RenderQueue < RenderQueues.Transparent));
            }

            renderer.SharedMaterials = copies;
            objectMeshes.Add(renderer);
        }
    }

    /// <summary>
    /// Dresses the model under this object: one child is the main part; with two, the one whose name has
    /// "glass" in it is the glass part and draws faded. Then shrinks a main part too wide to be furniture.
    /// </summary>
    public void SetupRenderers(Texture2D albedo, Texture2D normal, Texture2D metal)
    {
        var (main, glass) = FindParts();

        var mainRenderer = RendererOf(main);
        mainRenderer.SharedMaterial = CreateMaterial(albedo, normal, metal);
        objectMeshes.Add(mainRenderer);

        if (glass is not null)
        {
            var glassRenderer = RendererOf(glass);
            var glassMaterial = CreateMaterial(albedo, normal, metal);
            glassMaterial.ToFadeMode();
            glassRenderer.SharedMaterial = glassMaterial;
            objectMeshes.Add(glassRenderer);
        }

        FixScale(main);
    }

    public void ChangeTextures(Texture2D albedo, Texture2D normal, Texture2D metal)
    {
        if (objectMeshes.Count == 0)
        {
            throw new InvalidOperationException("The model has no renderers yet; set them up before changing textures");
        }

        objectMeshes[0].SharedMaterial = CreateMaterial(albedo, normal, metal);
    }

    /// <summary>Switches every material to fade mode and tints it (alpha included).</summary>
    public void SetObjectMaterialAlphaWithColor(Color color)
    {
        if (WearsOwnMaterials)
        {
            // the tint multiplies the colour each material came with, so an own piece keeps its colours
            foreach (var (material, own, _) in _own)
            {
                material.ToFadeMode();
                material.SetColor(Material.ColorProperty, new Color(own.R * color.R, own.G * color.G, own.B * color.B, own.A * color.A));
            }

            return;
        }

        foreach (var material in SharedMaterials())
        {
            material.ToFadeMode();
            material.SetColor(Material.ColorProperty, color);
        }
    }

    /// <summary>Brings every material to full alpha over half a second; the main part then draws solid again.</summary>
    public void MaterialFadeOut()
    {
        if (WearsOwnMaterials)
        {
            foreach (var (material, own, opaque) in _own)
            {
                var tween = World.Tweens.To(
                        () => material.GetColor(Material.ColorProperty).A,
                        a => material.SetColor(Material.ColorProperty, material.GetColor(Material.ColorProperty).WithAlpha(a)),
                        own.A,
                        FadeSeconds)
                    .SetEase(Ease.Linear)
                    .OnComplete(() =>
                    {
                        material.SetColor(Material.ColorProperty, own);
                        if (opaque)
                        {
                            material.ToOpaqueMode();
                        }
                    });
                TweenExtensions.Linked(this, tween);
            }

            return;
        }

        foreach (var material in SharedMaterials())
        {
            var tween = World.Tweens.To(
                    () => material.GetColor(Material.ColorProperty).A,
                    a => material.SetColor(Material.ColorProperty, material.GetColor(Material.ColorProperty).WithAlpha(a)),
                    1f,
                    FadeSeconds)
                .SetEase(Ease.Linear)
                .OnComplete(() => objectMeshes[0].SharedMaterial?.ToOpaqueMode());
            TweenExtensions.Linked(this, tween);
        }
    }

    /// <summary>
    /// Grows <paramref name="pBound"/> around the world bounds of every renderer from <paramref name="transform"/>
    /// down (the first one found sets it), and says whether it is narrower than the limit for <paramref name="koef"/>.
    /// </summary>
    public static bool GetBoundWithChildren(Transform transform, ref Bounds pBound, ref bool encapsulate, float koef)
    {
        var renderer = transform.GameObject.GetComponent<Renderer>();
        if (renderer is not null)
        {
            if (encapsulate)
            {
                pBound.Encapsulate(renderer.Bounds);
            }
            else
            {
                pBound = renderer.Bounds;
                encapsulate = true;
            }
        }

        foreach (var child in transform.Children)
        {
            GetBoundWithChildren(child, ref pBound, ref encapsulate, koef);
        }

        return pBound.Size.X < MaximumWidth / koef;
    }

    private static Material CreateMaterial(Texture2D albedo, Texture2D normal, Texture2D metal)
    {
        var shader = Shader.Find(Shader.StandardName) ?? throw new InvalidOperationException("The Standard shader is missing");
        var material = new Material(shader);
        material.EnableKeyword("_METALLICGLOSSMAP");
        material.EnableKeyword("_NORMALMAP");
        material.EnableKeyword("_SPECGLOSSMAP");
        material.SetTexture(MainTex, albedo);
        material.SetTexture(BumpMap, normal);
        material.SetTexture(MetallicGlossMap, metal);
        return material;
    }

    private static Renderer RendererOf(Transform part) =>
        part.GameObject.GetComponentInChildren<Renderer>(includeInactive: true)
        ?? throw new InvalidOperationException($"The mesh part {part.GameObject.Name} has no renderer");

    private static bool IsGlass(Transform part) => part.GameObject.Name.ToLowerInvariant().Contains("glass", StringComparison.Ordinal);

    private (Transform Main, Transform? Glass) FindParts()
    {
        var children = Transform.Children;
        switch (children.Count)
        {
            case 1:
                return (children[0], null);
            case 2:
                var first = IsGlass(children[0]);
                if (first == IsGlass(children[1]))
                {
                    throw new InvalidOperationException($"Of the two mesh parts of {GameObject.Name} exactly one must be glass");
                }

                return first ? (children[1], children[0]) : (children[0], children[1]);
            default:
                throw new InvalidOperationException("More than 2 mesh!");
        }
    }

    // the bounds carry over between measurements, so each halving only has to beat the doubled limit
    private static void FixScale(Transform main)
    {
        var koef = 1f;
        var bounds = default(Bounds);
        var encapsulate = false;
        if (GetBoundWithChildren(main, ref bounds, ref encapsulate, koef))
        {
            return;
        }

        LogDoomed(bounds);
        main.LocalScale /= 100f;
        koef = 0.01f;
        while (!GetBoundWithChildren(main, ref bounds, ref encapsulate, koef))
        {
            if (!float.IsFinite(bounds.Size.X))
            {
                // no halving ever beats an endless width
                Log.Warning($"Scale fix gave up: the width of {main.GameObject.Name} is {bounds.Size.X}");
                return;
            }

            LogDoomed(bounds);
            main.LocalScale *= 0.5f;
            koef *= 0.5f;
        }
    }

    private static void LogDoomed(Bounds bounds) =>
        Log.Warning($"Scale is doomed! Width: {bounds.Size.X}, Height: {bounds.Size.Y}. Applying fix...");

    private IEnumerable<Material> SharedMaterials()
    {
        foreach (var renderer in objectMeshes)
        {
            if (renderer.SharedMaterial is { } material)
            {
                yield return material;
            }
        }
    }
}
