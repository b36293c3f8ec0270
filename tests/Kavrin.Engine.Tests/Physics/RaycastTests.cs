/*
 * Checks the numbers that ray queries return: distance, point, normal and triangle index for
 * boxes, spheres and meshes under rotation, scale and parenting. It also covers hit order, reach,
 * buffer size and degenerate input. Calls through the scene's Physics choose among the colliders
 * in the world, while a collider's own Raycast tests that collider alone and takes its reach as an
 * argument. Expected values are worked out by hand from the placed shapes and compared within
 * Precision.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;

namespace Kavrin.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// Being a float, it selects the Assert.Equal overload that takes a tolerance, not the one that
    /// takes a number of decimals.
    /// </summary>
    private const float Precision = 1e-4f;
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Compares the distance between the two points, not each component. A NaN component makes the
    /// comparison false, so it fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float precision = Precision) =>
        Assert.True(Vector3.Distance(expected, actual) < precision, $"expected {expected}, got {actual}");

    [Fact]
    public void A_ray_meets_a_box_under_its_rotation_and_uneven_scale()
    {
        // unit box stretched to 2 along its local Z and yawed 30°: the ray along world +Z enters its local +X face
        var box = _scene.Box("box", new Vector3(0, 0, 5), Vector3.One, PhysicsScene.Yaw(30), new Vector3(1, 1, 2));

        Assert.True(_scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));

        Assert.Same(box, hit.Collider);
        Assert.Same(box.Transform, hit.Transform);
        // The +X face lies 0.5 from the centre along (cos 30°, 0, -sin 30°), so (z - 5) * -0.5 =
        // 0.5 and z = 4. The plane of the end face is crossed earlier, at about 3.85, and the ray
        // is inside only after the later crossing.
        Assert.Equal(4f, hit.Distance, Precision);
        Near(new Vector3(0, 0, 4), hit.Point);
        Near(new Vector3(MathF.Cos(MathF.PI / 6), 0, -0.5f), hit.Normal);
        // A box has no triangles, and -1 says so.
        Assert.Equal(-1, hit.TriangleIndex);
    }

    [Fact]
    public void A_box_offset_inside_a_scaled_parent_is_hit_where_the_parent_puts_it()
    {
        var parent = new GameObject(_scene.World, "parent");
        parent.Transform.LocalPosition = new Vector3(0, 0, 10);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(_scene.World, "child");
        // Keeps the child's local pose, so it takes on the parent's position and scale. With true
        // it would hold its world pose and the box would not end up at z = 8.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, -1);
        box.Size = new Vector3(1, 1, 1);

        // the centre sits at z = 10 - 2 and the half depth is 0.5 * 2
        Assert.True(_scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(7f, hit.Distance, Precision);
        Near(-Vector3.UnitZ, hit.Normal);
        // Bounds are in world space, so the parent's offset and scale must show here just as they
        // do in the ray hit.
        var bounds = box.Bounds;
        Near(new Vector3(0, 0, 8), bounds.Center);
        Near(new Vector3(2, 2, 2), bounds.Size);
    }

    [Fact]
    public void A_sphere_grows_with_the_largest_scale_axis_and_reports_its_surface_normal()
    {
        _scene.Sphere("ball", new Vector3(0, 0, 10), 0.5f, new Vector3(1, 3, 2));

        // radius 1.5; a ray one unit off the centre line meets the surface sqrt(1.5² - 1) before the centre's depth
        Assert.True(_scene.Physics.Raycast(new Ray(new Vector3(1, 0, 0), Vector3.UnitZ), out var hit));

        // This is sqrt(1.25), about 1.118, so the hit comes at about 8.882.
        var depth = MathF.Sqrt(1.5f * 1.5f - 1f);
        Assert.Equal(10f - depth, hit.Distance, Precision);
        Near(new Vector3(1, 0, 10 - depth), hit.Point);
        // The vector from the centre to the hit is as long as the radius, so dividing by 1.5 gives
        // unit length.
        Near(new Vector3(1, 0, -depth) / 1.5f, hit.Normal);
        // 1.6 off the centre line is just outside the radius of 1.5.
        Assert.False(_scene.Physics.Raycast(new Ray(new Vector3(1.6f, 0, 0), Vector3.UnitZ), out _));
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 1)] // below the diagonal x = z: the second triangle
    [InlineData(-0.5f, 0.3f, 0)]
    public void A_ray_onto_a_mesh_reports_the_point_and_the_triangle_it_crossed(float localX, float localZ, int triangle)
    {
        // the quad is doubled in X and Z and lifted to y = 1
        var floor = _scene.MeshObject("floor", PhysicsScene.FloorQuad(), new Vector3(0, 1, 0), scale: new Vector3(2, 1, 2));
        // Multiplies by the quad's scale so that the ray lands on the given local point: local
        // (0.5, 0.2) becomes world (1, 0.4).
        var above = new Vector3(localX * 2, 5, localZ * 2);

        Assert.True(_scene.Physics.Raycast(new Ray(above, -Vector3.UnitY), out var hit));

        Assert.Same(floor, hit.Collider);
        // The index counts triangles, not entries of the index array: triangle 1 starts at entry
        // 3.
        Assert.Equal(triangle, hit.TriangleIndex);
        Assert.Equal(4f, hit.Distance, Precision);
        Near(above with { Y = 1 }, hit.Point);
        Near(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void Mesh_back_faces_are_hit_unless_the_collider_is_one_sided_and_mirroring_keeps_the_front()
    {
        var floor = _scene.MeshObject("floor", PhysicsScene.FloorQuad(), Vector3.Zero);
        // Both rays cross the quad at x = 0.2, z = 0.5, away from its edges and the diagonal.
        var fromBelow = new Ray(new Vector3(0.2f, -3, 0.5f), Vector3.UnitY);
        var fromAbove = new Ray(new Vector3(0.2f, 3, 0.5f), -Vector3.UnitY);

        Assert.True(floor.Raycast(fromBelow, 10f, out var back));
        // On a back face the normal is turned to the side the ray came from.
        Near(-Vector3.UnitY, back.Normal);

        floor.TwoSided = false;
        Assert.False(floor.Raycast(fromBelow, 10f, out _));
        Assert.True(floor.Raycast(fromAbove, 10f, out _));

        // a mirror flips the winding in world space, but the face the mesh calls front is still up
        floor.Transform.LocalScale = new Vector3(-1, 1, 1);
        // World x = 0.2 is now local x = -0.2, which is still inside the quad.
        Assert.True(floor.Raycast(fromAbove, 10f, out var mirrored));
        Near(Vector3.UnitY, mirrored.Normal);
        Assert.False(floor.Raycast(fromBelow, 10f, out _));
    }

    [Fact]
    public void A_mesh_collider_follows_new_vertices_and_a_moved_transform()
    {
        var mesh = PhysicsScene.FloorQuad();
        var floor = _scene.MeshObject("floor", mesh, Vector3.Zero);
        var down = new Ray(new Vector3(0.2f, 5, 0.5f), -Vector3.UnitY);
        Assert.True(floor.Raycast(down, 100f, out var first));
        Assert.Equal(5f, first.Distance, Precision);

        // The first cast has already used the old position, so any stored world geometry must be
        // renewed: 5 - 2 = 3.
        floor.Transform.LocalPosition = new Vector3(0, 2, 0);
        Assert.True(floor.Raycast(down, 100f, out var moved));
        Assert.Equal(3f, moved.Distance, Precision);

        // edited in place, then marked: the collider must not keep its old world copy
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            mesh.Vertices[i].Y = -1f;
        }

        // Writing to array elements runs no code of the mesh, so this call is what announces the
        // edit.
        mesh.MarkChanged();
        Assert.True(floor.Raycast(down, 100f, out var edited));
        // Local y = -1 plus the lift of 2 gives world y = 1, and 5 - 1 = 4. Stale vertices would
        // still give 3.
        Assert.Equal(4f, edited.Distance, Precision);
        // The bounds must follow as well, although the test does not call RecalculateBounds.
        Assert.Equal(1f, floor.Bounds.Center.Y, Precision);

        // A collider without a mesh is simply missed and does not throw.
        floor.SharedMesh = null;
        Assert.False(floor.Raycast(down, 100f, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_box_passes_out_of_it_to_what_lies_beyond()
    {
        var room = _scene.Box("room", Vector3.Zero, new Vector3(4, 4, 4));
        var wall = _scene.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The ray leaves through the face at z = 2, but an exit is not a hit.
        Assert.False(room.Raycast(ray, 100f, out _));
        Assert.True(_scene.Physics.Raycast(ray, out var hit));
        Assert.Same(wall, hit.Collider);
        // The wall is 0.2 thick, so its front is at 5 - 0.1.
        Assert.Equal(4.9f, hit.Distance, Precision);

        // from outside the same box is entered as usual
        Assert.True(room.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), 100f, out var entered));
        Assert.Equal(8f, entered.Distance, Precision);
    }

    [Fact]
    public void The_nearest_hit_wins_and_all_hits_come_nearest_first()
    {
        // made far, near, middle so scene order is not distance order
        var far = _scene.Box("far", new Vector3(0, 0, 9), Vector3.One);
        var near = _scene.Box("near", new Vector3(0, 0, 3), Vector3.One);
        var middle = _scene.Sphere("middle", new Vector3(0, 0, 6), 0.5f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(_scene.Physics.Raycast(ray, out var nearest));
        Assert.Same(near, nearest.Collider);

        var all = _scene.Physics.RaycastAll(ray);
        // The type argument is spelled out because the list mixes box and sphere colliders.
        Assert.Equal<Collider>([near, middle, far], all.Select(h => h.Collider));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.Distance, 3)));

        // Reach is measured to the surface: the sphere counts at 5.5 although its centre is at 6,
        // and the far box at 8.5 is out.
        Assert.Equal<Collider>([near, middle], _scene.Physics.RaycastAll(ray, maxDistance: 6f).Select(h => h.Collider));
        Assert.False(_scene.Physics.Raycast(ray, out _, maxDistance: 2f));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void RaycastNonAlloc_fills_the_nearest_hits_in_order(int room, int expected)
    {
        // The far box is made first, so a buffer of one that kept the first hit found would hold
        // the wrong one.
        _scene.Box("far", new Vector3(0, 0, 9), Vector3.One);
        _scene.Box("near", new Vector3(0, 0, 3), Vector3.One);
        _scene.Box("middle", new Vector3(0, 0, 6), Vector3.One);
        var results = new RaycastHit[room];

        var count = _scene.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), results);

        // The count is the number of hits written, not the number on the ray: room for 2 gives 2
        // although three boxes are hit.
        Assert.Equal(expected, count);
        // Only the first count entries are read, because with room for 5 the last two hold no hit.
        Assert.Equal(new[] { "near", "middle", "far" }.Take(expected), results.Take(count).Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_default_ray_or_a_negative_reach_finds_nothing()
    {
        var box = _scene.Box("box", new Vector3(0, 0, 3), Vector3.One);

        // A default ray has a zero direction and so leads nowhere.
        Assert.False(_scene.Physics.Raycast(default, out _));
        Assert.False(_scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: -1f));
        // Comparisons with NaN are false, so a check such as distance > reach would let this hit
        // through. The expected answer is a miss.
        Assert.False(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), float.NaN, out _));
    }
}
