using Kavrin.App.Scenes;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Module2;

/// <summary>
/// The kept rooms: one file each in <c>DATA/rooms/</c>, named by an id the app makes (today's one-room file,
/// <c>current.json</c>, is the first room as it is), their names and the room opened last in the index
/// (<see cref="RoomIndexFile"/>), written atomically. Every change is written first and only then taken in, so
/// a folder that cannot be written gives the reason and changes nothing. A room file the index does not list
/// (a crash between the two writes, a damaged index) is listed again under a new name; nothing is dropped. A
/// history beside a room (<c>ID.history.json</c>) goes with it when it is duplicated or deleted.
/// </summary>
public sealed class RoomLibrary
{
    /// <summary>The room of today's one-room file; the first room on a first start.</summary>
    public const string FirstRoomId = "current";


    private readonly List<RoomEntry> _rooms = [];
    private string _last = FirstRoomId;

    // why nothing in the folder may be written (it leads out of the data folder, the index is a link); null when it may
    private string? _refusal;

    public RoomLibrary(string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        Root = Path.GetFullPath(dataDirectory);
        Folder = Path.Combine(Root, RoomStore.FolderName);
        IndexPath = Path.Combine(Folder, RoomIndexFile.FileName);
        Load();
    }

    /// <summary>The data folder; nothing is written outside it.</summary>
    public string Root { get; }

    public string Folder { get; }

    public string IndexPath { get; }

    /// <summary>The rooms in the order the list shows them; never empty.</summary>
    public IReadOnlyList<RoomEntry> Rooms => _rooms;

    /// <summary>The room opened last: the one the planner opens.</summary>
    public RoomEntry Last => Find(_last) ?? _rooms[0];

    /// <summary>The history kept beside the room file at <paramref name="roomPath"/>.</summary>
    public static string HistoryPathOf(string roomPath) => HistoryStore.PathFor(roomPath);

    public RoomEntry? Find(string id) => _rooms.Find(r => string.Equals(r.Id, id, StringComparison.Ordinal));

    public string PathOf(RoomEntry room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return Path.Combine(Folder, room.FileName);
    }

    /// <summary>The store that reads and writes <paramref name="room"/>'s file.</summary>
    public RoomStore StoreOf(RoomEntry room)
    {
        ArgumentNullException.ThrowIfNull(room);
        return new RoomStore(Root, room.FileName);
    }

    /// <summary>What the list shows of <paramref name="room"/>: read from its file, moving nothing.</summary>
    public RoomSummary Summarize(RoomEntry room)
    {
        var read = StoreOf(room).Peek();
        var path = PathOf(room);
        DateTime? changed = null;
        try
        {
            changed = File.Exists(path) ? File.GetLastWriteTime(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the date is only shown; a file that cannot be asked for it is shown without one
        }

        var corners = read.Status switch
        {
            RoomReadStatus.Read => read.Room!.Corners,
            RoomReadStatus.Missing => Module2Scene.DefaultCorners,
            _ => [],
        };
        return new RoomSummary(room, read.Status, corners, changed, read.Problem);
    }

    /// <summary>
    /// Keeps <paramref name="room"/> as a new room at the end of the list, named <paramref name="name"/> (the next
    /// free "Room N" when none is given), and with <paramref name="open"/> makes it the room the planner opens next.
    /// </summary>
    public bool TryCreate(RoomFile room, string? name, bool open, out RoomEntry? created, out string error)
    {
        ArgumentNullException.ThrowIfNull(room);
        created = null;
        if (RoomFileReader.Refusal(room) is { } problem)
        {
            error = $"The room is not kept: it would not read back ({problem}).";
            return false;
        }

        var clean = RoomIndexFile.CleanName(name);
        var entry = new RoomEntry(NewId(), clean.Length > 0 ? clean : NextName());
        if (!TryWriteNew(PathOf(entry), RoomFileWriter.ToBytes(room), "The new room", out error))
        {
            return false;
        }

        if (!TryWriteIndex([.. _rooms, entry], open ? entry.Id : _last, "The new room", out error))
        {
            SafePath.TryDelete(PathOf(entry), Root);
            return false;
        }

        Log.Info($"The room \"{entry.Name}\" was made in {PathOf(entry)}.");
        created = entry;
        return true;
    }

    public bool TryRename(string id, string name, out string error)
    {
        if (Find(id) is not { } room)
        {
            error = RoomsText.Unknown(id);
            return false;
        }

        var clean = RoomIndexFile.CleanName(name);
        if (clean.Length == 0)
        {
            error = RoomsText.NoName;
            return false;
        }

        var renamed = room with { Name = clean };
        if (!TryWriteIndex([.. _rooms.Select(r => r == room ? renamed : r)], _last, "The new name", out error))
        {
            return false;
        }

        Log.Info($"The room \"{room.Name}\" is now called \"{clean}\".");
        return true;
    }

    /// <summary>A copy of the room's file, byte for byte, and of its history, listed right after it as "NAME copy".</summary>
    public bool TryDuplicate(string id, out RoomEntry? copy, out string error)
    {
        copy = null;
        if (Find(id) is not { } room)
        {
            error = RoomsText.Unknown(id);
            return false;
        }

        var summary = Summarize(room);
        if (summary.Status == RoomReadStatus.Damaged)
        {
            error = RoomsText.NotDuplicated(room.Name);
            return false;
        }

        var entry = new RoomEntry(NewId(), RoomIndexFile.CleanName(RoomsText.CopyName(room.Name)));
        var source = PathOf(room);
        var target = PathOf(entry);
        byte[] bytes;
        byte[]? history;
        try
        {
            // a room never changed has no file yet: its copy is the default room it shows
            bytes = summary.Status == RoomReadStatus.Missing
                ? RoomFileWriter.ToBytes(new RoomFile([.. Module2Scene.DefaultCorners], []))
                : File.ReadAllBytes(source);
            var sourceHistory = HistoryPathOf(source);
            history = File.Exists(sourceHistory) && !SafePath.IsLink(sourceHistory) ? File.ReadAllBytes(sourceHistory) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"\"{room.Name}\" could not be read to copy it ({e.Message}). Nothing was changed.";
            return false;
        }

        if (!TryWriteNew(target, bytes, "The copy", out error))
        {
            return false;
        }

        if (history is not null && !TryWriteNew(HistoryPathOf(target), history, "The copy", out error))
        {
            SafePath.TryDelete(target, Root);
            return false;
        }

        var rooms = new List<RoomEntry>(_rooms);
        rooms.Insert(rooms.IndexOf(room) + 1, entry);
        if (!TryWriteIndex(rooms, _last, "The copy", out error))
        {
            SafePath.TryDelete(target, Root);
            SafePath.TryDelete(HistoryPathOf(target), Root);
            return false;
        }

        Log.Info($"The room \"{room.Name}\" was copied as \"{entry.Name}\" to {target}.");
        copy = entry;
        return true;
    }

    /// <summary>
    /// Removes a room that is not the open one: from the index first (so a file that then cannot be deleted is
    /// found again and listed, never lost half-way), then its file and its history.
    /// </summary>
    public bool TryDelete(string id, out string error)
    {
        if (Find(id) is not { } room)
        {
            error = RoomsText.Unknown(id);
            return false;
        }

        if (string.Equals(id, _last, StringComparison.Ordinal))
        {
            error = RoomsText.OpenRoomNotDeleted;
            return false;
        }

        if (!TryWriteIndex([.. _rooms.Where(r => r != room)], _last, "The list without the room", out error))
        {
            return false;
        }

        var path = PathOf(room);
        foreach (var file in new[] { path, HistoryPathOf(path) })
        {
            if ((File.Exists(file) || SafePath.IsLink(file)) && !SafePath.TryDelete(file, Root))
            {
                Log.Warning($"The room \"{room.Name}\" left the list, but {file} could not be deleted; it is listed again at the next start.");
            }
        }

        Log.Info($"The room \"{room.Name}\" was deleted.");
        return true;
    }

    /// <summary>Makes <paramref name="id"/> the room the planner opens (now, and after a restart).</summary>
    public bool TryMarkOpened(string id, out string error)
    {
        if (Find(id) is null)
        {
            error = RoomsText.Unknown(id);
            return false;
        }

        error = "";
        return string.Equals(id, _last, StringComparison.Ordinal) || TryWriteIndex(_rooms, id, "The room to open", out error);
    }

    private void Load()
    {
        // a rooms folder that leads out of the data folder is not the app's to list or write
        if (SafePath.Problem(Root, Path.Combine(Folder, RoomStore.FileName), asItself: true) is { } outside)
        {
            _refusal = outside;
            _rooms.Add(new RoomEntry(FirstRoomId, RoomsText.FirstRoomName));
            return;
        }

        var indexed = ReadIndex();
        if (indexed is not null)
        {
            _rooms.AddRange(indexed.Rooms.Select(r => r.Name.Length > 0 ? r : r with { Name = RoomsText.UnnamedRoom }));
            _last = indexed.Last ?? FirstRoomId;
        }

        foreach (var id in UnlistedRoomFiles())
        {
            var name = id == FirstRoomId && _rooms.Count == 0 ? RoomsText.FirstRoomName : NextName();
            _rooms.Add(new RoomEntry(id, name));
            if (indexed is not null)
            {
                Log.Warning($"The room file {id}.json was not in the list of rooms; it is listed again as \"{name}\".");
            }
        }

        if (_rooms.Count == 0)
        {
            // a first start: today's room file, or the room the planner will write there
            _rooms.Add(new RoomEntry(FirstRoomId, RoomsText.FirstRoomName));
        }

        if (Find(_last) is null)
        {
            _last = _rooms[0].Id;
        }
    }

    private RoomIndexFile.Contents? ReadIndex()
    {
        if (SafePath.IsLink(IndexPath))
        {
            _refusal = "its index is a symbolic link, and links are never read or written through";
            Log.Error($"The list of rooms in {IndexPath} is not read: it is a symbolic link. The rooms are listed from their files and the list is not saved.");
            return null;
        }

        string problem;
        try
        {
            if (!File.Exists(IndexPath))
            {
                return null;
            }

            var info = new FileInfo(IndexPath);
            if (info.Length > RoomIndexFile.MaxFileBytes)
            {
                problem = $"it is {info.Length} bytes, more than an index ever is";
            }
            else if (RoomIndexFile.Read(File.ReadAllBytes(IndexPath), out problem) is { } contents)
            {
                return contents;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        try
        {
            var backup = DamagedFile.SetAside(IndexPath, Root);
            Log.Error($"The list of rooms in {IndexPath} could not be read ({problem}); it was kept as {backup} and the rooms are listed from their files.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _refusal = $"its index could not be read nor kept aside ({e.Message})";
            Log.Error($"The list of rooms in {IndexPath} could not be read ({problem}) nor kept aside ({e.Message}); the rooms are listed from their files and the list is not saved.");
        }

        return null;
    }

    // the room files of the folder that the index does not name: the first room first, then by name
    private List<string> UnlistedRoomFiles()
    {
        var found = new List<string>();
        try
        {
            if (!Directory.Exists(Folder))
            {
                return found;
            }

            foreach (var file in Directory.EnumerateFiles(Folder, "*.json"))
            {
                var id = Path.GetFileNameWithoutExtension(file);
                if (RoomIndexFile.IsRoomId(id) && Find(id) is null)
                {
                    found.Add(id);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The rooms folder {Folder} could not be listed: {e.Message}");
        }

        found.Sort((a, b) => (a == FirstRoomId, b == FirstRoomId) switch
        {
            (true, false) => -1,
            (false, true) => 1,
            _ => string.CompareOrdinal(a, b),
        });
        return found;
    }

    private bool TryWriteIndex(List<RoomEntry> rooms, string last, string what, out string error)
    {
        if (_refusal is { } refusal)
        {
            error = RoomsText.CannotWrite(what, refusal);
            return false;
        }

        try
        {
            AtomicFile.Write(IndexPath, RoomIndexFile.ToBytes(rooms, last), Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = RoomsText.CannotWrite(what, e.Message);
            Log.Error($"The list of rooms could not be saved to {IndexPath}: {e.Message}");
            return false;
        }

        if (!ReferenceEquals(rooms, _rooms))
        {
            _rooms.Clear();
            _rooms.AddRange(rooms);
        }

        _last = last;
        error = "";
        return true;
    }

    // never over anything: two rooms never share a file
    private bool TryWriteNew(string path, byte[] bytes, string what, out string error)
    {
        if (_refusal is { } refusal)
        {
            error = RoomsText.CannotWrite(what, refusal);
            return false;
        }

        try
        {
            AtomicFile.Write(path, bytes, Root, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = RoomsText.CannotWrite(what, e.Message);
            Log.Error($"{what} could not be written to {path}: {e.Message}");
            return false;
        }

        error = "";
        return true;
    }

    private string NewId()
    {
        while (true)
        {
            var id = "room-" + Guid.NewGuid().ToString("N")[..12];
            var path = Path.Combine(Folder, id + ".json");
            if (Find(id) is null && !File.Exists(path) && !Directory.Exists(path) && !SafePath.IsLink(path) && !File.Exists(HistoryPathOf(path)))
            {
                return id;
            }
        }
    }

    private string NextName()
    {
        for (var number = _rooms.Count + 1; ; number++)
        {
            var name = RoomsText.NewName(number);
            if (!_rooms.Exists(r => string.Equals(r.Name, name, StringComparison.Ordinal)))
            {
                return name;
            }
        }
    }
}
