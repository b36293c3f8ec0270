/*
 * Checks how the category tabs answer taps: which tab is selected, how often
 * SelectedCategoryChange is raised, and how the tabs look afterwards. Each test collects the
 * reported changes in a list while tapping, then AssertLooks compares the tabs with the colours of
 * the app's config. Paint spoils the looks beforehand where a test must prove they were set again.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;
using Module1;
using Scriptables;
using static Models.Enums;

namespace Kavrin.App.Tests.TryOn.Catalogue;

[Collection(AppSingletons.Name)]
public sealed class CategoryListPresenterTests
{
    /// <summary>
    /// Serves as proof only while it differs from both the config's BaseColor and AccentColor.
    /// </summary>
    private static readonly Color Unset = new(1f, 0f, 1f);

    [Fact]
    public void Tapping_the_selected_tab_sets_the_looks_again_and_reports_no_change()
    {
        using var rig = new CatalogueRig();
        var categories = rig.Panel.Categories;
        var changes = new List<FurnitureCategory>();
        categories.SelectedCategoryChange += changes.Add;
        foreach (var tab in categories.Tabs)
        {
            Paint(tab, Unset);
        }

        // Bed is already selected when the panel opens, so this tap selects nothing new.
        rig.App.Tap("categoryTab:Bed");

        Assert.Empty(changes);
        Assert.Equal(FurnitureCategory.Bed, categories.SelectedCategory);
        AssertLooks(rig, FurnitureCategory.Bed);
    }

    [Fact]
    public void Tapping_another_tab_selects_it_and_reports_the_change_once()
    {
        using var rig = new CatalogueRig();
        var categories = rig.Panel.Categories;
        var changes = new List<FurnitureCategory>();
        categories.SelectedCategoryChange += changes.Add;

        rig.App.Tap("categoryTab:Chairs");
        // The second tap hits the tab that is now selected and must add nothing to the list.
        rig.App.Tap("categoryTab:Chairs");

        Assert.Equal([FurnitureCategory.Chairs], changes);
        Assert.Equal(FurnitureCategory.Chairs, categories.SelectedCategory);
        AssertLooks(rig, FurnitureCategory.Chairs);

        rig.App.Tap("categoryTab:Tables");

        // The list runs on through the whole test, so the earlier Chairs entry is still expected.
        Assert.Equal([FurnitureCategory.Chairs, FurnitureCategory.Tables], changes);
        AssertLooks(rig, FurnitureCategory.Tables);
    }

    private static void AssertLooks(CatalogueRig rig, FurnitureCategory selected)
    {
        // Expected colours are read from the app's own config, so a new palette needs no change
        // here.
        var config = rig.World.ProjectScope!.Resolve<GlobalConfig>();
        Assert.Equal(CategoryCaptions.Order, rig.Panel.Categories.Tabs.Select(t => t.CategoryType));
        foreach (var tab in rig.Panel.Categories.Tabs)
        {
            var isSelected = tab.CategoryType == selected;
            var colour = isSelected ? config.BaseColor : config.AccentColor;
            // Checks the background of the idle tabs too, so a tab that kept its selected look
            // after losing the selection fails.
            Assert.Same(isSelected ? tab.selectedSprite : tab.idleSprite, tab.GetComponent<Image>()!.Texture);
            Assert.Equal(colour, tab.label!.Color);
            Assert.All(tab.icon!.GetComponentsInChildren<Image>(), part => Assert.Equal(colour, part.Color));
        }
    }

    /// <summary>
    /// Spoils the background, caption and icon parts, the same three that AssertLooks reads, so
    /// none can pass on a look left from before the tap.
    /// </summary>
    private static void Paint(CategoryPresenter tab, Color colour)
    {
        tab.GetComponent<Image>()!.Texture = null;
        tab.label!.Color = colour;
        foreach (var part in tab.icon!.GetComponentsInChildren<Image>())
        {
            part.Color = colour;
        }
    }
}
