/*
 * Checks catalogue cards by filling the table through CatalogueRig, stepping the app or awaiting
 * previews, and then reading each card's size label, picture and preview address. The loader's
 * held addresses are shared by cards and outlive a fill, so several tests compare them before and
 * after a card goes to see which preview was released. FillTable starts the loads and
 * AwaitPreviews lets them arrive; a check on a loading card must come between the two.
 * GroupWhosePreview picks a real piece by how its preview file is spelled on disk.
 */
using Kavrin.App.Settings;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Models;
using Module1;
using Tools;

namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>The previews go through the loader's process-wide tables, so these run with the other singleton tests.</summary>
[Collection(AppSingletons.Name)]
public sealed class ItemCardPresenterTests
{
    /// <summary>
    /// Both rows describe the same bed: 172 cm is 67.7 in, shown as 68 in or 5' 8"; 221 cm is 87.0
    /// in, or 7' 3"; 118 cm is 46.5 in, shown as 46 in or 3' 10".
    /// </summary>
    [Theory]
    [InlineData(LengthUnits.Metric, "172 × 221 × 118 cm")]
    [InlineData(LengthUnits.Imperial, "5' 8\" × 7' 3\" × 3' 10\"")]
    public void Every_card_shows_its_piece_size_in_the_units_of_the_settings_and_a_piece_without_one_shows_none(LengthUnits units, string auroraBed)
    {
        using var rig = new CatalogueRig();
        UnitsSetting.Of(rig.World).Set(units);
        var beds = ColorGroupedFurniture.Group(CatalogueRig.Catalogue(), Enums.FurnitureCategory.Bed);
        // Every colour of the last group loses its size, because one sized colour is enough to
        // give the card a label.
        foreach (var record in beds[^1].Entities)
        {
            record.Size = null;
        }

        rig.Items.FillTable(beds);
        var cards = rig.Items.Cards;

        Assert.Equal(beds.Count, cards.Count);
        Assert.Equal("Aurora Bed", cards[0].ItemName);
        Assert.Equal(auroraBed, cards[0].cardSize!.Value);
        // Stops before the last card: its record has a null Size, and reading .Value there would
        // throw.
        for (var i = 0; i < cards.Count - 1; i++)
        {
            Assert.Equal(beds[i].Entities[0].Size!.Value.Text(units), cards[i].cardSize!.Value);
        }

        Assert.Equal("", cards[^1].cardSize!.Value);
        Assert.Equal(ItemCardPresenter.SizeName, cards[0].cardSize!.Name);
    }

    [Fact]
    public void A_card_on_screen_shows_the_size_once_the_piece_has_learned_it_from_its_model()
    {
        using var rig = new CatalogueRig();
        var beds = ColorGroupedFurniture.Group(CatalogueRig.Catalogue(), Enums.FurnitureCategory.Bed);
        var unsized = beds[^1].Entities;
        foreach (var record in unsized)
        {
            record.Size = null;
        }

        rig.Items.FillTable(beds);
        // A frame passes with no size known, so the empty label below is what a running card shows
        // and not just its state on creation.
        rig.App.Step();
        var card = rig.Items.Cards[^1];
        Assert.Equal("", card.cardSize!.Value);

        // the second colour's model measured first: the colours share it
        unsized[^1].Size = new PieceSize(1.6f, 2.1f, 0.9f);
        // There is no refill here: the card already on screen has one frame to pick the size up,
        // and 1.6 × 2.1 × 0.9 m must read 160 × 210 × 90 cm.
        rig.App.Step();
        Assert.Equal("160 × 210 × 90 cm", card.cardSize.Value);
        Assert.Equal("172 × 221 × 118 cm", rig.Items.Cards[0].cardSize!.Value);
        // Lets the loads begun by the fill finish before the rig is disposed, since the loader's
        // tables outlive this test.
        rig.AwaitPreviews(rig.Items.Cards);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_preview_packaged_under_a_lower_case_render_rewrites_the_record_once_and_later_fills_use_it(bool lowerCase)
    {
        using var rig = new CatalogueRig();
        var group = GroupWhosePreview(lowerCase);
        var record = group.Entities[0];
        // The spelling that exists on disk. In the lower-case row the record still says "Render"
        // at this point; in the other row the two are equal, so the checks below demand an
        // unchanged record.
        var packaged = lowerCase ? record.PreviewBase.Replace("Render", "render", StringComparison.Ordinal) : record.PreviewBase;

        rig.Items.FillTable([group]);
        var card = Assert.Single(rig.Items.Cards);
        rig.AwaitPreviews([card]);

        Assert.Equal(packaged, record.PreviewBase);
        Assert.Equal(packaged, card.PreviewAddress);
        Assert.Contains(packaged, AddressablesLoader.HeldTextures);

        // the record keeps the name that exists, so the next card asks for it straight away
        rig.Items.FillTable([group]);
        var next = Assert.Single(rig.Items.Cards);
        rig.AwaitPreviews([next]);

        Assert.Equal(packaged, record.PreviewBase);
        Assert.Equal(packaged, next.PreviewAddress);
        Assert.NotNull(next.picture!.Texture);
        // The miss on the first spelling must not count as an error, because the preview was found
        // in the end.
        Assert.Empty(rig.App.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void An_arrived_preview_fades_in_over_a_quarter_second_and_a_disabled_card_releases_exactly_its_own()
    {
        using var rig = new CatalogueRig();
        rig.Items.FillTable(CatalogueRig.Groups(2));
        var cards = rig.Items.Cards.ToList();
        var first = cards[0];
        rig.AwaitPreviews([first]);

        // AwaitPreviews returns while the fade is still running, so the alpha must be short of 1
        // here; the run below lasts 0.05 s longer than the fade to get past its end.
        Assert.InRange(first.picture!.Color.A, 0f, 0.99f);
        rig.App.Run(ItemCardPresenter.FadeSeconds + 0.05);
        Assert.Equal(1f, first.picture.Color.A);
        rig.AwaitPreviews(cards);
        // Guards the release check: if both cards shared one address, the second card would keep
        // the first one's texture held.
        Assert.NotEqual(first.PreviewAddress, cards[1].PreviewAddress);
        var texture = (Texture2D)first.picture.Texture!;
        var held = AddressablesLoader.HeldTextures.ToHashSet();
        Assert.Contains(first.PreviewAddress, held);
        // Copied before the card is switched off, because that empties PreviewAddress.
        var address = first.PreviewAddress;

        first.GameObject.SetActive(false);

        // The expected set is the earlier snapshot less this one address, so releasing too much
        // fails as surely as releasing nothing.
        held.Remove(address);
        Assert.Equal(held, AddressablesLoader.HeldTextures.ToHashSet());
        Assert.True(texture.IsReleased);
        Assert.False(((Texture2D)cards[1].picture!.Texture!).IsReleased);
        Assert.Empty(first.PreviewAddress);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_card_destroyed_or_disabled_while_its_preview_loads_releases_the_preview_when_it_arrives(bool destroy)
    {
        using var rig = new CatalogueRig();
        var group = CatalogueRig.Groups(1)[0];
        rig.Items.FillTable([group]);
        var card = Assert.Single(rig.Items.Cards);
        // The case needs a load still under way; had the preview already arrived, this would test
        // an ordinary release instead.
        Assert.True(card.IsLoadingPreview);

        if (destroy)
        {
            rig.Items.Clear();
        }
        else
        {
            card.GameObject.SetActive(false);
        }

        rig.AwaitPreviews([card]);
        rig.App.Step();

        Assert.DoesNotContain(group.Entities[0].PreviewBase, AddressablesLoader.HeldTextures);
        Assert.Null(card.picture!.Texture);
        Assert.Empty(rig.App.Log.Texts(LogLevel.Error));
        // Only the disabled card can come back; a destroyed one has nothing left to show.
        if (!destroy)
        {
            // shown again, the card asks for its preview anew
            card.GameObject.SetActive(true);
            rig.AwaitPreviews([card]);
            Assert.Equal(group.Entities[0].PreviewBase, card.PreviewAddress);
            Assert.Contains(card.PreviewAddress, AddressablesLoader.HeldTextures);
        }
    }

    [Fact]
    public void A_refill_before_the_previews_arrive_keeps_the_new_cards_previews_alive()
    {
        using var rig = new CatalogueRig();
        var groups = CatalogueRig.Groups(2);
        rig.Items.FillTable(groups);
        // A copy, because the second fill replaces the cards in the table and the old ones must
        // still be awaited.
        var old = rig.Items.Cards.ToList();

        // the same pieces again: the old cards' late arrivals share the new cards' addresses
        rig.Items.FillTable(groups);
        var cards = rig.Items.Cards.ToList();
        rig.AwaitPreviews([.. old, .. cards]);
        rig.App.Step();

        Assert.All(cards, c =>
        {
            Assert.Contains(c.PreviewAddress, AddressablesLoader.HeldTextures);
            Assert.False(((Texture2D)c.picture!.Texture!).IsReleased);
        });

        // Checks the other side of the balance: a hold left behind by an old card's late arrival
        // would keep the address in the tables after the new cards are gone.
        rig.Items.Clear();

        Assert.DoesNotContain(groups[0].Entities[0].PreviewBase, AddressablesLoader.HeldTextures);
        Assert.DoesNotContain(groups[1].Entities[0].PreviewBase, AddressablesLoader.HeldTextures);
    }

    [Fact]
    public void A_preview_that_cannot_load_is_logged_and_leaves_a_usable_card()
    {
        using var rig = new CatalogueRig();
        // A made-up piece, so the loader has no preview to find for it.
        var ghost = new Furniture("Ghost01_Grey", "Grey", "Sofa", "Ghost Sofa");
        var picked = new List<string>();
        rig.Items.ItemSelect += picked.Add;

        rig.Items.FillTable([new ColorGroupedFurniture("Ghost Sofa", [ghost])]);
        var card = Assert.Single(rig.Items.Cards);
        rig.AwaitPreviews([card]);
        rig.App.Step();

        Assert.Contains(rig.App.Log.Texts(LogLevel.Error), t => t.Contains("Ghost Sofa", StringComparison.Ordinal));
        Assert.Equal("Ghost Sofa", card.title!.Value);
        Assert.Single(card.itemCardColorsPallet!.InstantiatedColors!);
        Assert.Null(card.picture!.Texture);
        Assert.Equal(0f, card.picture.Color.A);
        Assert.Empty(card.PreviewAddress);

        // The tap goes by ItemID, not by title, and must still select the piece although its
        // picture never came.
        rig.App.Tap("itemCard:Ghost01_Grey");

        Assert.Equal(["Ghost01_Grey"], picked);
    }

    // the first piece whose preview is packaged under "_Render" (or only under "_render")
    private static ColorGroupedFurniture GroupWhosePreview(bool lowerCase)
    {
        var catalogue = CatalogueRig.Catalogue();
        foreach (var category in Enum.GetValues<Enums.FurnitureCategory>())
        {
            foreach (var group in ColorGroupedFurniture.Group(catalogue, category))
            {
                var preview = group.Entities[0].PreviewBase;
                var upper = File.Exists(CatalogueRig.PackagedTexture(preview));
                var lower = File.Exists(CatalogueRig.PackagedTexture(preview.Replace("Render", "render", StringComparison.Ordinal)));
                // The lower-case search also demands that the upper-case file is absent; with both
                // present the first request would succeed and the record would not be rewritten.
                if (lowerCase ? !upper && lower : upper)
                {
                    return group;
                }
            }
        }

        // Throws instead of returning null, so a catalogue without such a piece fails with a clear
        // message.
        throw new Xunit.Sdk.XunitException($"The packaged catalogue has no piece whose preview is only under \"{(lowerCase ? "_render" : "_Render")}\"");
    }
}
