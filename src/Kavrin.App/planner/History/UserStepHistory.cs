using System.Numerics;
using AR;
using AR.Models;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The room planner's undo and redo: snapshots of the corner points, of the pieces shown and of the openings, moved between a
/// past and a future stack. Undo and redo put the corners back and show or hide the registered pieces. A piece
/// that joins the room without a step of the user's (one kept from an earlier run) is taken into every step
/// as it stands, so undo and redo leave it as it is; a piece that is not registered is never touched.
/// </summary>
public sealed class UserStepHistory : Behaviour
{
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
    public ICornerRing? cornerRing;

    /// <summary>The doors and windows in the walls.</summary>
    public IOpeningSet? openings;

    private readonly Stack<ActionEntity> _pastStack = new();
    private readonly Stack<ActionEntity> _futureStack = new();

    public static UserStepHistory? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    public int PastCount => _pastStack.Count;

    public int FutureCount => _futureStack.Count;

    /// <summary>The most recently recorded step (the top of the past stack), or none.</summary>
    public ActionEntity? LastStep => _pastStack.TryPeek(out var top) ? top : null;

    /// <summary>Raised after a step was recorded, undone or redone; a save that found nothing new raises nothing.</summary>
    public event Action<HistoryChange>? Changed;

    /// <summary>Records the room as it is now if it differs from the last step, and drops every redo step.</summary>
    public void SaveState()
    {
        var recorded = RecordState();
        _futureStack.Clear();
        RefreshButtons();
        if (recorded)
        {
            Changed?.Invoke(HistoryChange.Recorded);
        }
    }

    /// <summary>Forgets every step, so there is nothing to undo or redo.</summary>
    public void Clear()
    {
        _pastStack.Clear();
        _futureStack.Clear();
        RefreshButtons();
    }

    /// <summary>
    /// Takes in a registered piece that came back without a step of the user's: every step, past and future,
    /// holds it as it stands now (shown or hidden), as if it had stood there all along.
    /// </summary>
    public void Adopt(ARObjectModel model)
    {
        ArgumentNullException.ThrowIfNull(model);

        // a hidden piece is in no step, so every step keeps it hidden
        if (model.InstantiatedObject is { } shown && shown != null && shown.ActiveInHierarchy)
        {
            Rewrite(placed => Holds(placed, model) ? placed : [.. placed, model]);
        }
    }

    /// <summary>Every step that shows <paramref name="old"/> shows <paramref name="replacement"/> in its place: a piece stood in for by another.</summary>
    public void Replace(ARObjectModel old, ARObjectModel replacement)
    {
        ArgumentNullException.ThrowIfNull(old);
        ArgumentNullException.ThrowIfNull(replacement);
        Rewrite(placed => !Holds(placed, old) ? placed : [.. placed.Where(m => !ReferenceEquals(m, old) && !ReferenceEquals(m, replacement)).Append(replacement)]);
    }

    /// <summary>Undo: the room now goes onto the redo stack and the last step is applied. Nothing to undo, nothing done.</summary>
    public void GetPreviousState()
    {
        if (_pastStack.Count == 0)
        {
            return;
        }

        ApplyState(RetrievePast());
        RefreshButtons();
        Changed?.Invoke(HistoryChange.Undone);
    }

    /// <summary>Redo: the room now goes onto the undo stack and the next step is applied. Nothing to redo, nothing done.</summary>
    public void GetNextState()
    {
        if (_futureStack.Count == 0)
        {
            return;
        }

        ApplyState(RetrieveFuture());
        RefreshButtons();
        Changed?.Invoke(HistoryChange.Redone);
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

    // steps stay snapshots: each is made again around its changed list, and steps that shared a list share the new one
    private void Rewrite(Func<IReadOnlyList<ARObjectModel>, IReadOnlyList<ARObjectModel>> change)
    {
        var rewritten = new Dictionary<IReadOnlyList<ARObjectModel>, IReadOnlyList<ARObjectModel>>(ReferenceEqualityComparer.Instance);
        RewriteStack(_pastStack);
        RewriteStack(_futureStack);

        void RewriteStack(Stack<ActionEntity> stack)
        {
            var steps = stack.ToArray();
            stack.Clear();
            for (var i = steps.Length - 1; i >= 0; i--)
            {
                var step = steps[i];
                if (!rewritten.TryGetValue(step.ObjectsPlaced, out var placed))
                {
                    placed = change(step.ObjectsPlaced);
                    rewritten[step.ObjectsPlaced] = placed;
                }

                stack.Push(ReferenceEquals(placed, step.ObjectsPlaced) ? step : new ActionEntity(step.KeyPointPosition, placed, step.Openings));
            }
        }
    }

    private static List<ARObjectModel> ShownObjects() => ARObjectsManager.ARModelTrackablesActive ?? [];

    private static bool Holds(IReadOnlyList<ARObjectModel> placed, ARObjectModel model)
    {
        for (var i = 0; i < placed.Count; i++)
        {
            if (ReferenceEquals(placed[i], model))
            {
                return true;
            }
        }

        return false;
    }

    private bool RecordState()
    {
        var objects = IsNeedObjectsUpdate();
        var points = IsNeedPointsUpdate();
        if (objects || points || IsNeedOpeningsUpdate())
        {
            _pastStack.Push(ComposeAction(objects, points));
            return true;
        }

        return false;
    }

    private ActionEntity RetrievePast()
    {
        _futureStack.Push(ComposeAction(true, true));
        return _pastStack.Pop();
    }

    private ActionEntity RetrieveFuture()
    {
        _pastStack.Push(ComposeAction(true, true));
        return _futureStack.Pop();
    }

    private bool IsNeedPointsUpdate()
    {
        if (!_pastStack.TryPeek(out var top))
        {
            return true;
        }

        var recorded = top.KeyPointPosition;
        if (recorded.Count != keyPoints.Length)
        {
            return true;
        }

        for (var i = 0; i < keyPoints.Length; i++)
        {
            if (Vector3.Distance(keyPoints[i].Position, recorded[i]) >= PointTolerance)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsNeedOpeningsUpdate() =>
        openings is not null && (!_pastStack.TryPeek(out var top) || top.Openings is not { } recorded || !recorded.SequenceEqual(openings.Current));

    // only the counts are compared: a piece swapped for another in one step is not seen as a change
    private bool IsNeedObjectsUpdate() =>
        !_pastStack.TryPeek(out var top) || ShownObjects().Count != top.ObjectsPlaced.Count;

    private ActionEntity ComposeAction(bool isNeedObjectsUpdate, bool isNeedPointsUpdate)
    {
        var top = _pastStack.TryPeek(out var last) ? last : null;
        IReadOnlyList<ARObjectModel> objects = isNeedObjectsUpdate || top is null ? ShownObjects() : top.ObjectsPlaced;
        IReadOnlyList<Vector3> points = isNeedPointsUpdate || top is null ? CurrentPoints() : top.KeyPointPosition;
        return new ActionEntity(points, objects, openings?.Current);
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

        // matched by the piece itself, not by its catalogue item: two sofas of one item come and go one at a time
        foreach (var model in ARObjectsManager.ARModelTrackables)
        {
            if (model != null && model.InstantiatedObject is { } shown && shown != null)
            {
                shown.SetActive(Holds(step.ObjectsPlaced, model));
            }
        }

        // after the corners, so the openings land on the ring they were recorded with
        if (step.Openings is { } recordedOpenings)
        {
            openings?.Restore(recordedOpenings);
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
