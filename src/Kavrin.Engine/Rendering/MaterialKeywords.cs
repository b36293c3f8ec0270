namespace Kavrin.Engine.Rendering;

/// <summary>Keywords the backend reads to pick how a material blends.</summary>
public static class MaterialKeywords
{
    /// <summary>Fragments with alpha below "_Cutoff" are dropped.</summary>
    public const string AlphaTest = "_ALPHATEST_ON";

    /// <summary>Colour and reflections fade with alpha (fade mode).</summary>
    public const string AlphaBlend = "_ALPHABLEND_ON";

    /// <summary>Colour is premultiplied by alpha but reflections stay (glass-like transparent mode).</summary>
    public const string AlphaPremultiply = "_ALPHAPREMULTIPLY_ON";
}
