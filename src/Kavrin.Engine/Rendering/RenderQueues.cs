namespace Kavrin.Engine.Rendering;

/// <summary>
/// Draw order buckets. Queues up to <see cref="LastOpaque"/> draw first in queue order; later ones
/// are transparent and draw after them, back to front.
/// </summary>
public static class RenderQueues
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int LastOpaque = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    public static bool IsTransparent(int queue) => queue > LastOpaque;
}
