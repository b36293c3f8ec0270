namespace Kavrin.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibBackendOptions
{
    /// <summary>Client size in pixels; a phone-shaped portrait window by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Kavrin";

    public bool Resizable { get; init; } = true;

    /// <summary>4x multisampling of the window's frame (four times the pixels to shade); off by default, as <see cref="SmoothEdges"/> does the work for one.</summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// Smooths the cameras' edges with one pass over the picture and the UI's shapes with a soft rim a pixel
    /// wide, in place of multisampling.
    /// </summary>
    public bool SmoothEdges { get; init; } = true;

    public bool VSync { get; init; } = true;

    /// <summary>Frames a second the loop waits for; 0 for as fast as it goes (vsync still holds it).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Keeps the last frame on screen while nothing that would be drawn changed (see <see cref="Engine.Loop.RedrawPolicy"/>),
    /// so an idle window costs next to nothing; the caller then paces frames the window did not draw.
    /// </summary>
    public bool SkipUnchangedFrames { get; init; }

    /// <summary>
    /// Draws the same frames on a loaded machine as on a quiet one (for runs on a fixed clock): the fonts are
    /// rasterised before the first frame and uploads are not spread over frames by a wall-clock budget.
    /// </summary>
    public bool Deterministic { get; init; }

    /// <summary>Opens the window hidden (captures and tests that need no one to watch).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Side of the directional light's square shadow map in texels. The map is fitted to the casters
    /// and filtered softly, so 1024 looks as 2048 did and keeps 15 MB less in memory.
    /// </summary>
    public int ShadowMapResolution { get; init; } = 1024;

    /// <summary>Fonts tried in order for regular and bold text; the built-in bitmap font if none loads.</summary>
    public IReadOnlyList<string> RegularFontPaths { get; init; } =
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "C:/Windows/Fonts/segoeui.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf"];

    public IReadOnlyList<string> BoldFontPaths { get; init; } =
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "C:/Windows/Fonts/segoeuib.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"];
}
