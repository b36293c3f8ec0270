/*
 * Checks that the draw list marks an item as cheap while its piece covers little of the screen.
 * Each scene has one camera at the origin and one box ahead of it on the z axis. Build collects
 * the world into a new DrawList and builds it for the camera, and the tests read the Cheap flag of
 * the resulting items. The last test checks the screen share formula by itself, without a scene.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Raylib.Tests;

public sealed class CheapMaterialTests
{
    [Theory]
    [InlineData(false, 30f, true)]
    [InlineData(false, 2f, false)]
    [InlineData(false, 0.2f, false)]
    [InlineData(true, 30f, true)]
    [InlineData(true, 2f, false)]
    public void A_piece_is_drawn_cheaply_only_while_it_is_small_on_screen(bool orthographic, float viewHeightOrDistance, bool cheap)
    {
        using var app = new HeadlessApp();
        // an orthographic camera sees it small through a tall view, a perspective one from afar
        var camera = Camera(app, orthographic, viewHeightOrDistance);
        // An orthographic view doesn't shrink things with distance, so the piece stays at 5 and
        // the view height varies. For a perspective camera the row's number is the distance; at
        // 0.2 the camera is inside the box, which must still be drawn, and in full.
        var piece = Piece(app, new Vector3(0f, 0f, orthographic ? 5f : viewHeightOrDistance));
        app.Step();

        var list = Build(app, camera);

        Assert.All(list.Items, item => Assert.Equal(cheap, item.Cheap));
        // The bits of Order above the lowest 8 are an index into Drawables, which leads from an
        // item back to its renderer.
        Assert.Same(piece, list.Drawables[list.Items[0].Order >> 8].Renderer);
    }

    [Fact]
    public void A_piece_drawn_cheaply_far_away_is_drawn_in_full_once_it_comes_close_and_cheaply_again_when_it_leaves()
    {
        using var app = new HeadlessApp();
        var camera = Camera(app, orthographic: false, size: 60f);
        var piece = Piece(app, new Vector3(0f, 0f, 20f));
        app.Step();
        Assert.True(Build(app, camera).Items[0].Cheap);

        piece.Transform.Position = new Vector3(0f, 0f, 2f);
        app.Step();
        Assert.False(Build(app, camera).Items[0].Cheap);

        // the camera coming close counts as the piece coming close
        piece.Transform.Position = new Vector3(0f, 0f, 20f);
        // The distance is now 3 although the piece is back at 20, so the choice must rest on the
        // gap between the two and not on the piece's own position.
        camera.Transform.Position = new Vector3(0f, 0f, 17f);
        app.Step();
        Assert.False(Build(app, camera).Items[0].Cheap);

        camera.Transform.Position = Vector3.Zero;
        app.Step();
        Assert.True(Build(app, camera).Items[0].Cheap);
    }

    [Fact]
    public void The_screen_share_of_a_sphere_around_the_camera_is_the_whole_screen()
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(2f));
        // Dividing by so short a distance takes the share above 1; the value isn't capped at the
        // whole screen.
        Assert.True(DrawList.ScreenShare(bounds, 0.5f, orthographic: false, projectionScale: 1.7f) > 1f);
        // In perspective the share is radius x scale / distance, with the length of the bounds'
        // extents as the radius. The orthographic share below leaves the distance out.
        Assert.Equal(bounds.Extents.Length() * 1.7f / 10f, DrawList.ScreenShare(bounds, 10f, orthographic: false, projectionScale: 1.7f), 5);
        Assert.Equal(bounds.Extents.Length() / 4f, DrawList.ScreenShare(bounds, 10f, orthographic: true, projectionScale: 0.25f), 5);
    }

    private static DrawList Build(HeadlessApp app, Camera camera)
    {
        var list = new DrawList();
        list.Collect(app.World);
        list.BuildCamera(camera);
        // Stops an empty list from passing the checks that look at all items, and guards the
        // callers that read Items[0].
        Assert.NotEmpty(list.Items);
        return list;
    }

    private static Camera Camera(HeadlessApp app, bool orthographic, float size)
    {
        var camera = new GameObject(app.World, "Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Orthographic = orthographic;
        // The size matters just to an orthographic camera; a perspective one keeps the fixed 60
        // degree field of view.
        if (orthographic)
        {
            camera.OrthographicSize = size;
        }

        return camera;
    }

    // about a chair's size
    private static MeshRenderer Piece(HeadlessApp app, Vector3 position)
    {
        var go = new GameObject(app.World, "Piece");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(0.5f, 0.9f, 0.5f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.StandardName)!);
        return renderer;
    }
}
