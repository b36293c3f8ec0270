using static Models.Enums;

namespace Models;

/// <summary>A catalogue piece in one colour, with the addresses of its model, textures and preview picture.</summary>
public sealed class Furniture
{
    public Furniture(string? itemID, string? colorID, string? category, string? name)
    {
        ItemID = itemID!;
        ColorID = colorID;
        TexturesSourceBase = [itemID + "_Diffuse", itemID + "_Normal", itemID + "_MetallicSmoothness"];
        Name = name;
        ModelSourceBase = itemID!;
        PreviewBase = PreviewName(itemID, colorID);
        Category = ParseCategory(category, itemID);
    }

    public string ItemID { get; set; }

    public string? ColorID { get; set; }

    public FurnitureCategory Category { get; set; }

    public string? Name { get; set; }

    public string ModelSourceBase { get; }

    /// <summary>Diffuse, normal and metallic-smoothness addresses, in <see cref="FurnitureTextureType"/> order.</summary>
    public IReadOnlyList<string> TexturesSourceBase { get; }

    public string PreviewBase { get; set; }

    /// <summary>The outside size of the piece, from the catalogue or from its model once loaded; unknown until either says.</summary>
    public PieceSize? Size { get; set; }

    // one preview serves every colour of a piece, so the colour suffix comes out wherever it appears
    private static string PreviewName(string? itemID, string? colorID)
    {
        if (itemID is null)
        {
            throw new ArgumentNullException(nameof(itemID), "A catalogue entry without an ItemID has no preview name");
        }

        return itemID.Replace("_" + colorID, "", StringComparison.Ordinal) + "_Render";
    }

    private static FurnitureCategory ParseCategory(string? category, string? itemID)
    {
        // by exact name only: the enum parser would also take "sofa", "2" or "Bed, Sofa"
        foreach (var value in Enum.GetValues<FurnitureCategory>())
        {
            if (string.Equals(value.ToString(), category, StringComparison.Ordinal))
            {
                return value;
            }
        }

        throw new FormatException("Can't parse category of ItemID: " + itemID);
    }
}
