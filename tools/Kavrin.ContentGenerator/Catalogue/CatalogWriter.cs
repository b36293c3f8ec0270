using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>
/// The address catalogue (content/Assets/catalog.json) and the remote configuration files that list
/// the catalogue entries for the app.
/// </summary>
internal static class CatalogWriter
{
    public const string CacheVersion = "content-2";

    private static readonly JsonWriterOptions Indented = new() { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// {"models": {address: file}, "textures": {address: file}}. A model answers to its piece id and
    /// to every variant's item id; each variant has its own colour map and shares the piece's normal
    /// and metallic-smoothness maps; each piece has one preview.
    /// </summary>
    public static byte[] Catalog(IReadOnlyList<Piece> pieces)
    {
        return Json(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartObject("models");
            foreach (var piece in pieces)
            {
                writer.WriteString(piece.Id, ContentFiles.ModelPath(piece));
                foreach (var itemId in piece.ItemIds)
                {
                    writer.WriteString(itemId, ContentFiles.ModelPath(piece));
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject("textures");
            foreach (var piece in pieces)
            {
                foreach (var colour in piece.Colours)
                {
                    var itemId = piece.ItemId(colour);
                    writer.WriteString(itemId + "_Diffuse", ContentFiles.DiffusePath(piece, colour));
                    writer.WriteString(itemId + "_Normal", ContentFiles.NormalPath(piece));
                    writer.WriteString(itemId + "_MetallicSmoothness", ContentFiles.MetallicSmoothnessPath(piece));
                }

                writer.WriteString(piece.RenderAddress, ContentFiles.RenderPath(piece));
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        });
    }

    /// <summary>
    /// One environment's remote configuration: the cache version and the catalogue split over two
    /// keys, each a string holding a JSON array, as the remote console publishes them.
    /// </summary>
    public static byte[] RemoteConfig(IReadOnlyList<Piece> pieces, string cacheVersion)
    {
        var (first, second) = Split(pieces);
        return Json(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("CacheVersion", cacheVersion);
            writer.WriteString("ModelDB_part1", Entries(first));
            writer.WriteString("ModelDB_part2", Entries(second));
            writer.WriteEndObject();
        });
    }

    /// <summary>The pieces in two runs of about the same number of entries; a piece's variants stay together.</summary>
    public static (IReadOnlyList<Piece> First, IReadOnlyList<Piece> Second) Split(IReadOnlyList<Piece> pieces)
    {
        var total = pieces.Sum(p => p.Colours.Count);
        var count = 0;
        var cut = 0;
        while (cut < pieces.Count && count + pieces[cut].Colours.Count <= (total + 1) / 2)
        {
            count += pieces[cut].Colours.Count;
            cut++;
        }

        return ([.. pieces.Take(cut)], [.. pieces.Skip(cut)]);
    }

    private static string Entries(IEnumerable<Piece> pieces)
    {
        var bytes = Json(writer =>
        {
            writer.WriteStartArray();
            foreach (var piece in pieces)
            {
                var size = Size(piece.Build());
                foreach (var colour in piece.Colours)
                {
                    writer.WriteStartObject();
                    writer.WriteString("ItemID", piece.ItemId(colour));
                    writer.WriteString("ColorID", colour);
                    writer.WriteString("CategoryID", piece.Category);
                    writer.WriteString("Name", piece.Name);
                    writer.WriteStartObject("Size");
                    writer.WriteNumber("Width", Math.Round(size.X, 3));
                    writer.WriteNumber("Depth", Math.Round(size.Z, 3));
                    writer.WriteNumber("Height", Math.Round(size.Y, 3));
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }
            }

            writer.WriteEndArray();
        }, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }, finalNewLine: false);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The outside size of a piece's model in metres (x wide, y high, z deep): the box around its body and glass.</summary>
    public static Vector3 Size(PieceModel model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in model.Glass is null ? [model.Body] : new[] { model.Body, model.Glass })
        {
            foreach (var p in part.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return max - min;
    }

    private static byte[] Json(Action<Utf8JsonWriter> write) => Json(write, Indented, finalNewLine: true);

    private static byte[] Json(Action<Utf8JsonWriter> write, JsonWriterOptions options, bool finalNewLine)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, options))
        {
            write(writer);
        }

        if (finalNewLine)
        {
            stream.WriteByte((byte)'\n');
        }

        return stream.ToArray();
    }
}
