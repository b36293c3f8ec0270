using System.Numerics;
using StbImageSharp;

namespace Kavrin.Content.Tests;

/// <summary>
/// The app draws a glass part with its body's maps and fades it by the colour map's alpha, so glass
/// pieces keep the glass's look in a small tile of those maps that the body never samples.
/// Texel coordinates here are the file's: x to the right, y down from the top row, as glTF's u and v run.
/// </summary>
public sealed class GlassTileTests
{
    // how far a sample reaches beyond its point: half a texel for the bilinear filter, and half again to spare
    private const float Reach = 1f;

    public static TheoryData<string> GlassModels() => [.. GlassModelPaths()];

    [Theory]
    [MemberData(nameof(GlassModels))]
    public void Glass_samples_a_small_pale_see_through_tile_that_the_body_never_reaches(string path)
    {
        var file = ModelFile.Read(path);
        var diffuses = ContentFolder.Entries
            .Where(e => ContentFolder.PieceId(e.ItemID) == file.PieceId)
            .Select(e => (e.ItemID, Image: Decode(ContentFolder.Catalog.Textures[e.ItemID + "_Diffuse"])))
            .ToList();
        Assert.NotEmpty(diffuses);

        var (width, height) = (diffuses[0].Image.Width, diffuses[0].Image.Height);
        var tile = Tile(diffuses[0].Image);
        Assert.True(tile.Width * tile.Height * 100 <= width * height, $"{file.PieceId}'s glass tile {tile} is not small");
        foreach (var (itemId, image) in diffuses)
        {
            // the same tile in every colour: recolouring swaps only the body's maps
            Assert.Equal(tile, Tile(image));
            for (var y = tile.Y; y < tile.Bottom; y++)
            {
                for (var x = tile.X; x < tile.Right; x++)
                {
                    var (rgb, alpha) = Texel(image, x, y);
                    Assert.True(alpha < 0.5f, $"{itemId}'s glass texel ({x}, {y}) has alpha {alpha:0.00}");
                    Assert.True(MathF.Min(rgb.X, MathF.Min(rgb.Y, rgb.Z)) > 0.7f && rgb.Y > rgb.X && rgb.Z > rgb.X, $"{itemId}'s glass texel ({x}, {y}) is {rgb}, not pale blue-green glass");
                }
            }
        }

        var glassUvs = Assert.Single(file.Glass!.Mesh.Primitives).GetVertexAccessor("TEXCOORD_0").AsVector2Array();
        Assert.All(glassUvs, uv =>
        {
            var x = uv.X * width;
            var y = uv.Y * height;
            Assert.True(x - Reach >= tile.X && x + Reach <= tile.Right && y - Reach >= tile.Y && y + Reach <= tile.Bottom, $"glass samples ({x:0.0}, {y:0.0}), outside the tile {tile}");
        });

        // the body's texture repeats, so its samples must miss the tile in every repeat
        var body = Assert.Single(file.Body!.Mesh.Primitives);
        var bodyUvs = body.GetVertexAccessor("TEXCOORD_0").AsVector2Array();
        var reaching = 0;
        foreach (var (a, b, c) in body.GetTriangleIndices())
        {
            var min = Vector2.Min(bodyUvs[a], Vector2.Min(bodyUvs[b], bodyUvs[c])) * new Vector2(width, height);
            var max = Vector2.Max(bodyUvs[a], Vector2.Max(bodyUvs[b], bodyUvs[c])) * new Vector2(width, height);
            if (Overlaps(min.X - Reach, max.X + Reach, tile.X, tile.Right, width) && Overlaps(min.Y - Reach, max.Y + Reach, tile.Y, tile.Bottom, height))
            {
                reaching++;
            }
        }

        Assert.True(reaching == 0, $"{reaching} of {file.PieceId}'s body triangles sample the glass tile");

        // what the glass reads from the other two maps: a flat normal, smooth and not metallic
        var centre = new Vector2(glassUvs[0].X * width, glassUvs[0].Y * height);
        var (normal, _) = Texel(Decode(ContentFolder.Catalog.Textures[diffuses[0].ItemID + "_Normal"]), (int)centre.X, (int)centre.Y);
        Assert.True(Vector3.Distance(normal, new Vector3(0.5f, 0.5f, 1f)) < 0.01f, $"{file.PieceId}'s glass samples a tilted normal {normal}");
        var (gloss, smoothness) = Texel(Decode(ContentFolder.Catalog.Textures[diffuses[0].ItemID + "_MetallicSmoothness"]), (int)centre.X, (int)centre.Y);
        Assert.True(gloss.X < 0.05f && smoothness > 0.8f, $"{file.PieceId}'s glass samples metallic {gloss.X:0.00}, smoothness {smoothness:0.00}");
    }

    [Fact]
    public void Pieces_without_glass_have_opaque_colour_maps()
    {
        var glass = GlassModelPaths().Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        var checkedMaps = 0;
        foreach (var entry in ContentFolder.Entries.Where(e => !glass.Contains(ContentFolder.PieceId(e.ItemID))))
        {
            var image = Decode(ContentFolder.Catalog.Textures[entry.ItemID + "_Diffuse"]);
            Assert.True(Tile(image).IsEmpty, $"{entry.ItemID}'s colour map has see-through texels, but the piece has no glass");
            checkedMaps++;
        }

        Assert.True(checkedMaps > 50, $"only {checkedMaps} colour maps checked");
    }

    private static IEnumerable<string> GlassModelPaths() =>
        ContentFolder.ModelFiles().Where(path => ModelFile.Read(path).Glass is not null);

    /// <summary>The smallest rectangle around every texel that is not fully opaque.</summary>
    private static System.Drawing.Rectangle Tile(ImageResult image)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (image.Data[(y * image.Width + x) * 4 + 3] < 255)
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }

        return right < 0 ? System.Drawing.Rectangle.Empty : System.Drawing.Rectangle.FromLTRB(left, top, right + 1, bottom + 1);
    }

    /// <summary>Whether [<paramref name="min"/>, <paramref name="max"/>] meets [start, end) shifted by any whole number of repeats.</summary>
    private static bool Overlaps(float min, float max, int start, int end, int repeat)
    {
        // the first copy of the range that ends past min
        var k = MathF.Floor((min - end) / repeat) + 1f;
        return start + k * repeat < max;
    }

    private static (Vector3 Rgb, float Alpha) Texel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (new Vector3(image.Data[i], image.Data[i + 1], image.Data[i + 2]) / 255f, image.Data[i + 3] / 255f);
    }

    private static ImageResult Decode(string relative) =>
        ImageResult.FromMemory(File.ReadAllBytes(ContentFolder.AssetPath(relative)), ColorComponents.RedGreenBlueAlpha);
}
