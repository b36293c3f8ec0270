using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Export;
using Kavrin.ContentGenerator.Textures;

namespace Kavrin.ContentGenerator;

/// <summary>
/// The bytes of every generated file, by path under the content folder. Nothing here reads the clock,
/// the machine or a random source, so the same code always gives the same bytes.
/// </summary>
internal static class ContentFiles
{
    public const string AssetsFolder = "Assets";
    public const string ModelsFolder = "Models";
    public const string TexturesFolder = "Textures";

    public static string ModelPath(Piece piece) => $"{ModelsFolder}/{piece.Id}.glb";

    public static string DiffusePath(Piece piece, string colour) => $"{TexturesFolder}/{piece.ItemId(colour)}_Diffuse.png";

    public static string NormalPath(Piece piece) => $"{TexturesFolder}/{piece.Id}_Normal.png";

    public static string MetallicSmoothnessPath(Piece piece) => $"{TexturesFolder}/{piece.Id}_MetallicSmoothness.png";

    public static string RenderPath(Piece piece) => $"{TexturesFolder}/{piece.RenderAddress}.png";

    public static byte[] Model(Piece piece) => GlbExporter.Export(piece, piece.Build());

    /// <summary>The colour map of each variant, then the piece's normal and metallic-smoothness maps, by path under Assets/.</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Textures(Piece piece)
    {
        var pattern = TextureFactory.Pattern(piece);
        foreach (var colour in piece.Colours)
        {
            yield return (DiffusePath(piece, colour), PngWriter.Encode(TextureFactory.Diffuse(pattern, colour), TextureFactory.DiffuseChannels(pattern)));
        }

        yield return (NormalPath(piece), PngWriter.Encode(TextureFactory.Normal(pattern), 3));
        yield return (MetallicSmoothnessPath(piece), PngWriter.Encode(TextureFactory.MetallicSmoothness(pattern), 4));
    }
}
