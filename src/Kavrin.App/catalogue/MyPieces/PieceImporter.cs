using System.Globalization;
using System.Security.Cryptography;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Storage;

namespace Kavrin.App.MyPieces;

/// <summary>
/// Brings a glTF binary in as one of the user's own pieces: read (its size checked first), put through the
/// packaged models' pre-check and budgets, measured, copied under a file name of ours into the my-pieces
/// folder and entered in the list. A file that fails is refused with the reason in words and nothing is
/// copied; no existing piece is ever written over. Safe to run on a worker.
/// </summary>
public static class PieceImporter
{
    /// <summary>How the file is named in what a refusal says.</summary>
    public const string What = "This file";

    // a drop and the command line's import may run at once: each reads, adds to and writes the list alone
    private static readonly Lock ListGate = new();

    /// <summary>The outcome: the new piece, or why the file was refused.</summary>
    public sealed record Result(OwnPiece? Piece, string? Refusal, CheckedModel? Model)
    {
        public bool Succeeded => Piece is not null;
    }

    /// <summary>Brings the file in with the list as the data folder holds it now, one import or removal at a time.</summary>
    public static Result Import(string dataDirectory, string sourcePath, string? name = null)
    {
        lock (ListGate)
        {
            return Import(OwnPieceShelf.Read(dataDirectory), sourcePath, name);
        }
    }

    /// <summary>Removes <paramref name="itemID"/> from the list as the data folder holds it now; false when it is not on it.</summary>
    public static bool Remove(string dataDirectory, string itemID)
    {
        lock (ListGate)
        {
            return Remove(OwnPieceShelf.Read(dataDirectory), itemID);
        }
    }

    /// <param name="name">The name to show; null or blank takes it from the file's name.</param>
    public static Result Import(OwnPieceShelf shelf, string sourcePath, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shelf);
        byte[] bytes;
        try
        {
            bytes = ReadSource(sourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            return Refuse(e.Message);
        }

        CheckedModel model;
        try
        {
            model = ModelFileCheck.Check(bytes, What);
        }
        catch (InvalidDataException e) when (VertexLimit.TryGetCount(e, out var vertices))
        {
            return Refuse(string.Format(CultureInfo.InvariantCulture, "this file has {0:N0} vertices; at most {1:N0} can be shown", vertices, ModelFileCheck.MaxVertices));
        }
        catch (InvalidDataException e)
        {
            return Refuse(e.Message);
        }

        var shown = string.IsNullOrWhiteSpace(name) ? PieceNames.FromFile(sourcePath) : PieceNames.Clean(name);
        var size = model.Bounds.Size;
        string itemID;
        try
        {
            itemID = CopyIn(shelf, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"it could not be copied into {shelf.Folder}: {e.Message}");
        }

        var piece = new OwnPiece(itemID, shown, size);
        try
        {
            shelf.Add(piece);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the list does not hold it, so neither does the folder
            SafePath.TryDelete(shelf.ModelPath(itemID), shelf.DataDirectory);
            return Refuse($"the list of your pieces could not be written: {e.Message}");
        }

        return new Result(piece, null, model);
    }

    /// <summary>Takes the piece off the list, then deletes its files; false when it is not on the list.</summary>
    public static bool Remove(OwnPieceShelf shelf, string itemID)
    {
        ArgumentNullException.ThrowIfNull(shelf);
        if (!shelf.Remove(itemID))
        {
            return false;
        }

        SafePath.TryDelete(shelf.ModelPath(itemID), shelf.DataDirectory);
        SafePath.TryDelete(shelf.PreviewPath(itemID), shelf.DataDirectory);
        return true;
    }

    private static Result Refuse(string reason) => new(null, reason, null);

    private static byte[] ReadSource(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("no file was given");
        }

        var full = Path.GetFullPath(path.Trim());
        if (Directory.Exists(full))
        {
            throw new InvalidDataException($"{full} is a folder, not a .glb file");
        }

        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"there is no file {full}");
        }

        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > ModelFileCheck.MaxFileBytes)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "this file is {0:N0} MB; at most {1:N0} MB can be read", stream.Length / (1024 * 1024), ModelFileCheck.MaxFileBytes / (1024 * 1024)));
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // a fresh name each time, and the write refuses a file that is there: nothing already stored is replaced
    private static string CopyIn(OwnPieceShelf shelf, byte[] bytes)
    {
        for (var attempt = 0; ; attempt++)
        {
            var itemID = OwnPiece.IdPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
            var path = shelf.ModelPath(itemID);
            if (shelf.Find(itemID) is not null || File.Exists(path) || File.Exists(shelf.PreviewPath(itemID)))
            {
                continue;
            }

            try
            {
                AtomicFile.Write(path, bytes, shelf.DataDirectory, overwrite: false);
                return itemID;
            }
            catch (IOException) when (attempt < 8 && File.Exists(path))
            {
                // taken between the look and the write: another name
            }
        }
    }
}
