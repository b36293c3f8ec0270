using StbImageSharp;

namespace Kavrin.EndToEnd.Tests;

/// <summary>A captured PNG, read for colour checks at window pixels (origin top left).</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    private Screenshot(ImageResult image) => _image = image;

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot was written to {path}");
        using var stream = File.OpenRead(path);
        return new Screenshot(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * _image.Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>Asserts the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public void AssertColour(int x, int y, (byte R, byte G, byte B) expected, int tolerance, string what)
    {
        var actual = At(x, y);
        var close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is {actual}, expected about {expected}");
    }

    /// <summary>The share of pixels sampled every <paramref name="step"/> px over the region that <paramref name="match"/> accepts.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match, int step = 6)
    {
        int hits = 0, samples = 0;
        for (var y = y0; y < y1; y += step)
        {
            for (var x = x0; x < x1; x += step)
            {
                samples++;
                hits += match(At(x, y)) ? 1 : 0;
            }
        }

        return (double)hits / samples;
    }

    /// <summary>How many distinct colours a region holds: text and drawings have many, an empty area one or two.</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }
}
