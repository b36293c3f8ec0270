using System.Text;
using Base;
using BenchmarkDotNet.Attributes;
using Models;
using static Models.Enums;

namespace Kavrin.Bench;

/// <summary>
/// A catalogue part of 1,000 entries (250 pieces in four colours over the five categories) parsed and appended
/// to an empty catalogue as the fetch handler does, then one category grouped into its cards.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBenchmark
{
    private static readonly string[] Colors = ["Grey", "Black", "White", "Blue"];

    private string _part = "";

    [Params(1000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var json = new StringBuilder("[");
        var categories = Enum.GetNames<FurnitureCategory>();
        for (var i = 0; i < Entries; i++)
        {
            var piece = i / Colors.Length;
            var category = categories[piece % categories.Length];
            var color = Colors[i % Colors.Length];
            json.Append(i == 0 ? "" : ",")
                .Append($$"""{"ItemID": "{{category}}{{piece:D3}}_{{color}}", "ColorID": "{{color}}", "CategoryID": "{{category}}", "Name": "{{category}} model {{piece}}"}""");
        }

        _part = json.Append(']').ToString();
    }

    [Benchmark]
    public int AppendAndGroup()
    {
        BaseModuleAPI.ForgetCatalogue();
        BaseModuleAPI.AppendFetchedFurnitureList(_part);
        var cards = ColorGroupedFurniture.Group(BaseModuleAPI.FetchedFurnitureList!, FurnitureCategory.Sofa);
        return cards.Count;
    }
}
