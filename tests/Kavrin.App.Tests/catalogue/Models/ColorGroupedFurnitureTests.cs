/*
 * Checks how a flat catalogue is narrowed to one category and grouped by name, and how a group is
 * found again from an item id.
 */
using Models;
using static Models.Enums;

namespace Kavrin.App.Tests.Catalogue.ModelsTests;

public sealed class ColorGroupedFurnitureTests
{
    /// <summary>
    /// Sofa 2 comes before Sofa 1, its colours are not adjacent, and "sofa 2" differs only in case,
    /// so sorting, joining only neighbours or ignoring case would each break the expected groups.
    /// </summary>
    private static readonly List<Furniture> Catalogue =
    [
        new("Sofa2_Grey", "Grey", "Sofa", "Sofa 2"),
        new("Bed1_Oak", "Oak", "Bed", "Bed 1"),
        new("Sofa1_Red", "Red", "Sofa", "Sofa 1"),
        new("Sofa2_Blue", "Blue", "Sofa", "Sofa 2"),
        new("Sofa3_Red", "Red", "Sofa", "sofa 2"),
        new("Sofa1_Black", "Black", "Sofa", "Sofa 1"),
        new("Sofa2_Green", "Green", "Sofa", "Sofa 2"),
    ];

    [Fact]
    public void Groups_a_category_by_exact_name_in_first_seen_order_with_members_in_catalogue_order()
    {
        var groups = ColorGroupedFurniture.Group(Catalogue, FurnitureCategory.Sofa);

        Assert.Equal(["Sofa 2", "Sofa 1", "sofa 2"], groups.Select(g => g.Key));
        Assert.Equal(
            [["Sofa2_Grey", "Sofa2_Blue", "Sofa2_Green"], ["Sofa1_Red", "Sofa1_Black"], ["Sofa3_Red"]],
            groups.Select(g => g.Entities.Select(f => f.ItemID).ToArray()));
    }

    [Fact]
    public void Category_without_pieces_gives_no_groups()
    {
        Assert.Empty(ColorGroupedFurniture.Group(Catalogue, FurnitureCategory.Tables));
    }

    /// <summary>
    /// Bed1_Oak is in the catalogue but not among the sofa groups, and sofa1_black differs in case
    /// from a real id, so both find nothing.
    /// </summary>
    [Theory]
    [InlineData("Sofa2_Blue", "Sofa 2")]
    [InlineData("Sofa1_Black", "Sofa 1")]
    [InlineData("Bed1_Oak", null)]
    [InlineData("sofa1_black", null)]
    public void Finds_the_group_of_an_item(string itemId, string? key)
    {
        var groups = ColorGroupedFurniture.Group(Catalogue, FurnitureCategory.Sofa);

        Assert.Equal(key, ColorGroupedFurniture.FindByItemId(groups, itemId)?.Key);
    }
}
