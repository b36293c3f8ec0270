namespace Kavrin.Engine.Input;

/// <summary>The size of the screen (the window) in pixels and its density.</summary>
public sealed class ScreenInfo
{
    /// <summary>What a screen that reports nothing is taken to have.</summary>
    public const float DefaultDpi = 96f;

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Dpi { get; private set; } = DefaultDpi;

    public void Set(int width, int height, float dpi)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 1f && float.IsFinite(dpi) ? dpi : DefaultDpi;
    }

    public float PixelsPerCentimetre => Dpi / 2.54f;
}
