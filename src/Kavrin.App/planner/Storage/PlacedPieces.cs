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
    /// Adds every registered piece to <paramref name="into"/>, and the piece <paramref name="controller"/> is
    /// moving where it stood (it is out of the registry until put down). False, with <paramref name="into"/>
    /// part filled, when a registered piece is gone already: the registry lets go of it in its next batch.
    /// </summary>
    public static bool TryCollect(List<RoomPiece> into, BaseModuleAPI? controller)
    {
        ArgumentNullException.ThrowIfNull(into);
        var registered = ARObjectsManager.ARModelTrackables;
        foreach (var model in registered)
        {
            if (model == null || model.InstantiatedObject is not { } shown || shown == null || model.InstanceTransform is not { } placed)
            {
                return false;
            }

            into.Add(new RoomPiece(WornItem(model), placed.Position, placed.EulerAnglesWorld.Y, !shown.ActiveSelf));
        }

        if (controller != null && controller.TryGetMovedPiece(out var moved, out var position, out var rotation)
            && moved.InstantiatedObject is { } lifted && lifted != null && !registered.Contains(moved))
        {
            into.Add(new RoomPiece(WornItem(moved), position, EulerAngles.FromQuaternion(rotation).Y, Hidden: false));
        }

        return true;
    }

    /// <summary>Stands a loaded piece where it was kept and registers it as a confirmed placement does; a hidden one stays hidden.</summary>
    public static void Settle(ARObjectModel model, RoomPiece piece)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(piece);
        model.InstanceTransform!.SetPositionAndRotation(piece.Position, EulerAngles.ToQuaternion(0f, piece.Yaw, 0f));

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
        if (piece.Hidden)
        {
            model.InstantiatedObject!.SetActive(false);
        }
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
