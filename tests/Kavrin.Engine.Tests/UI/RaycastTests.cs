/*
 * Checks which UI elements a screen point hits and in what order. Tests stack centred square
 * images, sometimes with groups, masks or shapes, and then ask the raycaster for all hits or test
 * one image directly. Boxes are sized in canvas units while points are in pixels, at two units to
 * a pixel. Hits come topmost first, so the lists read in the reverse of drawing order.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    private static readonly Vector2 Middle = new(270, 480);

    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Results_are_topmost_first_by_canvas_order_then_hierarchy()
    {
        var back = Box(_ui.Canvas, "Back", 1000);
        var panel = Box(back, "Panel", 800);
        Box(panel, "First", 400);
        Box(panel, "Second", 400);
        var overlay = UIFactory.CreateCanvas(_ui.World, "Overlay", sortOrder: 5);
        Box(overlay, "Toast", 200);
        var later = UIFactory.CreateCanvas(_ui.World, "Later");
        Box(later, "Sheet", 600);

        var hits = UIRaycaster.RaycastAll(_ui.World, Middle);

        // Sort order 5 puts Toast on top. Sheet's canvas has the same order as the first one but
        // comes later, so it lies above it. Within a canvas, later siblings cover earlier ones and
        // children cover their parents.
        Assert.Equal(["Toast", "Sheet", "Second", "First", "Panel", "Back"], hits.Select(h => h.Name));
        Assert.All(hits, h => Assert.Equal(UIFactory.UILayer, h.Layer));
        Assert.Equal("Toast", UIRaycaster.Raycast(_ui.World, Middle)?.GameObject.Name);

        // only the back box is under a point near the edge
        Assert.Equal(["Back"], UIRaycaster.RaycastAll(_ui.World, new Vector2(30, 480)).Select(h => h.Name));
        // Back is 500 pixels wide and starts at x = 20, while Panel starts at 70; so x = 30 hits
        // Back alone and x = 2 hits nothing.
        Assert.Empty(UIRaycaster.RaycastAll(_ui.World, new Vector2(2, 2)));
    }

    [Fact]
    public void Only_active_enabled_raycast_targets_count_and_transparency_does_not_matter()
    {
        Box(_ui.Canvas, "Off", 400).RaycastTarget = false;
        Box(_ui.Canvas, "Disabled", 400).Enabled = false;
        Box(_ui.Canvas, "Hidden", 400).GameObject.SetActive(false);
        Box(_ui.Canvas, "Invisible", 400).Color = Color.Clear;
        UIFactory.AddText(_ui.Canvas, "Label", "Hello", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400));

        // The label was added last and covers the same spot, but text from the factory takes no
        // hits. A fully clear image does.
        Assert.Equal(["Invisible"], UIRaycaster.RaycastAll(_ui.World, Middle).Select(h => h.Name));
    }

    [Fact]
    public void Groups_that_do_not_block_raycasts_hide_their_subtree_unless_a_group_below_ignores_them()
    {
        var back = Box(_ui.Canvas, "Back", 1000);
        var panel = Box(back, "Panel", 800);
        var group = panel.GameObject.AddComponent<PanelGroup>();
        Box(panel, "Row", 600);
        var dialog = Box(panel, "Dialog", 400);
        dialog.GameObject.AddComponent<PanelGroup>().IgnoreParentGroups = true;

        // Panel and Row drop out; Dialog ignores the group above it and stays, and Back lies
        // outside the group.
        group.BlocksRaycasts = false;
        Assert.Equal(["Dialog", "Back"], UIRaycaster.RaycastAll(_ui.World, Middle).Select(h => h.Name));

        // a faded-out group still blocks; a non-interactable one too (so taps cannot fall through it)
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        group.Interactable = false;
        Assert.Equal(["Dialog", "Row", "Panel", "Back"], UIRaycaster.RaycastAll(_ui.World, Middle).Select(h => h.Name));
    }

    [Fact]
    public void A_rect_mask_clips_what_lies_outside_it()
    {
        var viewport = Box(_ui.Canvas, "Viewport", 400);
        viewport.GameObject.AddComponent<RectMask>();
        var wide = Box(viewport, "Wide", 900);

        // 300 units right of the middle: inside the wide child, outside its mask
        var outside = Middle + new Vector2(150, 0);
        // The wide box reaches 450 units from the middle and the viewport 200. HitTest looks at
        // the image's own area only; the raycaster applies the mask.
        Assert.True(wide.HitTest(outside));
        Assert.Empty(UIRaycaster.RaycastAll(_ui.World, outside));
        Assert.Equal(["Wide", "Viewport"], UIRaycaster.RaycastAll(_ui.World, Middle).Select(h => h.Name));
    }

    [Fact]
    public void An_ellipse_takes_hits_only_inside_the_ellipse()
    {
        var dot = Box(_ui.Canvas, "Dot", 400);
        dot.Shape = ImageShape.Ellipse;

        // The radius is 200 units or 100 pixels: 95 lies inside, while (90, 90) is about 127
        // pixels from the middle.
        Assert.True(dot.HitTest(Middle + new Vector2(95, 0)));
        Assert.False(dot.HitTest(Middle + new Vector2(90, 90)));
        dot.Shape = ImageShape.RoundedRectangle;
        dot.CornerRadius = 100;
        // The point lies beyond the rounded corner as drawn, about 57 pixels from the centre of a
        // 50-pixel arc, and still hits: rounding does not trim the hit area.
        Assert.True(dot.HitTest(Middle + new Vector2(90, 90)));
    }

    // a square image centred on its parent, side in canvas units
    private static Image Box(Component parent, string name, float side) =>
        UIFactory.AddImage(parent, name, AnchorPreset.Center, Vector2.Zero, new Vector2(side, side), Color.White);
}
