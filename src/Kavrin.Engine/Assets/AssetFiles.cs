using System.Buffers;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Assets;

/// <summary>Reading asset files whole, with a size limit so a huge file is refused instead of filling memory.</summary>
internal static class AssetFiles
{
    /// <param name="what">How the asset is named in errors, e.g. <c>Model "Sofa01"</c>.</param>
    /// <param name="root">
    /// The folder the file must be in, links resolved; without it the path is taken as checked already
    /// (<see cref="AssetPaths.Inside"/> made it).
    /// </param>
    public static byte[] Read(string path, long maxBytes, string what, string? root = null) =>
        Read(path, maxBytes, what, root, pooled: false, out _);

    /// <summary>
    /// Like <see cref="Read"/>, into a buffer rented from the shared pool (it may be longer than the file):
    /// give it back to <see cref="ArrayPool{T}.Shared"/> once its first <paramref name="length"/> bytes are used.
    /// </summary>
    public static byte[] ReadPooled(string path, long maxBytes, string what, out int length) =>
        Read(path, maxBytes, what, null, pooled: true, out length);

    private static byte[] Read(string path, long maxBytes, string what, string? root, bool pooled, out int length)
    {
        if (root is not null && !SafePath.IsInside(root, path))
        {
            throw new InvalidDataException($"{what} is refused: its file {path} leads outside {Path.GetFullPath(root)} through a symbolic link");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            var size = stream.Length;
            if (size > maxBytes || size > Array.MaxLength)
            {
                throw new InvalidDataException($"{what} is refused: its file {path} is {size:N0} bytes, more than the {Math.Min(maxBytes, Array.MaxLength):N0} allowed");
            }

            length = (int)size;
            var bytes = pooled ? ArrayPool<byte>.Shared.Rent(length) : new byte[length];
            try
            {
                stream.ReadExactly(bytes, 0, length);
            }
            catch
            {
                if (pooled)
                {
                    ArrayPool<byte>.Shared.Return(bytes);
                }

                throw;
            }

            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileNotFoundException($"{what} was not found: {path} is missing", path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{what} could not be read from {path}: {e.Message}", e);
        }
    }

    /// <summary>Deletes the file itself (a link as a link) when its folder does not lead out of <paramref name="root"/>, else leaves it.</summary>
    public static void TryDelete(string path, string root) => SafePath.TryDelete(path, root);

    public static void TryDelete(string path)
    {
        try
        {
            // File.Delete unlinks the entry: a link is removed, what it points to is not touched
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover partial file is never taken for a finished one: only complete files get the real name
        }
    }
}
