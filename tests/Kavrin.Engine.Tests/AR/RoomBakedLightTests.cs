/*
 * Checks the light baked into the room's vertex colours by reading the colour stored at the vertex
 * nearest a chosen world point. One test compares two floor points with each other, one compares
 * the bake with a fresh RoomLighting sum that has nothing to block the light, and one checks that
 * switch and dimmer change the material tint while the mesh colours stay as they were. Each test
 * builds and disposes its own scene, so no state passes between them.
 */
using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.AR;

/// <summary>The room's light is baked into its vertex colours: falloff from the lamp, soft furniture shadows, a tint for the switch.</summary>
public sealed class RoomBakedLightTests
{
    [Fact]
    public void The_floor_is_brighter_under_the_lamp_than_in_a_far_corner()
    {
        using var scene = new ArScene();
        var floor = Renderer(scene, "Floor");

        var underLamp = Brightness(ColourNear(floor, new Vector3(0f, 0f, 0f)));
        var corner = Brightness(ColourNear(floor, new Vector3(-2.5f, 0f, -2f)));

        Assert.True(underLamp > corner + 0.05f, $"under the lamp {underLamp:0.000}, far corner {corner:0.000}");
    }

    [Fact]
    public void The_table_casts_a_shadow_on_the_floor_along_the_light()
    {
        using var scene = new ArScene();
        var room = scene.Rig.Room;
        var sun = room.GetComponentsInChildren<Light>().Single(l => l.Type == LightType.Directional);
        var direction = Vector3.Normalize(sun.Direction);
        // With a unit direction, height divided by the downward part of the direction is the
        // distance along the light to y = 0. For example, a top at 0.8 and a direction of (0.6,
        // -0.8, 0) give a distance of 1, so the shadow lands 0.6 further along x. The light must
        // point down for this to hold.
        var tableTop = room.TableTop!.Pose.Position;
        // where the table top's middle falls on the floor along the light
        var shadow = tableTop + direction * (tableTop.Y / -direction.Y);
        var floor = Renderer(scene, "Floor");

        var (position, baked) = VertexNear(floor, shadow);
        var unshadowed = new RoomLighting([], RenderSettings.For(scene.World).AmbientSkyColor, RenderSettings.For(scene.World).AmbientGroundColor, RenderSettings.For(scene.World).AmbientIntensity);
        foreach (var light in room.GetComponentsInChildren<Light>())
        {
            unshadowed.AddLight(light, light.Intensity, RenderSettings.For(scene.World).ShadowSoftness);
        }

        // Summed at the vertex's own position rather than at the point asked for, so both values
        // describe the same spot.
        var open = unshadowed.Light(position, Vector3.UnitY, out _);
        var expectedOpen = MathF.Pow(open.Y, 1f / 2.2f);
        // The 0.9 applies after the 1/2.2 power, so it asks for roughly 21% less linear light: 0.9
        // to the power 2.2 is about 0.79.
        Assert.True(baked.G < expectedOpen * 0.9f, $"in the shadow {baked.G:0.000}, unshadowed {expectedOpen:0.000}");

        // away from the furniture the same sum is baked with nothing in the way
        var (openPosition, openBaked) = VertexNear(floor, new Vector3(0.3f, 0f, -1.5f));
        var clear = MathF.Pow(unshadowed.Light(openPosition, Vector3.UnitY, out _).Y, 1f / 2.2f);
        Assert.Equal(clear, openBaked.G, 3);
    }

    [Fact]
    public void The_room_is_drawn_unlit_and_the_switch_tints_its_materials_instead_of_baking_again()
    {
        using var scene = new ArScene();
        var room = scene.Rig.Room;
        var renderers = room.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.Equal(Shader.BakedLitName, r.SharedMaterial!.Shader.Name));
        Assert.All(renderers, r => Assert.Equal(r.Mesh!.Vertices.Length, r.Mesh.Colors.Length));
        var floor = Renderer(scene, "Floor");
        // A copy, so the comparison after switching is against the old values and not the mesh's
        // array with itself.
        var colours = floor.Mesh!.Colors.ToArray();
        var bright = floor.SharedMaterial!.Color;

        room.SetLightOn(false);
        var dark = floor.SharedMaterial.Color;
        Assert.True(dark.G < bright.G * 0.5f && dark.G > 0f, $"lamp off tints {dark.G:0.000} from {bright.G:0.000}");
        Assert.Equal(colours, floor.Mesh.Colors);

        room.SetLightOn(true);
        room.SetLightLevel(0.5f);
        var dimmed = floor.SharedMaterial.Color.G;
        Assert.InRange(dimmed, dark.G, bright.G);

        room.SetLightLevel(1f);
        Assert.Equal(bright, floor.SharedMaterial.Color);
    }

    private static MeshRenderer Renderer(ArScene scene, string name) =>
        scene.Rig.Room.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == name);

    private static Color ColourNear(MeshRenderer renderer, Vector3 world) => VertexNear(renderer, world).Colour;

    private static (Vector3 Position, Color Colour) VertexNear(MeshRenderer renderer, Vector3 world)
    {
        var mesh = renderer.Mesh!;
        var model = renderer.Transform.LocalToWorldMatrix;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var distance = Vector3.DistanceSquared(Vector3.Transform(mesh.Vertices[i], model), world);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        // The distance is squared, so 20 cm becomes 0.04. An empty mesh also stops here, with the
        // distance still at its starting maximum, before index 0 is read.
        Assert.True(bestDistance < 0.2f * 0.2f, $"no vertex within 20 cm of {world}");
        return (Vector3.Transform(mesh.Vertices[best], model), mesh.Colors[best]);
    }

    private static float Brightness(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
