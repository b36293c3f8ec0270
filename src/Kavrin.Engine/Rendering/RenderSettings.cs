using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>Lighting that belongs to a world rather than to one light: ambient colours and shadow quality.</summary>
public sealed class RenderSettings
{
    private float _shadowSoftness = 0.03f;

    /// <summary>The settings of <paramref name="world"/> (<see cref="World.RenderSettings"/>).</summary>
    public static RenderSettings For(World world) => world.RenderSettings;

    /// <summary>Light from above, on surfaces facing up.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.58f, 0.64f);

    /// <summary>Light bounced from below, on surfaces facing down.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.34f, 0.32f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Width in world units over which a soft shadow's edge fades.</summary>
    public float ShadowSoftness
    {
        get => _shadowSoftness;
        set => _shadowSoftness = MathF.Max(0f, value);
    }

    /// <summary>Casters farther than this from the camera drawing the scene cast no shadow.</summary>
    public float ShadowDistance { get; set; } = 40f;
}
