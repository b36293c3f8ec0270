using Kavrin.ContentGenerator.Catalogue;

namespace Kavrin.ContentGenerator;

/// <summary>Writes generated files into the content folder, touching only files whose bytes change.</summary>
internal sealed class ContentWriter(string contentRoot)
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public string ContentRoot { get; } = Path.GetFullPath(contentRoot);

    public string AssetsRoot => Path.Combine(ContentRoot, ContentFiles.AssetsFolder);

    public int Changed { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>Writes <paramref name="bytes"/> to a path relative to the content folder.</summary>
    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.GetFullPath(Path.Combine(ContentRoot, relativePath));
        _written.Add(path);
        Bytes += bytes.Length;
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Changed++;
    }

    public void WriteAsset(string relativePath, byte[] bytes) => Write(Path.Combine(ContentFiles.AssetsFolder, relativePath), bytes);

    /// <summary>Removes files of a generated folder that this run did not write and <paramref name="keep"/> does not claim.</summary>
    public IReadOnlyList<string> RemoveStale(string assetsFolder, string pattern, Func<string, bool> keep)
    {
        var folder = Path.Combine(AssetsRoot, assetsFolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var removed = new List<string>();
        foreach (var file in Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal))
        {
            if (!_written.Contains(Path.GetFullPath(file)) && !keep(Path.GetFileName(file)))
            {
                File.Delete(file);
                removed.Add(file);
            }
        }

        return removed;
    }
}
