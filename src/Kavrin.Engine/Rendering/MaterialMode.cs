namespace Kavrin.Engine.Rendering;

/// <summary>The value of a material's "_Mode".</summary>
public enum MaterialMode
{
    Opaque = 0,
    Cutout = 1,
    Fade = 2,
    Transparent = 3,
}
