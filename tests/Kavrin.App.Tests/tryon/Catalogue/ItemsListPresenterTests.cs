using Module1;

namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>The cards load previews through the loader's process-wide tables, so these run with the other singleton tests.</summary>
[Collection(AppSingletons.Name)]
public sealed class ItemsListPresenterTests
{
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 1 })]
    [InlineData(4, new[] { 2, 2 })]
    [InlineData(5, new[] { 2, 2, 1 })]
    public void A_fill_replaces_the_table_by_rows_of_two_cards_in_group_order(int groups, int[] cardsPerRow)
    {
        using var rig = new CatalogueRig();
        // a table already holding five cards, so the fill has to clear it first
        rig.Items.FillTable(CatalogueRig.Groups(5));
        rig.App.Step();
        var given = CatalogueRig.Groups(groups);

        rig.Items.FillTable(given);
        rig.App.Step();

        var rows = rig.Rows;
        Assert.Equal(cardsPerRow, rows.Select(r => r.Count));
        var cards = rows.SelectMany(r => r).ToList();
        Assert.Equal(given.Select(g => g.Key), cards.Select(c => c.title!.Value));
        Assert.Equal(given.Select(g => "itemCard:" + g.Entities[0].ItemID), cards.Select(c => c.Name));
        Assert.Equal(cards, rig.Items.Cards);
        // the cards of the first fill are gone, not just hidden
        Assert.Equal(groups, rig.World.FindObjectsOfType<ItemCardPresenter>(includeInactive: true).Count(c => c.Name.StartsWith("itemCard:", StringComparison.Ordinal)));
        rig.AwaitPreviews(cards);
    }

    [Fact]
    public void A_tap_on_a_card_reports_the_ItemID_of_its_first_colour_once()
    {
        using var rig = new CatalogueRig();
        var groups = CatalogueRig.Groups(2);
        var picked = new List<string>();
        rig.Items.ItemSelect += picked.Add;
        rig.Items.FillTable(groups);
        // a second fill must not leave the first fill's cards reporting as well
        rig.Items.FillTable(groups);
        rig.App.Step();

        var second = "itemCard:" + groups[1].Entities[0].ItemID;
        rig.App.Tap(second);

        Assert.Equal([groups[1].Entities[0].ItemID], picked);
        rig.AwaitPreviews(rig.Items.Cards);
    }
}
