/*
 * Feeds the asset system catalogs whose JSON parses but holds text that is not valid Unicode, and
 * checks that just the damaged part is lost. One test damages a texture entry, the other a section
 * name. CatalogDamagedIn builds the bytes and Damages pairs each kind of damage with both sources,
 * a loopback store and packaged content. Files must be in place before the content starts, because
 * the catalog is read then; the loads and log checks follow.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

public sealed class CatalogRobustnessTests : IDisposable
{
    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();

    public void Dispose()
    {
        _content.Dispose();
        _store.Dispose();
    }

    /// <summary>
    /// A catalog whose "Bad" entry is damaged in one way, between two good entries. The damage is written as
    /// bytes: an escape the reader accepts but cannot decode, or UTF-8 that is not valid.
    /// </summary>
    private static byte[] CatalogDamagedIn(string damage)
    {
        var (key, file) = damage switch
        {
            "surrogate in an address" => ("Bad\\ud800"u8.ToArray(), "Textures/Shared/Wood.png"u8.ToArray()),
            "surrogate in a file" => ("Bad"u8.ToArray(), "Textures/\\ud800.png"u8.ToArray()),
            "low surrogate first" => ("Bad"u8.ToArray(), "Textures/\\udc00\\ud800.png"u8.ToArray()),
            "invalid UTF-8 in an address" => ([(byte)'B', 0xC3, 0x28], "Textures/Shared/Wood.png"u8.ToArray()),
            "encoded surrogate in a file" => ("Bad"u8.ToArray(), [(byte)'T', 0xED, 0xA0, 0x80]),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        // The pieces are joined as bytes because a .NET string converted to UTF-8 would have its
        // invalid parts replaced, and the damage would be gone. Oak stands before the bad entry
        // and Elm after it, so a reader that stops at the damage loses Elm and the models section
        // too.
        return [.. "{\"textures\": {\"Oak\": \"Textures/Shared/Wood.png\", \""u8, .. key, .. "\": \""u8, .. file,
            .. "\", \"Elm\": \"Textures/Shared/Wood.png\"}, \"models\": {\"Sofa\": \"Models/Sofa01.glb\"}}"u8];
    }

    public static TheoryData<string, bool> Damages()
    {
        // Five kinds of damage times two sources gives ten cases. The names must match the switch
        // in CatalogDamagedIn, which throws for one it does not know.
        var cases = new TheoryData<string, bool>();
        foreach (var damage in new[] { "surrogate in an address", "surrogate in a file", "low surrogate first", "invalid UTF-8 in an address", "encoded surrogate in a file" })
        {
            cases.Add(damage, false);
            cases.Add(damage, true);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_skipped_with_a_warning_and_the_other_entries_still_resolve(string damage, bool fromStore)
    {
        var png = AssetFixtures.FourColourPng();
        if (fromStore)
        {
            _store.Add("catalog.json", CatalogDamagedIn(damage));
            _store.Add("Textures/Shared/Wood.png", png);
            _store.Add("Models/Sofa01.glb", AssetFixtures.Sofa().ToGlb());
            _content.Start(_store.BaseUrl);
        }
        else
        {
            _content.Write("catalog.json", CatalogDamagedIn(damage));
            _content.Write("Textures/Shared/Wood.png", png);
            _content.Write("Models/Sofa01.glb", AssetFixtures.Sofa().ToGlb());
            _content.Start();
        }

        // the store stays in use for the session, beside the packaged content
        var locators = _content.Assets.ResourceLocators.Select(l => l.LocatorId);
        // The order counts as well as the presence: the remote locator sits between the packaged
        // one and the own pieces, and is there only when a store was given. A damaged catalog must
        // not drop it.
        Assert.Equal(fromStore ? [PackagedAssetLocator.Id, RemoteAssetLocator.Id, OwnPiecesLocator.Id] : [PackagedAssetLocator.Id, OwnPiecesLocator.Id], locators);
        // Single makes a repeated warning fail as well as a missing one. The search text leaves
        // out the entry's name, since in some cases the name itself is what cannot be printed.
        var warning = Assert.Single(_content.App.Log.Texts(LogLevel.Warning), t => t.Contains("not valid Unicode", StringComparison.Ordinal));
        Assert.Contains("\"textures", warning);
        Assert.Contains("skipped", warning);
        Assert.Empty(_content.App.Log.Texts(LogLevel.Error));

        // Both good textures point at the same four-colour image, which is 2 pixels wide, so a
        // width of 2 shows that the address resolved to the real file.
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Oak")).Width);
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Elm")).Width);
        Assert.Equal(AssetFixtures.SofaVertexCount, _content.Loaded(_content.Assets.LoadModel("Sofa")).VertexCount);
        // a skipped entry is as if it were absent: the address is looked for by its own file name, which is not there
        Assert.IsType<FileNotFoundException>(_content.Failed(_content.Assets.LoadTexture("Bad")));
    }

    [Fact]
    public void A_section_whose_name_is_damaged_is_skipped_and_the_rest_of_the_catalog_is_kept()
    {
        _content.Write("catalog.json", """{"\udc00models": {"Sofa": "Models/Sofa01.glb"}, "textures": {"Oak": "Textures/Shared/Wood.png"}}"""u8.ToArray());
        _content.Write("Textures/Shared/Wood.png", AssetFixtures.FourColourPng());
        _content.Start();

        // The warning gives the section's position, counted from one, because its name cannot be
        // decoded.
        Assert.Contains(_content.App.Log.Texts(LogLevel.Warning), t => t.Contains("section 1", StringComparison.Ordinal) && t.Contains("skipped", StringComparison.Ordinal));
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Oak")).Width);
        // Without a store the packaged locator is first in the list. It must not know Sofa, as the
        // entry was inside the skipped section.
        Assert.False(_content.Assets.ResourceLocators[0].Locate("Sofa", typeof(ModelTemplate)));
    }
}
