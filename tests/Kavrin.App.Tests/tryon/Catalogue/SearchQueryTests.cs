/*
 * Pins down how the catalogue search compares a typed query with piece names. Set prepares the
 * query, SearchName prepares a name once, and Matches compares the two, so one SearchQuery can be
 * reused for each keystroke. The second test holds that reuse to no allocations.
 */
using Module1;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.TryOn.Catalogue;

public sealed class SearchQueryTests
{
    /// <summary>
    /// Word order is free ("ta ca" finds "Café table"), but each query word needs a match, and only
    /// at a word's start: "ch" misses "Couch". Accents fold away, ß counts as ss, a hyphen splits
    /// words and an apostrophe does not.
    /// </summary>
    [Theory]
    [InlineData("ch", "Chair", true)]
    [InlineData("ch", "Lounge chair", true)]
    [InlineData("ch", "Aarhus Couch", false)]
    [InlineData("CHA", "lounge Chair", true)]
    [InlineData("cafe", "Café table", true)]
    [InlineData("CAFÉ", "cafe table", true)]
    [InlineData("cafe", "Cafe\u0301 table", true)]
    [InlineData("ta ca", "Café table", true)]
    [InlineData("cafe tables", "Café table", false)]
    [InlineData("sofa bed", "Oslo Sofa", false)]
    [InlineData("malmo", "Malmö Bed", true)]
    [InlineData("zur", "Zürich Stool", true)]
    [InlineData("sob", "Søborg Chair", true)]
    [InlineData("ale", "Ålesund Shelf", true)]
    [InlineData("strasse", "Große Straße Bench", true)]
    [InlineData("lodz", "Łódź Table", true)]
    [InlineData("ch", "Lounge-chair", true)]
    [InlineData("lounge-ch", "Lounge chair", true)]
    [InlineData("kids", "Kid's Bed", true)]
    [InlineData("2", "Oslo Sofa 2", true)]
    [InlineData("", "Oslo Sofa", true)]
    [InlineData("  \t ", "Oslo Sofa", true)]
    [InlineData("o", "", false)]
    public void A_name_matches_when_every_query_word_starts_one_of_its_words(string query, string name, bool matches)
    {
        var search = new SearchQuery();
        search.Set(query);

        Assert.Equal(matches, search.Matches(new SearchName(name)));
        Assert.Equal(string.IsNullOrWhiteSpace(query), search.IsEmpty);
    }

    [Fact]
    public void Setting_a_query_and_matching_allocate_nothing_once_the_buffers_have_grown()
    {
        var names = new[] { "Helsinki Sofa", "Copenhagen Loveseat", "Große Straße Bench" }.Select(n => new SearchName(n)).ToList();
        var queries = new[] { "s", "so", "sof", "sofa", "sofa b", "", "strasse gr", "COPENHAGEN lo" };
        var search = new SearchQuery();
        // The longest query goes first, so the buffers have their full size before measuring
        // starts.
        search.Set(queries[^1]);
        var found = 0;

        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            // Reset on each pass, so the total is that of one pass however often the action runs.
            found = 0;
            foreach (var query in queries)
            {
                search.Set(query);
                foreach (var name in names)
                {
                    found += search.Matches(name) ? 1 : 0;
                }
            }
        }));
        // One term per query, in order. "s" finds Sofa and Straße, "sofa b" finds nothing, and the
        // empty query finds all three names.
        Assert.Equal(2 + 1 + 1 + 1 + 0 + 3 + 1 + 1, found);
    }
}
