/*
 * Shadow choices for a light; None is the zero value.
 */
namespace Kavrin.Engine.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
