using System.Text;
using System.Text.Json.Nodes;
using Base;
using BenchmarkDotNet.Attributes;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Models;
using Module1;
using static Models.Enums;

namespace Kavrin.Bench;

/// <summary>
/// Typing into the catalogue's search field with the sofas' cards made and their previews in: each call is
/// the next keystroke of "s", "so", "sof", "sofa", "sofa b" and back to "", through the real field, table
/// and tab counts, alone and with the frame that lays the table out. The catalogue is the packaged one (25
/// pieces) or a synthetic one of 1,000 entries (500 pieces in two colours, 400 of them sofas, sharing the
/// packaged sofa previews). Frame is the same frame without a keystroke, for comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// a hundred rounds of the six keystrokes per iteration, so every iteration weighs each the same
[InvocationCount(600, 1)]
public class SearchBenchmark
{
    private const string SceneName = "SearchBench";

    private static readonly string[] Keystrokes = ["s", "so", "sof", "sofa", "sofa b", ""];
    private static readonly string[] Cities = ["Oslo", "Bergen", "Malmo", "Aarhus", "Turku", "Tartu", "Gdansk", "Riga", "Lund", "Kiel", "Bremen", "Delft", "Ghent", "Lille", "Basel", "Graz", "Brno", "Pecs", "Split", "Porto"];
    private static readonly string[] SofaKinds = ["Sofa", "Sofa Bed", "Loveseat", "Corner Sofa", "Settee"];
    private static readonly string[] Colors = ["Grey", "Blue"];

    private HeadlessApp _app = null!;
    private ItemsListPresenter _items = null!;
    private InputField _field = null!;
    private int _next;

    public enum CatalogueKind
    {
        Packaged25,
        Synthetic1000,
    }

    [Params(CatalogueKind.Packaged25, CatalogueKind.Synthetic1000)]
    public CatalogueKind Catalogue { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = BenchApp.Create();
        var panel = BenchApp.OpenCataloguePanel(_app, SceneName);
        _items = panel.Items;
        _field = panel.SearchField;

        BaseModuleAPI.ForgetCatalogue();
        IEnumerable<string> parts = Catalogue == CatalogueKind.Packaged25 ? PackagedParts() : [SyntheticPart()];
        foreach (var part in parts)
        {
            BaseModuleAPI.AppendFetchedFurnitureList(part);
        }

        var catalogue = BaseModuleAPI.FetchedFurnitureList!;
        if (Catalogue == CatalogueKind.Synthetic1000)
        {
            // the copies show the packaged sofas' previews
            for (var i = 0; i < catalogue.Count; i++)
            {
                catalogue[i].PreviewBase = $"Sofa0{i / Colors.Length % 5 + 1}_Render";
            }
        }

        var sofas = ColorGroupedFurniture.Group(catalogue, FurnitureCategory.Sofa);
        _items.FillTable(sofas);
        var cards = _items.Cards;
        BenchApp.StepUntil(_app, () => cards.All(c => !c.IsLoadingPreview), "The previews' arrival");
        var shown = cards.Count(c => c.PreviewAddress.Length > 0);
        var wanted = Catalogue == CatalogueKind.Packaged25 ? 5 : 400;
        if (cards.Count != wanted || shown != wanted || (Catalogue == CatalogueKind.Synthetic1000 && catalogue.Count != 1000))
        {
            throw new InvalidOperationException($"{cards.Count} sofa cards of {catalogue.Count} entries, {shown} with their preview; {wanted} wanted");
        }

        // every keystroke of a round is checked once against the names, so the figures are for a table that filters
        foreach (var keys in Keystrokes)
        {
            _field.Text = keys;
            var expected = sofas.Count(g => Expected(keys, g.Key ?? ""));
            if (_items.ShownCards.Count != expected)
            {
                throw new InvalidOperationException($"\"{keys}\" shows {_items.ShownCards.Count} cards; {expected} match");
            }
        }

        _app.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _items.Clear();
        _app.Step(2);
        _app.Dispose();
        BaseModuleAPI.ForgetCatalogue();
    }

    [Benchmark]
    public int Keystroke()
    {
        Type();
        return _items.ShownCards.Count;
    }

    [Benchmark]
    public int KeystrokeAndFrame()
    {
        Type();
        _app.Step();
        return _items.ShownCards.Count;
    }

    [Benchmark(Baseline = true)]
    public int Frame()
    {
        _app.Step();
        return _items.ShownCards.Count;
    }

    // the rule spelt out on plain strings: each query word starts a word of the name
    private static bool Expected(string query, string name)
    {
        var words = name.ToLowerInvariant().Split(' ');
        return query.Split(' ', StringSplitOptions.RemoveEmptyEntries).All(q => words.Any(w => w.StartsWith(q, StringComparison.Ordinal)));
    }

    private void Type()
    {
        _field.Text = Keystrokes[_next];
        _next = (_next + 1) % Keystrokes.Length;
    }

    private static string SyntheticPart()
    {
        var json = new StringBuilder("[");
        var others = new[] { FurnitureCategory.Bed, FurnitureCategory.Chairs, FurnitureCategory.Nightstand, FurnitureCategory.Tables };
        for (var piece = 0; piece < 500; piece++)
        {
            // 400 sofas, then 25 pieces for each other tab
            var category = piece < 400 ? FurnitureCategory.Sofa : others[(piece - 400) / 25];
            var kind = category == FurnitureCategory.Sofa ? SofaKinds[piece % SofaKinds.Length] : category.ToString();
            var name = $"{Cities[piece / SofaKinds.Length % Cities.Length]} {kind} {piece}";
            foreach (var color in Colors)
            {
                json.Append(json.Length == 1 ? "" : ",")
                    .Append($$"""{"ItemID": "{{category}}{{piece:D3}}_{{color}}", "ColorID": "{{color}}", "CategoryID": "{{category}}", "Name": "{{name}}"}""");
            }
        }

        return json.Append(']').ToString();
    }

    private static IEnumerable<string> PackagedParts()
    {
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(BenchApp.ContentRoot, "remote-config", "development.json")))!.AsObject();
        foreach (var key in new[] { "ModelDB_part1", "ModelDB_part2" })
        {
            var part = document[key] ?? throw new InvalidOperationException($"The packaged catalogue has no {key}");
            yield return part is JsonValue text ? text.GetValue<string>() : part.ToJsonString();
        }
    }
}
