using AR.Models;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;

namespace AR;

/// <summary>
/// The registry of placed objects. Additions and removals are queued as they happen and applied once per
/// frame by the scene's manager, removals first; each applied batch is announced through
/// <see cref="ARObjectsChanged"/>. The state is static: it belongs to the process and outlives the AR scene.
/// Scripts and the screen dump know the registered pieces as <c>piece[0]</c>, <c>piece[1]</c>, … in this order.
/// </summary>
public sealed class ARObjectsManager : Behaviour
{
    private static readonly List<ARObjectModel> _current = [];

    // the frame's queues; while a batch is announced its lists are out on loan to the event and the
    // spares take what is queued meanwhile, so nothing queued by a subscriber is emptied unseen
    private static List<ARObjectModel> _added = [];
    private static List<ARObjectModel> _updated = [];
    private static List<ARObjectModel> _removed = [];
    private static List<ARObjectModel> _spareAdded = [];
    private static List<ARObjectModel> _spareUpdated = [];
    private static List<ARObjectModel> _spareRemoved = [];

    /// <summary>Raised once per applied batch with that frame's queues, which are emptied when the event returns.</summary>
    public static event Action<ARObjectsChangedEventArgs>? ARObjectsChanged;

    /// <summary>The registered objects in registration order; emptying it empties the registry once a batch has been applied.</summary>
    public static List<ARObjectModel> ARModelTrackables { get; private set; } = [];

    /// <summary>A new list of the registered objects whose model is active in the scene; destroyed ones are left out.</summary>
    public static List<ARObjectModel>? ARModelTrackablesActive =>
        ARModelTrackables?.Where(m => m != null && m.InstantiatedObject is { } shown && shown != null && shown.ActiveInHierarchy).ToList();

    internal static void ResetStatics()
    {
        _current.Clear();
        _added.Clear();
        _updated.Clear();
        _removed.Clear();
        _spareAdded.Clear();
        _spareUpdated.Clear();
        _spareRemoved.Clear();
        ARModelTrackables = [];
        ARObjectsChanged = null;
    }

    /// <summary>
    /// How many placed objects stand in the scene, counting what was queued this frame as the next batch will
    /// apply it, so a piece placed a moment ago counts before the registry has taken it in.
    /// </summary>
    public static int PlacedCount
    {
        get
        {
            var count = 0;
            foreach (var model in ARModelTrackables)
            {
                if (IsShown(model) && !_removed.Contains(model))
                {
                    count++;
                }
            }

            for (var i = 0; i < _added.Count; i++)
            {
                var model = _added[i];
                var stays = ARModelTrackables.Contains(model) && !_removed.Contains(model);
                if (IsShown(model) && !stays && _added.IndexOf(model) == i)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public static void AddARObject(ARObjectModel placedObject) => _added.Add(placedObject);

    public static void RemoveARObject(ARObjectModel objectForDestroy) => _removed.Add(objectForDestroy);

    protected override void Update() => ApplyQueuedChanges();

    private static bool IsShown(ARObjectModel model) => model != null && model.InstantiatedObject is { } shown && shown != null;

    private static void ApplyQueuedChanges()
    {
        if (_added.Count == 0 && _updated.Count == 0 && _removed.Count == 0)
        {
            return;
        }

        var added = _added;
        var updated = _updated;
        var removed = _removed;
        (_added, _spareAdded) = (_spareAdded, _added);
        (_updated, _spareUpdated) = (_spareUpdated, _updated);
        (_removed, _spareRemoved) = (_spareRemoved, _removed);
        try
        {
            foreach (var model in removed)
            {
                _current.Remove(model);
            }

            foreach (var model in added)
            {
                if (!_current.Contains(model))
                {
                    _current.Add(model);
                }
            }

            ARModelTrackables = _current;
            NamePieces(removed);
            ARObjectsChanged?.Invoke(new ARObjectsChangedEventArgs(added, updated, removed));
        }
        finally
        {
            // a subscriber that throws still sees its batch applied once, not again every frame
            added.Clear();
            updated.Clear();
            removed.Clear();
        }
    }

    // a piece taken off (to be moved, or deleted) gives its name up, and the ones after it move up a place
    private static void NamePieces(List<ARObjectModel> removed)
    {
        foreach (var model in removed)
        {
            if (Shown(model) is { } shown)
            {
                ScreenAlias.Clear(shown);
            }
        }

        for (var i = 0; i < _current.Count; i++)
        {
            if (Shown(_current[i]) is { } shown)
            {
                ScreenAlias.Set(shown, $"piece[{i}]", _current[i].ItemID);
            }
        }
    }

    private static GameObject? Shown(ARObjectModel? model) =>
        model != null && model.InstantiatedObject is { } shown && shown != null ? shown : null;
}
