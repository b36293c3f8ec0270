/*
 * Checks what the draw list picks for each camera: items, lights and whether shadows are received.
 * Collect gathers cameras and drawables from the world once, and BuildCamera then fills Items,
 * Points, Sun and ReceivesShadows for one camera, replacing the previous camera's results. Results
 * must therefore be read before the next BuildCamera call. The helpers map items back to drawables
 * and check their sorting.
 */
using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Raylib.Tests;

public sealed class DrawListTests
{
    [Fact]
    public void The_room_camera_draws_only_the_baked_room_without_a_shadow_map_and_a_lit_piece_gives_the_AR_camera_one()
    {
        using var app = new HeadlessApp();
        var rig = ArRigBuilder.Build(app.World, 7);
        var piece = Piece(app, "Piece", new Vector3(0f, 0.4f, 0f));
        app.Step();

        var list = new DrawList();
        list.Collect(app.World);
        // The room camera has to come first in the list, whatever other cameras the rig holds.
        Assert.Same(rig.RoomCamera.Camera, list.Cameras[0]);
        Assert.Contains(rig.Camera, list.Cameras);

        list.BuildCamera(rig.RoomCamera.Camera);
        var room = Drawn(list);
        // The counts match when each of the room's renderers yields exactly one item.
        Assert.Equal(rig.Room.GetComponentsInChildren<MeshRenderer>().Count, room.Count);
        Assert.All(room, d => Assert.Equal(VirtualRoom.Layer, d.Layer));
        Assert.False(list.ReceivesShadows);
        Assert.Equal(LightType.Directional, list.Sun!.Type);
        Assert.Single(list.Points);
        InOrder(list);

        // Reuses the collected list for a second camera. The room's result isn't disturbed,
        // because Drawn made a list of its own.
        list.BuildCamera(rig.Camera);
        var ar = Drawn(list);
        Assert.Contains(ar, d => d.Renderer == piece);
        Assert.DoesNotContain(ar, d => d.Layer == VirtualRoom.Layer);
        Assert.True(list.ReceivesShadows);
        InOrder(list);
    }

    [Fact]
    public void A_camera_gets_the_four_point_lights_nearest_to_it_nearest_first()
    {
        using var app = new HeadlessApp();
        var camera = new GameObject(app.World, "Camera").AddComponent<Camera>();
        // Deliberately unsorted, so neither creation order nor its reverse gives the expected
        // answer. With the camera at the origin each z is the distance, and 6 and 9 fall outside
        // the nearest four.
        float[] distances = [6f, 2f, 9f, 1f, 4f, 3f];
        foreach (var distance in distances)
        {
            var light = new GameObject(app.World, "Light " + distance).AddComponent<Light>();
            light.Type = LightType.Point;
            light.Transform.Position = new Vector3(0f, 0f, distance);
        }

        app.Step();
        var list = new DrawList();
        list.Collect(app.World);
        list.BuildCamera(camera);

        Assert.Equal([1f, 2f, 3f, 4f], list.Points.Select(l => l.Transform.Position.Z));
        // Point lights alone must not be taken for a sun, so it stays null.
        Assert.Null(list.Sun);
    }

    private static MeshRenderer Piece(HeadlessApp app, string name, Vector3 position)
    {
        var go = new GameObject(app.World, name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(0.8f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.StandardName)!);
        return renderer;
    }

    /// <summary>
    /// Shifting Order right by 8 drops its low byte and leaves the drawable's index: 515 is 2 x 256
    /// + 3, so it refers to drawable 2.
    /// </summary>
    private static List<DrawList.Drawable> Drawn(DrawList list) =>
        list.Items.Select(i => list.Drawables[i.Order >> 8]).ToList();

    private static void InOrder(DrawList list)
    {
        for (var i = 1; i < list.Items.Count; i++)
        {
            // Comparing neighbours is enough to prove the whole order. The comparison is strict,
            // so two items that compare as equal fail as well.
            Assert.True(DrawOrder.Compare(list.Items[i - 1], list.Items[i]) < 0, $"items {i - 1} and {i} are out of order");
        }
    }
}
