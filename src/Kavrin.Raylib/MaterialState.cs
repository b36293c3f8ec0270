using Kavrin.Engine.Rendering;

namespace Kavrin.Raylib;

/// <summary>The fixed-function state a material asks for: blend factors, depth write, queue and alpha keywords.</summary>
public readonly record struct MaterialState(BlendMode Source, BlendMode Destination, bool DepthWrite, int Queue, bool AlphaTest, bool AlphaBlend, bool AlphaPremultiply)
{
    public bool Blends => !(Source == BlendMode.One && Destination == BlendMode.Zero);

    public bool Transparent => RenderQueues.IsTransparent(Queue);

    /// <summary>Blended materials and transparent queues cast no shadow; cut-out ones do, through their holes.</summary>
    public bool CastsShadow => !Transparent && !Blends;

    public static MaterialState Of(Material material) => new(
        GlBlend.FromProperty(material.GetFloat("_SrcBlend"), BlendMode.One),
        GlBlend.FromProperty(material.GetFloat("_DstBlend"), BlendMode.Zero),
        material.GetFloat("_ZWrite") >= 0.5f,
        material.RenderQueue,
        material.IsKeywordEnabled(MaterialKeywords.AlphaTest),
        material.IsKeywordEnabled(MaterialKeywords.AlphaBlend),
        material.IsKeywordEnabled(MaterialKeywords.AlphaPremultiply));
}
