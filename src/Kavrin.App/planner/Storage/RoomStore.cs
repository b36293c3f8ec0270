using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Module2;

/// <summary>
/// One kept room, <c>DATA/rooms/current.json</c> unless another file of the rooms folder is named: read once
/// when the planner opens (a damaged or unreadable file is set aside, a newer one left alone) and replaced
/// through the atomic writer.
/// </summary>
public sealed class RoomStore
{
    public const string FolderName = "rooms";
    public const string FileName = "current.json";

    /// <param name="fileName">A plain file name in the rooms folder, chosen by the app, never by the user.</param>
    public RoomStore(string dataDirectory, string fileName = FileName)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException($"{fileName} is not a plain file name.", nameof(fileName));
        }

        Root = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(Root, FolderName, fileName);
    }

    /// <summary>The data folder; nothing is written outside it.</summary>
    public string Root { get; }

    public string FilePath { get; }

    /// <summary>Raised with every room written, once it is in place; what a watch of the file's versions listens to.</summary>
    public event Action<RoomFile>? Saved;

    /// <summary>Reads the kept room. Never throws: every failure is logged and becomes the opening's status.</summary>
    public RoomOpening Open()
    {
        // a rooms folder that leads out of the data folder is not the app's to read, move or write
        if (SafePath.Problem(Root, FilePath, asItself: true) is { } outside)
        {
            Log.Error($"The room in {FilePath} is not read: {outside}. A new room was started and is not saved in this session.");
            return new RoomOpening(RoomReadStatus.Damaged, null, CanWrite: false, KeptAs: null);
        }

        if (ReadBytes(out var bytes) is { } unreadable)
        {
            return unreadable == "" ? RoomOpening.Fresh : SetAside(unreadable);
        }

        var result = RoomFileReader.Read(bytes);
        switch (result.Status)
        {
            case RoomReadStatus.Read:
                var room = result.Room!;
                Log.Info($"The room was read from {FilePath}: {room.Corners.Count} corners and {room.Pieces.Count} pieces.");
                return new RoomOpening(RoomReadStatus.Read, room, CanWrite: true, KeptAs: null);
            case RoomReadStatus.Newer:
                Log.Warning($"The room in {FilePath} is not read: {result.Problem}. It is left as it is and not written in this session.");
                return new RoomOpening(RoomReadStatus.Newer, null, CanWrite: false, KeptAs: null);
            default:
                return SetAside(result.Problem);
        }
    }

    /// <summary>Reads the kept room as <see cref="Open"/> does, moving and logging nothing: what a list of the rooms shows.</summary>
    public RoomReadResult Peek()
    {
        if (SafePath.Problem(Root, FilePath, asItself: true) is { } outside)
        {
            return RoomReadResult.Damaged(outside);
        }

        if (ReadBytes(out var bytes) is { } unreadable)
        {
            return unreadable == "" ? RoomReadResult.Missing : RoomReadResult.Damaged(unreadable);
        }

        return RoomFileReader.Read(bytes);
    }

    /// <summary>Replaces the file with <paramref name="room"/>; false with the reason when it could not be written.</summary>
    public bool TrySave(RoomFile room, out string error)
    {
        ArgumentNullException.ThrowIfNull(room);
        try
        {
            AtomicFile.Write(FilePath, RoomFileWriter.ToBytes(room), Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // ArgumentException is the JSON writer refusing a number that is not finite
            error = e.Message;
            return false;
        }

        error = "";
        Saved?.Invoke(room);
        return true;
    }

    // null with the bytes read; "" when there is no file; else why it cannot be read
    private string? ReadBytes(out byte[] bytes)
    {
        bytes = [];
        try
        {
            if (SafePath.IsLink(FilePath))
            {
                // a link may lead anywhere; it is moved aside as itself, never read through
                return "it is a symbolic link";
            }

            if (Directory.Exists(FilePath))
            {
                return "a folder has that name";
            }

            if (!File.Exists(FilePath))
            {
                return "";
            }

            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > RoomFileReader.MaxFileBytes)
            {
                return $"it is {stream.Length} bytes, more than a room file ever is";
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private RoomOpening SetAside(string reason)
    {
        try
        {
            var backup = DamagedFile.SetAside(FilePath, Root);
            Log.Error($"The room in {FilePath} could not be read ({reason}); it was kept as {backup} and a new room was started.");
            return new RoomOpening(RoomReadStatus.Damaged, null, CanWrite: true, KeptAs: Path.GetFileName(backup));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // what could not be moved is not written over either: it may still be the user's only copy
            Log.Error($"The room in {FilePath} could not be read ({reason}) nor kept aside ({e.Message}); a new room was started and is not saved in this session.");
            return new RoomOpening(RoomReadStatus.Damaged, null, CanWrite: false, KeptAs: null);
        }
    }
}
