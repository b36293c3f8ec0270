/*
 * Drives the try-on app with taps and typed keys, then reads the outcome from the screen.
 * OpenCategory brings the panel up on a tab with its previews loaded and the field focused; Type
 * and Backspace edit the query and step one frame; Table and Dump then report the cards as laid
 * out and the entries on screen. A test must call OpenCategory before it edits the query. Expected
 * titles and counts come from the packaged catalogue, so renaming or adding a piece there changes
 * them.
 */
using Base;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>The search of the try-on's catalogue panel over the packaged catalogue, typed into the field as a user does.</summary>
[Collection(AppSingletons.Name)]
public sealed class CatalogueSearchTests : IDisposable
{
    /// <summary>
    /// The titles in table order, not sorted, because the tests compare sequences.
    /// </summary>
    private static readonly string[] AllSofas = ["Oslo Sofa", "Copenhagen Loveseat", "Milan Sofa", "Helsinki Sofa", "Riga Sofa"];

    // the offers under a search that finds nothing in the open tab, by category
    private const string OfferPrefix = "otherCategoryButton:";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// app and an empty query, and Dispose ends that app.
    /// </summary>
    private readonly TryOnApp _tryOn = new(withGhostSofa: false);

    public void Dispose() => _tryOn.Dispose();

    private ItemsListPresenter Items => _tryOn.View.itemsListPresenter!;

    private InputField Field => Items.searchField!;

    [Fact]
    public void Typing_keeps_the_cards_whose_name_words_start_with_the_query_in_order_and_counts_every_tab()
    {
        OpenCategory("categoryTab:Sofa");
        var sofas = Items.Cards.ToList();
        // Addresses and colour dot counts are noted before the search, so that the end of the test
        // can show filtering left the cards as they were.
        var previews = sofas.Select(c => c.PreviewAddress).ToList();
        var dots = sofas.Select(c => c.itemCardColorsPallet!.InstantiatedColors!.Count).ToList();
        Assert.Equal(AllSofas, Table());
        // The tabs carry counts only while there is a query.
        Assert.DoesNotContain(Dump(), e => e.Name == "count");

        Type("s", "o");

        // "so" matches the second word, "Sofa", in four titles; neither word of "Copenhagen
        // Loveseat" starts with it.
        Assert.Equal(["Oslo Sofa", "Milan Sofa", "Helsinki Sofa", "Riga Sofa"], Table());
        var onScreen = Dump();
        Assert.Equal(["Oslo Sofa", "Milan Sofa", "Helsinki Sofa", "Riga Sofa"], onScreen.Where(e => e.Name.StartsWith(ItemCardPresenter.NamePrefix, StringComparison.Ordinal)).Select(e => e.Text));
        // One count per tab in tab order; Sofa is third. Tabs without a match show 0 rather than
        // nothing.
        Assert.Equal(["0", "0", "4", "0", "0", "0"], onScreen.Where(e => e.Name == "count").Select(e => e.Text));
        Assert.DoesNotContain(onScreen, e => e.Name == "noMatchText");

        // the left-out loveseat cannot be tapped, and nothing was made or loaded again
        Assert.Throws<InvalidOperationException>(() => _tryOn.App.Locate("itemCard:Sofa02_Blue"));
        Backspace(2);
        Assert.Equal(AllSofas, Table());
        // Compared item by item with the cards taken before the search: the same ones, in the same
        // order.
        Assert.Equal(sofas, Items.Cards);
        Assert.Equal(previews, sofas.Select(c => c.PreviewAddress));
        Assert.All(sofas, c => Assert.False(c.IsLoadingPreview));
        Assert.Equal(dots, sofas.Select(c => c.itemCardColorsPallet!.InstantiatedColors!.Count));
        Assert.DoesNotContain(Dump(), e => e.Name == "count");
        // Two typed letters and two deletions give four log entries. Type sends both letters
        // before a single frame, so the log follows edits, not frames.
        Assert.Equal(4, _tryOn.App.Log.Texts(LogLevel.Info).Count(t => t == ItemsListPresenter.SearchLog));
    }

    /// <summary>
    /// The cases cover one offer, two offers and none. When no category matches, the message says
    /// "pieces" instead of naming the open tab's category.
    /// </summary>
    [Theory]
    [InlineData("categoryTab:Bed", "ch", "No beds match \"ch\" — 3 in Chairs", new[] { "Show 3 in Chairs" })]
    [InlineData("categoryTab:Sofa", "gl", "No sofas match \"gl\" — 1 in Nightstands, 2 in Tables", new[] { "Show 1 in Nightstands", "Show 2 in Tables" })]
    [InlineData("categoryTab:Sofa", "zq", "No pieces match \"zq\"", new string[0])]
    public void A_query_that_finds_nothing_here_says_so_and_offers_each_category_that_has_matches(string tab, string query, string message, string[] offers)
    {
        OpenCategory(tab);

        Type([.. query.Select(c => c.ToString())]);

        Assert.Empty(Table());
        var onScreen = Dump();
        Assert.Equal(message, Assert.Single(onScreen, e => e.Name == "noMatchText").Text);

        // stacked top down in tab order, each one a tap away; the hint only when there is nothing to offer
        var shownOffers = onScreen.Where(e => e.Name.StartsWith(OfferPrefix, StringComparison.Ordinal)).OrderBy(e => e.Y).ToList();
        // Y in the screen dump grows downwards, so ascending order is top down. Table sorts the
        // other way because canvas Y grows upwards.
        Assert.Equal(offers, shownOffers.Select(e => e.Text));
        Assert.All(shownOffers, e => Assert.True(e.TakesInput, e.Name));
        Assert.Equal(offers.Length == 0, onScreen.Any(e => e.Name == "noMatchHint"));
    }

    [Fact]
    public void Tapping_an_offered_category_opens_its_tab_with_the_query_kept_and_the_query_survives_later_changes()
    {
        OpenCategory("categoryTab:Sofa");
        Type("g", "l");

        _tryOn.App.Tap(OfferPrefix + "Tables");
        _tryOn.App.Step();

        Assert.Equal(Models.Enums.FurnitureCategory.Tables, _tryOn.View.SelectedCategory);
        Assert.Equal("gl", Field.Text);
        // The kept query filters the newly opened tab too: two of its five tables have a word
        // starting with "gl".
        Assert.Equal(["Nara Glass Coffee Table", "Siena Glass Side Table"], Table());
        Assert.DoesNotContain(Dump(), e => e.Name is "noMatchText" || e.Name.StartsWith(OfferPrefix, StringComparison.Ordinal));
        // The counts still cover all tabs after the switch, with 1 in Nightstands and 2 in Tables.
        Assert.Equal(["0", "0", "0", "1", "2", "0"], Dump().Where(e => e.Name == "count").Select(e => e.Text));

        _tryOn.App.Tap("searchField");
        Backspace(2);

        Assert.Equal(["Uppsala Dining Table", "Nara Glass Coffee Table", "Siena Glass Side Table", "Bruges Coffee Table", "Delft Round Table"], Table());
        Assert.DoesNotContain(Dump(), e => e.Name is "noMatchText" or "count");
        // Two letters and two deletions again; opening another tab with the query kept adds no
        // entry.
        Assert.Equal(4, _tryOn.App.Log.Texts(LogLevel.Info).Count(t => t == ItemsListPresenter.SearchLog));
    }

    [Fact]
    public void The_clear_button_shows_only_while_the_field_has_text_and_empties_it_keeping_the_field_focused()
    {
        OpenCategory("categoryTab:Sofa");
        Assert.DoesNotContain(Dump(), e => e.Name == "searchClearButton");
        Assert.Contains(Dump(), e => e.Name == "lens");

        Type("s", "o");
        var clear = Assert.Single(Dump(), e => e.Name == "searchClearButton");
        Assert.True(clear.TakesInput);
        // The lens and the clear button take turns: the lens shows on an empty field, the button
        // on a filled one.
        Assert.DoesNotContain(Dump(), e => e.Name == "lens");

        _tryOn.App.Tap("searchClearButton");
        _tryOn.App.Step();

        Assert.Equal("", Field.Text);
        Assert.Equal(AllSofas, Table());
        var onScreen = Dump();
        Assert.DoesNotContain(onScreen, e => e.Name is "searchClearButton" or "count");
        Assert.Contains(onScreen, e => e.Name == "lens");
        // Checked on its own because Type below calls the field directly and does not show that
        // focus was kept.
        Assert.True(Field.IsFocused);
        Type("r");
        Assert.Equal(["Riga Sofa"], Table());
    }

    // the panel slid open on a category whose previews have all arrived, and the field focused
    private void OpenCategory(string tab)
    {
        _tryOn.ScanRoom();
        _tryOn.App.Tap("openCatalogButton");
        // Runs 0.1 s beyond the slide so that the panel has come to rest before a tab is tapped.
        _tryOn.App.Run(BaseModuleView.PanelSlideSeconds + 0.1);
        _tryOn.App.Tap(tab);
        // All is true for an empty list, hence the count check. The address check rules out cards
        // whose load has not begun, which are not loading either.
        _tryOn.StepUntil(() => Items.Cards.Count > 0 && Items.Cards.All(c => !c.IsLoadingPreview && c.PreviewAddress.Length > 0), "the previews' arrival");
        _tryOn.App.Tap("searchField");
        Assert.True(Field.IsFocused);
    }

    /// <summary>
    /// Sends the keys one by one, then steps a single frame, so the asserts see the result of the
    /// whole query.
    /// </summary>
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

    /// <summary>
    /// Collected afresh on each call; a list taken before an edit does not show its effect.
    /// </summary>
    private List<ScreenDumpEntry> Dump() => ScreenDump.Collect(_tryOn.World);

    // the card titles as the table lays them out: the switched-on rows from the top, each with at most two cards
    private List<string> Table()
    {
        // Orders rows and cards by where they are drawn, not by their place in the hierarchy, so a
        // wrong layout fails as well as a wrong filter. Rows switched off are skipped, and a row
        // left on without cards fails the range check. Five sofas, for example, need at least
        // three rows.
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
