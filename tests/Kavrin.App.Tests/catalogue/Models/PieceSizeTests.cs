/*
 * Checks PieceSize both ways: written out as text in metric or imperial units, and read from a
 * catalogue entry's JSON, where anything but three usable lengths gives null.
 */
using Kavrin.App.Settings;
using Models;
using Newtonsoft.Json.Linq;

namespace Kavrin.App.Tests.Catalogue.ModelsTests;

public sealed class PieceSizeTests
{
    /// <summary>
    /// Lengths are in metres and rounded to whole centimetres or inches: 0.455 m reads 46 cm and
    /// 0.004 m reads 0. In feet, 1.8 m is 70.87 inches, rounded to 71, which is 5' 11".
    /// </summary>
    [Theory]
    [InlineData(1.8f, 0.9f, 0.75f, LengthUnits.Metric, "180 × 90 × 75 cm")]
    [InlineData(1.72f, 2.207f, 1.18f, LengthUnits.Metric, "172 × 221 × 118 cm")]
    [InlineData(0.455f, 0.004f, 2.5f, LengthUnits.Metric, "46 × 0 × 250 cm")]
    [InlineData(1.8f, 0.9f, 0.75f, LengthUnits.Imperial, "5' 11\" × 2' 11\" × 2' 6\"")]
    [InlineData(1.72f, 2.207f, 1.18f, LengthUnits.Imperial, "5' 8\" × 7' 3\" × 3' 10\"")]
    [InlineData(0.3048f, 0.0254f, 0.15f, LengthUnits.Imperial, "1' 0\" × 0' 1\" × 0' 6\"")]
    public void The_size_reads_width_by_depth_by_height_in_the_chosen_units(float width, float depth, float height, LengthUnits units, string text)
    {
        Assert.Equal(text, new PieceSize(width, depth, height).Text(units));
    }

    /// <summary>
    /// Rows ending in zeros expect null. Key order, extra keys and whole numbers are accepted;
    /// text, lower-case keys, zero and negative lengths are not. 180 is refused as too long for
    /// metres. 1e60 overflows a float, and the long integer exceeds 64 bits, so Json.NET holds it
    /// as a BigInteger; both must give null without throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"Width\":1.8,\"Depth\":0.9,\"Height\":0.75}", 1.8f, 0.9f, 0.75f)]
    [InlineData("{\"Height\":1,\"Width\":2,\"Depth\":3,\"Colour\":\"Red\"}", 2f, 3f, 1f)]
    [InlineData("{\"Width\":1.8,\"Depth\":0.9}", 0f, 0f, 0f)]
    [InlineData("{\"Width\":\"1.8\",\"Depth\":0.9,\"Height\":0.75}", 0f, 0f, 0f)]
    [InlineData("{\"width\":1.8,\"depth\":0.9,\"height\":0.75}", 0f, 0f, 0f)]
    [InlineData("{\"Width\":0,\"Depth\":0.9,\"Height\":0.75}", 0f, 0f, 0f)]
    [InlineData("{\"Width\":-1,\"Depth\":0.9,\"Height\":0.75}", 0f, 0f, 0f)]
    [InlineData("{\"Width\":180,\"Depth\":90,\"Height\":75}", 0f, 0f, 0f)]
    [InlineData("{\"Width\":1e60,\"Depth\":0.9,\"Height\":0.75}", 0f, 0f, 0f)]
    [InlineData("{\"Width\":1000000000000000000000000000000000000000000,\"Depth\":0.9,\"Height\":0.75}", 0f, 0f, 0f)]
    [InlineData("[1.8,0.9,0.75]", 0f, 0f, 0f)]
    [InlineData("\"180x90x75\"", 0f, 0f, 0f)]
    [InlineData("null", 0f, 0f, 0f)]
    public void A_catalogue_size_is_taken_only_when_it_is_three_lengths_in_metres(string json, float width, float depth, float height)
    {
        var size = PieceSize.FromEntry(JToken.Parse(json));

        // A zero width marks a refused row, since no accepted size has one.
        if (width == 0f)
        {
            Assert.Null(size);
        }
        else
        {
            Assert.Equal(new PieceSize(width, depth, height), size);
        }
    }

    [Fact]
    public void An_odd_size_or_none_costs_no_entry_of_the_catalogue()
    {
        // The list is read first and each size only afterwards, from the token kept on its entry,
        // so "big" or an array costs that entry its size and nothing more.
        var entries = RemoteConfigModelDb.FromJson("""
            [{"ItemID":"Sofa01_Grey","ColorID":"Grey","CategoryID":"Sofa","Name":"A","Size":{"Width":2.1,"Depth":0.92,"Height":0.8}},
             {"ItemID":"Sofa02_Grey","ColorID":"Grey","CategoryID":"Sofa","Name":"B","Size":"big"},
             {"ItemID":"Sofa03_Grey","ColorID":"Grey","CategoryID":"Sofa","Name":"C","Size":[1,2,3]},
             {"ItemID":"Sofa04_Grey","ColorID":"Grey","CategoryID":"Sofa","Name":"D"}]
            """);

        Assert.Equal(["Sofa01_Grey", "Sofa02_Grey", "Sofa03_Grey", "Sofa04_Grey"], entries.Select(e => e.ItemId));
        Assert.Equal([new PieceSize(2.1f, 0.92f, 0.8f), null, null, null], entries.Select(e => PieceSize.FromEntry(e.Size)));
    }
}
