/*
 * Checks the colour dots on a catalogue card, using a copy of the real panel's card template so
 * that the tested hierarchy is the one the catalogue builds. Each test fills the palette with
 * names, steps a frame, then reads the dots' colours, their spacing or the group's visibility.
 */
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.Tests.TryOn.Palettes;

/// <summary>The colour dots of a card made from the catalogue panel's own card template.</summary>
public sealed class ItemCardColorsPalletTests : IDisposable
{
    private readonly HeadlessApp _app = ShellApp.Headless();
    private readonly ItemCardColorsPallet _palette;

    public ItemCardColorsPalletTests()
    {
        var canvas = UIFactory.CreateCanvas(_app.World, "Hud");
        var panel = CataloguePanelBuilder.Build(canvas);
        var card = UITemplate.Instantiate(panel.Items.cardExample!.GameObject, canvas.Transform, "card");
        // The copy is switched on explicitly, so the test does not depend on whether the template
        // itself is active.
        card.SetActive(true);
        _palette = card.GetComponent<ItemCardPresenter>()!.itemCardColorsPallet!;
        _app.Step();
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_colour_table_holds_the_ten_catalogue_names_in_order()
    {
        Assert.Equal(
            ["Black", "White", "Borrow", "Red", "Purple", "Grey", "Brown", "Blue", "Green", "Orange"],
            ItemCardColorsPallet.ColorMapping.Keys);
    }

    [Fact]
    public void Each_name_colours_its_dot_and_a_name_not_in_the_table_is_logged_and_keeps_the_template_colour()
    {
        // The lower-case "grey" is the unknown name: the lookup is case-sensitive, so it gets a
        // dot in Palette.Line and one logged error, while "Grey" gets its own colour.
        _palette.FillColors(["Borrow", "Brown", "grey", "Grey"]);
        _app.Step();

        var dots = _palette.InstantiatedColors!;
        Assert.Equal(4, dots.Count);
        Assert.All(dots, d => Assert.True(d.ActiveSelf));
        var colours = dots.Select(ColourOf).ToList();
        Assert.Equal(new Color(0.5882353f, 0.4352941f, 0.2f), colours[0]);
        Assert.Equal(new Color(0.5882f, 0.2941f, 0f), colours[1]);
        Assert.NotEqual(colours[0], colours[1]);
        Assert.Equal(Palette.Line, colours[2]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), colours[3]);
        Assert.Equal(["There is no colour for the name \"grey\""], _app.Log.Texts(LogLevel.Error));
        // a row, left to right, one spacing apart
        var xs = dots.Select(d => d.GetComponent<RectTransform>()!.AnchoredPosition.X).ToList();
        // Pairs each dot with its right-hand neighbour, so four dots give three gaps.
        Assert.Equal(Enumerable.Repeat(_palette.dotSpacing, 3), xs.Zip(xs.Skip(1), (a, b) => b - a));
    }

    [Theory]
    [InlineData(new string[0], 0f)]
    [InlineData(new[] { "Grey" }, 1f)]
    public void The_palette_shows_only_while_it_holds_a_dot(string[] names, float alpha)
    {
        var group = _palette.GetComponent<PanelGroup>()!;
        // Fills with nothing first, so the alpha of 1 for one name is a change from hidden.
        _palette.FillColors([]);
        _app.Step();
        Assert.Equal(0f, group.Alpha);

        _palette.FillColors([.. names]);
        _app.Step();

        Assert.Equal(names.Length, _palette.InstantiatedColors!.Count);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(alpha > 0f, group.BlocksRaycasts);
        Assert.Equal(alpha > 0f, group.Interactable);

        _palette.Clear();
        _app.Step();

        Assert.Equal(0f, group.Alpha);
        // Clear removes the dots but must keep the template knob, the only child left.
        Assert.Equal("knobExample", Assert.Single(_palette.Transform.Children).GameObject.Name);
    }

    /// <summary>
    /// Relies on the template's nesting: the coloured image sits on the first child of the dot's
    /// first child.
    /// </summary>
    private static Color ColourOf(GameObject dot) => dot.Transform.Children[0].Children[0].GameObject.GetComponent<Image>()!.Color;
}
