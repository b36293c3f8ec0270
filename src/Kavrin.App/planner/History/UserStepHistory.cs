using System.Numerics;
using AR;
using AR.Models;
using Base;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The room planner's undo and redo. A step is the room as the user saw it before an edit: the corner points,
/// every placed piece (its item, place, turn, shown or hidden, deleted) and the doors and windows. Undo puts the
/// room now on the redo stack and applies the last step; redo the mirror image. A piece placed after a step is
/// hidden by it, a piece deleted is kept aside (unregistered, hidden) so undo can bring it back, and a piece that
/// joins the room without a step of the user's (one kept from an earlier run) is taken into every step as it
/// stands. At most <see cref="MaxSteps"/> steps are kept each way.
/// </summary>
public sealed class UserStepHistory : Behaviour
{
    /// <summary>The undo steps kept; the oldest goes first.</summary>
    public const int MaxSteps = 200;

    // a corner that moved less than this since the last step has not moved
    private const float PointTolerance = 0.01f;

    /// <summary>The room's corner points, in the order the walls and the floor use.</summary>
    public Transform[] keyPoints = [];

    /// <summary>Undo.</summary>
    public Button? backButton;

    /// <summary>Redo.</summary>
    public Button? forwardButton;

    /// <summary>The arrow of a button that has steps; drawn pointing back, mirrored on the redo button.</summary>
    public Texture? activeSprite;

    /// <summary>The arrow of a button without steps; drawn pointing forward, mirrored on the undo button.</summary>
    public Texture? disabledSprite;

    /// <summary>Makes corners come and go when a step has another number of them; it sets <see cref="keyPoints"/> anew.</summary>
    [Optional]
    public ICornerRing? cornerRing;

    /// <summary>The doors and windows; a step records them and undo or redo puts them back. None in a room without them.</summary>
    [Optional]
    public IOpeningSet? openings;

    /// <summary>
    /// The kept pieces still on their way back into the room, as the room file has them: a step holds them as
    /// they will stand, so none is missing from a step for having been slow to load.
    /// </summary>
    [Optional]
    public IReadOnlyList<RoomPiece>? arriving;

    /// <summary>Recolours a piece and loads one a step needs that is not in the room (deleted before a restart); without it neither happens.</summary>
    [Optional]
    public BaseModuleAPI? controller;

    private readonly List<ActionEntity> _pastStack = [];
    private readonly List<ActionEntity> _futureStack = [];
    private readonly HashSet<ARObjectModel> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> _loading = [];
    private readonly List<PieceState> _scratch = [];
    private bool _keptSteps;

    public static UserStepHistory? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    /// <summary>The ids the steps and the room file know the pieces by.</summary>
    public PieceIds Ids { get; } = new();

    public int PastCount => _pastStack.Count;

    public int FutureCount => _futureStack.Count;

    /// <summary>Bumped by every change to the steps, so a keeper knows when they are to be written again.</summary>
    public int Version { get; private set; }

    /// <summary>The most recently recorded step (the top of the past stack), or none.</summary>
    public ActionEntity? LastStep => _pastStack.Count > 0 ? _pastStack[^1] : null;

    /// <summary>The undo steps, oldest first.</summary>
    public IReadOnlyList<ActionEntity> PastSteps => _pastStack;

    /// <summary>The redo steps, the next one last.</summary>
    public IReadOnlyList<ActionEntity> FutureSteps => _futureStack;

    /// <summary>Deleted pieces kept aside for undo.</summary>
    public IReadOnlyCollection<ARObjectModel> Parked => _parked;

    /// <summary>Raised after a step was recorded, undone or redone; a save that found nothing new raises nothing.</summary>
    public event Action<HistoryChange>? Changed;

    /// <summary>Records the room as it is now if it differs from the last step, and drops every redo step.</summary>
    public void SaveState()
    {
        var recorded = RecordState();
        DropFuture();
        RefreshButtons();
        Version++;
        if (recorded)
        {
            Changed?.Invoke(HistoryChange.Recorded);
        }
    }

    /// <summary>
    /// An edit that began with <see cref="SaveState"/> ended without changing the room (a press without a drag):
    /// its step goes again, so no undo is spent on nothing.
    /// </summary>
    public void DropIfUnchanged()
    {
        if (_pastStack.Count > 0 && _pastStack[^1].SameAs(Snapshot(), PointTolerance))
        {
            _pastStack.RemoveAt(_pastStack.Count - 1);
            RefreshButtons();
            Version++;
        }
    }

    /// <summary>Forgets every step, so there is nothing to undo or redo; deleted pieces kept aside go for good.</summary>
    public void Clear()
    {
        _pastStack.Clear();
        _futureStack.Clear();
        ReleaseParked();
        RefreshButtons();
        Version++;
    }

    /// <summary>Takes the steps read back from the kept history; pieces are matched by id as they come back.</summary>
    public void Load(IReadOnlyList<ActionEntity> past, IReadOnlyList<ActionEntity> future)
    {
        _pastStack.Clear();
        _futureStack.Clear();
        _pastStack.AddRange(past.Skip(Math.Max(0, past.Count - MaxSteps)));
        _futureStack.AddRange(future.Skip(Math.Max(0, future.Count - MaxSteps)));
        _keptSteps = true;
        foreach (var step in _pastStack.Concat(_futureStack))
        {
            foreach (var piece in step.Pieces)
            {
                Ids.Reserve(piece.Id);
            }
        }

        RefreshButtons();
        Version++;
    }

    /// <summary>
    /// Deletes a placed piece so that undo can bring it back: it leaves the registry and is hidden, and kept
    /// aside while a step may want it.
    /// </summary>
    public void Park(ARObjectModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        Ids.Of(model);
        ARObjectsManager.RemoveARObject(model);
        if (model.InstantiatedObject is { } shown && shown != null)
        {
            shown.SetActive(false);
        }

        _parked.Add(model);
    }

    /// <summary>
    /// Takes in a registered piece that came back without a step of the user's. One kept with an id the steps
    /// know is that piece in them; any other is held by every step as it stands now (shown or hidden), as if it
    /// had stood there all along.
    /// </summary>
    public void Adopt(ARObjectModel model, int keptId = 0)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (keptId > 0 && Ids.Find(keptId) is not { } holder)
        {
            Ids.Bind(model, keptId);

            // steps read back beside this room already say where the piece stood, or that it was not there yet
            if (_keptSteps || Mentions(keptId))
            {
                return;
            }
        }

        var id = Ids.Of(model);

        // a hidden piece is in no step, so every step keeps it hidden
        if (model.InstantiatedObject is { } shown && shown != null && shown.ActiveInHierarchy && State(model, id) is { } now)
        {
            Rewrite(step => step.TryGetPiece(id, out _) ? step : new ActionEntity(step.KeyPointPosition, [.. step.Pieces, now], step.Openings));
        }
    }

    /// <summary>Every step that holds <paramref name="old"/> holds <paramref name="replacement"/> in its place: a piece stood in for by another.</summary>
    public void Replace(ARObjectModel old, ARObjectModel replacement)
    {
        ArgumentNullException.ThrowIfNull(old);
        ArgumentNullException.ThrowIfNull(replacement);
        if (Ids.Known(old) > 0)
        {
            Ids.Transfer(old, replacement);
        }
        else
        {
            Adopt(replacement);
        }
    }

    /// <summary>The registered pieces a step shows, in its order.</summary>
    public IReadOnlyList<ARObjectModel> ShownIn(ActionEntity step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var shown = new List<ARObjectModel>();
        foreach (var piece in step.Pieces)
        {
            if (piece.Shown && piece.InRoom && Ids.Find(piece.Id) is { } model && model != null)
            {
                shown.Add(model);
            }
        }

        return shown;
    }

    /// <summary>Undo: the room now goes onto the redo stack and the last step is applied. Nothing to undo, nothing done.</summary>
    public void GetPreviousState()
    {
        if (_pastStack.Count == 0)
        {
            return;
        }

        Push(_futureStack, Snapshot());
        var step = _pastStack[^1];
        _pastStack.RemoveAt(_pastStack.Count - 1);
        ApplyState(step);
        RefreshButtons();
        Version++;
        Changed?.Invoke(HistoryChange.Undone);
    }

    /// <summary>Redo: the room now goes onto the undo stack and the next step is applied. Nothing to redo, nothing done.</summary>
    public void GetNextState()
    {
        if (_futureStack.Count == 0)
        {
            return;
        }

        Push(_pastStack, Snapshot());
        var step = _futureStack[^1];
        _futureStack.RemoveAt(_futureStack.Count - 1);
        ApplyState(step);
        RefreshButtons();
        Version++;
        Changed?.Invoke(HistoryChange.Redone);
    }

    /// <summary>The room as it is now, as a step would record it.</summary>
    public ActionEntity Snapshot()
    {
        _scratch.Clear();
        foreach (var model in ARObjectsManager.ARModelTrackables)
        {
            if (model != null && !_parked.Contains(model) && State(model, Ids.Of(model)) is { } state)
            {
                _scratch.Add(state);
            }
        }

        // a piece lifted to be moved is out of the registry until put down; it stands where it was lifted from
        if (controller != null && controller.TryGetMovedPiece(out var moved, out var position, out var rotation)
            && moved.InstantiatedObject is { } lifted && lifted != null && !ARObjectsManager.ARModelTrackables.Contains(moved))
        {
            _scratch.Add(new PieceState(Ids.Of(moved), PlacedPieces.WornItem(moved), position, rotation, Shown: true));
        }

        foreach (var piece in arriving ?? [])
        {
            _scratch.Add(new PieceState(piece.Id, piece.ItemID, piece.Position, EulerAngles.ToQuaternion(0f, piece.Yaw, 0f), !piece.Hidden));
        }

        foreach (var model in _parked)
        {
            if (model != null)
            {
                _scratch.Add(new PieceState(Ids.Of(model), PlacedPieces.WornItem(model), model.InstanceTransform!.Position, model.InstanceTransform.Rotation, Shown: false, InRoom: false));
            }
        }

        return new ActionEntity(CurrentPoints(), _scratch.ToArray(), openings?.Current ?? []);
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        backButton?.OnClick.AddListener(GetPreviousState);
        forwardButton?.OnClick.AddListener(GetNextState);
        RefreshButtons();
    }

    protected override void OnDisable()
    {
        backButton?.OnClick.RemoveAllListeners();
        forwardButton?.OnClick.RemoveAllListeners();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private static PieceState? State(ARObjectModel model, int id)
    {
        if (model.InstantiatedObject is not { } shown || shown == null || model.InstanceTransform is not { } placed || placed == null)
        {
            return null;
        }

        return new PieceState(id, PlacedPieces.WornItem(model), placed.Position, placed.Rotation, shown.ActiveSelf);
    }

    private bool IsArriving(int id)
    {
        foreach (var piece in arriving ?? [])
        {
            if (piece.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    private bool Mentions(int id)
    {
        foreach (var step in _pastStack.Concat(_futureStack))
        {
            if (step.TryGetPiece(id, out _))
            {
                return true;
            }
        }

        return false;
    }

    // steps stay snapshots: each is made again around its changed list
    private void Rewrite(Func<ActionEntity, ActionEntity> change)
    {
        for (var i = 0; i < _pastStack.Count; i++)
        {
            _pastStack[i] = change(_pastStack[i]);
        }

        for (var i = 0; i < _futureStack.Count; i++)
        {
            _futureStack[i] = change(_futureStack[i]);
        }

        Version++;
    }

    private static void Push(List<ActionEntity> stack, ActionEntity step)
    {
        stack.Add(step);
        if (stack.Count > MaxSteps)
        {
            stack.RemoveRange(0, stack.Count - MaxSteps);
        }
    }

    private bool RecordState()
    {
        var now = Snapshot();
        if (_pastStack.Count > 0 && _pastStack[^1].SameAs(now, PointTolerance))
        {
            return false;
        }

        Push(_pastStack, now);
        ReleaseParked();
        return true;
    }

    private void DropFuture()
    {
        if (_futureStack.Count > 0)
        {
            _futureStack.Clear();
            ReleaseParked();
        }
    }

    // a deleted piece that no kept step has in the room can never come back: it goes for good, with its assets
    private void ReleaseParked()
    {
        if (_parked.Count == 0)
        {
            return;
        }

        foreach (var model in _parked.ToArray())
        {
            var id = Ids.Known(model);
            if (model != null && Wanted(id))
            {
                continue;
            }

            _parked.Remove(model!);
            if (model != null && model.InstantiatedObject is { } shown && shown != null)
            {
                Destroy(shown);
            }
        }
    }

    private bool Wanted(int id)
    {
        foreach (var step in _pastStack.Concat(_futureStack))
        {
            if (step.TryGetPiece(id, out var state) && state.InRoom)
            {
                return true;
            }
        }

        return false;
    }

    private Vector3[] CurrentPoints()
    {
        var points = new Vector3[keyPoints.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = keyPoints[i].Position;
        }

        return points;
    }

    private void ApplyState(ActionEntity step)
    {
        // a corner added or removed since: the ring is made to match first, which hands over its new points
        if (step.KeyPointPosition.Count != keyPoints.Length)
        {
            cornerRing?.SetCorners(step.KeyPointPosition);
        }

        // the walls, labels and floor follow the points on their next rebuild
        var count = Math.Min(keyPoints.Length, step.KeyPointPosition.Count);
        for (var i = 0; i < count; i++)
        {
            keyPoints[i].Position = step.KeyPointPosition[i];
        }

        openings?.Restore(step.Openings);

        // a registered piece the step does not know was placed after it: hidden, and still in the room
        foreach (var model in ARObjectsManager.ARModelTrackables)
        {
            if (model != null && model.InstantiatedObject is { } shown && shown != null && !step.TryGetPiece(Ids.Of(model), out _))
            {
                shown.SetActive(false);
            }
        }

        // by index: the step's list is an interface, whose enumerator would be boxed
        var pieces = step.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            Apply(pieces[i]);
        }
    }

    private void Apply(in PieceState piece)
    {
        var model = Ids.Find(piece.Id);
        if (model == null || model.InstantiatedObject is not { } shown || shown == null || model.InstanceTransform is not { } placed)
        {
            // a kept piece still loading comes back by itself, where the room file has it
            if (piece.InRoom && !IsArriving(piece.Id))
            {
                Bring(piece);
            }

            return;
        }

        if (!piece.InRoom)
        {
            if (!_parked.Contains(model))
            {
                Park(model);
            }

            return;
        }

        if (_parked.Remove(model))
        {
            ARObjectsManager.AddARObject(model);
        }

        if (placed.Position != piece.Position || placed.Rotation != piece.Rotation)
        {
            placed.SetPositionAndRotation(piece.Position, piece.Rotation);
            if (model.Collider is { } collider)
            {
                model.SizeWithSafeArea?.UpdateBounds(placed, collider);
            }
        }

        shown.SetActive(piece.Shown);
        if (controller != null && !string.Equals(PlacedPieces.WornItem(model), piece.Item, StringComparison.Ordinal))
        {
            _ = Recolor(model, piece.Item);
        }
    }

    private async Task Recolor(ARObjectModel model, string item)
    {
        await controller!.RecolorObject(model, item);
        if (!IsDestroyed)
        {
            Changed?.Invoke(HistoryChange.Settled);
        }
    }

    // a piece the step has in the room that is not here (deleted before a restart, or the room was built anew): loaded again
    private async void Bring(PieceState piece)
    {
        if (controller == null || !_loading.Add(piece.Id))
        {
            return;
        }

        try
        {
            var model = await controller.LoadPlacedObject(piece.Item);
            if (model == null)
            {
                Log.Warning($"A piece of {piece.Item} that undo or redo brings back could not be loaded.");
                return;
            }

            if (IsDestroyed)
            {
                Destroy(model.GameObject);
                return;
            }

            Ids.Bind(model, piece.Id);
            PlacedPieces.Settle(model, piece.Position, piece.Rotation, hidden: !piece.Shown);
            Changed?.Invoke(HistoryChange.Settled);
        }
        finally
        {
            _loading.Remove(piece.Id);
        }
    }

    private void RefreshButtons()
    {
        Refresh(forwardButton, _futureStack.Count > 0, mirroredWithSteps: true);
        Refresh(backButton, _pastStack.Count > 0, mirroredWithSteps: false);
    }

    // one arrow per look, mirrored so that undo always points back and redo forward
    private void Refresh(Button? button, bool hasSteps, bool mirroredWithSteps)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = hasSteps;
        if (button.TargetGraphic is not Image image || image == null)
        {
            return;
        }

        image.Texture = hasSteps ? activeSprite : disabledSprite;
        var scale = image.Transform.LocalScale;
        image.Transform.LocalScale = scale with { X = hasSteps == mirroredWithSteps ? -1f : 1f };
    }
}
