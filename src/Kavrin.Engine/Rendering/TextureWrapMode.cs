namespace Kavrin.Engine.Rendering;

/// <summary>What sampling outside 0..1 texture coordinates reads.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
