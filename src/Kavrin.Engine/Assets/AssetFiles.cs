namespace Kavrin.Engine.Assets;

/// <summary>Reading asset files whole, with a size limit so a huge file is refused instead of filling memory.</summary>
internal static class AssetFiles
{
    /// <param name="what">How the asset is named in errors, e.g. <c>Model "Sofa01"</c>.</param>
    public static byte[] Read(string path, long maxBytes, string what)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            var length = stream.Length;
            if (length > maxBytes)
            {
                throw new InvalidDataException($"{what} is refused: its file {path} is {length:N0} bytes, more than the {maxBytes:N0} allowed");
            }

            var bytes = new byte[length];
            stream.ReadExactly(bytes);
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

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover partial file is never taken for a finished one: only complete files get the real name
        }
    }
}
