/*
 * Checks the outline drawn under a piece while it is being placed, and the marker that shows where
 * the next piece will land. The Controller and Piece helpers build both sides from bare objects.
 * One test follows a single piece through ARPlacementStarted and SetFx in AR and then again in the
 * planner, so its later steps depend on the state left by the earlier ones. The other sets the
 * static ARObjectPlacement.IsAR, which decides the marker that SetPosition shows.
 */
using System.Numerics;
using AR;
using AR.Models;
using AR.UI;
using AR.Visuals;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using static AR.ARObjectPlacement;

namespace Kavrin.App.Tests.ArCore.Feedback;

[Collection(AppSingletons.Name)]
public sealed class TargetFXControllerTests
{
    /// <summary>
    /// One blank texture fills all three slots of the appearance; no assertion reads it.
    /// </summary>
    private static readonly Texture2D Texture = new(2, 2);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");

    /// <summary>The controller with its AR marker as first child, a virtual marker, an outline template lying flat 2 mm up (its quad a part of it), and the two outline materials.</summary>
    private static TargetFXController Controller(HeadlessApp app)
    {
        var world = app.World;
        var fx = new GameObject(world, "TargetFX");
        // The marker is parented before the controller is added, so it is already the first child
        // when the component wakes.
        new GameObject(world, "Aim").Transform.SetParent(fx.Transform, false);
        var controller = fx.AddComponent<TargetFXController>();
        controller.aim2D = new GameObject(world, "Aim2D");
        controller.aim2D.SetActive(false);
        var template = new GameObject(world, "Outline");
        template.Transform.LocalPosition = new Vector3(0f, 0.002f, 0f);
        // The quarter turn about X lays the upright quad on the floor. The template's local Y then
        // runs along the depth of the piece, and its local Z runs vertically.
        template.Transform.LocalRotation = EulerAngles.ToQuaternion(90f, 0f, 0f);
        var quad = new GameObject(world, "Quad");
        quad.Transform.SetParent(template.Transform, false);
        quad.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Quad(1f, 1f);
        quad.AddComponent<MeshRenderer>();
        // The template itself stays hidden; the outline made from it has to be switched on, which
        // the test checks through ActiveSelf.
        template.SetActive(false);
        controller.selectionVisualization = template;
        var shader = Shader.Find(Shader.StandardName)!;
        controller.arMaterial = new Material(shader) { Name = "AR outline" };
        controller.virtualMaterial = new Material(shader) { Name = "Planner outline" };
        return controller;
    }

    /// <summary>A 2 × 1 × 0.5 m piece standing at (1, 0, 2), set up but not yet interactive.</summary>
    private static ARObjectModel Piece(HeadlessApp app)
    {
        var world = app.World;
        var downloaded = new GameObject(world, "Table01");
        downloaded.AddComponent<BoxCollider>();
        var body = new GameObject(world, "Body");
        body.Transform.SetParent(downloaded.Transform, false);
        // Half the height of the 1 m box, so its underside rests at the root's floor level.
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(2f, 1f, 0.5f));
        body.AddComponent<MeshRenderer>();
        var appearance = downloaded.AddComponent<ObjectAppearance>();
        appearance.SetupRenderers(Texture, Texture, Texture);
        var model = downloaded.AddComponent<ARObjectModel>();
        model.Init("Table01", downloaded, appearance, ARObjectModel.ARObjectType.Furniture);
        var root = new GameObject(world, "AR Root");
        root.Transform.Position = new Vector3(1f, 0f, 2f);
        model.InitialSetup(root.Transform, false);
        return model;
    }

    [Fact]
    public void A_new_piece_gets_an_outline_a_tenth_wider_and_deeper_than_it_draws_floating_just_above_the_template()
    {
        using var app = ShellApp.Headless();
        var controller = Controller(app);
        var model = Piece(app);

        controller.ARPlacementStarted(model, isAR: true);

        var select = model.SelectInteractable!;
        var outline = select.SelectionVisualization!;
        Assert.Same(model.InstanceTransform, outline.Transform.Parent);
        Assert.True(select.InAir);
        Assert.NotNull(model.MoveInteractable);
        Assert.NotNull(model.RotateInteractable);
        // The piece draws 2 m wide and 0.5 m deep, so a tenth more gives 2 × 1.1 = 2.2 and 0.5 ×
        // 1.1 = 0.55. Depth stands in Y because the outline is turned flat, and its thickness in Z
        // is zero.
        AssertNear(new Vector3(2.2f, 0.55f, 0f), outline.Transform.LocalScale);
        // X and Z come from the root at (1, 0, 2). The height is the template's own 0.002 plus a
        // lift of 0.011.
        AssertNear(new Vector3(1f, 0.002f + 0.011f, 2f), outline.Transform.Position);
        Assert.True(outline.ActiveSelf);
        var renderer = Assert.Single(outline.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        // The outline uses the same mesh instance as the template's quad, not a copy.
        Assert.Same(controller.selectionVisualization!.Transform.GetChild(0).GetComponent<MeshFilter>()!.Mesh, renderer.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(controller.arMaterial, renderer.SharedMaterial);
        // The outline object is active but its renderer is off, so nothing is drawn before a check
        // has given a colour.
        Assert.False(renderer.Enabled);

        // the first check shows it in the quality's colour; the end of the placement leaves it be
        controller.SetFx(SurfaceQuality.Good);
        Assert.True(renderer.Enabled);
        // The colour is written into the controller's own material, which the renderer shares, so
        // reading arMaterial shows what the outline looks like.
        Assert.Equal(SurfaceGradientController.Good, controller.arMaterial!.Color);
        controller.SetFx(SurfaceQuality.Bad);
        Assert.Equal(SurfaceGradientController.Bad, controller.arMaterial.Color);
        controller.SetFx(SurfaceQuality.Done);
        controller.SetFx(SurfaceQuality.Canceled);
        Assert.True(renderer.Enabled);
        Assert.Equal(SurfaceGradientController.Bad, controller.arMaterial.Color);
        Assert.Throws<ArgumentOutOfRangeException>(() => controller.SetFx((SurfaceQuality)7));

        // picked up again in the planner: the same outline, in the planner's material, hidden until checked
        select.InAir = false;
        // Counted before the second start, so an equal count afterwards proves that no second
        // outline was added under the piece.
        var children = model.InstanceTransform!.ChildCount;
        controller.ARPlacementStarted(model, isAR: false);
        Assert.Same(outline, model.SelectInteractable!.SelectionVisualization);
        Assert.Equal(children, model.InstanceTransform.ChildCount);
        Assert.Same(controller.virtualMaterial, renderer.SharedMaterial);
        Assert.False(renderer.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_aim_marker_of_the_mode_alone_is_shown_where_the_next_piece_lands(bool isAR)
    {
        using var app = ShellApp.Headless();
        var controller = Controller(app);
        Assert.False(controller.Aim!.ActiveSelf);
        Assert.Same(controller, TargetFXController.Instance);
        // The mode has to be set before SetPosition, which picks the marker by it. The value is
        // static and outlasts the controller, so each case sets its own.
        ARObjectPlacement.IsAR = isAR;
        var shown = isAR ? controller.Aim : controller.aim2D!;
        var other = isAR ? controller.aim2D! : controller.Aim;

        controller.SetPosition(new Vector3(0.5f, 0f, 1.5f));
        Assert.True(shown.ActiveSelf);
        Assert.False(other.ActiveSelf);
        // The controller's own transform is moved, and the AR marker goes along as its child; the
        // virtual marker is not parented to it.
        AssertNear(new Vector3(0.5f, 0f, 1.5f), controller.Transform.Position);

        controller.HideLoading();
        Assert.False(shown.ActiveSelf);
        Assert.False(other.ActiveSelf);
    }
}
