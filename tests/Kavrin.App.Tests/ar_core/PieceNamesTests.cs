using System.Numerics;
using AR;
using Kavrin.App.Tests.ArObjects.Submodules;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using static Models.Enums;

namespace Kavrin.App.Tests.ArCore;

/// <summary>Scripts reach placed pieces as piece[0], piece[1], … in the order they were placed, and the screen dump lists them so.</summary>
[Collection(AppSingletons.Name)]
public sealed class PieceNamesTests
{
    [Fact]
    public void Registered_pieces_are_named_in_placement_order_and_the_ones_after_a_removed_piece_move_up()
    {
        using var app = ShellApp.Headless();
        app.World.Screen.Set(540, 960, 96f);
        Registry.Fresh(app);
        var camera = new GameObject(app.World, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0.5f, -6f);
        var (bed, sofa, table) = (Piece(app, "Bed01_Grey", -1.5f), Piece(app, "Sofa02_Blue", 0f), Piece(app, "Table01", 1.5f));

        ARObjectsManager.AddARObject(bed);
        ARObjectsManager.AddARObject(sofa);
        ARObjectsManager.AddARObject(table);
        app.Step();
        Assert.Equal([("piece[0]", "Bed01_Grey"), ("piece[1]", "Sofa02_Blue"), ("piece[2]", "Table01")], Named(app));

        // the sofa is taken off to be moved: it gives its name up until it is put down again, last
        ARObjectsManager.RemoveARObject(sofa);
        app.Step();
        Assert.Equal([("piece[0]", "Bed01_Grey"), ("piece[1]", "Table01")], Named(app));
        Assert.Null(ScreenAlias.Of(sofa.InstantiatedObject!));

        ARObjectsManager.AddARObject(sofa);
        app.Step();
        Assert.Equal([("piece[0]", "Bed01_Grey"), ("piece[1]", "Table01"), ("piece[2]", "Sofa02_Blue")], Named(app));
    }

    [Fact]
    public void Placed_pieces_are_named_as_placed_and_keep_their_names_when_the_planner_restores_them_hidden_ones_included()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavrin-names-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var planner = new PlannerApp(dataDirectory: data))
            {
                // the chair is moved out of the way by hand, so the bed can stand in the middle of the view
                var chair = planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
                chair.InstanceTransform!.SetPositionAndRotation(new Vector3(-1.6f, 0f, 1.3f), EulerAngles.ToQuaternion(0f, 90f, 0f));
                chair.SizeWithSafeArea!.UpdateBounds(chair.InstanceTransform, chair.Collider!);
                planner.Place("Bed01_Borrow", FurnitureCategory.Bed);
                Assert.Equal([("piece[0]", "Chair01_Borrow"), ("piece[1]", "Bed01_Borrow")], Named(planner.App));

                // undo hides the bed, which keeps its place in the order
                planner.History.GetPreviousState();
                planner.App.Step(2);
                Assert.Equal([("piece[0]", "Chair01_Borrow")], Named(planner.App));
            }

            using (var planner = new PlannerApp(dataDirectory: data))
            {
                planner.AwaitRestored();
                Assert.Equal(["piece[0]", "piece[1]"], ARObjectsManager.ARModelTrackables.Select(p => ScreenAlias.Of(p.InstantiatedObject!)));
                Assert.Equal([("piece[0]", "Chair01_Borrow")], Named(planner.App));
                Assert.True(ScreenObjectLocator.TryLocate(planner.World, "piece[0]", out _));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static AR.Models.ARObjectModel Piece(HeadlessApp app, string id, float x) =>
        Fixtures.Furniture(app.World, new Vector3(x, 0f, 0f), new Vector3(1f, 0.8f, 1f), name: id);

    // the dump walks the scene, which need not be the registry's order
    private static List<(string, string?)> Named(HeadlessApp app) =>
        [.. ScreenDump.Collect(app.World).Where(e => e.Item is not null).Select(e => (e.Name, e.Item)).Order()];
}
