using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Module2;

/// <summary>
/// The undo history kept beside a room file (<c>rooms/current.json</c> has <c>rooms/current.history.json</c>):
/// replaced through the atomic writer whenever the room is, and read back when the planner opens. The room
/// file is the truth: a history that is damaged, cut short or written beside another room is set aside and the
/// room opens as it is, with an empty history.
/// </summary>
public sealed class HistoryStore
{
    public const string Suffix = ".history.json";

    public HistoryStore(string root, string roomFilePath)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(roomFilePath);
        Root = Path.GetFullPath(root);
        FilePath = PathFor(roomFilePath);
    }

    public string Root { get; }

    public string FilePath { get; }

    /// <summary>The history file that belongs beside <paramref name="roomFilePath"/>.</summary>
    public static string PathFor(string roomFilePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(roomFilePath)) ?? "", Path.GetFileNameWithoutExtension(roomFilePath) + Suffix);

    /// <summary>
    /// The history kept beside <paramref name="room"/> (null for a room that was not read: then any history
    /// there is set aside). Null when there is none or it does not belong to the room. Never throws.
    /// </summary>
    public HistoryFile? Open(RoomFile? room)
    {
        byte[] bytes;
        try
        {
            if (SafePath.Problem(Root, FilePath, asItself: true) is { } outside)
            {
                Log.Warning($"The undo history in {FilePath} is not read: {outside}.");
                return null;
            }

            var link = SafePath.IsLink(FilePath);
            if (!link && !File.Exists(FilePath))
            {
                return null;
            }

            if (link || Directory.Exists(FilePath))
            {
                SetAside("it is a symbolic link or a folder");
                return null;
            }

            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > HistoryFileReader.MaxFileBytes)
            {
                SetAside($"it is {stream.Length} bytes, more than a history file ever is");
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return null;
        }

        if (HistoryFileReader.Read(bytes, out var problem) is not { } history)
        {
            SetAside(problem);
            return null;
        }

        if (room is null || !history.Matches(room))
        {
            SetAside("it was written beside another room");
            return null;
        }

        Log.Info($"The undo history was read from {FilePath}: {history.Past.Count} steps back and {history.Future.Count} forward.");
        return history;
    }

    /// <summary>Replaces the file with <paramref name="history"/>; false with the reason when it could not be written.</summary>
    public bool TrySave(HistoryFile history, out string error)
    {
        ArgumentNullException.ThrowIfNull(history);
        try
        {
            AtomicFile.Write(FilePath, HistoryFileWriter.ToBytes(history), Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }

        error = "";
        return true;
    }

    private void SetAside(string reason)
    {
        try
        {
            var backup = DamagedFile.SetAside(FilePath, Root);
            Log.Warning($"The undo history in {FilePath} is not used ({reason}); it was kept as {backup} and the room opens as it is.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The undo history in {FilePath} is not used ({reason}) and could not be kept aside ({e.Message}); the room opens as it is.");
        }
    }
}
