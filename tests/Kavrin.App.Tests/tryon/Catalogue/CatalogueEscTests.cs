/*
 * Runs one scenario in whichever module the theory names: open the catalogue, focus its search,
 * then close the panel, first with Esc and afterwards with the back button. The first Esc is spent
 * on the focused field, so only the second reaches the panel. After each close the panel must be
 * back at height 0 with the module's scene still loaded.
 */
using Base;
using Kavrin.App.Scenes;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine.Input;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>In both modules the catalogue panel lies over the screen: Esc and the back button close it before anything else.</summary>
[Collection(AppSingletons.Name)]
public sealed class CatalogueEscTests
{
    [Theory]
    [InlineData(SceneNames.Module1)]
    [InlineData(SceneNames.Module2)]
    public void Esc_ends_typing_in_the_search_then_closes_the_catalogue_and_the_module_stays(string module)
    {
        // Only one of the two apps is built. The other stays null, which using accepts, so
        // planner! below is reached only when tryOn is null.
        using var tryOn = module == SceneNames.Module1 ? new TryOnApp() : null;
        using var planner = module == SceneNames.Module2 ? new PlannerApp() : null;
        HeadlessApp app = tryOn?.App ?? planner!.App;
        BaseModuleView view = tryOn is not null ? tryOn.View : planner!.View;
        tryOn?.ScanRoom();

        Assert.True(view.openCatalogButton!.Click());
        app.Run(0.6);
        app.Tap("searchField");
        Assert.True(view.itemsListPresenter!.searchField!.IsFocused);

        app.PressKeys(Key.Escape);
        Assert.False(view.itemsListPresenter.searchField.IsFocused);
        Assert.True(view.panel!.AnchoredPosition.Y > 0f, "the panel stays open");

        app.PressKeys(Key.Escape);
        app.Run(0.6);
        Assert.Equal(0f, view.panel.AnchoredPosition.Y);
        Assert.True(app.World.Scenes.IsLoaded(module));

        // the back button does the same
        Assert.True(view.openCatalogButton.Click());
        app.Run(0.6);
        Assert.True(view.backButton!.Click());
        app.Run(0.6);
        Assert.Equal(0f, view.panel.AnchoredPosition.Y);
        Assert.True(app.World.Scenes.IsLoaded(module));
    }
}
