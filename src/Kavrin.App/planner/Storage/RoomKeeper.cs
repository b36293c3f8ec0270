using System.Numerics;
using AR;
using AR.Models;
using Base;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;

namespace Module2;

/// <summary>
/// Keeps the planner's room on disk, so that the file always holds the room as the user last made it. The
/// scene is built on the kept corners; once the catalogue is there the kept pieces come back one by one where
/// they stood, hidden ones hidden, with an empty history that takes each in as it arrives (so undo and redo
/// never hide one that arrived after a step). A piece still loading is written exactly as it was read; one
/// that cannot be loaded stands as a box marked "could not be loaded", is written as the piece it stands for
/// until the user deletes it, and is tried again while the planner is open and at the next start. The room is
/// written after every recorded, undone or redone step (a frame later, once the registry has applied its
/// change), when a drag of the corners has ended, and when the module is left; never a room its reader would refuse.
/// </summary>
public sealed class RoomKeeper : Behaviour
{
    /// <summary>The room's corner points, in the order the walls use.</summary>
    public Transform[] keyPoints = [];

    /// <summary>The corners "New room" puts back.</summary>
    public IReadOnlyList<Vector3> defaultCorners = [];

    /// <summary>Whether "New room" builds the planner again (walls and views are made for one ring) rather than moving the corners.</summary>
    public bool rebuildForNewRoom;

    public Module2Controller? controller;
    public UserStepHistory? history;
    public NoticePresenter? notice;
    public RoomStore? store;

    /// <summary>Where the "could not be loaded" tags of placeholder boxes go (the labels' canvas); none without it.</summary>
    [Optional]
    public Component? badgeOverlay;

    /// <summary>The camera the tags are placed through; the main camera when none is set.</summary>
    [Optional]
    public Camera? viewCamera;

    /// <summary>The doors and windows in the walls, kept with the room; none in a planner without them.</summary>
    [Optional]
    public RoomOpenings? openings;

    /// <summary>What the scene builder found in the room file.</summary>
    public RoomOpening opening = RoomOpening.Fresh;

    private readonly KeptPieces _kept = new();
    private KeptPieceLoader? _loader;
    private HistoryStore? _historyStore;
    private int _historyWritten = -1;
    private bool _historyFailing;

    private Vector3[] _writtenCorners = [];
    private RoomFile? _lastSaved;
    private bool _canWrite;
    private bool _openingsSlid;
    private int _writeAfterFrame = -1;
    private bool _saveFailing;
    private bool _saveFailureShown;
    private bool _refusalLogged;
    private bool _restoreStarted;
    private bool _left;

    /// <summary>True until every kept piece is in the registry, loaded or as a placeholder box.</summary>
    public bool IsRestoring => _kept.Unplaced.Count > 0;

    /// <summary>The placeholder boxes standing now for kept pieces that could not be loaded.</summary>
    public IReadOnlyCollection<ARObjectModel> Placeholders => Loader.Placeholders;

    private KeptPieceLoader Loader => _loader ??= new KeptPieceLoader(this, _kept);

    /// <summary>Writes the room now; called when the module is left for the menu, before the pieces go.</summary>
    public void Leave()
    {
        if (!_left)
        {
            _left = true;
            Write();
        }
    }

    /// <summary>
    /// Puts the default room back as one step that undo takes back: every piece removed (kept aside by the
    /// history; without one destroyed, unregistered, its assets released), the corners back, and the room
    /// written. A room the default does not fit is rebuilt by reloading, and undo there loads the pieces again.
    /// </summary>
    public void StartNewRoom()
    {
        controller?.CancelPlacement();
        history?.SaveState();

        // pieces handed to the registry this frame enter it dead, and are let go of as they do
        Loader.Clear();
        if (history != null)
        {
            foreach (var model in ARObjectsManager.ARModelTrackables)
            {
                if (model != null)
                {
                    history.Park(model);
                }
            }
        }
        else
        {
            PlacedPieces.RemoveAll();
        }

        openings?.Restore([]);
        _writeAfterFrame = -1;
        var room = new RoomFile([.. defaultCorners], []);
        if (rebuildForNewRoom || keyPoints.Length != defaultCorners.Count)
        {
            // the walls are built once per ring and the views framed on it: another ring needs the scene built again
            Save(room);
            _left = true;
            World.Scenes.UnloadScene(SceneNames.Module2);
            World.Scenes.LoadScene(SceneNames.Module2, LoadSceneMode.Additive);
            return;
        }

        for (var i = 0; i < keyPoints.Length; i++)
        {
            keyPoints[i].Position = defaultCorners[i];
        }

        Save(room);
        Log.Info("A new room was started.");
    }

    /// <summary>
    /// Writes the room as it stands now, before another room takes the planner's place; false with the reason
    /// when the file does not hold it (then nothing may replace it). A session that keeps nothing (a newer or
    /// unreadable file left as it was) has nothing to write.
    /// </summary>
    public bool TryWriteNow(out string problem)
    {
        problem = "";
        controller?.CancelPlacement();
        if (!_canWrite || _left)
        {
            return true;
        }

        if (ComposeIfWhole() is not { } room)
        {
            problem = RoomsText.Busy;
            return false;
        }

        Save(room);
        if (_saveFailing)
        {
            problem = RoomsText.NotSaved;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Takes the planner down and builds it again on the room the library opens now, as "New room" does for a
    /// ring of another shape; call it once <see cref="TryWriteNow"/> has kept the room shown.
    /// </summary>
    public void ReloadPlanner()
    {
        Loader.Clear();
        PlacedPieces.RemoveAll();
        history?.Clear();
        _writeAfterFrame = -1;
        _left = true;
        World.Scenes.UnloadScene(SceneNames.Module2);
        World.Scenes.LoadScene(SceneNames.Module2, LoadSceneMode.Additive);
    }

    protected override void Awake()
    {
        _canWrite = opening.CanWrite;
        _writtenCorners = CurrentCorners();

        // the history first: the ids its steps hold are taken before a kept piece without one is given one
        if (store is not null && _canWrite)
        {
            _historyStore = new HistoryStore(store.Root, store.FilePath);
            if (_historyStore.Open(opening.Room) is { } kept && history != null)
            {
                history.Load(kept.Past, kept.Future);
                _historyWritten = history.Version;
            }
        }

        if (opening.Room is { } room)
        {
            _kept.Open(WithIds(room.Pieces));
            if (history != null)
            {
                history.arriving = _kept.Unplaced;
            }

            // the file holds this room already: nothing is written until it changes
            _lastSaved = room;
        }
    }

    protected override void OnEnable()
    {
        if (history != null)
        {
            history.Changed += OnHistoryChanged;
        }

        if (controller != null)
        {
            controller.ConfigsReady += RestorePieces;
        }

        ARObjectsManager.ARObjectsChanged += OnPiecesChanged;
        if (openings != null)
        {
            openings.Changed += OnOpeningsChanged;
        }
    }

    protected override void OnDisable()
    {
        if (history != null)
        {
            history.Changed -= OnHistoryChanged;
        }

        if (controller != null)
        {
            controller.ConfigsReady -= RestorePieces;
        }

        ARObjectsManager.ARObjectsChanged -= OnPiecesChanged;
        if (openings != null)
        {
            openings.Changed -= OnOpeningsChanged;
        }
    }

    protected override void Start()
    {
        var text = opening.Status switch
        {
            RoomReadStatus.Newer => RoomNotices.Newer,
            RoomReadStatus.Damaged when opening.KeptAs is { } keptAs => RoomNotices.Damaged(keptAs),
            RoomReadStatus.Damaged => RoomNotices.DamagedNotKept,
            _ => null,
        };
        if (text is not null)
        {
            notice?.Show(text);
        }
    }

    protected override void Update() => Loader.Tick();

    protected override void LateUpdate()
    {
        if (!_canWrite || _left)
        {
            return;
        }

        // one frame later: the registry applies what a step queued in its own Update
        if (_writeAfterFrame >= 0 && World.Time.FrameCount > _writeAfterFrame)
        {
            Write();
        }
        else if (World.Input.TouchCount == 0 && (_openingsSlid || CornersMovedSinceWrite()))
        {
            // a drag records its step when it starts; the corners or openings it leaves are kept once the finger is up
            _openingsSlid = false;
            Write();
        }
    }

    // the app quits with the planner open; a scene already half taken down leaves the last write standing
    protected override void OnDestroy()
    {
        if (!_left && _canWrite && ComposeIfWhole() is { } room)
        {
            _left = true;
            Save(room);
        }
    }

    // every kept piece has an id for the history to know it by: a file from before ids, or one with an id twice, gets new ones
    private IEnumerable<RoomPiece> WithIds(IReadOnlyList<RoomPiece> pieces)
    {
        if (history == null)
        {
            return pieces;
        }

        foreach (var piece in pieces)
        {
            history.Ids.Reserve(piece.Id);
        }

        var seen = new HashSet<int>();
        return [.. pieces.Select(p => p.Id > 0 && seen.Add(p.Id) ? p : p with { Id = history.Ids.Next() })];
    }

    private void OnHistoryChanged(HistoryChange change) => _writeAfterFrame = World.Time.FrameCount;

    // a slide records its step when it starts; what it leaves is written once the finger is up
    private void OnOpeningsChanged()
    {
        if (World.Input.TouchCount == 0)
        {
            _writeAfterFrame = World.Time.FrameCount;
        }
        else
        {
            _openingsSlid = true;
        }
    }

    // a piece deleted after it was picked up again leaves the shown count as the last step had it, so no step
    // is recorded: the registry's own change is what says the room lost it
    private void OnPiecesChanged(ARObjectsChangedEventArgs change)
    {
        foreach (var model in change.added ?? [])
        {
            if (model == null)
            {
                // destroyed before the registry took it in (a kept piece arriving as "New room" cleared the room)
                _kept.Forget(model!);
                ARObjectsManager.RemoveARObject(model!);
                continue;
            }

            Loader.Registered(model);
        }

        if (change.removed is { Count: > 0 } || change.added is { Count: > 0 })
        {
            _writeAfterFrame = World.Time.FrameCount;
        }
    }

    private void RestorePieces()
    {
        if (_restoreStarted)
        {
            return;
        }

        _restoreStarted = true;
        _ = Loader.RestoreAsync();
    }

    private void Write()
    {
        if (!_canWrite)
        {
            return;
        }

        if (ComposeIfWhole() is not { } room)
        {
            // a piece deleted this frame is listed until the registry's next batch: tried again a frame later
            _writeAfterFrame = World.Time.FrameCount;
            return;
        }

        _writeAfterFrame = -1;
        Save(room);
    }

    private void Save(RoomFile room)
    {
        _writtenCorners = [.. room.Corners];
        if (store is null || !_canWrite)
        {
            return;
        }

        if (_lastSaved is { } last && last.SameAs(room))
        {
            KeepHistory(last, roomChanged: false);
            return;
        }

        // the drags keep the room readable; should anything else not, the last room written stays rather than one that would be set aside
        if (RoomFileReader.Refusal(room) is { } problem)
        {
            if (!_refusalLogged)
            {
                Log.Error($"The room is not saved to {store.FilePath}: it would not read back ({problem}). The room saved last stays.");
                _refusalLogged = true;
            }

            return;
        }

        _refusalLogged = false;
        if (store.TrySave(room, out var error))
        {
            _lastSaved = room;
            if (_saveFailing)
            {
                Log.Info($"The room is saved to {store.FilePath} again.");
                _saveFailing = false;
            }

            KeepHistory(room, roomChanged: true);
            return;
        }

        // logged once per run of failures and shown once: every later step would only repeat it
        if (!_saveFailing)
        {
            Log.Error($"The room could not be saved to {store.FilePath}: {error}");
            _saveFailing = true;
        }

        if (!_saveFailureShown)
        {
            _saveFailureShown = true;
            notice?.Show(RoomNotices.CannotSave);
        }
    }

    // the history is written beside the room it belongs to, once that room is on disk, and again with every room written
    private void KeepHistory(RoomFile onDisk, bool roomChanged)
    {
        if (history == null || _historyStore is null || (!roomChanged && history.Version == _historyWritten))
        {
            return;
        }

        if (_historyStore.TrySave(new HistoryFile(onDisk, [.. history.PastSteps], [.. history.FutureSteps]), out var error))
        {
            _historyWritten = history.Version;
            _historyFailing = false;
        }
        else if (!_historyFailing)
        {
            // the room is what matters; a history that cannot be kept only costs the undo after a restart
            Log.Warning($"The undo history could not be saved to {_historyStore.FilePath}: {error}");
            _historyFailing = true;
        }
    }

    /// <summary>
    /// The room as it is now: the corners, the registered pieces (one lifted for a move where it stood) and the
    /// kept pieces not in the registry yet, as they were read; null when a corner or a registered piece is gone already.
    /// </summary>
    private RoomFile? ComposeIfWhole()
    {
        foreach (var point in keyPoints)
        {
            if (point == null)
            {
                return null;
            }
        }

        var pieces = new List<RoomPiece>();
        if (!PlacedPieces.TryCollect(pieces, controller, _kept, history?.Ids))
        {
            return null;
        }

        pieces.AddRange(_kept.Unplaced);
        return new RoomFile(CurrentCorners(), pieces, openings != null ? openings.Current : []);
    }

    private Vector3[] CurrentCorners()
    {
        var corners = new Vector3[keyPoints.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = keyPoints[i] != null ? keyPoints[i].Position : _writtenCorners.ElementAtOrDefault(i);
        }

        return corners;
    }

    // allocates nothing: it runs every frame
    private bool CornersMovedSinceWrite()
    {
        if (_writtenCorners.Length != keyPoints.Length)
        {
            return true;
        }

        for (var i = 0; i < keyPoints.Length; i++)
        {
            if (keyPoints[i] != null && keyPoints[i].Position != _writtenCorners[i])
            {
                return true;
            }
        }

        return false;
    }
}
