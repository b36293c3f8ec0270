using System.Globalization;
using Kavrin.Engine.Storage;
using Services;

namespace Module2;

/// <summary>Where an exported room goes: <c>PICTURES/Kavrin/room-yyyy-MM-dd-HHmmss.glb</c>, with "-2", "-3"... when the name is taken.</summary>
public static class RoomExportFile
{
    public const string Album = ScreenshotCaptureService.AlbumName;

    // a second's worth of exports is far below this; past it something else is wrong with the folder
    private const int MaxSuffix = 1000;

    public static string FileName(DateTime localTime, int number)
    {
        var stamp = localTime.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        return number <= 1 ? $"room-{stamp}.glb" : $"room-{stamp}-{number.ToString(CultureInfo.InvariantCulture)}.glb";
    }

    /// <summary>Writes <paramref name="glb"/> under the first free name and returns its path; a file already there is never replaced.</summary>
    /// <exception cref="IOException">The album folder cannot be made or written, or no name is free.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not ours to write.</exception>
    public static string Save(byte[] glb, string picturesRoot, DateTime localTime)
    {
        ArgumentNullException.ThrowIfNull(glb);
        ArgumentNullException.ThrowIfNull(picturesRoot);
        var folder = Path.Combine(picturesRoot, Album);
        for (var number = 1; number <= MaxSuffix; number++)
        {
            var path = Path.Combine(folder, FileName(localTime, number));
            if (Path.Exists(path))
            {
                continue;
            }

            try
            {
                AtomicFile.Write(path, glb, picturesRoot, overwrite: false);
                return path;
            }
            catch (IOException) when (Path.Exists(path))
            {
                // another export took the name between the look and the rename
            }
        }

        throw new IOException($"{folder} has no free name left for an export of {FileName(localTime, 1)}");
    }
}
