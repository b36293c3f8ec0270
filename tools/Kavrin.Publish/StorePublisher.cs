using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavrin.Publish;

/// <summary>
/// Writes a content store from a content folder: a folder tree any static web server can serve as it is.
/// The config documents (<c>remote-config/*.json</c>) are copied; every file of <c>Assets/</c> that the
/// catalog names, or that lies in <c>Assets/Models</c> or <c>Assets/Textures</c>, is copied, and
/// <c>Assets/catalog.json</c> is written with each address's file, size in bytes and SHA-256 digest, so the
/// app checks every download against them. A file that lies only in those folders gets its own name (without
/// its extension) as its address, as the app would ask for it. Nothing outside the content folder is read:
/// an entry leading out of it, or a file that is a link, stops the publishing with the reason.
/// </summary>
public static class StorePublisher
{
    public const string AssetsFolder = "Assets";
    public const string ConfigFolder = "remote-config";
    public const string CatalogName = "catalog.json";

    private static readonly (string Section, string Folder)[] Sections = [("models", "Models"), ("textures", "Textures")];

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>What was written: files copied (config documents and assets), their bytes, and the catalog's addresses.</summary>
    public sealed record Result(int Files, long Bytes, int Addresses);

    /// <exception cref="PublishException">The content folder cannot be published, with the reason.</exception>
    public static Result Publish(string contentFolder, string outputFolder)
    {
        var content = Path.GetFullPath(contentFolder);
        var output = Path.GetFullPath(outputFolder);
        if (!Directory.Exists(content))
        {
            throw new PublishException($"There is no content folder at {content}");
        }

        if (IsWithin(output, content) || IsWithin(content, output))
        {
            throw new PublishException($"The store {output} and the content folder {content} must not lie inside one another");
        }

        var configs = Path.Combine(content, ConfigFolder);
        if (!Directory.Exists(configs) || Directory.GetFiles(configs, "*.json").Length == 0)
        {
            throw new PublishException($"The content folder has no config documents in {configs}: the store would offer no catalogue");
        }

        var files = 0;
        long bytes = 0;
        foreach (var document in Directory.GetFiles(configs, "*.json").Order(StringComparer.Ordinal))
        {
            var text = ReadInside(document, content);
            try
            {
                using var parsed = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (parsed.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new PublishException($"The config document {document} is not a JSON object of keys and values");
                }
            }
            catch (JsonException e)
            {
                throw new PublishException($"The config document {document} is not valid JSON: {e.Message}");
            }

            Write(Path.Combine(output, ConfigFolder, Path.GetFileName(document)), text);
            files++;
            bytes += text.Length;
        }

        var assets = Path.Combine(content, AssetsFolder);
        var catalog = new JsonObject();
        var addresses = 0;
        var copied = new HashSet<string>(StringComparer.Ordinal);
        var entries = ReadCatalog(Path.Combine(assets, CatalogName), content);
        foreach (var (section, folder) in Sections)
        {
            var published = new JsonObject();
            var named = entries.TryGetValue(section, out var given) ? given : [];

            // files in the kind's folder that no entry names are asked for by their own names
            var folderPath = Path.Combine(assets, folder);
            if (Directory.Exists(folderPath))
            {
                foreach (var file in Directory.GetFiles(folderPath).Order(StringComparer.Ordinal))
                {
                    var relative = folder + "/" + Path.GetFileName(file);
                    var address = Path.GetFileNameWithoutExtension(file);
                    if (!named.ContainsKey(address) && !named.ContainsValue(relative))
                    {
                        named[address] = relative;
                    }
                }
            }

            foreach (var (address, relative) in named.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var source = Inside(assets, relative, content) ?? throw new PublishException($"The catalog's \"{section}.{address}\" names \"{relative}\", which is not a file inside {assets}");
                var data = ReadInside(source, content, relative);
                published[address] = new JsonObject
                {
                    ["file"] = relative,
                    ["size"] = data.Length,
                    ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(data)),
                };
                addresses++;
                if (copied.Add(relative))
                {
                    Write(Path.Combine(output, AssetsFolder, Path.Combine(relative.Split('/'))), data);
                    files++;
                    bytes += data.Length;
                }
            }

            catalog[section] = published;
        }

        Write(Path.Combine(output, AssetsFolder, CatalogName), JsonSerializer.SerializeToUtf8Bytes(catalog, Indented));
        return new Result(files, bytes, addresses);
    }

    /// <summary>The content's catalog: section → address → file, from plain or published entries; empty when there is none.</summary>
    private static Dictionary<string, Dictionary<string, string>> ReadCatalog(string path, string content)
    {
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return result;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(ReadInside(path, content), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PublishException($"The catalog {path} is not valid JSON: {e.Message}");
        }

        if (root is not JsonObject sections)
        {
            throw new PublishException($"The catalog {path} is not a JSON object of sections");
        }

        foreach (var (section, _) in Sections)
        {
            if (sections[section] is not JsonObject entries)
            {
                continue;
            }

            var map = result[section] = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (address, value) in entries)
            {
                var file = value switch
                {
                    JsonValue text when text.TryGetValue<string>(out var name) => name,
                    JsonObject entry when entry["file"] is JsonValue text && text.TryGetValue<string>(out var name) => name,
                    _ => throw new PublishException($"The catalog's \"{section}.{address}\" is neither a file name nor an entry with a \"file\""),
                };
                map[address] = file;
            }
        }

        return result;
    }

    /// <summary>The full path of a catalog entry within <paramref name="assets"/>, or null when it leads elsewhere.</summary>
    private static string? Inside(string assets, string relative, string content)
    {
        if (relative.Length == 0 || relative.Contains('\\') || relative.StartsWith('/') || relative.Split('/').Any(s => s is "" or "." or ".."))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(assets, Path.Combine(relative.Split('/'))));
        return IsWithin(full, assets) && File.Exists(full) && IsWithin(Resolved(full), content) ? full : null;
    }

    private static byte[] ReadInside(string path, string content, string? named = null)
    {
        if (!IsWithin(Resolved(path), content))
        {
            throw new PublishException($"{named ?? path} is a link out of the content folder {content}; a store is published from the content folder's own files");
        }

        return File.ReadAllBytes(path);
    }

    private static string Resolved(string path)
    {
        var info = new FileInfo(path);
        return info.LinkTarget is null ? info.FullName : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    private static bool IsWithin(string path, string folder)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal) || path == folder;
    }

    private static void Write(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // through a temporary file, so a server never serves half a file
        var temporary = path + ".publishing";
        File.WriteAllBytes(temporary, data);
        File.Move(temporary, path, overwrite: true);
    }
}
