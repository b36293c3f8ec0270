/*
 * Runs the generator from the command line: Main reads the arguments, settles the content folder
 * and then either renders previews or calls GenerateContent. Both routes write through one
 * ContentWriter, whose totals are printed at the end. Exit code 0 means the run finished or help
 * was shown, and 2 means a bad argument or no content folder. Exceptions from the work itself are
 * not caught here.
 */
using System.Diagnostics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Furniture;
using Kavrin.ContentGenerator.Previews;

namespace Kavrin.ContentGenerator;

/// <summary>
/// Generates the furniture catalogue's content under content/:
/// <code>
/// dotnet run --project tools/Kavrin.ContentGenerator                 models, textures, catalog, remote config (no display needed)
/// dotnet run --project tools/Kavrin.ContentGenerator -- previews     one lit render per piece (needs a display: run under xvfb-run)
/// options: --content DIR (default: content/ of the repository this runs in), --only PIECE (previews only)
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = "content";
        string? contentRoot = null;
        string? only = null;
        // Arguments are read left to right and a later one overrides an earlier one, so "content
        // previews" runs previews. Reading stops at the first help request or unknown argument.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "content" or "previews":
                    command = args[i];
                    break;
                // The guard requires a value to follow. A trailing --content matches no case and
                // is reported as unknown, and ++i consumes the value so that it is not read as a
                // command.
                case "--content" when i + 1 < args.Length:
                    contentRoot = args[++i];
                    break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i];
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: Kavrin.ContentGenerator [content|previews] [--content DIR] [--only PIECE]");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown argument {args[i]}; see --help");
                    return 2;
            }
        }

        contentRoot ??= DefaultContentRoot();
        if (contentRoot is null)
        {
            Console.Error.WriteLine("No content folder found above the working directory; pass --content DIR");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var writer = new ContentWriter(contentRoot);
        if (command == "previews")
        {
            // The id is compared exactly, case included; when nothing matches, the list is empty
            // and no picture is rendered.
            var pieces = only is null ? FurnitureLine.All : [.. FurnitureLine.All.Where(p => p.Id == only)];
            PreviewRenderer.RenderAll(pieces, writer);
        }
        else
        {
            GenerateContent(writer);
        }

        Console.WriteLine($"{command}: {writer.Bytes / 1024} KiB in generated files, {writer.Changed} changed, {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static void GenerateContent(ContentWriter writer)
    {
        var pieces = FurnitureLine.All;
        // Models and textures are encoded in parallel, outside the lock, because that is the slow
        // part. The writer is shared, so one piece at a time hands its files over. ForEach returns
        // only when all pieces are done and throws if one failed, in which case the catalogue is
        // not written and nothing is removed.
        Parallel.ForEach(pieces, piece =>
        {
            var files = new List<(string Path, byte[] Bytes)> { (ContentFiles.ModelPath(piece), ContentFiles.Model(piece)) };
            files.AddRange(ContentFiles.Textures(piece));
            lock (writer)
            {
                foreach (var (path, bytes) in files)
                {
                    writer.WriteAsset(path, bytes);
                }
            }
        });

        writer.WriteAsset("catalog.json", CatalogWriter.Catalog(pieces));
        // The suffix gives development a cache version distinct from production's.
        writer.Write("remote-config/development.json", CatalogWriter.RemoteConfig(pieces, CatalogWriter.CacheVersion + "-dev"));
        writer.Write("remote-config/production.json", CatalogWriter.RemoteConfig(pieces, CatalogWriter.CacheVersion));

        // This run does not write the preview pictures, so their names are passed to the texture
        // sweep as files to keep. The sweep has to come after the writes above.
        var renders = pieces.Select(p => p.RenderAddress + ".png").ToHashSet(StringComparer.Ordinal);
        foreach (var stale in writer.RemoveStale(ContentFiles.ModelsFolder, "*.glb", _ => false)
                     .Concat(writer.RemoveStale(ContentFiles.TexturesFolder, "*.png", renders.Contains)))
        {
            Console.WriteLine($"removed {stale}");
        }

        Console.WriteLine($"{pieces.Count} pieces, {pieces.Sum(p => p.Colours.Count)} catalogue entries");
    }

    /// <summary>content/ next to the Kavrin.sln found in the working directory or above it.</summary>
    private static string? DefaultContentRoot()
    {
        // Walks up to the drive's root and stops at the nearest match: started in
        // /work/kavrin/tools with the solution in /work/kavrin, it gives /work/kavrin/content.
        // Only the solution file is checked, not whether the content folder exists.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kavrin.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return null;
    }
}
