/*
 * Checks that a photo taken during the try-on shows the placed chair but no scanning guides,
 * outline or screen controls, and that the guides and controls return afterwards. No pixels are
 * compared: SeeingGrabber replaces the frame source and, during the grab, records what would be
 * drawn. The test runs the same queries, DrawnGuides and VisibleOverlays, before and after the
 * shot, so empty lists inside it mean that things were hidden, not that they were missing.
 */
using AR.Core;
using AR.UI;
using Interactables;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Services;
using UIAnimations;

namespace Kavrin.App.Tests.TryOn.ServicesTests;

/// <summary>A photo of the try-on holds the room and the pieces only.</summary>
[Collection(AppSingletons.Name)]
public sealed class TryOnPhotoTests
{
    /// <summary>Renderers a camera draws this frame, by what they show.</summary>
    private static List<string> DrawnGuides(World world)
    {
        // One entry per renderer, so a kind can occur several times and comparing two lists also
        // compares the counts. The first matching branch names the renderer; one that matches no
        // branch is left out.
        var drawn = new List<string>();
        foreach (var renderer in world.Renderers)
        {
            if (!renderer.IsActiveAndEnabled || !DrawnByACamera(world, renderer))
            {
                continue;
            }

            if (renderer.GetComponentInParent<TrackedPlane>() is not null)
            {
                drawn.Add("detected plane");
            }
            else if (renderer.GameObject.Name == "PointCloud")
            {
                drawn.Add("feature points");
            }
            else if (renderer.GetComponentInParent<TargetFXController>() is not null)
            {
                drawn.Add("aim marker");
            }
            else if (renderer.GetComponentInParent<SelectInteractable>() is { SelectionVisualization: { } outline } && IsUnder(renderer.Transform, outline.Transform))
            {
                drawn.Add("outline");
            }
        }

        return drawn;
    }

    /// <summary>
    /// An enabled renderer still counts as not drawn when no active camera includes its layer, so
    /// guides hidden through a camera's layers are recognised as well as disabled ones.
    /// </summary>
    private static bool DrawnByACamera(World world, Renderer renderer)
    {
        foreach (var camera in world.Cameras)
        {
            if (camera.IsActiveAndEnabled && camera.DrawsLayer(renderer.GameObject.Layer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Walks up the parents starting with the transform itself, so a root counts as being under
    /// itself.
    /// </summary>
    private static bool IsUnder(Transform transform, Transform root)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The AR screen layer's and the module's visible graphics: the bar, the tips, the controls.</summary>
    private static List<string> VisibleOverlays(World world)
    {
        var arScreen = world.FindObjectOfType<ARModuleView>()!.Transform;
        var visible = new List<string>();
        foreach (var graphic in world.FindObjectsOfType<Graphic>())
        {
            // Graphics outside both the AR screen and Module1Canvas are ignored; one with no
            // parent canvas fails the name comparison and does not throw.
            if (graphic.IsVisible && (IsUnder(graphic.Transform, arScreen) || graphic.GetComponentInParent<Canvas>()?.Name == "Module1Canvas"))
            {
                visible.Add(graphic.Name);
            }
        }

        return visible;
    }

    [Fact]
    public void The_photo_leaves_out_the_controls_the_tips_and_the_drawn_guides_and_keeps_the_pieces()
    {
        using var tryOn = new TryOnApp();
        var grabber = new SeeingGrabber(tryOn.World);
        tryOn.World.ScreenCapture.Grabber = grabber;
        tryOn.ScanRoom();
        var chair = tryOn.PlaceChair();

        // the hand that shows the gestures is still up, and the chair's outline shows as it does while it is selected
        chair.SelectInteractable!.SelectionVisualization!.SetActive(true);
        // The tip has to be clearly up before the shot, or its absence from the photo would prove
        // nothing.
        tryOn.StepUntil(() => GestureTipAnimation.Instance is { } tip && tip.GameObject.ActiveInHierarchy && tip.GetComponent<PanelGroup>()!.Alpha > 0.5f, "the gesture tip");
        var guides = DrawnGuides(tryOn.World);
        Assert.Contains("detected plane", guides);
        Assert.Contains("outline", guides);
        Assert.Contains(VisibleOverlays(tryOn.World), n => n is "Finger" or "Palm");

        Assert.True(tryOn.View.takeScreenshotButton!.Click());
        tryOn.App.Step(2);

        var shot = Assert.Single(grabber.Shots);
        Assert.Empty(shot.Guides);
        Assert.Empty(shot.Overlays);
        Assert.True(shot.ChairDrawn, "the chair is in the photo");
        Assert.Single(Directory.GetFiles(Path.Combine(tryOn.World.Gallery.Root, ScreenshotCaptureService.AlbumName)));

        // and everything is back afterwards
        Assert.Equal(guides.Order(), DrawnGuides(tryOn.World).Order());
        Assert.Contains(VisibleOverlays(tryOn.World), n => n == "openCatalogButton");
        Assert.True(tryOn.View.takeScreenshotButton.Interactable);
    }

    /// <summary>Notes what would be drawn in the frame it grabs.</summary>
    private sealed class SeeingGrabber(World world) : IFrameGrabber
    {
        public List<(List<string> Guides, List<string> Overlays, bool ChairDrawn)> Shots { get; } = [];

        public Texture2D Grab()
        {
            var select = world.FindObjectOfType<SelectInteractable>()!;
            // The outline lies under the same object as the chair's meshes, so its renderers are
            // excluded; otherwise a drawn outline alone would pass for the chair.
            var chair = select.GetComponentsInChildren<MeshRenderer>()
                .Any(r => r.IsActiveAndEnabled && !IsUnder(r.Transform, select.SelectionVisualization!.Transform) && DrawnByACamera(world, r));
            Shots.Add((DrawnGuides(world), VisibleOverlays(world), chair));
            // The test never looks at the pixels, only at the notes and the number of saved files,
            // so a small unpainted texture is enough.
            return new Texture2D(2, 2);
        }
    }
}
