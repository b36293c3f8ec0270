/*
 * Checks the catalogue panel as its builder makes it: where it lies at both ends of its slide, and
 * that its buttons and input fields carry distinct names, which tests tap by.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.TryOn.Catalogue;

[Collection(AppSingletons.Name)]
public sealed class CataloguePanelBuilderTests
{
    [Fact]
    public void The_panel_hangs_below_the_screen_at_zero_and_slides_fully_in_at_its_height()
    {
        using var rig = new CatalogueRig();
        var panel = rig.Panel.Panel;
        var height = panel.SizeDelta.Y;

        panel.AnchoredPosition = panel.AnchoredPosition with { Y = 0f };
        // With Y at 0 the panel's top edge touches the canvas's bottom edge, so it is wholly out
        // of view.
        Assert.Equal(0f, panel.CanvasRect.YMax, 0.01f);

        panel.AnchoredPosition = panel.AnchoredPosition with { Y = height };
        Assert.Equal(0f, panel.CanvasRect.YMin, 0.01f);
        Assert.Equal(height, panel.CanvasRect.YMax, 0.01f);
        Assert.Equal(panel.Canvas!.Size.X, panel.CanvasRect.Width, 0.01f);
    }

    [Fact]
    public void Every_control_on_a_filled_panel_has_a_name_of_its_own()
    {
        using var rig = new CatalogueRig();
        rig.Items.FillTable(CatalogueRig.Groups(5));
        rig.App.Step();

        var controls = rig.Panel.Panel.GetComponentsInChildren<Button>().Select(b => b.Name)
            .Concat(rig.Panel.Panel.GetComponentsInChildren<InputField>().Select(f => f.Name))
            .ToList();

        // Six tabs, five cards and the search field make 12. The pattern below admits no other
        // name, so an empty field must not contribute its clear button.
        Assert.Equal(Module1.CategoryCaptions.Order.Length + 5 + 1, controls.Count);
        Assert.Equal(controls.Count, controls.Distinct().Count());
        Assert.Contains("searchField", controls);
        Assert.All(controls, name => Assert.Matches("^(categoryTab|itemCard):|^searchField$", name));
        // Card previews load across frames, so they are waited out before the rig is disposed.
        rig.AwaitPreviews(rig.Items.Cards);
    }
}
