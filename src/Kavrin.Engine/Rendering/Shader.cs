using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// A named way of drawing that the backend knows, with the properties a material can set and the
/// render queue its materials use unless they pick one. Only the built-in shaders exist; the
/// backend has a program for each.
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string UnlitColorName = "Unlit/Color";
    public const string UnlitTextureName = "Unlit/Texture";
    public const string UnlitTransparentName = "Unlit/Transparent";

    /// <summary>Texture times vertex colour times colour, plus emission: light worked out once and kept in the vertex colours.</summary>
    public const string BakedLitName = "Unlit/BakedLit";

    /// <summary>Invisible except for the shadows it receives: grounds virtual objects on a camera image.</summary>
    public const string ShadowCatcherName = "Transparent/ShadowCatcher";

    private static readonly Dictionary<string, Shader> Registry = Build();

    private readonly Dictionary<string, ShaderProperty> _properties;

    private Shader(string name, int renderQueue, bool lit, params ShaderProperty[] properties)
    {
        Name = name;
        RenderQueue = renderQueue;
        IsLit = lit;
        _properties = properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
        Properties = properties;
    }

    public string Name { get; }

    /// <summary>The queue of materials that leave theirs at -1.</summary>
    public int RenderQueue { get; }

    /// <summary>Whether lights and shadows change how it looks.</summary>
    public bool IsLit { get; }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    public static IEnumerable<Shader> All => Registry.Values;

    public static Shader? Find(string name) => Registry.GetValueOrDefault(name);

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public ShaderProperty? GetProperty(string name) => _properties.GetValueOrDefault(name);

    public override string ToString() => Name;

    private static Dictionary<string, Shader> Build()
    {
        // render state every shader reads, so fade and opaque presets work on any of them
        ShaderProperty[] opaqueState =
        [
            ShaderProperty.FloatProperty("_Mode", 0f),
            ShaderProperty.FloatProperty("_SrcBlend", (float)BlendMode.One),
            ShaderProperty.FloatProperty("_DstBlend", (float)BlendMode.Zero),
            ShaderProperty.FloatProperty("_ZWrite", 1f),
            ShaderProperty.FloatProperty("_Cutoff", 0.5f),
        ];
        ShaderProperty[] blendedState =
        [
            ShaderProperty.FloatProperty("_Mode", 2f),
            ShaderProperty.FloatProperty("_SrcBlend", (float)BlendMode.SrcAlpha),
            ShaderProperty.FloatProperty("_DstBlend", (float)BlendMode.OneMinusSrcAlpha),
            ShaderProperty.FloatProperty("_ZWrite", 0f),
            ShaderProperty.FloatProperty("_Cutoff", 0.5f),
        ];

        Shader[] shaders =
        [
            new(StandardName, RenderQueues.Geometry, lit: true,
            [
                ShaderProperty.ColorProperty("_Color", Color.White),
                ShaderProperty.TextureProperty("_MainTex"),
                ShaderProperty.TextureProperty("_BumpMap", "bump"),
                ShaderProperty.FloatProperty("_BumpScale", 1f),
                ShaderProperty.TextureProperty("_MetallicGlossMap"),
                ShaderProperty.FloatProperty("_Metallic", 0f),
                ShaderProperty.FloatProperty("_Glossiness", 0.5f),
                ShaderProperty.ColorProperty("_EmissionColor", Color.Black),
                .. opaqueState,
            ]),
            new(BakedLitName, RenderQueues.Geometry, lit: false,
            [
                ShaderProperty.ColorProperty("_Color", Color.White),
                ShaderProperty.TextureProperty("_MainTex"),
                ShaderProperty.ColorProperty("_EmissionColor", Color.Black),
                .. opaqueState,
            ]),
            new(UnlitColorName, RenderQueues.Geometry, lit: false, [ShaderProperty.ColorProperty("_Color", Color.White), .. opaqueState]),
            new(UnlitTextureName, RenderQueues.Geometry, lit: false, [ShaderProperty.TextureProperty("_MainTex"), .. opaqueState]),
            new(UnlitTransparentName, RenderQueues.Transparent, lit: false,
            [
                ShaderProperty.ColorProperty("_Color", Color.White),
                ShaderProperty.TextureProperty("_MainTex"),
                .. blendedState,
            ]),
            new(ShadowCatcherName, RenderQueues.Transparent - 100, lit: true,
            [
                // rgb tints the shadow, alpha is how dark a full shadow gets
                ShaderProperty.ColorProperty("_Color", new Color(0f, 0f, 0f, 0.6f)),
                .. blendedState,
            ]),
        ];
        return shaders.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }
}
