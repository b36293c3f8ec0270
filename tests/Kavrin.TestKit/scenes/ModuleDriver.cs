using AR.Models;
using Base;
using Kavrin.Engine.Testing;
using static Models.Enums;

namespace Kavrin.App.Tests;

/// <summary>Drives either module's screen as a user picking from the catalogue does.</summary>
public static class ModuleDriver
{
    /// <summary>Chooses the tab of <paramref name="category"/> and taps the card of <paramref name="itemId"/>.</summary>
    public static void Pick(this HeadlessApp app, BaseModuleView view, string itemId, FurnitureCategory category)
    {
        view.categoryListPresenter!.CategoryChoose(category);
        app.Step();
        view.itemsListPresenter!.ItemChoose(itemId);
    }

    /// <summary>Waits for the piece being placed to reach the AR module and to be placeable.</summary>
    public static ARObjectModel AwaitPlaceable(this HeadlessApp app, BaseModuleView view, BaseModuleAPI controller)
    {
        app.StepUntilDone(() => controller.PlacingObject is not null && view.arPlacementButton!.Interactable, "a placeable piece");
        return controller.PlacingObject!;
    }
}
