using AR.Models;

namespace Module2;

/// <summary>
/// The ids the room file and the kept history tell placed pieces apart by: each piece gets one the first time
/// it is asked for, a piece brought back after a restart takes the one it was kept with, and a piece standing
/// in for another (a box replaced by its loaded model) takes over the other's.
/// </summary>
public sealed class PieceIds
{
    private readonly Dictionary<ARObjectModel, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, ARObjectModel> _models = [];
    private int _last;

    /// <summary>The id of <paramref name="model"/>, given now when it has none.</summary>
    public int Of(ARObjectModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (_ids.TryGetValue(model, out var id))
        {
            return id;
        }

        id = ++_last;
        Bind(model, id);
        return id;
    }

    /// <summary>The id of <paramref name="model"/>, or 0 when it was never given one.</summary>
    public int Known(ARObjectModel model) => _ids.TryGetValue(model, out var id) ? id : 0;

    /// <summary>The piece that has <paramref name="id"/> now, or none.</summary>
    public ARObjectModel? Find(int id) => _models.TryGetValue(id, out var model) ? model : null;

    /// <summary>A new id, given to no piece yet.</summary>
    public int Next() => ++_last;

    /// <summary>Ids up to <paramref name="id"/> are taken (they are in a file); new ones come after.</summary>
    public void Reserve(int id) => _last = Math.Max(_last, id);

    /// <summary><paramref name="model"/> is the piece <paramref name="id"/> from now on; whatever had that id before has none.</summary>
    public void Bind(ARObjectModel model, int id)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentOutOfRangeException.ThrowIfLessThan(id, 1);
        if (_models.Remove(id, out var previous))
        {
            _ids.Remove(previous);
        }

        if (_ids.Remove(model, out var old))
        {
            _models.Remove(old);
        }

        _ids[model] = id;
        _models[id] = model;
        Reserve(id);
    }

    /// <summary><paramref name="replacement"/> takes over the id of <paramref name="old"/>, which has none afterwards.</summary>
    public void Transfer(ARObjectModel old, ARObjectModel replacement)
    {
        if (_ids.TryGetValue(old, out var id))
        {
            Bind(replacement, id);
        }
    }

    public void Clear()
    {
        _ids.Clear();
        _models.Clear();
    }
}
