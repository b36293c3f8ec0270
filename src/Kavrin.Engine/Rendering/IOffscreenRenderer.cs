namespace Kavrin.Engine.Rendering;

/// <summary>A backend that can draw another world's texture cameras between frames, without touching the window.</summary>
public interface IOffscreenRenderer
{
    /// <summary>Draws the cameras of <paramref name="world"/> that render into textures and answers their readbacks; call on the main loop.</summary>
    void RenderOffscreen(World world);
}
