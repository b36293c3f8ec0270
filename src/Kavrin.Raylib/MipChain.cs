namespace Kavrin.Raylib;

/// <summary>
/// A texture's mipmaps made on the CPU, each level the 2x2 box average of the one above, laid out one after
/// another as the texture upload reads them. The software driver makes mipmaps by drawing, which first waits
/// for everything the frame drew so far; an image built here goes up without that wait.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to 1x1, each half the one above (rounded down, at least 1).</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Every level of bottom-up RGBA32 pixels of the given size, the base level first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width}x{height} RGBA32 pixels, got {rgba.Length} bytes", nameof(rgba));
        }

        levels = LevelCount(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
        }

        var chain = new byte[total];
        rgba.CopyTo(chain);
        var source = 0;
        var target = width * height * 4;
        int sw = width, sh = height;
        for (var level = 1; level < levels; level++)
        {
            var tw = Math.Max(1, sw / 2);
            var th = Math.Max(1, sh / 2);
            for (var y = 0; y < th; y++)
            {
                var y0 = Math.Min(y * 2, sh - 1);
                var y1 = Math.Min(y * 2 + 1, sh - 1);
                for (var x = 0; x < tw; x++)
                {
                    var x0 = Math.Min(x * 2, sw - 1);
                    var x1 = Math.Min(x * 2 + 1, sw - 1);
                    var a = source + (y0 * sw + x0) * 4;
                    var b = source + (y0 * sw + x1) * 4;
                    var c = source + (y1 * sw + x0) * 4;
                    var d = source + (y1 * sw + x1) * 4;
                    var o = target + (y * tw + x) * 4;
                    for (var channel = 0; channel < 4; channel++)
                    {
                        chain[o + channel] = (byte)((chain[a + channel] + chain[b + channel] + chain[c + channel] + chain[d + channel] + 2) >> 2);
                    }
                }
            }

            source = target;
            target += tw * th * 4;
            sw = tw;
            sh = th;
        }

        return chain;
    }
}
