using Kavrin.Engine;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Models;
using Module1;
using Newtonsoft.Json.Linq;
using Tools;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>
/// The app's project scope with a scene holding the catalogue panel as the builder makes it, slid open, over
/// the packaged content with the asset system up. The catalogue is the packaged development one, read at
/// test time, so the tests follow whatever pieces and colours it holds.
/// </summary>
internal sealed class CatalogueRig : IDisposable
{
    public const string SceneName = "CatalogueProbe";

    // previews decode on worker threads and land in a later frame; a test steps frames until they do, within this
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public CatalogueRig()
    {
        App = ShellApp.Create();
        App.World.Scenes.Register(SceneName, context =>
        {
            var canvas = UIFactory.CreateCanvas(context, "CatalogueCanvas");
            Panel = CataloguePanelBuilder.Build(canvas);
        });
        App.Load(SceneName);
        Panel.Panel.AnchoredPosition = Panel.Panel.AnchoredPosition with { Y = Panel.Panel.SizeDelta.Y };
        var init = World.Assets.InitializeAsync();
        StepUntil(() => init.IsCompleted, "the asset system's start");
        App.Step();
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public CataloguePanel Panel { get; private set; } = null!;

    public ItemsListPresenter Items => Panel.Items;

    /// <summary>The rows of the table now, each with its cards, in table order.</summary>
    public List<List<ItemCardPresenter>> Rows =>
        [.. Items.root!.Transform.Children
            .Where(r => r.GameObject.ActiveSelf && !r.GameObject.IsDestroyed)
            .Select(r => r.GameObject.GetComponentsInChildren<ItemCardPresenter>())];

    /// <summary>Every piece of the packaged development catalogue, in catalogue order.</summary>
    public static List<Furniture> Catalogue()
    {
        var document = JObject.Parse(File.ReadAllText(Path.Combine(PackagedResources.DefaultContentRoot(), "remote-config", "development.json")));
        var pieces = new List<Furniture>();
        foreach (var part in new[] { "ModelDB_part1", "ModelDB_part2" })
        {
            pieces.AddRange(RemoteConfigModelDb.FromJson((string)document[part]!).Select(e => new Furniture(e.ItemId, e.ColorId, e.CategoryId, e.Name) { Size = PieceSize.FromEntry(e.Size) }));
        }

        return pieces;
    }

    /// <summary>The first <paramref name="count"/> cards the catalogue makes, category after category, each from fresh records.</summary>
    public static List<ColorGroupedFurniture> Groups(int count)
    {
        var catalogue = Catalogue();
        var groups = Enum.GetValues<FurnitureCategory>().SelectMany(c => ColorGroupedFurniture.Group(catalogue, c)).Take(count).ToList();
        Assert.Equal(count, groups.Count);
        return groups;
    }

    public static string PackagedTexture(string address) =>
        Path.Combine(PackagedResources.DefaultContentRoot(), "Assets", "Textures", address + ".png");

    public void StepUntil(Func<bool> done, string what) => App.StepUntilDone(done, what, Patience.TotalSeconds);

    public void AwaitPreviews(IEnumerable<ItemCardPresenter> cards) =>
        StepUntil(() => cards.All(c => !c.IsLoadingPreview), "the previews' arrival");

    public void Dispose()
    {
        // the loader's table outlives this world; nothing of it stays for the next test
        Items.Clear();
        foreach (var address in AddressablesLoader.HeldTextures)
        {
            AddressablesLoader.ReleaseTexture(address);
        }

        App.Dispose();
    }
}
