/*
 * Decodes the catalogue's images and checks their pixels against what each entry claims: size,
 * colour, surface detail, normal directions, gloss and previews. Most tests walk
 * ContentFolder.Entries and find a map by joining the entry's ItemID to a suffix such as
 * "_Diffuse". Decode turns a file into four bytes per pixel, and Pixel, Channel, Statistics and
 * Hsv all rely on that layout. Colours are handled as values from 0 to 1.
 */
using System.Numerics;
using StbImageSharp;

namespace Kavrin.Content.Tests;

public sealed class TextureTests
{
    /// <summary>
    /// Expected averages of the colour maps, keyed by ColorID. An entry whose ColorID is missing
    /// here fails, since the nearest key can then never equal it.
    /// </summary>
    private static readonly Dictionary<string, Vector3> PaletteColours = new(StringComparer.Ordinal)
    {
        ["Black"] = new(0.10f, 0.10f, 0.11f), ["White"] = new(0.92f, 0.91f, 0.88f), ["Borrow"] = new(0.74f, 0.56f, 0.32f),
        ["Red"] = new(0.84f, 0.12f, 0.11f), ["Purple"] = new(0.44f, 0.18f, 0.45f), ["Grey"] = new(0.56f, 0.57f, 0.58f),
        ["Brown"] = new(0.52f, 0.29f, 0.12f), ["Blue"] = new(0.20f, 0.29f, 0.64f), ["Green"] = new(0.22f, 0.54f, 0.26f),
        ["Orange"] = new(0.92f, 0.60f, 0.15f),
    };

    /// <summary>
    /// Keys into ContentFolder.ColourTable; a table colour with a saturation below 0.1 has to be
    /// one of these to pass.
    /// </summary>
    private static readonly string[] Neutrals = ["Black", "Grey", "White"];

    /// <summary>
    /// Several addresses may name the same file, so each path is tested once, in an order that does
    /// not depend on the culture.
    /// </summary>
    public static TheoryData<string> TextureFiles() => [.. ContentFolder.Catalog.Textures.Values.Distinct().Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(TextureFiles))]
    public void Every_texture_decodes_at_a_power_of_two_no_larger_than_512(string path)
    {
        var image = Decode(path);
        Assert.Contains(image.Width, new[] { 256, 512 });
        Assert.Equal(image.Width, image.Height);
    }

    [Fact]
    public void Colour_maps_are_nearest_to_their_variant_colour_and_show_detail()
    {
        foreach (var entry in ContentFolder.Entries)
        {
            var image = Decode(ContentFolder.Catalog.Textures[entry.ItemID + "_Diffuse"]);
            var (mean, deviation, levels) = Statistics(image);
            // Nearest means the shortest straight distance in RGB, so the entries of the palette
            // compete and moving one colour can change the result for another.
            var nearest = PaletteColours.MinBy(p => Vector3.Distance(p.Value, mean)).Key;
            Assert.True(nearest == entry.ColorID, $"{entry.ItemID}'s colour map averages {mean}, nearest to {nearest}");
            // grain, weave or at least a lacquer's faint cloud: never a flat fill
            Assert.True(levels > 3 && deviation > 0.002f, $"{entry.ItemID}'s colour map is flat");
        }
    }

    [Fact]
    public void Colour_maps_lean_towards_the_app_colour_of_their_name()
    {
        var borrow = new List<float>();
        var brown = new List<float>();
        foreach (var entry in ContentFolder.Entries)
        {
            var mean = Statistics(Decode(ContentFolder.Catalog.Textures[entry.ItemID + "_Diffuse"])).Mean;
            var (hue, saturation, value) = Hsv(mean);
            var table = Hsv(ContentFolder.ColourTable[entry.ColorID]);
            if (table.Saturation < 0.1f)
            {
                // black, grey and white: no cast, and the nearest of the three in lightness
                var nearest = Neutrals.MinBy(n => MathF.Abs(Hsv(ContentFolder.ColourTable[n]).Value - value));
                Assert.True(saturation < 0.15f && nearest == entry.ColorID, $"{entry.ItemID}'s colour map averages {mean}, a {nearest} with saturation {saturation:0.00}");
            }
            else
            {
                // a muted take on the table's colour, but the same hue and clearly coloured
                var off = MathF.Abs((hue - table.Hue + 540f) % 360f - 180f);
                // The value off is the shorter way round the hue circle: 355 against 5 gives 890 %
                // 360 - 180 = -10, so 10 degrees and not 350.
                Assert.True(off <= 15f && saturation > 0.35f, $"{entry.ItemID}'s colour map averages {mean}: hue {hue:0} against {table.Hue:0}, saturation {saturation:0.00}");
            }

            var luminance = Vector3.Dot(mean, new Vector3(0.2126f, 0.7152f, 0.0722f));
            if (entry.ColorID == "Borrow")
            {
                borrow.Add(luminance);
            }
            else if (entry.ColorID == "Brown")
            {
                brown.Add(luminance);
            }
        }

        // the light tan-brown and the dark red-brown never swap places
        Assert.NotEmpty(borrow);
        // Max and Min throw on an empty list, so both lists are checked first.
        Assert.NotEmpty(brown);
        Assert.True(brown.Max() < borrow.Min(), $"the lightest Brown map ({brown.Max():0.00}) is lighter than the darkest Borrow one ({borrow.Min():0.00})");
    }

    [Fact]
    public void Normal_maps_are_tangent_space_and_gloss_maps_keep_smoothness_in_alpha()
    {
        foreach (var entry in ContentFolder.Entries)
        {
            var normal = Decode(ContentFolder.Catalog.Textures[entry.ItemID + "_Normal"]);
            var sum = Vector3.Zero;
            for (var i = 0; i < normal.Data.Length; i += 4)
            {
                // Maps a byte from 0..255 to -1..1: 255 becomes 1 and 128 about 0.004, so an
                // undisturbed surface is stored near (128, 128, 255). Rounding to bytes is why the
                // length gets a tolerance.
                var n = new Vector3(normal.Data[i], normal.Data[i + 1], normal.Data[i + 2]) / 255f * 2f - Vector3.One;
                Assert.InRange(n.Length(), 0.95f, 1.05f);
                Assert.True(n.Z > 0.3f, $"{entry.ItemID}'s normal map leans too far");
                sum += n;
            }

            // Single pixels may lean up to about 72 degrees, but over the whole map the leanings
            // should cancel out; 0.98 leaves about 11 degrees.
            var average = Vector3.Normalize(sum);
            Assert.True(average.Z > 0.98f, $"{entry.ItemID}'s normal map is tilted on average: {average}");

            var gloss = ImageResult.FromMemory(File.ReadAllBytes(ContentFolder.AssetPath(ContentFolder.Catalog.Textures[entry.ItemID + "_MetallicSmoothness"])), ColorComponents.RedGreenBlueAlpha);
            // The decoder is asked for four channels and fills in an opaque alpha where a file has
            // none, so only SourceComp shows that the alpha was really stored.
            Assert.Equal(ColorComponents.RedGreenBlueAlpha, gloss.SourceComp);
            var alpha = Enumerable.Range(0, gloss.Width * gloss.Height).Select(i => gloss.Data[i * 4 + 3]).ToList();
            // An average close to 0 or 1 would mean an alpha that is almost wholly empty or full.
            Assert.InRange(alpha.Average(b => b / 255.0), 0.05, 0.95);
        }
    }

    [Fact]
    public void Fabric_is_rough_and_metal_is_metallic()
    {
        // the upholstered sofas and the metal side table, read off their gloss maps
        var sofa = Decode(ContentFolder.Catalog.Textures["Sofa01_Grey_MetallicSmoothness"]);
        var metal = Decode(ContentFolder.Catalog.Textures["Table03_Black_MetallicSmoothness"]);
        // Channel 3 is the alpha, which holds smoothness, and channel 0 is red, which holds
        // metalness.
        Assert.True(Channel(sofa, 3) < 0.3 && Channel(sofa, 0) < 0.05);
        Assert.True(Channel(metal, 0) > 0.8);
    }

    [Fact]
    public void Previews_show_a_piece_on_the_backdrop()
    {
        foreach (var (address, path) in ContentFolder.Catalog.Textures.Where(t => t.Key.EndsWith("_Render", StringComparison.Ordinal) || t.Key.EndsWith("_render", StringComparison.Ordinal)))
        {
            var image = Decode(path);
            Assert.Equal(512, image.Width);
            // A pixel just inside the corner stands for the backdrop, so the piece must not reach
            // it.
            var corner = Pixel(image, 2, 2);
            var drawn = 0;
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                // A shift of 18 byte steps in all three channels counts as drawn (distance 0.122),
                // one of 17 does not (0.115).
                drawn += Vector3.Distance(Pixel(image, i % image.Width, i / image.Width), corner) > 0.12f ? 1 : 0;
            }

            // In a preview of 512 by 512 at least 13108 pixels must differ, a twentieth of the
            // image.
            Assert.True(drawn > image.Width * image.Height / 20, $"{address} shows almost nothing but the backdrop");
        }
    }

    private static ImageResult Decode(string relative) =>
        ImageResult.FromMemory(File.ReadAllBytes(ContentFolder.AssetPath(relative)), ColorComponents.RedGreenBlueAlpha);

    private static Vector3 Pixel(ImageResult image, int x, int y)
    {
        // Rows follow each other without gaps, four bytes to a pixel: (2, 2) in an image 512 wide
        // starts at byte 4104. The alpha is left out of the result.
        var i = (y * image.Width + x) * 4;
        return new Vector3(image.Data[i], image.Data[i + 1], image.Data[i + 2]) / 255f;
    }

    private static double Channel(ImageResult image, int channel) =>
        Enumerable.Range(0, image.Width * image.Height).Average(i => image.Data[i * 4 + channel] / 255.0);

    private static (float Hue, float Saturation, float Value) Hsv(Vector3 c)
    {
        var max = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        var range = max - MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        // Greys have no hue, and leaving here keeps range and max from being zero in the divisions
        // below.
        if (range <= 0f)
        {
            return (0f, 0f, max);
        }

        // The largest channel picks the third of the circle, the other two the place in it. (0.52,
        // 0.29, 0.12) gives 0.17 / 0.40 = 0.425, a hue of 25.5 degrees. A red with more blue than
        // green comes out negative, so 360 is added before the remainder.
        var sector = max == c.X ? (c.Y - c.Z) / range : max == c.Y ? 2f + (c.Z - c.X) / range : 4f + (c.X - c.Y) / range;
        return ((sector * 60f + 360f) % 360f, range / max, max);
    }

    private static (Vector3 Mean, float Deviation, int Levels) Statistics(ImageResult image)
    {
        var count = image.Width * image.Height;
        var sum = Vector3.Zero;
        var luminance = new float[count];
        var levels = new HashSet<int>();
        for (var i = 0; i < count; i++)
        {
            var p = Pixel(image, i % image.Width, i / image.Width);
            sum += p;
            luminance[i] = Vector3.Dot(p, new Vector3(0.2126f, 0.7152f, 0.0722f));
            // Rounding to byte steps makes the count one of visibly separate brightnesses, so tiny
            // fractions do not pass for detail.
            levels.Add((int)MathF.Round(luminance[i] * 255f));
        }

        // This is the mean luminance, needed before the deviation can be taken; the Mean returned
        // is the average colour.
        var mean = luminance.Average();
        var deviation = MathF.Sqrt(luminance.Average(l => (l - mean) * (l - mean)));
        return (sum / count, deviation, levels.Count);
    }
}
