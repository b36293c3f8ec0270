using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.Engine.Core;

namespace Kavrin.ContentGenerator.Textures;

/// <summary>
/// Paints a piece's three maps from its <see cref="SurfacePattern"/>:
/// <list type="bullet">
/// <item>colour (per variant): wood grain for wood colours on wood, weave for upholstery, a faintly
/// clouded finish for paint and lacquer, brushed streaks for metal;</item>
/// <item>normal (per piece): tangent space, RGB = n * 0.5 + 0.5, +X towards +u, +Y (green) towards
/// +v, the top of the image; flat is (128, 128, 255);</item>
/// <item>metallic-smoothness (per piece): R metallic, A smoothness, G and B unused (0).</item>
/// </list>
/// A piece with glass gets its <see cref="GlassTile"/> in all three, and its colour maps carry alpha.
/// </summary>
internal static class TextureFactory
{
    public const int Size = 256;

    public static SurfacePattern Pattern(Piece piece) =>
        SurfacePattern.Create(piece.Surface, Size, Noise.Seed(piece.Id), piece.Build().Glass is not null);

    /// <summary>Channels of a colour map in its file: alpha only where there is glass to fade.</summary>
    public static int DiffuseChannels(SurfacePattern pattern) => pattern.HasGlass ? 4 : 3;

    public static Image Diffuse(SurfacePattern pattern, string colour)
    {
        var image = new Image(pattern.Size, pattern.Size);
        var baseColour = ToVector(pattern.Kind == SurfaceKind.Metal ? MetalColour(colour) : Palette.Of(colour));
        var wood = pattern.Kind == SurfaceKind.Wood && Palette.IsWood(colour);
        for (var y = 0; y < pattern.Size; y++)
        {
            for (var x = 0; x < pattern.Size; x++)
            {
                var i = y * pattern.Size + x;
                var h = pattern.Height[i];
                var f = pattern.Figure[i];
                var cloud = pattern.Cloud[i] - 0.5f;
                Vector3 c;
                if (wood)
                {
                    // latewood darker and a little redder than the pale early wood
                    var light = baseColour * 1.12f;
                    var dark = baseColour * new Vector3(0.62f, 0.58f, 0.55f);
                    c = Vector3.Lerp(light, dark, f) * (1f + cloud * 0.12f);
                }
                else
                {
                    c = pattern.Kind switch
                    {
                        SurfaceKind.Fabric => baseColour * (0.88f + 0.18f * h) * (1.05f - 0.10f * f) + new Vector3(0.035f * h),
                        SurfaceKind.Metal => baseColour * (0.90f + 0.16f * f),
                        // paint over wood lets the grain show a little
                        // an added term too, so black paint still shows its brush and grain
                        SurfaceKind.Wood => baseColour * (1f - 0.07f * f) * (1f + cloud * 0.04f) + new Vector3((0.5f - f) * 0.025f),
                        _ => baseColour * (1f + cloud * 0.05f + (f - 0.5f) * 0.02f) + new Vector3(cloud * 0.04f + (f - 0.5f) * 0.03f),
                    };
                }

                image[x, y] = new Vector4(c, 1f);
            }
        }

        PaintGlass(pattern, image, GlassTile.Colour);
        return image;
    }

    public static Image Normal(SurfacePattern pattern)
    {
        var strength = pattern.Kind switch
        {
            SurfaceKind.Fabric => 1.1f,
            SurfaceKind.Wood => 0.6f,
            SurfaceKind.Metal => 0.6f,
            _ => 0.25f,
        };
        var size = pattern.Size;
        var image = new Image(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // central differences that wrap, so the map tiles like the pattern; y grows upwards
                var dx = pattern.Height[y * size + (x + 1) % size] - pattern.Height[y * size + (x + size - 1) % size];
                var dy = pattern.Height[(y + 1) % size * size + x] - pattern.Height[(y + size - 1) % size * size + x];
                var n = Vector3.Normalize(new Vector3(-dx * strength, -dy * strength, 1f));
                image[x, y] = new Vector4(n * 0.5f + new Vector3(0.5f), 1f);
            }
        }

        PaintGlass(pattern, image, new Vector4(0.5f, 0.5f, 1f, 1f));
        return image;
    }

    public static Image MetallicSmoothness(SurfacePattern pattern)
    {
        var size = pattern.Size;
        var image = new Image(size, size);
        for (var i = 0; i < size * size; i++)
        {
            var h = pattern.Height[i];
            var f = pattern.Figure[i];
            var (metallic, smoothness) = pattern.Kind switch
            {
                SurfaceKind.Fabric => (0f, 0.10f + 0.10f * h),
                SurfaceKind.Wood => (0f, 0.52f - 0.20f * f),
                SurfaceKind.Metal => (0.92f, 0.52f + 0.18f * f),
                _ => (0f, 0.70f + 0.08f * (pattern.Cloud[i] - 0.5f)),
            };
            image[i % size, i / size] = new Vector4(metallic, 0f, 0f, smoothness);
        }

        PaintGlass(pattern, image, new Vector4(0f, 0f, 0f, GlassTile.Smoothness));
        return image;
    }

    private static void PaintGlass(SurfacePattern pattern, Image image, Vector4 value)
    {
        if (pattern.HasGlass)
        {
            GlassTile.Paint(image, value);
        }
    }

    /// <summary>Metal in a palette colour: white is polished steel, the tan-brown is brass.</summary>
    private static Color MetalColour(string colour) => colour switch
    {
        "White" => new Color(0.80f, 0.81f, 0.83f),
        "Borrow" => new Color(0.84f, 0.66f, 0.34f),
        _ => Palette.Of(colour),
    };

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);
}
