using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// An RGBA32 image kept in memory, four bytes a pixel, rows from the bottom up so pixel (0, 0) is
/// the bottom-left one and texture coordinate (0, 0) samples it. Edits reach the GPU after
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;

    public Texture2D(int width, int height, string name = "Texture2D")
        : base(name, width, height)
    {
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>The live pixel buffer; edit it in place and then call <see cref="Apply"/>.</summary>
    public byte[] GetRawData() => _pixels;

    /// <summary>Replaces every pixel from bottom-up RGBA32 bytes and marks the texture changed.</summary>
    public void LoadRawData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes for {Width}x{Height} RGBA32, got {rgba.Length}", nameof(rgba));
        }

        rgba.CopyTo(_pixels);
        MarkChanged();
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Changes one pixel in memory; call <see cref="Apply"/> to show it.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var colors = new Color[Width * Height];
        for (var i = 0; i < colors.Length; i++)
        {
            var b = i * 4;
            colors[i] = Color.FromBytes(_pixels[b], _pixels[b + 1], _pixels[b + 2], _pixels[b + 3]);
        }

        return colors;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} colours, got {colors.Length}", nameof(colors));
        }

        for (var i = 0; i < colors.Length; i++)
        {
            var b = i * 4;
            _pixels[b] = ToByte(colors[i].R);
            _pixels[b + 1] = ToByte(colors[i].G);
            _pixels[b + 2] = ToByte(colors[i].B);
            _pixels[b + 3] = ToByte(colors[i].A);
        }
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        _pixels = new byte[checked(width * height * 4)];
        SetSize(width, height);
    }

    /// <summary>Sends the edited pixels to the GPU on the next frame.</summary>
    public void Apply() => MarkChanged();

    /// <summary>A square of one colour, for untextured materials and placeholders.</summary>
    public static Texture2D Solid(Color color, int size = 4)
    {
        var texture = new Texture2D(size, size, "Solid");
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var b = ToByte(color.B);
        var a = ToByte(color.A);
        var pixels = texture._pixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        texture.Apply();
        return texture;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}");
        }

        return (y * Width + x) * 4;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
