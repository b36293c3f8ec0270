using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>A light for lit shaders. Directional lights shine along the transform's forward.</summary>
public sealed class Light : Behaviour
{
    private float _shadowStrength = 1f;
    private float _range = 10f;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>World units a point light reaches.</summary>
    public float Range
    {
        get => _range;
        set => _range = MathF.Max(0f, value);
    }

    /// <summary>How dark shadows get: 0 none, 1 fully unlit by this light.</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Only directional lights cast shadows.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>The direction the light travels in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;
}
