using System.Buffers;

namespace Kavrin.Engine.Assets;

/// <summary>
/// Runs the asset readers once at start-up, on a worker thread, so the first piece a user picks does not pay
/// for compiling them and building their tables: the smallest packaged texture and model are read, decoded
/// and turned into a template the way a load does, then dropped. Nothing of the world is touched, nothing
/// is logged, and a missing or unreadable file only means less is warmed.
/// </summary>
public static class AssetWarmup
{
    private static readonly Lock Gate = new();
    private static Task? _running;

    /// <summary>
    /// Starts the warm-up over <paramref name="world"/>'s packaged content and returns at once; the task ends
    /// when it is done and never fails. It runs once a process: later calls give the same task.
    /// </summary>
    public static Task Start(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = Path.Combine(world.Options.ContentRoot, PackagedAssetLocator.FolderName);
        lock (Gate)
        {
            return _running ??= Task.Factory.StartNew(() => Run(root), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>Reads the smallest texture and model under <paramref name="assetsRoot"/>; false for each kind that had no file or failed.</summary>
    internal static (bool Texture, bool Model) Run(string assetsRoot)
    {
        var texture = Smallest(assetsRoot, AssetKind.Texture) is { } png
            && Try(png, AssetKind.Texture, (file, what) => ImageDecoder.DecodeTexture(file, what, "Warm-up"));
        var model = Smallest(assetsRoot, AssetKind.Model) is { } glb
            && Try(glb, AssetKind.Model, (file, what) => ModelTemplate.FromData("Warm-up", GlbReader.FromMemory(file, "Warm-up", what)));
        return (texture, model);
    }

    private static bool Try<T>(string path, AssetKind kind, Func<ReadOnlyMemory<byte>, string, T> read)
    {
        try
        {
            var buffer = AssetFiles.ReadPooled(path, AssetAddressSystem.MaxFileBytes, $"{kind.Noun} \"Warm-up\"", out var length);
            try
            {
                read(buffer.AsMemory(0, length), $"{kind.Noun} \"Warm-up\"");
                return true;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a warm-up that cannot read its file leaves the first load to do the compiling, nothing worse
            return false;
        }
    }

    private static string? Smallest(string assetsRoot, AssetKind kind)
    {
        var folder = Path.Combine(assetsRoot, kind.Folder);
        var pattern = "*" + kind.Extension;
        try
        {
            return Directory.Exists(folder)
                ? new DirectoryInfo(folder).EnumerateFiles(pattern).MinBy(f => f.Length)?.FullName
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
