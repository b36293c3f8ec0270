/*
 * Turns a material's float blend setting into an engine blend mode, then a mode into the integer
 * GL takes; both steps are stateless and can be used alone.
 */
using Kavrin.Engine.Rendering;
using Raylib_cs;
using BlendMode = Kavrin.Engine.Rendering.BlendMode;

namespace Kavrin.Raylib;

/// <summary>Engine blend factors as GL enums.</summary>
public static class GlBlend
{
    /// <summary>
    /// A mode without its own arm yields ONE instead of throwing.
    /// </summary>
    public static int Factor(BlendMode mode) => mode switch
    {
        BlendMode.Zero => Rlgl.ZERO,
        BlendMode.One => Rlgl.ONE,
        BlendMode.DstColor => Rlgl.DST_COLOR,
        BlendMode.SrcColor => Rlgl.SRC_COLOR,
        BlendMode.OneMinusDstColor => Rlgl.ONE_MINUS_DST_COLOR,
        BlendMode.SrcAlpha => Rlgl.SRC_ALPHA,
        BlendMode.OneMinusSrcColor => Rlgl.ONE_MINUS_SRC_COLOR,
        BlendMode.DstAlpha => Rlgl.DST_ALPHA,
        BlendMode.OneMinusDstAlpha => Rlgl.ONE_MINUS_DST_ALPHA,
        BlendMode.SrcAlphaSaturate => Rlgl.SRC_ALPHA_SATURATE,
        BlendMode.OneMinusSrcAlpha => Rlgl.ONE_MINUS_SRC_ALPHA,
        _ => Rlgl.ONE,
    };

    /// <summary>A material's "_SrcBlend"/"_DstBlend" number as a factor; unknown numbers fall back.</summary>
    public static BlendMode FromProperty(float value, BlendMode fallback)
    {
        // Rounding absorbs float error: 4.9999 gives 5, where a bare cast would truncate to 4.
        var n = (int)MathF.Round(value);
        // The cast alone would accept any integer, which Factor would then silently turn into ONE.
        return Enum.IsDefined(typeof(BlendMode), n) ? (BlendMode)n : fallback;
    }
}
