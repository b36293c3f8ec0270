using static Models.Enums;

namespace Module1;

/// <summary>What the catalogue calls each category: the tab captions, also used in what a search says.</summary>
public static class CategoryCaptions
{
    /// <summary>The tabs' order: the furniture, which both modules offer.</summary>
    public static readonly FurnitureCategory[] Order =
        [FurnitureCategory.Bed, FurnitureCategory.Chairs, FurnitureCategory.Sofa, FurnitureCategory.Nightstand, FurnitureCategory.Tables, FurnitureCategory.MyPieces];

    /// <summary>The planner's tabs: the furniture, then the doors and windows that go into its walls.</summary>
    public static readonly FurnitureCategory[] PlannerOrder = [.. Order, FurnitureCategory.Openings];

    /// <summary>The category's name in the plural, as its tab reads ("Beds").</summary>
    public static string Of(FurnitureCategory category) => category switch
    {
        FurnitureCategory.Bed => "Beds",
        FurnitureCategory.Chairs => "Chairs",
        FurnitureCategory.Sofa => "Sofas",
        FurnitureCategory.Nightstand => "Nightstands",
        FurnitureCategory.Tables => "Tables",
        FurnitureCategory.MyPieces => "My pieces",
        FurnitureCategory.Openings => "Doors & windows",
        _ => category.ToString(),
    };
}
