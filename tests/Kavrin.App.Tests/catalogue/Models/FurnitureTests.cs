/*
 * Checks what a Furniture derives from its catalogue fields when it is built, and which fields
 * make the constructor throw.
 */
using Models;
using static Models.Enums;

namespace Kavrin.App.Tests.Catalogue.ModelsTests;

public sealed class FurnitureTests
{
    /// <summary>
    /// A_Red_Red loses both suffixes, while Chair_red keeps its own because the match is
    /// case-sensitive. With a null colour only the underscore goes, so Sofa_01 gives Sofa01_Render.
    /// </summary>
    [Theory]
    [InlineData("Lamp7", "Red", "Lamp7_Render")]
    [InlineData("A_Red_Red", "Red", "A_Render")]
    [InlineData("Sofa_01", null, "Sofa01_Render")]
    [InlineData("Sofa01_Black", "Black", "Sofa01_Render")]
    [InlineData("Chair_red", "Red", "Chair_red_Render")]
    public void Preview_drops_every_colour_suffix(string itemId, string? colorId, string preview)
    {
        var furniture = new Furniture(itemId, colorId, "Sofa", "Couch");

        Assert.Equal(preview, furniture.PreviewBase);
    }

    [Fact]
    public void Constructor_derives_model_and_texture_addresses_from_the_item_id()
    {
        var furniture = new Furniture("Bed2_Oak", "Oak", "Bed", "Bed 2");

        Assert.Equal(("Bed2_Oak", "Oak", FurnitureCategory.Bed, "Bed 2"), (furniture.ItemID, furniture.ColorID, furniture.Category, furniture.Name));
        Assert.Equal("Bed2_Oak", furniture.ModelSourceBase);
        Assert.Equal(["Bed2_Oak_Diffuse", "Bed2_Oak_Normal", "Bed2_Oak_MetallicSmoothness"], furniture.TexturesSourceBase);
        Assert.Equal("Bed2_Render", furniture.PreviewBase);
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma-separated lists, so "2" and "Bed, Sofa" need
    /// refusing on top of a plain parse; "sofa" fails on its case.
    /// </summary>
    [Theory]
    [InlineData("sofa")]
    [InlineData("2")]
    [InlineData("Bed, Sofa")]
    [InlineData("")]
    [InlineData(null)]
    public void Category_other_than_an_exact_name_is_refused(string? category)
    {
        var error = Assert.Throws<FormatException>(() => new Furniture("Sofa01_Black", "Black", category, "Sofa"));

        Assert.Equal("Can't parse category of ItemID: Sofa01_Black", error.Message);
    }

    [Fact]
    public void Entry_without_item_id_throws_instead_of_building()
    {
        // The other three fields are valid, so the null id alone causes the exception.
        Assert.Throws<ArgumentNullException>(() => new Furniture(null, "Red", "Sofa", "Sofa"));
    }
}
