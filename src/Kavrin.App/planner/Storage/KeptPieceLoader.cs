using System.Globalization;
using AR;
using AR.Models;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;

namespace Module2;

/// <summary>
/// Brings the kept pieces of the room file back into the room, one by one in file order, each where it stood
/// (hidden ones hidden), and hands each to the registry. A piece that cannot be loaded stands as a
/// placeholder box with its "could not be loaded" tag; the boxes of items the catalogue knows are tried again
/// (first after <see cref="FirstRetrySeconds"/>, each failing try doubling the wait up to
/// <see cref="LongestRetrySeconds"/>, and at once when a piece the user picked loads), and one that loads
/// takes its box's place as the box stands then. Everything it starts is dropped by <see cref="Clear"/>.
/// </summary>
public sealed class KeptPieceLoader(RoomKeeper keeper, KeptPieces kept)
{
    public const double FirstRetrySeconds = 5.0;

    public const double LongestRetrySeconds = 60.0;

    // placeholder boxes by the item they stand for and whether the catalogue knows it (only those are tried again)
    private readonly Dictionary<ARObjectModel, (string ItemID, bool Known)> _placeholders = [];

    // loaded pieces waiting for the registry to take them in, with the box each replaces
    private readonly Dictionary<ARObjectModel, ARObjectModel> _swaps = [];

    private bool _restoring;
    private bool _retrying;
    private double _retryAt;
    private double _retryDelay = FirstRetrySeconds;
    private int _badges;

    // bumped by Clear: a piece that finishes loading after it is not brought back
    private int _generation;

    /// <summary>The placeholder boxes standing now for kept pieces that could not be loaded.</summary>
    public IReadOnlyCollection<ARObjectModel> Placeholders => _placeholders.Keys;

    private Kavrin.Engine.World World => keeper.World;

    /// <summary>Forgets every piece on its way and every box; models already handed to the registry are destroyed, and enter it dead.</summary>
    public void Clear()
    {
        _generation++;
        foreach (var model in kept.Settling.Concat(_swaps.Keys).ToArray())
        {
            EngineObject.Destroy(model.GameObject);
        }

        kept.Clear();
        _swaps.Clear();
        _placeholders.Clear();
    }

    /// <summary>Brings back every piece the file held that is not in the room yet.</summary>
    public Task RestoreAsync() => RestoreAsync(_generation);

    /// <summary>Starts a try of the boxes once it is due; allocates nothing while there is nothing to try.</summary>
    public void Tick()
    {
        if (_placeholders.Count > 0 && !_restoring && !_retrying && World.Time.RealtimeSinceStartup >= _retryAt)
        {
            _ = RetryAsync(_generation);
        }
    }

    /// <summary>
    /// The registry took <paramref name="model"/> in: a kept piece is taken into the history as if it had stood
    /// there all along, a loaded piece replaces its box (in the history too), and a piece the user picked that
    /// loaded says the store answers, so the boxes are tried again now.
    /// </summary>
    public void Registered(ARObjectModel model)
    {
        var history = keeper.history;
        if (kept.Registered(model, out var saved))
        {
            // no step may hide it for having arrived after the step; a kept history knows it by its id
            history?.Adopt(model, saved.Id);
        }
        else if (_swaps.Remove(model, out var box))
        {
            history?.Replace(box, model);
            kept.Transfer(box, model);
            EngineObject.Destroy(box.GameObject);
        }
        else if (_placeholders.Count > 0 && keeper.controller is { } controller && ReferenceEquals(model, controller.CurrentObject))
        {
            _retryAt = World.Time.RealtimeSinceStartup;
        }
    }

    private bool Stale(int generation) => generation != _generation || keeper.IsDestroyed;

    private async Task RestoreAsync(int generation)
    {
        _restoring = true;
        try
        {
            var notLoaded = 0;
            var pieces = kept.Unplaced.ToArray();
            foreach (var piece in pieces)
            {
                if (Stale(generation))
                {
                    return;
                }

                var known = PlacedPieces.InCatalogue(piece.ItemID);
                var model = known ? await TryLoad(piece.ItemID) : null;
                if (Stale(generation))
                {
                    Drop(model);
                    return;
                }

                if (model == null)
                {
                    model = StandIn(piece, known);
                    notLoaded++;
                }

                PlacedPieces.Settle(model, piece.Position, EulerAngles.ToQuaternion(0f, piece.Yaw, 0f), piece.Hidden);
                kept.Settled(model, piece);
            }

            Log.Info($"The kept room is back: {pieces.Length} pieces in place, {notLoaded} of them as boxes.");
            if (notLoaded > 0)
            {
                keeper.notice?.Show(RoomNotices.NotLoaded(notLoaded));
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
            return keeper.controller is { } controller ? await controller.LoadPlacedObject(itemId) : null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error($"The saved piece \"{itemId}\" could not be brought back: {e.Message}");
            return null;
        }
    }

    private static void Drop(ARObjectModel? model)
    {
        if (model != null)
        {
            EngineObject.Destroy(model.GameObject);
        }
    }

    /// <summary>A placeholder box for a kept piece that could not be loaded, with its tag; said in the log with the size it was given.</summary>
    private ARObjectModel StandIn(RoomPiece piece, bool known)
    {
        var size = piece.Size ?? PlaceholderPiece.DefaultSize;
        var box = piece.Size is { } keptSize
            ? $"a box of its kept size ({Metres(keptSize.X)} x {Metres(keptSize.Y)} x {Metres(keptSize.Z)} m)"
            : $"a box of {Metres(size.X)} m, as the file keeps no size for it";
        Log.Warning(known
            ? $"The saved piece \"{piece.ItemID}\" could not be loaded; it is shown as {box}, kept in the room file until it is deleted, and tried again while the planner is open."
            : $"The saved room holds a piece of \"{piece.ItemID}\", which is no longer in the catalogue; it is shown as {box} and kept in the room file until it is deleted.");
        var model = PlaceholderPiece.Create(World, piece.ItemID, size);
        if (keeper.badgeOverlay != null)
        {
            NotLoadedBadge.Attach(keeper.badgeOverlay, model, size.Y + 0.1f, $"notLoadedBadge[{_badges++}]", keeper.viewCamera);
        }

        _placeholders[model] = (piece.ItemID, known);
        return model;
    }

    private static string Metres(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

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
                if (Stale(generation) || model == null)
                {
                    Drop(model);
                    if (Stale(generation))
                    {
                        return;
                    }

                    continue;
                }

                if (box == null || !CanSwap(box))
                {
                    // deleted or picked up meanwhile: the box stays until the next try
                    Drop(model);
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
        box.InstantiatedObject is { } shown && shown != null && !kept.IsSettling(box) && ARObjectsManager.ARModelTrackables.Contains(box)
        && (keeper.controller is not { } controller || !ReferenceEquals(controller.PlacingObject, box));

    private void Swap(ARObjectModel box, ARObjectModel model, string itemId)
    {
        var at = box.InstanceTransform!;
        PlacedPieces.Settle(model, at.Position, at.Rotation, hidden: !box.InstantiatedObject!.ActiveSelf);
        ARObjectsManager.RemoveARObject(box);
        _swaps[model] = box;
        _placeholders.Remove(box);
        Log.Info($"The saved piece \"{itemId}\" could be loaded now; it stands where its box stood.");
    }
}
