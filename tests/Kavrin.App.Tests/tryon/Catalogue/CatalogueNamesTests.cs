/*
 * Checks that CatalogueNames counts matching pieces per category, with the colours of one piece
 * counted once, and that a later Update picks up items appended to the same list.
 */
using Models;
using Module1;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Catalogue;

public sealed class CatalogueNamesTests
{
    [Fact]
    public void Counts_pieces_not_colours_per_category_and_follow_a_catalogue_that_grew()
    {
        var catalogue = new List<Furniture>
        {
            new("Sofa01_Grey", "Grey", "Sofa", "Oslo Sofa"),
            new("Sofa01_Blue", "Blue", "Sofa", "Oslo Sofa"),
            new("Sofa02_Grey", "Grey", "Sofa", "Copenhagen Loveseat"),
            new("Bed01_Grey", "Grey", "Bed", "Oslo Bed"),
        };
        var names = new CatalogueNames();
        var query = new SearchQuery();
        query.Set("os");
        names.Update(catalogue);

        // The two Sofa01 colours count as one, the loveseat has no word starting with "os", and
        // Oslo Bed gives the other 1.
        Assert.Equal([1, 0, 1, 0, 0, 0], CategoryCaptions.Order.Select(c => names.CountMatches(c, query)));

        // the fetch appends to the same list
        catalogue.Add(new Furniture("Sofa03_Grey", "Grey", "Sofa", "Oslo Corner Sofa"));
        // The list is the same object, only longer; an Update that compared references alone would
        // leave the sofa count at 1.
        names.Update(catalogue);

        Assert.Equal(2, names.CountMatches(FurnitureCategory.Sofa, query));
        names.Update(null);
        Assert.Equal(0, names.CountMatches(FurnitureCategory.Sofa, query));
    }
}
