/*
 * Takes a hand-built table through the stages of ARObjectModel. Init hands over the object and its
 * appearance, InitialSetup parents it, fits its collider and measures it, and EnableInteraction
 * attaches the interactables. Downloaded stops after Init, so a test can choose the parent or
 * alter the table before setup. Sizes are stored when measured, so later changes to the parts show
 * only after UpdateBounds.
 */
using System.Numerics;
using AR.Models;
using AR.Visuals;
using Interactables;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArObjects.ModelsTests;

public sealed class ARObjectModelTests
{
    /// <summary>
    /// Stands in all three texture slots and is shared by the tests, since none of them looks at
    /// its content.
    /// </summary>
    private static readonly Texture2D Texture = new(2, 2);

    /// <summary>A downloaded model: a root with a box collider and one 2 × 1 × 0.5 m part sitting off its pivot.</summary>
    private static (ARObjectModel Model, GameObject Downloaded) Downloaded(HeadlessApp app)
    {
        var downloaded = new GameObject(app.World, "Table3");
        downloaded.AddComponent<BoxCollider>();
        var top = new GameObject(app.World, "Top");
        top.Transform.SetParent(downloaded.Transform, false);
        // Off the pivot on all three axes, so a collider centred on the root instead of on the
        // part would be noticed.
        top.Transform.LocalPosition = new Vector3(0.3f, 0.5f, -0.2f);
        top.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(2f, 1f, 0.5f));
        top.AddComponent<MeshRenderer>();
        var appearance = downloaded.AddComponent<ObjectAppearance>();
        // Called once the part has its mesh and renderer; the part is then found as
        // objectMeshes[0].
        appearance.SetupRenderers(Texture, Texture, Texture);

        var model = new GameObject(app.World, "Placed").AddComponent<ARObjectModel>();
        // Six different margins, so a swapped axis or sign shows up in the area check.
        model.positive = new Vector3(0.1f, 0.2f, 0.3f);
        model.negative = new Vector3(0.4f, 0.5f, 0.6f);
        model.Init("Table3", downloaded, appearance, ARObjectModel.ARObjectType.Furniture);
        return (model, downloaded);
    }

    /// <summary>
    /// Compares by distance, because turning and scaling leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");

    [Fact]
    public void Set_up_fits_the_collider_to_the_main_renderer_through_a_moved_turned_scaled_parent()
    {
        using var app = ShellApp.Headless();
        var (model, downloaded) = Downloaded(app);
        var anchor = new GameObject(app.World, "Anchor").Transform;
        anchor.Position = new Vector3(4f, 0f, 2f);
        anchor.Rotation = EulerAngles.ToQuaternion(0f, 90f, 0f);
        anchor.LocalScale = new Vector3(2f, 2f, 2f);

        // With false the table keeps its local pose and so takes on the anchor's turn and
        // doubling. Keeping its world pose would leave it drawn at 2 × 1 × 0.5.
        model.InitialSetup(anchor, false);

        Assert.Same(downloaded, model.InstantiatedObject);
        Assert.Same(downloaded.Transform, model.InstanceTransform);
        Assert.Same(anchor, downloaded.Transform.Parent);
        Assert.Equal("ARModel", downloaded.Tag);
        var collider = Assert.IsType<BoxCollider>(model.Collider);
        Assert.Same(downloaded.GetComponent<BoxCollider>(), collider);
        // Setup has to refit the collider that came with the model, not add a second one.
        Assert.Single(downloaded.GetComponents<BoxCollider>());

        // the collider, carried by the turned and scaled parent, covers exactly what the table draws
        var drawn = model.Appearance!.objectMeshes[0].Bounds;
        // Worked through: the offset (0.3, 0.5, -0.2) doubles to (0.6, 1, -0.4), the quarter turn
        // makes it (-0.4, 1, -0.6), and the anchor's position brings it to (3.6, 1, 1.4).
        AssertNear(drawn.Center, collider.Bounds.Center);
        AssertNear(drawn.Size, collider.Bounds.Size);
        // Center and Size are in the table's own space, so they keep the part's unscaled numbers
        // while Bounds above is in world space.
        AssertNear(new Vector3(0.3f, 0.5f, -0.2f), collider.Center);
        AssertNear(new Vector3(2f, 1f, 0.5f), collider.Size);
        // turned a quarter, doubled: 1 m wide in x, 2 high, 4 deep in z
        AssertNear(new Vector3(1f, 2f, 4f), drawn.Size);

        var size = model.SizeWithSafeArea!;
        AssertNear(drawn.Size, size.ColliderLinearSize);
        AssertNear(drawn.Center, size.BoundsCenter);
        AssertNear(drawn.Size, size.MeshLinearSize);
        // The margins come through as they were set on the model, not doubled with the anchor.
        Assert.Equal(
            (0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f),
            (size.Area.XPos, size.Area.YPos, size.Area.ZPos, size.Area.XNeg, size.Area.YNeg, size.Area.ZNeg));
        Assert.Equal(ARObjectModel.ARObjectType.Furniture, model.Type);
        Assert.Equal("Table3", model.ItemID);
    }

    [Fact]
    public void Model_without_a_collider_of_its_own_is_refused()
    {
        using var app = ShellApp.Headless();
        var (model, downloaded) = Downloaded(app);
        // Removed at once, as no frame is stepped before setup looks for it.
        EngineObject.DestroyImmediate(downloaded.GetComponent<BoxCollider>());

        Assert.Throws<InvalidOperationException>(() => model.InitialSetup(model.Transform, true));
        // The refusal must not leave a newly added collider behind.
        Assert.Null(downloaded.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Mesh_size_grows_with_an_added_part_once_measured_again_and_ignores_hidden_ones()
    {
        using var app = ShellApp.Headless();
        var (model, downloaded) = Downloaded(app);
        model.InitialSetup(model.Transform, true);
        var size = model.SizeWithSafeArea!;
        AssertNear(new Vector3(2f, 1f, 0.5f), size.MeshLinearSize);

        var leg = new GameObject(app.World, "Leg");
        leg.Transform.SetParent(downloaded.Transform, false);
        // The leg spans y -1.5 to -0.5 and the top 0 to 1, so together they reach from -1.5 to 1,
        // which is 2.5 high. In x and z the leg stays within the top.
        leg.Transform.LocalPosition = new Vector3(0.3f, -1f, -0.2f);
        leg.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(0.2f, 1f, 0.2f));
        leg.AddComponent<MeshRenderer>();
        // Still the old size: adding a part does not trigger a measurement.
        AssertNear(new Vector3(2f, 1f, 0.5f), size.MeshLinearSize);

        size.UpdateBounds(model.InstanceTransform!, model.Collider!);
        AssertNear(new Vector3(2f, 2.5f, 0.5f), size.MeshLinearSize);
        // the collider stays fitted to the main part
        AssertNear(new Vector3(2f, 1f, 0.5f), size.ColliderLinearSize);

        leg.SetActive(false);
        size.UpdateBounds(model.InstanceTransform!, model.Collider!);
        AssertNear(new Vector3(2f, 1f, 0.5f), size.MeshLinearSize);
    }

    [Fact]
    public void Nothing_drawn_measures_as_the_empty_box_at_the_origin()
    {
        using var app = ShellApp.Headless();
        var (model, downloaded) = Downloaded(app);
        // Moved away from the origin, so an empty box placed at the table's own position would
        // fail the check.
        downloaded.Transform.Position = new Vector3(3f, 0f, 3f);
        model.InitialSetup(model.Transform, true);

        // Child 0 is the top, the table's only drawn part.
        downloaded.Transform.GetChild(0).GameObject.SetActive(false);
        model.SizeWithSafeArea!.UpdateBounds(model.InstanceTransform!, model.Collider!);

        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), model.SizeWithSafeArea.MeshBounds);
    }

    [Fact]
    public void Enabling_interaction_twice_attaches_each_part_once_and_puts_the_model_in_the_air_both_times()
    {
        using var app = ShellApp.Headless();
        var (model, downloaded) = Downloaded(app);
        model.InitialSetup(model.Transform, true);
        var selection = new GameObject(app.World, "Selection");

        model.EnableInteraction(selection);
        var select = model.SelectInteractable!;
        Assert.Equal((true, selection, model), (select.InAir, select.SelectionVisualization, select.LinkedModel));
        // Cleared so that the second call has something to put back; otherwise the later InAir
        // check would prove nothing.
        select.InAir = false;
        model.EnableInteraction(new GameObject(app.World, "Other selection"));

        Assert.Same(select, Assert.Single(downloaded.GetComponents<SelectInteractable>()));
        Assert.Same(model.RotateInteractable, Assert.Single(downloaded.GetComponents<RotateInteractable>()));
        Assert.Same(model.MoveInteractable, Assert.Single(downloaded.GetComponents<MoveInteractable>()));
        Assert.True(select.InAir);
        // The first selection object stays, and the one passed to the second call is not taken up.
        Assert.Same(selection, select.SelectionVisualization);
        // Gestures registered again by the second call would push this count above two.
        Assert.Equal(2, app.World.Gestures.Count);
    }
}
