/*
 * Runs the floor generator in a small room and checks its mesh, area label, label anchor and
 * collider against figures worked out by hand. A test builds a FloorRoom from corner points, steps
 * a frame so that the floor is made, and may then move a point and step again to see the change.
 * The mesh covers the outline out to the corners, while the label gives the smaller area between
 * the walls. FloorRayHits casts against the floor's layer to check the collider's shape.
 */
using System.Numerics;
using AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Tools;

namespace Kavrin.App.Tests.Planner.Floor;

public sealed class FloorGeneratorTests
{
    private static readonly Vector3[] Rectangle = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 3), new(0, 0, 3)];

    // 4 x 4 less the 2 x 2 square at x 2..4, z 2..4
    private static readonly Vector3[] LRoom = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 2), new(2, 0, 2), new(2, 0, 4), new(0, 0, 4)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_4_by_3_rectangle_reads_the_floor_between_its_walls_at_its_middle_with_an_up_facing_floor_in_either_order(bool reversed)
    {
        // The same four corners in the opposite order must give the same floor, facing up both
        // times.
        using var room = new FloorRoom(reversed ? [.. Rectangle.Reverse()] : Rectangle);
        room.Step();

        var mesh = room.Floor.Mesh;
        // Two triangles of three indices each.
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.All(mesh.Normals, n => AssertNear(Vector3.UnitY, n));
        // 3.8 by 2.8 m between walls 0.2 m wide; the mesh itself runs out to the corners
        Assert.Equal(12f, AreaCalculator.CalculateSurfaceArea(mesh), 4);
        // 3.8 × 2.8 = 10.64, shown to one decimal.
        Assert.Equal("10.6 m²", room.Label.Value);
        // The anchor floats a millimetre above the floor. The tolerance of AssertNear is a tenth
        // of that, so the lift itself is checked.
        AssertNear(new Vector3(2f, 0.001f, 1.5f), room.Anchor.Position);
        AssertNear(new Vector3(0, 0, 0), mesh.Bounds.Min);
        AssertNear(new Vector3(4, 0, 3), mesh.Bounds.Max);
        AssertNearOnScreen(room.Camera.WorldToScreenPoint(room.Anchor.Position), room.LabelOnScreen());
    }

    [Fact]
    public void Moving_a_corner_changes_the_floor_its_area_and_the_label_in_that_frame_on_the_same_mesh()
    {
        using var room = new FloorRoom(Rectangle);
        room.Step();
        var mesh = room.Floor.Mesh;
        var filter = room.Floor.GetComponent<MeshFilter>()!;

        // a trapezoid: parallel sides 4 and 6 m, 3 m apart
        room.Points[2].Position = new Vector3(6, 0, 3);
        room.Step();

        // The renderer and the collider hold this same mesh, so refilling it in place has to reach
        // both; a new mesh would leave one of them with the old shape.
        Assert.Same(mesh, room.Floor.Mesh);
        Assert.Same(mesh, filter.Mesh);
        Assert.Same(mesh, room.Floor.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Contains(new Vector3(6, 0, 3), mesh.Vertices);
        // (4 + 6) / 2 × 3 = 15.
        Assert.Equal(15f, AreaCalculator.CalculateSurfaceArea(mesh), 4);
        // Each wall takes 0.1 m off its side. The sides add up to about 16.61 m, so 15 - 1.66,
        // plus about 0.04 for the strips overlapping at the corners, leaves 13.38.
        Assert.Equal("13.4 m²", room.Label.Value);
        var centre = AreaCalculator.GetCentroid(new Mesh { Vertices = [new(0, 0, 0), new(4, 0, 0), new(6, 0, 3), new(0, 0, 3)] });
        AssertNear(centre, room.Anchor.Position);
        AssertNear(new Vector3(6, 0, 3), mesh.Bounds.Max);
        AssertNearOnScreen(room.Camera.WorldToScreenPoint(centre), room.LabelOnScreen());
        // The point has x = 5, beyond the old edge at 4. At z = 2.5 the new slanted edge is at
        // about 5.67, so a hit proves that the collider follows the mesh.
        Assert.True(FloorRayHits(room, new Vector3(5f, 0f, 2.5f)), "the floor ray misses the part the corner drew out");
    }

    [Fact]
    public void A_still_floor_is_not_refilled_and_its_text_is_not_made_again()
    {
        using var room = new FloorRoom(Rectangle);
        room.Step();
        // The version changes when the mesh is refilled, so an equal number after more frames
        // means it was left alone.
        var version = room.Floor.Mesh.Version;
        var text = room.Label.Value;

        room.Step(3);
        Assert.Equal(version, room.Floor.Mesh.Version);
        // Same compares the reference, so even an equal text built anew would fail.
        Assert.Same(text, room.Label.Value);

        // a move that leaves the shown tenths alone refills the mesh but keeps the text
        room.Points[1].Position = new Vector3(4.001f, 0, 0);
        // Moving the corner by 1 mm adds about 0.0015 m², and 10.64 still rounds to 10.6.
        room.Step();
        Assert.NotEqual(version, room.Floor.Mesh.Version);
        Assert.Same(text, room.Label.Value);
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(3.5f, 1f, true)]
    [InlineData(1f, 3.5f, true)]
    [InlineData(1.9f, 3.9f, true)]
    [InlineData(3f, 3f, false)]
    [InlineData(3.9f, 2.1f, false)]
    [InlineData(2.1f, 3.9f, false)]
    [InlineData(5f, 1f, false)]
    public void The_floor_ray_meets_an_L_shaped_floor_only_inside_it(float x, float z, bool hits)
    {
        using var room = new FloorRoom(LRoom);
        room.Step();
        var target = new Vector3(x, 0f, z);

        Assert.Equal(hits, FloorRayHits(room, target, out var found));
        if (hits)
        {
            // The hit must be at the target itself, not merely somewhere on the floor.
            AssertNear(target, found.Point);
            Assert.Same(room.Floor.Transform, found.Transform);
            Assert.Equal("Floor", found.Transform.GameObject.Name);
        }

        var layer = LayerMask.NameToLayer(ARObjectPlacement.FloorLayerName);
        var onLayer = room.World.FindObjectsOfType<Collider>().Where(c => c.GameObject.Layer == layer);
        // Assert.Single fails if another collider shares the layer, which could then catch a ray
        // meant for the floor.
        Assert.Same(room.Floor.GetComponent<MeshCollider>(), Assert.Single(onLayer));
    }

    private static bool FloorRayHits(FloorRoom room, Vector3 target) => FloorRayHits(room, target, out _);

    /// <summary>As the placement casts it: a camera's forward ray, from above and behind the target, against the floor's layer alone.</summary>
    private static bool FloorRayHits(FloorRoom room, Vector3 target, out RaycastHit hit)
    {
        // The ray is aimed straight at the target, which lies at height 0, so it meets the floor's
        // plane exactly there and misses if the floor has no surface at that spot.
        var eye = target + new Vector3(0.4f, 1.6f, -1.5f);
        var layer = LayerMask.NameToLayer(ARObjectPlacement.FloorLayerName);
        // The shift turns the layer's number into a mask with that one bit set, so other layers
        // are ignored.
        return room.World.Physics.Raycast(new Ray(eye, target - eye), out hit, float.PositiveInfinity, 1 << layer);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Only x and y are compared, to within half a pixel; the depth in the expected point's z is
    /// dropped.
    /// </summary>
    private static void AssertNearOnScreen(Vector3 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actual) < 0.5f, $"expected {expected}, got {actual}");
}
