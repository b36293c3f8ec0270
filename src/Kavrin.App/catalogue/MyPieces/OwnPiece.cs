using System.Numerics;

namespace Kavrin.App.MyPieces;

/// <summary>
/// A piece the user brought in: the ItemID its files are stored under (ours, never taken from the file's
/// name), the name it shows and the size of its box in metres.
/// </summary>
public sealed record OwnPiece(string ItemID, string Name, Vector3 Size)
{
    /// <summary>The colour name of a piece that wears its own material: its one and only "variant".</summary>
    public const string OwnColor = "Own";

    public const string IdPrefix = "MyPiece-";

    /// <summary>The address of its preview picture, as the catalogue builds it from the ItemID and colour.</summary>
    public string PreviewAddress => ItemID + "_Render";
}
