namespace Module2;

/// <summary>A texture's pixels as they were when the room was exported: RGBA32, rows from the bottom up, as a <see cref="Kavrin.Engine.Rendering.Texture2D"/> keeps them.</summary>
public sealed class ExportImage(string name, int width, int height, byte[] bottomUpRgba, bool repeats, bool smooth)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] BottomUpRgba { get; } = bottomUpRgba;

    /// <summary>Whether sampling past 0..1 wraps round (else it clamps to the edge).</summary>
    public bool Repeats { get; } = repeats;

    /// <summary>Bilinear sampling, else nearest.</summary>
    public bool Smooth { get; } = smooth;
}
