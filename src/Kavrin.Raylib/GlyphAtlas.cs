using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>
/// One face's glyphs rasterised at one pixel size and packed into a single-channel coverage
/// image. Rasterising touches no graphics state, so it runs on any thread; the pixels are kept
/// only until the main thread has uploaded them (<see cref="ReleasePixels"/>).
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Clear texels round every glyph, so filtering never pulls in a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>Texels of that clear border drawn with the glyph, so its filtered edge is not cut.</summary>
    public const int Margin = 1;

    private readonly Box[] _boxes;
    private byte[]? _pixels;

    private GlyphAtlas(int size, int width, int height, byte[] pixels, Box[] boxes)
    {
        Size = size;
        Width = width;
        Height = height;
        _pixels = pixels;
        _boxes = boxes;
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Coverage, one byte a texel, top row first; null once uploaded.</summary>
    public byte[]? Pixels => _pixels;

    /// <summary>Bytes the atlas takes as a texture.</summary>
    public long TextureBytes => (long)Width * Height;

    /// <summary>The texture it goes up as; 0 until that is made.</summary>
    public uint TextureId { get; set; }

    /// <summary>Rows of <see cref="Pixels"/> written to the texture so far, from the top.</summary>
    public int RowsUploaded { get; set; }

    /// <summary>The glyph of codepoint slot <paramref name="slot"/>; a box of no size has nothing to draw.</summary>
    public Box GlyphAt(int slot) => _boxes[slot];

    public void ReleasePixels() => _pixels = null;

    /// <summary>Rasterises <paramref name="codepoints"/> from a TrueType file at <paramref name="size"/> pixels.</summary>
    /// <exception cref="InvalidDataException">The rasteriser could not read the font.</exception>
    public static unsafe GlyphAtlas Rasterise(byte[] fontFile, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, fontFile.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidDataException("The font could not be rasterised");
        }

        try
        {
            return Pack(glyphs, size, codepoints);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static unsafe GlyphAtlas Pack(GlyphInfo* glyphs, int size, int[] codepoints)
    {
        var count = codepoints.Length;
        var order = new List<int>(count);
        var heights = new int[count];
        long area = 0;
        var widest = 0;
        for (var i = 0; i < count; i++)
        {
            if (Drawn(glyphs[i]))
            {
                var image = glyphs[i].Image;
                order.Add(i);
                heights[i] = image.Height;
                area += (long)(image.Width + 2 * Padding) * (image.Height + 2 * Padding);
                widest = Math.Max(widest, image.Width + 2 * Padding);
            }
        }

        // tallest first fills each shelf evenly
        order.Sort((a, b) => heights[b].CompareTo(heights[a]));
        var side = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));
        var width = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)side));
        var boxes = new Box[count];
        var places = new (int X, int Y)[count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var image = glyphs[i].Image;
            var cellWidth = image.Width + 2 * Padding;
            if (x + cellWidth > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            places[i] = (x, y);
            x += cellWidth;
            shelf = Math.Max(shelf, image.Height + 2 * Padding);
        }

        var height = Math.Max(4, (y + shelf + 3) / 4 * 4);
        var pixels = new byte[width * height];
        foreach (var i in order)
        {
            var glyph = glyphs[i];
            var image = glyph.Image;
            var left = places[i].X + Padding;
            var top = places[i].Y + Padding;
            var source = (byte*)image.Data;
            for (var row = 0; row < image.Height; row++)
            {
                new ReadOnlySpan<byte>(source + row * image.Width, image.Width).CopyTo(pixels.AsSpan((top + row) * width + left, image.Width));
            }

            boxes[i] = new Box((short)left, (short)top, (short)image.Width, (short)image.Height, (short)glyph.OffsetX, (short)glyph.OffsetY, (short)glyph.AdvanceX);
        }

        return new GlyphAtlas(size, width, height, pixels, boxes);
    }

    // spaces come back as a blank image the size of their advance: nothing to pack
    private static unsafe bool Drawn(GlyphInfo glyph) =>
        glyph.Image.Data != null && glyph.Image.Width > 0 && glyph.Image.Height > 0 && glyph.Value != ' ';

    /// <summary>
    /// Where a glyph's coverage sits in the atlas and how far it is set from the pen and line top,
    /// in atlas pixels, with the advance the rasteriser gave it (lines are set by the face's own advances).
    /// </summary>
    public readonly record struct Box(short X, short Y, short Width, short Height, short OffsetX, short OffsetY, short Advance)
    {
        public bool IsEmpty => Width == 0 || Height == 0;
    }
}
