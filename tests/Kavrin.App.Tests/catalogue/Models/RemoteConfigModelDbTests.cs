/*
 * Checks that FromJson is lenient inside an entry, where keys may be missing or unknown, but
 * throws when the text is not an array of objects.
 */
using Models;
using Newtonsoft.Json;

namespace Kavrin.App.Tests.Catalogue.ModelsTests;

public sealed class RemoteConfigModelDbTests
{
    [Fact]
    public void Reads_the_four_keys_skips_others_and_leaves_missing_ones_null()
    {
        // Json.NET by default treats $id as metadata and date-like text as a date; neither may
        // disturb the four values read.
        const string json = """
            [
              { "ItemID": "Sofa01_Black", "ColorID": "Black", "CategoryID": "Sofa", "Name": "Sofa 1", "Price": 120, "$id": "x" },
              { "ItemID": "Lamp7", "Added": "2021-03-04T10:00:00Z" }
            ]
            """;

        var entries = RemoteConfigModelDb.FromJson(json);

        Assert.Collection(
            entries,
            e => Assert.Equal(("Sofa01_Black", "Black", "Sofa", "Sofa 1"), (e.ItemId, e.ColorId, e.CategoryId, e.Name)),
            e => Assert.Equal(("Lamp7", null, null, null), (e.ItemId, e.ColorId, e.CategoryId, e.Name)));
    }

    [Fact]
    public void Empty_array_gives_an_empty_list()
    {
        Assert.Empty(RemoteConfigModelDb.FromJson("[]"));
    }

    /// <summary>
    /// Json.NET's DeserializeObject returns null for empty text and for "null", so these rows need
    /// a refusal of their own. ThrowsAny also accepts subclasses such as JsonReaderException.
    /// </summary>
    [Theory]
    [InlineData("{ \"ItemID\": \"Lamp7\" }")]
    [InlineData("[1, 2]")]
    [InlineData("[{ \"ItemID\": \"Lamp7\" }")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[null]")]
    public void Text_that_is_not_an_array_of_objects_throws(string json)
    {
        Assert.ThrowsAny<JsonException>(() => RemoteConfigModelDb.FromJson(json));
    }
}
