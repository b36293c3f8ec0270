using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Kavrin.App.MyPieces;

/// <summary>The catalogue picture of a piece just brought in, taken in the engine's preview studio and kept beside its model.</summary>
public static class OwnPreviews
{
    public const string StoredLog = "Preview of own piece";

    /// <summary>
    /// Takes and stores the picture; false when there is no window to draw it with (the card then shows its
    /// placeholder) or it could not be written. On the main loop; never writes over a file that is there.
    /// </summary>
    public static bool Store(World world, CheckedModel model, OwnPiece piece)
    {
        byte[]? png;
        try
        {
            png = model.RenderPreview(world, piece.ItemID);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            world.Logger.Warning($"{StoredLog} {piece.ItemID} could not be drawn: {e.Message}");
            return false;
        }

        if (png is null)
        {
            world.Logger.Info($"{StoredLog} {piece.ItemID} not drawn: there is no window to draw it in, so its card shows a placeholder");
            return false;
        }

        var shelf = new OwnPieceShelf(world.DataDirectory);
        try
        {
            AtomicFile.Write(shelf.PreviewPath(piece.ItemID), png, shelf.DataDirectory, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Logger.Warning($"{StoredLog} {piece.ItemID} could not be written: {e.Message}");
            return false;
        }

        world.Logger.Info($"{StoredLog} {piece.ItemID} drawn ({png.Length / 1024} KiB)");
        return true;
    }
}
