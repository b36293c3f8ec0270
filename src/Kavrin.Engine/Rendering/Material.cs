using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// A shader with the values of its properties, its keywords and its render queue. Unset
/// properties read as the shader's defaults. Numbers set with <see cref="SetInt"/> are kept as
/// floats, so <see cref="GetFloat"/> reads them too.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureTransforms = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    private int _renderQueue = -1;
    private Shader _shader;
    private string _name;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        _name = shader.Name;
    }

    /// <summary>A copy with its own values: changing it leaves <paramref name="source"/> alone.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source.Shader;
        _name = source.Name;
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
        _textureTransforms = new Dictionary<string, Vector4>(source._textureTransforms, StringComparer.Ordinal);
        _keywords = new HashSet<string>(source._keywords, StringComparer.Ordinal);
        _tags = new Dictionary<string, string>(source._tags, StringComparer.Ordinal);
        _renderQueue = source._renderQueue;
    }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Changed();
        }
    }

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            Changed();
        }
    }

    /// <summary>Changes whenever anything set on the material does, so a frame that draws it can tell it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The queue this material draws in; setting -1 goes back to the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set
        {
            if (value is < -1 or > 5000)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A render queue is -1 (the shader's) or 0..5000");
            }

            _renderQueue = value;
            Changed();
        }
    }

    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    /// <summary>Declared by the shader.</summary>
    public bool HasProperty(string name) => Shader.HasProperty(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Changed();
    }

    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c : Shader.GetProperty(name)?.DefaultColor ?? default;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Changed();
    }

    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var f) ? f : Shader.GetProperty(name)?.DefaultFloat ?? 0f;

    public void SetInt(string name, int value)
    {
        _floats[name] = value;
        Changed();
    }

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        Changed();
    }

    /// <summary>The texture set under <paramref name="name"/>, or null when none is (the shader's default then samples).</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Tiling of a texture's coordinates (1, 1 unless set).</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureTransform(name);
        _textureTransforms[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
        Changed();
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureTransform(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureTransform(name);
        _textureTransforms[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        Changed();
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureTransform(name);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>Scale in xy, offset in zw: uv' = uv * scale + offset.</summary>
    public Vector4 GetTextureTransform(string name) =>
        _textureTransforms.TryGetValue(name, out var st) ? st : new Vector4(1f, 1f, 0f, 0f);

    public void EnableKeyword(string keyword)
    {
        _keywords.Add(keyword);
        Changed();
    }

    public void DisableKeyword(string keyword)
    {
        _keywords.Remove(keyword);
        Changed();
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Overrides a tag such as "RenderType" for this material; an empty value drops the override.</summary>
    public void SetOverrideTag(string tag, string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            _tags.Remove(tag);
        }
        else
        {
            _tags[tag] = value;
        }

        Changed();
    }

    /// <summary>The overridden value of a tag, or "" when none is set (the built-in shaders declare no tags).</summary>
    public string GetTag(string tag) => _tags.GetValueOrDefault(tag, "");

    /// <summary>The textures set on the material, walked without copying (what a frame samples).</summary>
    internal Dictionary<string, Texture?>.ValueCollection TextureValues => _textures.Values;

    public override string ToString() => $"{Name} ({Shader.Name})";

    private void Changed() => Version++;
}
