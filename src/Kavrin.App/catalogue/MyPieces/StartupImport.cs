using Kavrin.Engine;

namespace Kavrin.App.MyPieces;

/// <summary>
/// The command line's import: the file is brought in on a worker as "Add a piece…" does, and the outcome is
/// logged; the piece is in the catalogue of every module entered afterwards.
/// </summary>
public static class StartupImport
{
    public static void Start(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.SynchronizationContext.Post(_ => _ = RunAsync(world, path), null);
    }

    private static async Task RunAsync(World world, string path)
    {
        var dataDirectory = world.DataDirectory;
        PieceImporter.Result result;
        try
        {
            result = await world.SynchronizationContext.RunOnWorker(
                () => PieceImporter.Import(dataDirectory, path), "bringing in an own piece");
        }
        catch (Exception e)
        {
            result = new PieceImporter.Result(null, e.Message, null);
        }

        var fileName = Path.GetFileName(path);
        if (result.Piece is not { } piece)
        {
            world.Logger.Error($"{Module1.MyPiecesSheet.RefusedLog}: {fileName} was not added: {result.Refusal}");
            return;
        }


        if (result.Model is { } model)
        {
            OwnPreviews.Store(world, model, piece);
        }

        world.Logger.Info($"{Module1.MyPiecesSheet.ImportedLog} \"{piece.Name}\" as {piece.ItemID} ({piece.Size.X:0.00} x {piece.Size.Y:0.00} x {piece.Size.Z:0.00} m)");
    }
}
