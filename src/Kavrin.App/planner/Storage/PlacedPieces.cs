using System.Numerics;
using AR;
using AR.Models;
using AR.UI;
using Base;
using Kavrin.Engine.Core;

namespace Module2;

/// <summary>The room's placed pieces as the registry holds them: read out for the room file, stood back from it, and removed all at once.</summary>
public static class PlacedPieces
{
    private const int Diffuse = (int)Models.Enums.FurnitureTextureType.Diffuse;

    /// <summary>
    /// Adds every registered piece to <paramref name="into"/> as <paramref name="kept"/> describes it, and the
    /// piece <paramref name="controller"/> is moving where it stood (it is out of the registry until put down).
    /// False, with <paramref name="into"/> part filled, when a registered piece is gone already: the registry
    /// lets go of it in its next batch. Each piece carries the id <paramref name="ids"/> knows it by, when given.
    /// </summary>
    public static bool TryCollect(List<RoomPiece> into, BaseModuleAPI? controller, KeptPieces kept, PieceIds? ids = null)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(kept);
        var registered = ARObjectsManager.ARModelTrackables;
        foreach (var model in registered)
        {
            if (model == null || model.InstantiatedObject is not { } shown || shown == null || model.InstanceTransform is not { } placed)
            {
                return false;
            }

            into.Add(WithId(kept.Describe(model, WornItem(model), placed.Position, placed.Rotation, !shown.ActiveSelf), model, ids));
        }

        if (controller != null && controller.TryGetMovedPiece(out var moved, out var position, out var rotation)
            && moved.InstantiatedObject is { } lifted && lifted != null && !registered.Contains(moved))
        {
            into.Add(WithId(kept.Describe(moved, WornItem(moved), position, rotation, hidden: false), moved, ids));
        }

        return true;
    }

    private static RoomPiece WithId(RoomPiece piece, ARObjectModel model, PieceIds? ids) =>
        ids is null ? piece : piece with { Id = ids.Of(model) };

    /// <summary>
    /// Stands a loaded piece (or its placeholder) at <paramref name="position"/> turned by <paramref name="rotation"/>
    /// and registers it as a confirmed placement does; a hidden one stays hidden.
    /// </summary>
    public static void Settle(ARObjectModel model, Vector3 position, Quaternion rotation, bool hidden)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.InstanceTransform!.SetPositionAndRotation(position, rotation);

        // measured where it was set up; a placement checks its room against where it stands now
        model.SizeWithSafeArea?.UpdateBounds(model.InstanceTransform, model.Collider!);

        // the outline brings the interaction, so the piece can be picked up again like any placed one
        TargetFXController.Instance?.AddOutline(model);
        if (model.SelectInteractable is { } select)
        {
            select.InAir = false;
            select.Deselect();
        }

        ARObjectsManager.AddARObject(model);
        if (hidden)
        {
            model.InstantiatedObject!.SetActive(false);
        }
    }

    /// <summary>The piece's box in metres as its collider measures it (the model's root is never scaled); null before it is set up.</summary>
    public static Vector3? Size(ARObjectModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.Collider is not { } collider || collider == null)
        {
            return null;
        }

        // a box the reader would refuse is better left out: the piece then stands for a default box if it ever cannot load
        var size = Vector3.Abs(collider.Size * collider.Transform.LossyScale);
        var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return size.X > 0f && size.Y > 0f && size.Z > 0f && largest <= RoomFileReader.MaxPieceSize ? size : null;
    }

    /// <summary>Unregisters and destroys every registered piece; each lets go of its assets as it is destroyed.</summary>
    public static void RemoveAll()
    {
        foreach (var model in ARObjectsManager.ARModelTrackables)
        {
            if (model == null)
            {
                continue;
            }

            ARObjectsManager.RemoveARObject(model);
            if (model.InstantiatedObject is { } shown && shown != null)
            {
                EngineObject.Destroy(shown);
            }
        }
    }

    /// <summary>
    /// The catalogue item whose colour the piece wears: a recolour swaps its textures but keeps the item it was
    /// picked as, so the item is found by the diffuse texture; the picked item when none matches.
    /// </summary>
    public static string WornItem(ARObjectModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var diffuse = model.AddressableAssets.DiffuseID;
        var catalogue = BaseModuleAPI.FetchedFurnitureList;
        if (diffuse.Length > 0 && catalogue is not null)
        {
            for (var i = 0; i < catalogue.Count; i++)
            {
                var textures = catalogue[i].TexturesSourceBase;
                if (textures.Count > Diffuse && string.Equals(textures[Diffuse], diffuse, StringComparison.Ordinal))
                {
                    return catalogue[i].ItemID;
                }
            }
        }

        return model.ItemID ?? "";
    }

    public static bool InCatalogue(string id)
    {
        var catalogue = BaseModuleAPI.FetchedFurnitureList;
        if (catalogue is null)
        {
            return false;
        }

        for (var i = 0; i < catalogue.Count; i++)
        {
            if (string.Equals(catalogue[i].ItemID, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
