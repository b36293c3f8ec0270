using System.Text.Json;
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Storage;

/// <summary>
/// Read-only JSON resources shipped with the app, addressed by a relative path without extension under
/// <c>&lt;content root&gt;/Resources/</c>. Bad paths and bad files are logged and give null; nothing here throws on content.
/// </summary>
public sealed class PackagedResources
{
    public const string FolderName = "Resources";
    public const string Extension = ".json";

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        // content is edited by hand, so comments and a trailing comma are forgiven
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new ColorJsonConverter() },
    };

    private readonly string _root;

    public PackagedResources(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        _root = Path.GetFullPath(Path.Combine(contentRoot, FolderName));
    }

    /// <summary>The Resources folder all paths are resolved under.</summary>
    public string Root => _root;

    public static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>True when <c>Resources/&lt;path&gt;.json</c> exists; a refused path is logged and gives false.</summary>
    public bool Exists(string path) => Resolve(path) is { } file && File.Exists(file);

    public string? ReadText(string path)
    {
        var file = Resolve(path);
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error($"Resource \"{path}\" was not found (looked for {file}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource \"{path}\" could not be read from {file}: {e.Message}");
        }

        return null;
    }

    /// <summary>Reads <c>Resources/&lt;path&gt;.json</c> into a <typeparamref name="T"/>, or null with the reason logged.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        var text = ReadText(path);
        if (text is null)
        {
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            if (value is null)
            {
                Log.Error($"Resource \"{path}\" holds null instead of a {typeof(T).Name}.");
            }

            return value;
        }
        catch (JsonException e)
        {
            Log.Error($"Resource \"{path}\" is not valid for {typeof(T).Name}: {Describe(e)}");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Resource \"{path}\" cannot be read as {typeof(T).Name}: {e.Message}");
        }

        return null;
    }

    /// <summary>The full file for <paramref name="path"/>, or null (logged) when it is empty or would leave the Resources folder.</summary>
    private string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Error("A resource path is empty.");
            return null;
        }

        // checked by segment first: ".." is refused even when it would land back inside, so paths stay plain
        if (path.Contains('\0') || Path.IsPathRooted(path) || path.Contains(':')
            || path.Split('/', '\\').Any(segment => segment == ".."))
        {
            return Refuse(path);
        }

        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(_root, path + Extension));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Refuse(path);
        }

        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : Refuse(path);
    }

    private static string? Refuse(string path)
    {
        Log.Error($"Resource path \"{path}\" is refused: it must be a relative path inside the {FolderName} folder.");
        return null;
    }

    private static string Describe(JsonException e)
    {
        // errors raised by the colour converter carry no position in their text; add it so the line can be found
        if (e.LineNumber is { } line && !e.Message.Contains("LineNumber", StringComparison.Ordinal))
        {
            return $"{e.Message} (at {e.Path}, line {line + 1})";
        }

        return e.Message;
    }
}
