/*
 * Drives the try-on and the planner app as a user would and reads the text of PieceSizeBar at each
 * stage. The bar is hidden until a piece is picked, shows while that piece is aimed, hides once
 * the placement is confirmed, and returns when the piece is tapped again. Expected texts come from
 * the Size of the catalogue record, formatted by the same Text method for the chosen units.
 */
using System.Numerics;
using AR.Models;
using Base;
using Kavrin.App.Settings;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Models;
using static Models.Enums;

namespace Kavrin.App.Tests.Catalogue.BaseTests;

/// <summary>The bar above the placement message gives the size of the piece aimed or picked up, measured from its model.</summary>
[Collection(AppSingletons.Name)]
public sealed class PieceSizeBarTests
{
    private static Text SizeText(HeadlessApp app) => app.World.FindObjectOfType<PieceSizeBar>()!.pieceSize!;

    /// <summary>
    /// Asks for the state in the hierarchy, so the text also counts as hidden when only a parent of
    /// it is switched off.
    /// </summary>
    private static bool Shown(HeadlessApp app) => SizeText(app).GameObject.ActiveInHierarchy;

    /// <summary>
    /// Returns the record held in the static catalogue itself, so a change to it is seen by the
    /// running app and by later readers.
    /// </summary>
    private static Furniture Record(string itemId) => BaseModuleAPI.FetchedFurnitureList!.First(f => f.ItemID == itemId);

    /// <summary>
    /// Taps a point 0.3 m above the piece's origin, so that the tap meets its body and not the
    /// floor at its foot. The piece has to be in view of the main camera. The last step gives the
    /// bar a frame to follow the pick-up.
    /// </summary>
    private static void PickUp(HeadlessApp app, BaseModuleAPI controller, ARObjectModel piece)
    {
        var camera = Camera.MainOf(app.World)!;
        var p = camera.WorldToScreenPoint(piece.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f));
        app.Tap(new Vector2(p.X, p.Y));
        app.StepUntilDone(() => controller.PlacingObject == piece, "the piece to be picked up");
        app.Step();
    }

    [Fact]
    public void The_try_on_shows_the_aimed_and_the_picked_up_piece_size_and_follows_the_units()
    {
        using var tryOn = new TryOnApp();
        tryOn.ScanRoom();
        Assert.False(Shown(tryOn.App));

        tryOn.Pick("Chair01_Borrow", FurnitureCategory.Chairs);
        var chair = tryOn.AwaitPlaceable();
        tryOn.App.Step();
        var catalogue = Record("Chair01_Borrow").Size!.Value;
        Assert.True(Shown(tryOn.App));
        Assert.Equal(catalogue.Text(LengthUnits.Metric), SizeText(tryOn.App).Value);
        // The catalogue comparison above uses the same formatter on both sides, so this pattern
        // pins the format itself: three whole numbers in centimetres.
        Assert.Matches(@"^\d+ × \d+ × \d+ cm$", SizeText(tryOn.App).Value);

        Assert.True(tryOn.View.arPlacementButton!.Click());
        tryOn.App.Step(2);
        Assert.False(Shown(tryOn.App));

        PickUp(tryOn.App, tryOn.Controller, chair);
        Assert.True(Shown(tryOn.App));
        Assert.Equal(catalogue.Text(LengthUnits.Metric), SizeText(tryOn.App).Value);

        // The units change while the piece is still held, so the bar has to renew its text without
        // another pick.
        UnitsSetting.Of(tryOn.World).Set(LengthUnits.Imperial);
        tryOn.App.Step();
        Assert.Equal(catalogue.Text(LengthUnits.Imperial), SizeText(tryOn.App).Value);
    }

    [Fact]
    public void The_planner_shows_it_while_aimed_and_selected_and_a_turned_piece_keeps_its_own_width_and_depth()
    {
        using var planner = new PlannerApp();
        var catalogue = Record("Sofa02_Blue").Size!.Value;
        // With equal sides, the quarter turn further down would prove nothing.
        Assert.NotEqual(catalogue.Width, catalogue.Depth);

        planner.Pick("Sofa02_Blue", FurnitureCategory.Sofa);
        var sofa = planner.AwaitPlaceable();
        planner.App.Step();
        Assert.True(Shown(planner.App));
        Assert.Equal(catalogue.Text(LengthUnits.Metric), SizeText(planner.App).Value);

        planner.View.arPlacementButton!.Click();
        planner.App.Step(2);
        Assert.False(Shown(planner.App));

        // a quarter turn swaps the room's x and z, not the piece's own sides
        sofa.InstanceTransform!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * sofa.InstanceTransform.Rotation;
        // A box measured along the room's axes would now give width and depth swapped, yet the
        // text must be the same as before the turn.
        PickUp(planner.App, planner.Controller, sofa);
        Assert.True(Shown(planner.App));
        Assert.Equal(catalogue.Text(LengthUnits.Metric), SizeText(planner.App).Value);
    }

    [Fact]
    public void A_catalogue_without_sizes_learns_one_from_the_first_load_of_a_piece()
    {
        using var planner = new PlannerApp();
        var record = Record("Table01_Borrow");
        // Kept for two uses: as the size to expect, and to restore the record in the finally
        // block, since the catalogue outlives this test.
        var packaged = record.Size;
        record.Size = null;
        try
        {
            planner.Pick("Table01_Borrow", FurnitureCategory.Tables);
            planner.AwaitPlaceable();
            planner.App.Step();

            // The size is read from the record and not from the bar, which shows that loading the
            // piece wrote its measured size back into the catalogue.
            var learned = Assert.NotNull(record.Size);
            // The sizes are compared as text, so the measured one only has to agree to the
            // precision shown to the user.
            Assert.Equal(packaged!.Value.Text(LengthUnits.Metric), learned.Text(LengthUnits.Metric));
            Assert.Equal(learned.Text(LengthUnits.Metric), SizeText(planner.App).Value);
        }
        finally
        {
            record.Size = packaged;
        }
    }
}
