/*
 * Checks the virtual room as data and as something drawn: its faces and plane regions, the rays
 * cast against them, how the seed shapes it, which camera sees it, and the lamp key. The room
 * answers rays itself and has no colliders, so world physics doesn't meet it. Drawing is split by
 * layer: the room camera renders the room into a texture that the AR camera shows as its
 * background. The lamp scales the room's lights and lowers the ambient light with them.
 */
using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.AR;

public sealed class VirtualRoomTests
{
    private const float Precision = 1e-3f;

    [Fact]
    public void The_room_keeps_its_faces_as_data_with_one_featureless_wall_and_raised_plane_regions()
    {
        using var scene = new ArScene();
        var room = scene.Rig.Room;

        var floor = room.Floor!;
        Assert.Equal(VirtualRoom.Width * VirtualRoom.Depth, floor.Area, Precision);
        Assert.Equal(0f, floor.Pose.Position.Y, Precision);
        Assert.True(floor.Textured);
        Assert.Equal(PlaneAlignment.HorizontalUp, floor.Alignment);

        var walls = room.PlaneRegions.Where(r => r.Alignment == PlaneAlignment.Vertical).ToList();
        Assert.Equal(4, walls.Count);
        // Single fails on no match as well as on two, so this proves that exactly one wall lacks
        // texture and that it is the one the room names.
        Assert.Same(room.FeaturelessWall, Assert.Single(walls, w => !w.Textured));

        Assert.Equal(VirtualRoom.PlatformHeight, room.PlatformTop!.Pose.Position.Y, Precision);
        Assert.Equal(VirtualRoom.TableHeight, room.TableTop!.Pose.Position.Y, Precision);
        Assert.All(new[] { floor, room.PlatformTop, room.TableTop }, r => Assert.True(r.IsPlaneRegion && room.PlaneRegions.Contains(r)));

        // the rug counts towards the floor; furniture sides make no planes of their own
        Assert.Same(floor, Assert.Single(room.Surfaces, s => s.Name == "Rug").PlaneRegion);
        Assert.All(room.Surfaces.Where(s => s.Name.StartsWith("Sofa", StringComparison.Ordinal)), s => Assert.Null(s.PlaneRegion));

        // floor, ceiling and walls face into the room, or they would be neither drawn nor seen from inside
        var middle = room.Interior.Center;
        // A positive dot product means the normal points towards the room's centre. The 5 square
        // metre limit keeps the check to the large faces.
        Assert.All(room.PlaneRegions.Where(r => r.Area > 5f), r => Assert.True(Vector3.Dot(r.Normal, middle - r.Pose.Position) > 0f, $"{r.Name} faces out"));
    }

    [Fact]
    public void Room_rays_meet_the_nearest_face_from_its_front_only()
    {
        using var scene = new ArScene();
        var room = scene.Rig.Room;
        var platform = room.PlatformTop!.Pose.Position;

        Assert.True(room.Raycast(new Kavrin.Engine.Core.Ray(platform + Vector3.UnitY, -Vector3.UnitY), out var hit));
        Assert.Same(room.PlatformTop, hit.Surface);
        // The ray starts one metre above the platform, hence the distance of 1.
        Assert.Equal(1f, hit.Distance, Precision);

        // looking up from under the floor: its back is passed through and the ceiling's front is met
        Assert.True(room.Raycast(new Kavrin.Engine.Core.Ray(new Vector3(-0.5f, -1f, 0.5f), Vector3.UnitY), out hit));
        Assert.Equal("Ceiling", hit.Surface.Name);
        // The floor is 1 m below the start, beyond the 0.5 m allowed.
        Assert.False(room.Raycast(new Kavrin.Engine.Core.Ray(new Vector3(-0.5f, 1f, 0.5f), -Vector3.UnitY), out _, maxDistance: 0.5f));
    }

    [Fact]
    public void The_room_has_no_colliders_so_physics_meets_only_what_was_placed_and_detected()
    {
        using var scene = new ArScene();
        // Inactive objects are searched too, so a collider that is merely switched off would also
        // fail this.
        Assert.Empty(scene.Rig.Room.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.False(scene.World.Physics.Raycast(new Kavrin.Engine.Core.Ray(new Vector3(0f, 1f, 0f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void A_seed_always_builds_the_same_room_and_another_seed_a_different_one()
    {
        using var a = new ArScene(3);
        using var b = new ArScene(3);
        using var c = new ArScene(4);

        // Names and poses are compared in order, so the same seed must also list its faces in the
        // same sequence.
        static IEnumerable<(string, Pose)> Faces(ArScene s) => s.Rig.Room.Surfaces.Select(f => (f.Name, f.Pose));
        static byte[] FloorPixels(ArScene s) =>
            ((Texture2D)s.Rig.Room.GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Floor").SharedMaterial!.MainTexture!).GetRawData();

        Assert.Equal(Faces(a), Faces(b));
        Assert.Equal(FloorPixels(a), FloorPixels(b));
        Assert.NotEqual(a.Rig.Room.PlatformTop!.Pose.Position, c.Rig.Room.PlatformTop!.Pose.Position);
        Assert.NotEqual(FloorPixels(a), FloorPixels(c));

        // the wood is painted, not flat: its pixels vary across the texture
        Assert.True(FloorPixels(a).Chunk(4).Select(p => p[0]).Distinct().Count() > 20);
    }

    [Fact]
    public void The_room_is_drawn_only_by_the_room_camera_into_the_AR_camera_background()
    {
        using var scene = new ArScene();
        var rig = scene.Rig;
        var layer = LayerMask.NameToLayer(VirtualRoom.LayerName);
        Assert.Equal(VirtualRoom.Layer, layer);
        Assert.All(rig.Room.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(layer, r.GameObject.Layer));
        Assert.False(rig.Camera.DrawsLayer(layer));
        Assert.True(rig.Camera.DrawsLayer(LayerMask.DefaultLayer));
        // A mask with this one bit set: for layer 3 it would be 8. Together with the check that
        // the AR camera skips the layer, it keeps the room from being drawn by both cameras.
        Assert.Equal(1 << layer, rig.RoomCamera.Camera.CullingMask);
        Assert.Same(rig.Camera, Camera.MainOf(scene.World));

        scene.App.Step();
        rig.Device.SetPose(ArScene.Look(1f, 0.5f, 45f, 20f));
        rig.Camera.FieldOfView = 50f;
        // The pose and lens changed after the first step, so this one step must carry both over to
        // the room camera.
        scene.App.Step();

        Assert.Same(rig.RoomCamera.Texture, rig.Camera.BackgroundTexture);
        Assert.Same(rig.RoomCamera.Texture, rig.RoomCamera.Camera.TargetTexture);
        // The sizes match because the default screen is within the 720 pixel limit on the
        // texture's width.
        Assert.Equal((scene.World.Screen.Width, scene.World.Screen.Height), (rig.RoomCamera.Texture.Width, rig.RoomCamera.Texture.Height));
        Assert.Equal(50f, rig.RoomCamera.Camera.FieldOfView);
        Assert.True(Vector3.Distance(rig.Camera.Transform.Position, rig.RoomCamera.Camera.Transform.Position) < Precision);
        Assert.True(Vector3.Distance(rig.Camera.Transform.Forward, rig.RoomCamera.Camera.Transform.Forward) < Precision);
    }

    [Fact]
    public void Key_L_switches_the_lamp_and_the_room_darkens_with_it()
    {
        using var scene = new ArScene();
        var room = scene.Rig.Room;
        var lights = room.GetComponentsInChildren<Light>();
        Assert.Contains(lights, l => l.Type == LightType.Point);
        Assert.Contains(lights, l => l.Type == LightType.Directional);
        // Copied now, because a lazy Select would read the intensities again after the switch.
        var bright = lights.Select(l => l.Intensity).ToArray();
        var ambient = RenderSettings.For(scene.World).AmbientIntensity;

        Press(scene, Key.L);
        Assert.False(room.LightOn);
        Assert.Equal(VirtualRoom.LightOffLevel, room.LightLevel);
        Assert.All(lights.Zip(bright), p => Assert.Equal(p.Second * VirtualRoom.LightOffLevel, p.First.Intensity, Precision));
        Assert.True(RenderSettings.For(scene.World).AmbientIntensity < ambient / 2);

        Press(scene, Key.L);
        Assert.True(room.LightOn);
        // Compared exactly, unlike the dimmed values, so a round trip may leave no rounding drift.
        Assert.Equal(bright, lights.Select(l => l.Intensity));
        Assert.Equal(ambient, RenderSettings.For(scene.World).AmbientIntensity);
    }

    private static void Press(ArScene scene, Key key)
    {
        scene.World.Input.Submit(new PointerFrame { KeysHeld = new HashSet<Key> { key } });
        scene.App.Step();
        // The empty frame releases the key, so the next call counts as a new press.
        scene.World.Input.Submit(new PointerFrame());
        scene.App.Step();
    }
}
