/*
 * Tells which of a ShaderProperty's defaults applies: colour, float or texture name.
 */
namespace Kavrin.Engine.Rendering;

public enum ShaderPropertyType
{
    Color,
    Float,
    Texture,
}
