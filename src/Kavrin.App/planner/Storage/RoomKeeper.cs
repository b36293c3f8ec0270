using System.Numerics;
using AR;
using AR.Models;
using Base;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Scenes;

namespace Module2;

/// <summary>
/// Keeps the planner's room on disk. The scene is built on the kept corners; once the catalogue is there the
/// kept pieces come back where they stood, hidden ones hidden, with an empty history. The room is written
/// after every recorded, undone or redone step (a frame later, once the registry has applied its change),
/// when a drag of the corners has ended, and when the module is left. Entries that could not be brought back
/// are written back unchanged until the user next changes the room.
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

    /// <summary>What the scene builder found in the room file.</summary>
    public RoomOpening opening = RoomOpening.Fresh;

    // kept entries still loading, and the ones that could not be brought back
    private readonly List<RoomPiece> _loading = [];
    private readonly List<RoomPiece> _skipped = [];
    private Vector3[] _writtenCorners = [];
    private bool _canWrite;
    private int _writeAfterFrame = -1;
    private bool _saveFailing;
    private bool _saveFailureShown;
    private bool _roomChanged;
    private bool _restoreStarted;
    private bool _left;

    // bumped by "New room": a kept piece that finishes loading after it is not brought back
    private int _generation;

    /// <summary>True until every kept piece has been brought back or skipped.</summary>
    public bool IsRestoring => _loading.Count > 0;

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
    /// Puts the default room back: every piece removed (destroyed, unregistered, its assets released), the
    /// corners back, the history empty, and the room written. A room the default does not fit is rebuilt by reloading.
    /// </summary>
    public void StartNewRoom()
    {
        controller?.CancelPlacement();
        _generation++;
        _loading.Clear();
        _skipped.Clear();
        _roomChanged = true;
        PlacedPieces.RemoveAll();
        history?.Clear();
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

    protected override void Awake()
    {
        _canWrite = opening.CanWrite;
        _writtenCorners = CurrentCorners();
        if (opening.Room is { } room)
        {
            _loading.AddRange(room.Pieces);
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
        else if (World.Input.TouchCount == 0 && CornersMovedSinceWrite())
        {
            // a drag records its step when it starts; the corners it leaves are kept once the finger is up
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

    private void OnHistoryChanged(HistoryChange change)
    {
        if (change == HistoryChange.Recorded && !_roomChanged)
        {
            // the user has changed the room: what could not be brought back goes with this write
            _roomChanged = true;
            _skipped.Clear();
        }

        _writeAfterFrame = World.Time.FrameCount;
    }

    // a piece deleted after it was picked up again leaves the shown count as the last step had it, so no step
    // is recorded: the registry's own change is what says the room lost it
    private void OnPiecesChanged(ARObjectsChangedEventArgs change)
    {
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
        _ = RestoreAsync(_generation);
    }

    private async Task RestoreAsync(int generation)
    {
        var missing = 0;
        foreach (var piece in _loading.ToArray())
        {
            if (generation != _generation || IsDestroyed)
            {
                return;
            }

            if (!PlacedPieces.InCatalogue(piece.ItemID))
            {
                Log.Warning($"The saved room holds a piece of \"{piece.ItemID}\", which is no longer in the catalogue; it is left out, and kept in the room file until the room is changed.");
                missing++;
                Skip(piece);
                continue;
            }

            ARObjectModel? model = null;
            try
            {
                model = controller != null ? await controller.LoadPlacedObject(piece.ItemID) : null;
            }
            catch (Exception e)
            {
                Log.Error($"The saved piece \"{piece.ItemID}\" could not be brought back: {e.Message}");
            }

            if (generation != _generation || IsDestroyed)
            {
                if (model != null)
                {
                    Destroy(model.GameObject);
                }

                return;
            }

            if (model == null)
            {
                Log.Warning($"The saved piece \"{piece.ItemID}\" could not be loaded; it is left out, and kept in the room file until the room is changed.");
                Skip(piece);
                continue;
            }

            PlacedPieces.Settle(model, piece);
            _loading.Remove(piece);
        }

        if (missing > 0)
        {
            notice?.Show(RoomNotices.LeftOut(missing));
        }
    }

    private void Skip(RoomPiece piece)
    {
        _loading.Remove(piece);
        if (!_roomChanged)
        {
            _skipped.Add(piece);
        }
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

        if (store.TrySave(room, out var error))
        {
            if (_saveFailing)
            {
                Log.Info($"The room is saved to {store.FilePath} again.");
                _saveFailing = false;
            }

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

    /// <summary>
    /// The room as it is now: the corners, the registered pieces (one lifted for a move where it stood) and the
    /// kept entries not brought back; null when a corner or a registered piece is gone already.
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
        if (!PlacedPieces.TryCollect(pieces, controller))
        {
            return null;
        }

        pieces.AddRange(_loading);
        pieces.AddRange(_skipped);
        return new RoomFile(CurrentCorners(), pieces);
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
