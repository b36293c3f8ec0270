using System.Numerics;
using AR.Models;
using Kavrin.Engine.Core;

namespace Module2;

/// <summary>
/// The pieces the room file held when the planner opened, as the keeper writes them: one not in the
/// registry yet (still loading, or brought back this frame) is written exactly as it was read, and so is one
/// brought back that still stands where it was put, hidden or shown as it is now. A piece counts as in the
/// room once the registry has taken it in; until then it is in <see cref="Unplaced"/>.
/// </summary>
public sealed class KeptPieces
{
    private readonly List<RoomPiece> _unplaced = [];
    private readonly Dictionary<ARObjectModel, RoomPiece> _settling = [];
    private readonly Dictionary<ARObjectModel, Kept> _standing = [];

    /// <summary>The kept pieces the registry does not hold yet, in file order.</summary>
    public IReadOnlyList<RoomPiece> Unplaced => _unplaced;

    /// <summary>The models handed to the registry that it has not taken in yet.</summary>
    public IEnumerable<ARObjectModel> Settling => _settling.Keys;

    /// <summary>Whether the registry has still to take in a piece it was handed.</summary>
    public bool IsSettling(ARObjectModel model) => _settling.ContainsKey(model);

    public void Open(IEnumerable<RoomPiece> pieces)
    {
        Clear();
        _unplaced.AddRange(pieces);
    }

    public void Clear()
    {
        _unplaced.Clear();
        _settling.Clear();
        _standing.Clear();
    }

    /// <summary><paramref name="model"/> stands for <paramref name="saved"/> where it was just put, and waits for the registry.</summary>
    public void Settled(ARObjectModel model, RoomPiece saved)
    {
        ArgumentNullException.ThrowIfNull(model);
        _settling[model] = saved;

        // as the transform reports it: it may have rounded what it was given in its last bit
        var placed = model.InstanceTransform!;
        _standing[model] = new Kept(saved, placed.Position, placed.Rotation);
    }

    /// <summary>The registry took <paramref name="model"/> in: its entry leaves <see cref="Unplaced"/>. False for a model that is not a kept piece.</summary>
    public bool Registered(ARObjectModel model) => Registered(model, out _);

    /// <summary>As <see cref="Registered(ARObjectModel)"/>, with the entry the model stands for.</summary>
    public bool Registered(ARObjectModel model, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RoomPiece? saved)
    {
        if (!_settling.Remove(model, out saved))
        {
            return false;
        }

        _unplaced.Remove(saved);
        return true;
    }

    /// <summary>A model handed over that never reached the room: its entry goes, as one deleted does.</summary>
    public void Forget(ARObjectModel model)
    {
        if (_settling.Remove(model, out var saved))
        {
            _unplaced.Remove(saved);
        }

        _standing.Remove(model);
    }

    /// <summary><paramref name="replacement"/> took the place of <paramref name="old"/> where it stood, and is written as it was.</summary>
    public void Transfer(ARObjectModel old, ARObjectModel replacement)
    {
        if (_standing.Remove(old, out var kept))
        {
            _standing[replacement] = kept;
        }
    }

    /// <summary>
    /// The entry of a registered (or lifted) model: as it was read while the model stands where it was put and
    /// wears the item it was kept as, else what it is now, with its measured box.
    /// </summary>
    public RoomPiece Describe(ARObjectModel model, string wornItem, Vector3 position, Quaternion rotation, bool hidden)
    {
        if (_standing.TryGetValue(model, out var kept) && kept.Position == position && kept.Rotation == rotation
            && string.Equals(kept.Saved.ItemID, wornItem, StringComparison.Ordinal))
        {
            return kept.Saved with { Hidden = hidden };
        }

        return new RoomPiece(wornItem, position, EulerAngles.FromQuaternion(rotation).Y, hidden, PlacedPieces.Size(model));
    }

    private sealed record Kept(RoomPiece Saved, Vector3 Position, Quaternion Rotation);
}
