using Base;
using Kavrin.App.Tests.Tryon.Module1;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>The search of the try-on's catalogue panel over the packaged catalogue, typed into the field as a user does.</summary>
[Collection(AppSingletons.Name)]
public sealed class CatalogueSearchTests : IDisposable
{
    private static readonly string[] AllSofas = ["Oslo Sofa", "Copenhagen Loveseat", "Milan Sofa", "Helsinki Sofa", "Riga Sofa"];

    private readonly TryOnApp _tryOn = new(withGhostSofa: false);

    public void Dispose() => _tryOn.Dispose();

    private ItemsListPresenter Items => _tryOn.View.itemsListPresenter!;

    private InputField Field => Items.searchField!;

    [Fact]
    public void Typing_keeps_the_cards_whose_name_words_start_with_the_query_in_order_and_counts_every_tab()
    {
        OpenCategory("categoryTab:Sofa");
        var sofas = Items.Cards.ToList();
        var previews = sofas.Select(c => c.PreviewAddress).ToList();
        var dots = sofas.Select(c => c.itemCardColorsPallet!.InstantiatedColors!.Count).ToList();
        Assert.Equal(AllSofas, Table());
        Assert.DoesNotContain(Dump(), e => e.Name == "count");

        Type("s", "o");

        Assert.Equal(["Oslo Sofa", "Milan Sofa", "Helsinki Sofa", "Riga Sofa"], Table());
        var onScreen = Dump();
        Assert.Equal(["Oslo Sofa", "Milan Sofa", "Helsinki Sofa", "Riga Sofa"], onScreen.Where(e => e.Name.StartsWith(ItemCardPresenter.NamePrefix, StringComparison.Ordinal)).Select(e => e.Text));
        Assert.Equal(["0", "0", "4", "0", "0"], onScreen.Where(e => e.Name == "count").Select(e => e.Text));
        Assert.DoesNotContain(onScreen, e => e.Name == "noMatchText");

        // the left-out loveseat cannot be tapped, and nothing was made or loaded again
        Assert.Throws<InvalidOperationException>(() => _tryOn.App.Locate("itemCard:Sofa02_Blue"));
        Backspace(2);
        Assert.Equal(AllSofas, Table());
        Assert.Equal(sofas, Items.Cards);
        Assert.Equal(previews, sofas.Select(c => c.PreviewAddress));
        Assert.All(sofas, c => Assert.False(c.IsLoadingPreview));
        Assert.Equal(dots, sofas.Select(c => c.itemCardColorsPallet!.InstantiatedColors!.Count));
        Assert.DoesNotContain(Dump(), e => e.Name == "count");
        Assert.Equal(4, _tryOn.App.Log.Texts(LogLevel.Info).Count(t => t == ItemsListPresenter.SearchLog));
    }

    [Fact]
    public void A_query_that_finds_nothing_says_so_and_survives_a_change_of_category()
    {
        OpenCategory("categoryTab:Sofa");

        Type("g", "l");

        Assert.Empty(Table());
        var noMatch = Assert.Single(Dump(), e => e.Name == "noMatchText");
        Assert.Equal("No pieces match \"gl\"", noMatch.Text);
        Assert.Equal(["0", "0", "0", "1", "2"], Dump().Where(e => e.Name == "count").Select(e => e.Text));

        _tryOn.App.Tap("categoryTab:Tables");
        _tryOn.App.Step();

        Assert.Equal("gl", Field.Text);
        Assert.Equal(["Nara Glass Coffee Table", "Siena Glass Side Table"], Table());
        Assert.DoesNotContain(Dump(), e => e.Name == "noMatchText");
        Assert.Equal(["0", "0", "0", "1", "2"], Dump().Where(e => e.Name == "count").Select(e => e.Text));

        _tryOn.App.Tap("searchField");
        Backspace(2);

        Assert.Equal(["Uppsala Dining Table", "Nara Glass Coffee Table", "Siena Glass Side Table", "Bruges Coffee Table", "Delft Round Table"], Table());
        Assert.DoesNotContain(Dump(), e => e.Name is "noMatchText" or "count");
        Assert.Equal(4, _tryOn.App.Log.Texts(LogLevel.Info).Count(t => t == ItemsListPresenter.SearchLog));
    }

    // the panel slid open on a category whose previews have all arrived, and the field focused
    private void OpenCategory(string tab)
    {
        _tryOn.ScanRoom();
        _tryOn.App.Tap("openCatalogButton");
        _tryOn.App.Run(BaseModuleView.PanelSlideSeconds + 0.1);
        _tryOn.App.Tap(tab);
        _tryOn.StepUntil(() => Items.Cards.Count > 0 && Items.Cards.All(c => !c.IsLoadingPreview && c.PreviewAddress.Length > 0), "the previews' arrival");
        _tryOn.App.Tap("searchField");
        Assert.True(Field.IsFocused);
    }

    private void Type(params string[] keys)
    {
        foreach (var key in keys)
        {
            Field.Type(key);
        }

        _tryOn.App.Step();
    }

    private void Backspace(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Field.Backspace();
        }

        _tryOn.App.Step();
    }

    private List<ScreenDumpEntry> Dump() => ScreenDump.Collect(_tryOn.World);

    // the card titles as the table lays them out: the switched-on rows from the top, each with at most two cards
    private List<string> Table()
    {
        var titles = new List<string>();
        var rows = Items.root!.Transform.Children.Where(r => r.GameObject.ActiveSelf).Select(r => r.GameObject.GetComponent<RectTransform>()!);
        foreach (var row in rows.OrderByDescending(r => r.CanvasRect.YMax))
        {
            var cards = row.GetComponentsInChildren<ItemCardPresenter>();
            Assert.InRange(cards.Count, 1, 2);
            titles.AddRange(cards.OrderBy(c => c.GetComponent<RectTransform>()!.CanvasRect.XMin).Select(c => c.title!.Value));
        }

        return titles;
    }
}
