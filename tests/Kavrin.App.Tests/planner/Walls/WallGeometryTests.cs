/*
 * Checks what a wall derives from its two corners: the length on its label, the box that stands
 * between them and that box's collider. Rooms are laid out by Room or moved by setting a corner's
 * position, after which a stepped frame brings the walls up to date. The last test calls the
 * rebuild directly to show that it allocates nothing.
 */
using System.Numerics;
using Kavrin.Engine.Physics;
using Module2;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.Planner.Walls;

[Collection(AppSingletons.Name)]
public sealed class WallGeometryTests
{
    /// <summary>
    /// Wall 0 runs along x with the given length, and wall 1 runs along z and is 3 m long.
    /// </summary>
    private static Vector3[] Room(float length) => [new(0f, 0f, 0f), new(length, 0f, 0f), new(length, 0f, 3f), new(0f, 0f, 3f)];

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}");

    // all in single precision: 4.2 × 100 cut literally would read 419, and corners closer than a wall width a negative length
    [Theory]
    [InlineData(0f, "0 cm")]
    [InlineData(0.1f, "0 cm")]
    [InlineData(3f, "280 cm")]
    [InlineData(3.009f, "280 cm")]
    [InlineData(2.999f, "279 cm")]
    [InlineData(4f, "380 cm")]
    [InlineData(4.4f, "420 cm")]
    public void Label_reads_the_inner_length_in_whole_centimetres(float cornerDistance, string expected)
    {
        using var rig = new WallsRig(Room(cornerDistance));

        // The label shows the corner distance less 0.2 m, cut down to whole centimetres and never
        // below 0: 2.999 m gives 279.9 and reads 279, while 0.1 m would give -10 and reads 0.
        Assert.Equal(expected, rig.Walls[0].sizeLabel!.Value);
    }

    [Theory]
    [InlineData(0, 1.5f, 0f, 3.2f, 0.2f)]
    [InlineData(1, 3f, 1.5f, 0.2f, 3.2f)]
    public void Box_stands_on_the_floor_between_its_corners_reaching_half_a_width_beyond_each(int wall, float x, float z, float sizeX, float sizeZ)
    {
        using var rig = new WallsRig(Room(3f));
        var box = rig.Walls[wall].wall!;

        // 3 m between corners plus 0.1 m beyond each end makes 3.2 m. The scale is the same for
        // both walls, as the direction lies in the rotation.
        Assert.Equal(new Vector3(3.2f, 2.5f, 0.2f), box.LocalScale);
        AssertNear(new Vector3(x, 1.25f, z), box.Position);
        AssertNear(box.Position, rig.Walls[wall].canvas!.Position);

        // the collider's world box shows the quarter turn: its long side runs along the wall
        var bounds = box.GetComponent<BoxCollider>()!.Bounds;
        AssertNear(new Vector3(x, 1.25f, z), bounds.Center);
        AssertNear(new Vector3(sizeX, 2.5f, sizeZ), bounds.Size);
        Assert.Equal(RoomWallsBuilder.WallTag, box.GameObject.Tag);
    }

    [Fact]
    public void Walls_follow_their_shared_corner_in_the_same_frame()
    {
        using var rig = new WallsRig(Room(3f));

        rig.Points[1].Position = new Vector3(4f, 0f, 0f);
        rig.App.Step();

        Assert.Equal("380 cm", rig.Walls[0].sizeLabel!.Value);
        AssertNear(new Vector3(2f, 1.25f, 0f), rig.Walls[0].wall!.Position);
        // wall[1] now runs from (4, 0) to (3, 3): √10 m apart, a 336.2 cm box
        Assert.Equal("296 cm", rig.Walls[1].sizeLabel!.Value);
        AssertNear(new Vector3(3.5f, 1.25f, 1.5f), rig.Walls[1].wall!.Position);
    }

    [Fact]
    public void Rebuilding_walls_and_placing_labels_allocates_nothing()
    {
        using var rig = new WallsRig();
        // Walls and labels are gathered into arrays up front, so that the lookups do not count as
        // allocations of the measured frames.
        var walls = rig.Walls.ToArray();
        var labels = rig.Walls.Select((_, i) => rig.Label(i)).ToArray();
        var corner = rig.Points[1];
        var start = corner.Position;

        void Frame(int i)
        {
            // a jitter too small to change the text, so only the geometry is redone
            corner.Position = start + new Vector3((i % 2) * 1e-4f, 0f, 0f);
            for (var w = 0; w < walls.Length; w++)
            {
                walls[w].Rebuild();
                labels[w].Place();
            }
        }

        // Both positions of the jitter are run once first, so work done only on the first pass
        // stays out of the measurement.
        Frame(0);
        Frame(1);
        Assert.Equal(0L, Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Frame(i);
            }
        }));
    }
}
