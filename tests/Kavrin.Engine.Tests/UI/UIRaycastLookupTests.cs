/*
 * Checks which graphic a screen point finds when several canvases overlap, and that the lookup
 * doesn't allocate. Images are centred on the canvas so that the screen's middle falls on them,
 * and the raycaster is asked about that one point. The first test switches canvases off and on to
 * separate drawing order from the order they were enabled in. The second repeats the lookup until
 * it has settled and then measures it.
 */
using System.Numerics;
using Kavrin.Engine.UI;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.UI;

public sealed class UIRaycastLookupTests : IDisposable
{
    private static readonly Vector2 Middle = new(UIScene.ScreenWidth / 2f, UIScene.ScreenHeight / 2f);

    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_top_canvas_takes_the_point_whatever_order_the_canvases_came_on_in()
    {
        var under = UIFactory.AddImage(_ui.Canvas, "under", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400), UIFactory.ButtonColor);
        var overlay = UIFactory.CreateCanvas(_ui.World, "Overlay", sortOrder: 5);
        var over = UIFactory.AddImage(overlay, "over", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400), UIFactory.ButtonColor);
        var sibling = UIFactory.CreateCanvas(_ui.World, "Sibling");
        UIFactory.AddImage(sibling, "beside", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400), UIFactory.ButtonColor);
        overlay.GameObject.SetActive(false);
        // Brings this canvas back after the sibling, so a list kept in enabling order would
        // wrongly put "under" above "beside". Both have the default sort order, and the canvas
        // created later has to stay on top.
        _ui.Canvas.GameObject.SetActive(false);
        _ui.Canvas.GameObject.SetActive(true);
        overlay.GameObject.SetActive(true);

        Assert.Equal(["over", "beside", "under"], UIRaycaster.RaycastAll(_ui.World, Middle).Select(h => h.Name));
        Assert.Same(over, UIRaycaster.Raycast(_ui.World, Middle)!.Value.Graphic);

        // Taking canvases away one by one shows that an inactive one is skipped and the next below
        // takes the point.
        overlay.GameObject.SetActive(false);
        Assert.Equal("beside", UIRaycaster.Raycast(_ui.World, Middle)!.Value.Name);
        sibling.GameObject.SetActive(false);
        Assert.Same(under, UIRaycaster.Raycast(_ui.World, Middle)!.Value.Graphic);
    }

    [Fact]
    public void Finding_the_topmost_graphic_allocates_nothing()
    {
        for (var i = 0; i < 20; i++)
        {
            // Each tile is 300 wide and shifted 10 units more, so tiles 0 to 14 overlap at the
            // middle and the lookup has to choose among many hits.
            UIFactory.AddImage(_ui.Canvas, "tile " + i, AnchorPreset.Center, new Vector2(i * 10, 0), new Vector2(300, 300), UIFactory.ButtonColor);
        }

        // An empty canvas on top, which the lookup has to pass through to reach the tiles.
        UIFactory.CreateCanvas(_ui.World, "Second", sortOrder: 1);
        Assert.NotNull(UIRaycaster.Raycast(_ui.World, Middle));

        // the first calls settle what is made once (cached delegates, lists sized to the scene)
        for (var i = 0; i < 20; i++)
        {
            UIRaycaster.Raycast(_ui.World, Middle);
        }

        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                UIRaycaster.Raycast(_ui.World, Middle);
            }
        }));
    }
}
