/*
 * Choices for sampling a texture: the nearest texel or blended neighbours.
 */
namespace Kavrin.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}
