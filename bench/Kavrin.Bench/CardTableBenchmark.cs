using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Models;
using Module1;
using Tools;
using static Models.Enums;

namespace Kavrin.Bench;

/// <summary>
/// The catalogue table filled with 100 cards (the packaged catalogue's pieces over and over, each copy with its
/// own ItemIDs and name, sharing the packaged previews): the fill alone, and the fill with the frames until
/// every card's preview has come in from the packaged content. Each fill starts from an empty table with no
/// preview held, so every preview is loaded anew.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class CardTableBenchmark
{
    private const string SceneName = "CardTableBench";

    private HeadlessApp _app = null!;
    private ItemsListPresenter _items = null!;
    private List<ColorGroupedFurniture> _groups = [];

    [Params(100)]
    public int Groups { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = BenchApp.Create();
        _items = BenchApp.OpenCataloguePanel(_app, SceneName).Items;

        _groups = MakeGroups(Groups);

        // the fill asks for every preview before it returns (a card settles on the address's packaged spelling
        // first), and each arrives in a later frame
        _items.FillTable(_groups);
        var cards = _items.Cards;
        var ids = cards.Select(c => c.ItemID).Distinct().Count();
        var previews = _groups.Select(g => g.Entities[0].PreviewBase).ToHashSet();
        if (cards.Count != Groups || ids != Groups || !cards.All(c => c.IsLoadingPreview) || !previews.SetEquals(AddressablesLoader.HeldTextures))
        {
            throw new InvalidOperationException($"The fill made {cards.Count} cards of {ids} ItemIDs and asked for {AddressablesLoader.HeldTextures.Count} previews; {Groups} cards and {previews.Count} previews wanted");
        }

        AwaitPreviews();
        var shown = cards.Count(c => c.PreviewAddress.Length > 0 && c.picture?.Texture is { IsReleased: false });
        if (shown != Groups)
        {
            throw new InvalidOperationException($"{shown} of {Groups} cards show their preview");
        }

        EmptyTable();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _items.Clear();
        _app.Step(2);
        _app.Dispose();
    }

    [IterationSetup]
    public void EmptyTable()
    {
        var previous = _items.Cards.ToList();
        _items.Clear();

        // previews still on their way are handed back when they land, so the frames run until the last has
        BenchApp.StepUntil(_app, () => previous.All(c => !c.IsLoadingPreview) && AddressablesLoader.HeldTextures.Count == 0, "The table's clearing");
        _app.Step();
        var rows = _items.root!.Transform.Children.Count;
        if (rows != 0 || AddressablesLoader.HeldTextures.Count != 0)
        {
            throw new InvalidOperationException($"The table keeps {rows} rows and {AddressablesLoader.HeldTextures.Count} previews after its clearing");
        }
    }

    [Benchmark]
    public int Fill()
    {
        _items.FillTable(_groups);
        return _items.Cards.Count;
    }

    [Benchmark]
    public int FillAndAwaitPreviews()
    {
        _items.FillTable(_groups);
        AwaitPreviews();
        return _items.Cards.Count;
    }

    private void AwaitPreviews()
    {
        var cards = _items.Cards;
        BenchApp.StepUntil(_app, () =>
        {
            foreach (var card in cards)
            {
                if (card.IsLoadingPreview)
                {
                    return false;
                }
            }

            return true;
        }, "The previews' arrival");
    }

    /// <summary>The catalogue's cards, category after category, repeated until there are <paramref name="count"/>.</summary>
    private static List<ColorGroupedFurniture> MakeGroups(int count)
    {
        var entries = PackagedCatalogue();
        if (entries.Count == 0)
        {
            throw new InvalidOperationException("The packaged catalogue is empty");
        }

        var groups = new List<ColorGroupedFurniture>(count);
        for (var copy = 0; groups.Count < count; copy++)
        {
            var records = entries.Select(e => Record(e, copy)).ToList();
            foreach (var category in Enum.GetValues<FurnitureCategory>())
            {
                groups.AddRange(ColorGroupedFurniture.Group(records, category));
            }
        }

        return groups[..count];
    }

    // a copy keeps the piece's preview, but its ItemIDs and its name are its own
    private static Furniture Record(RemoteConfigModelDb entry, int copy)
    {
        var furniture = new Furniture(entry.ItemId, entry.ColorId, entry.CategoryId, entry.Name);
        if (copy > 0)
        {
            furniture.ItemID = $"{entry.ItemId}~{copy}";
            furniture.Name = $"{entry.Name} {copy + 1}";
        }

        return furniture;
    }

    private static List<RemoteConfigModelDb> PackagedCatalogue()
    {
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(BenchApp.ContentRoot, "remote-config", "development.json")))!.AsObject();
        var entries = new List<RemoteConfigModelDb>();
        foreach (var key in new[] { "ModelDB_part1", "ModelDB_part2" })
        {
            // a part is written either as an array or as a string holding one
            var part = document[key] ?? throw new InvalidOperationException($"The packaged catalogue has no {key}");
            entries.AddRange(RemoteConfigModelDb.FromJson(part is JsonValue text ? text.GetValue<string>() : part.ToJsonString()));
        }

        return entries;
    }
}
