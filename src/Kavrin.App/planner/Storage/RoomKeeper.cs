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
    /// <summary>Seconds before a box is first tried again; each try that finds the store still failing doubles it.</summary>
    public const double FirstRetrySeconds = 5.0;

    public const double LongestRetrySeconds = 60.0;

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

    /// <summary>What the scene builder found in the room file.</summary>
    public RoomOpening opening = RoomOpening.Fresh;

    private readonly KeptPieces _kept = new();

    // placeholder boxes by the item they stand for and whether the catalogue knows it (only those are tried again)
    private readonly Dictionary<ARObjectModel, (string ItemID, bool Known)> _placeholders = [];

    // loaded pieces waiting for the registry to take them in, with the box each replaces
    private readonly Dictionary<ARObjectModel, ARObjectModel> _swaps = [];

    private Vector3[] _writtenCorners = [];
    private RoomFile? _lastSaved;
    private bool _canWrite;
    private int _writeAfterFrame = -1;
    private bool _saveFailing;
    private bool _saveFailureShown;
    private bool _refusalLogged;
    private bool _restoreStarted;
    private bool _restoring;
    private bool _retrying;
    private double _retryAt;
    private double _retryDelay = FirstRetrySeconds;
    private int _badges;
    private bool _left;

    // bumped by "New room": a kept piece that finishes loading after it is not brought back
    private int _generation;

    /// <summary>True until every kept piece is in the registry, loaded or as a placeholder box.</summary>
    public bool IsRestoring => _kept.Unplaced.Count > 0;

    /// <summary>The placeholder boxes standing now for kept pieces that could not be loaded.</summary>
    public IReadOnlyCollection<ARObjectModel> Placeholders => _placeholders.Keys;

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

        // pieces handed to the registry this frame enter it dead, and are let go of as they do
        foreach (var model in _kept.Settling.Concat(_swaps.Keys).ToArray())
        {
            Destroy(model.GameObject);
        }

        _kept.Clear();
        _swaps.Clear();
        _placeholders.Clear();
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
            _kept.Open(room.Pieces);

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

    // allocates nothing while there is nothing to try again
    protected override void Update()
    {
        if (_placeholders.Count > 0 && !_restoring && !_retrying && World.Time.RealtimeSinceStartup >= _retryAt)
        {
            _ = RetryAsync(_generation);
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

    private void OnHistoryChanged(HistoryChange change) => _writeAfterFrame = World.Time.FrameCount;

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

            if (_kept.Registered(model))
            {
                // the piece was in the room all along: no step may hide it for having arrived after it
                history?.Adopt(model);
            }
            else if (_swaps.Remove(model, out var box))
            {
                history?.Replace(box, model);
                _kept.Transfer(box, model);
                Destroy(box.GameObject);
            }
            else if (_placeholders.Count > 0 && controller != null && ReferenceEquals(model, controller.CurrentObject))
            {
                // a piece the user picked has just loaded: the store answers, so the boxes are tried again now
                _retryAt = World.Time.RealtimeSinceStartup;
            }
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
        _ = RestoreAsync(_generation);
    }

    private bool Stale(int generation) => generation != _generation || IsDestroyed;

    private async Task RestoreAsync(int generation)
    {
        _restoring = true;
        try
        {
            var notLoaded = 0;
            var kept = _kept.Unplaced.ToArray();
            foreach (var piece in kept)
            {
                if (Stale(generation))
                {
                    return;
                }

                var known = PlacedPieces.InCatalogue(piece.ItemID);
                var model = known ? await TryLoad(piece.ItemID) : null;
                if (Stale(generation))
                {
                    if (model != null)
                    {
                        Destroy(model.GameObject);
                    }

                    return;
                }

                if (model == null)
                {
                    model = StandIn(piece, known);
                    notLoaded++;
                }

                PlacedPieces.Settle(model, piece.Position, EulerAngles.ToQuaternion(0f, piece.Yaw, 0f), piece.Hidden);
                _kept.Settled(model, piece);
            }

            Log.Info($"The kept room is back: {kept.Length} pieces in place, {notLoaded} of them as boxes.");
            if (notLoaded > 0)
            {
                notice?.Show(RoomNotices.NotLoaded(notLoaded));
            }
        }
        catch (OperationCanceledException)
        {
            // the world is ending; what had not arrived is in the file as it was read
        }
        finally
        {
            _restoring = false;
            _retryAt = World.Time.RealtimeSinceStartup + _retryDelay;
        }
    }

    private async Task<ARObjectModel?> TryLoad(string itemId)
    {
        try
        {
            return controller != null ? await controller.LoadPlacedObject(itemId) : null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error($"The saved piece \"{itemId}\" could not be brought back: {e.Message}");
            return null;
        }
    }

    /// <summary>A placeholder box for a kept piece that could not be loaded, with its tag; said in the log with the size it was given.</summary>
    private ARObjectModel StandIn(RoomPiece piece, bool known)
    {
        var size = piece.Size ?? PlaceholderPiece.DefaultSize;
        var box = piece.Size is { } kept
            ? $"a box of its kept size ({Metres(kept.X)} x {Metres(kept.Y)} x {Metres(kept.Z)} m)"
            : $"a box of {Metres(size.X)} m, as the file keeps no size for it";
        Log.Warning(known
            ? $"The saved piece \"{piece.ItemID}\" could not be loaded; it is shown as {box}, kept in the room file until it is deleted, and tried again while the planner is open."
            : $"The saved room holds a piece of \"{piece.ItemID}\", which is no longer in the catalogue; it is shown as {box} and kept in the room file until it is deleted.");
        var model = PlaceholderPiece.Create(World, piece.ItemID, size);
        if (badgeOverlay != null)
        {
            NotLoadedBadge.Attach(badgeOverlay, model, size.Y + 0.1f, $"notLoadedBadge[{_badges++}]", viewCamera);
        }

        _placeholders[model] = (piece.ItemID, known);
        return model;
    }

    private static string Metres(float value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Tries the boxes of known items again; each one that loads takes its box's place, as the box stands then.</summary>
    private async Task RetryAsync(int generation)
    {
        _retrying = true;
        var loaded = false;
        try
        {
            foreach (var (box, (itemId, known)) in _placeholders.ToArray())
            {
                if (Stale(generation))
                {
                    return;
                }

                if (box == null || box.InstantiatedObject is not { } stands || stands == null)
                {
                    // the user deleted it
                    _placeholders.Remove(box!);
                    continue;
                }

                if (!known || !CanSwap(box))
                {
                    continue;
                }

                var model = await TryLoad(itemId);
                if (Stale(generation))
                {
                    if (model != null)
                    {
                        Destroy(model.GameObject);
                    }

                    return;
                }

                if (model == null)
                {
                    continue;
                }

                if (box == null || !CanSwap(box))
                {
                    // deleted or picked up meanwhile: the box stays until the next try
                    Destroy(model.GameObject);
                    continue;
                }

                Swap(box, model, itemId);
                loaded = true;
            }
        }
        catch (OperationCanceledException)
        {
            // the world is ending; the boxes are written as the pieces they stand for
        }
        finally
        {
            _retrying = false;
            _retryDelay = loaded ? FirstRetrySeconds : Math.Min(_retryDelay * 2.0, LongestRetrySeconds);
            _retryAt = World.Time.RealtimeSinceStartup + _retryDelay;
        }
    }

    // a box in the room and not in the user's hands
    private bool CanSwap(ARObjectModel box) =>
        box.InstantiatedObject is { } shown && shown != null && !_kept.IsSettling(box) && ARObjectsManager.ARModelTrackables.Contains(box)
        && (controller == null || !ReferenceEquals(controller.PlacingObject, box));

    private void Swap(ARObjectModel box, ARObjectModel model, string itemId)
    {
        var at = box.InstanceTransform!;
        PlacedPieces.Settle(model, at.Position, at.Rotation, hidden: !box.InstantiatedObject!.ActiveSelf);
        ARObjectsManager.RemoveARObject(box);
        _swaps[model] = box;
        _placeholders.Remove(box);
        Log.Info($"The saved piece \"{itemId}\" could be loaded now; it stands where its box stood.");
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
        if (store is null || !_canWrite || (_lastSaved is { } last && last.SameAs(room)))
        {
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
        if (!PlacedPieces.TryCollect(pieces, controller, _kept))
        {
            return null;
        }

        pieces.AddRange(_kept.Unplaced);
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
