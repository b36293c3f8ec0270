/*
 * Checks that physics queries on a headless world see collider changes straight away, settle ties
 * by scene order, and run without allocating. xUnit builds a new instance of the class for each
 * test, so each one starts with its own app and an empty world, and Dispose ends that app. The
 * tests place colliders through Box and then query through Physics.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Physics;

public sealed class ColliderRegistryQueryTests : IDisposable
{
    /// <summary>
    /// Starts five units short of the origin, because a ray that begins inside a box does not
    /// report that box.
    /// </summary>
    private static readonly Ray Forward = new(new Vector3(0, 0, -5), Vector3.UnitZ);

    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    private PhysicsWorld Physics => _app.World.Physics;

    [Fact]
    public void A_collider_switched_off_or_on_counts_in_the_very_next_query()
    {
        var wall = Box("wall", Vector3.Zero);
        Assert.True(Physics.Raycast(Forward, out _));

        wall.Enabled = false;
        Assert.False(Physics.Raycast(Forward, out _));
        wall.Enabled = true;
        wall.GameObject.SetActive(false);
        Assert.False(Physics.CheckBox(Vector3.Zero, Vector3.One, Quaternion.Identity));
        wall.GameObject.SetActive(true);
        // Single throws unless there is exactly one result, so this also shows that switching on
        // again did not list the wall twice.
        Assert.Same(wall, Physics.OverlapBox(Vector3.Zero, Vector3.One, Quaternion.Identity).Single());
    }

    [Fact]
    public void Hits_at_the_same_distance_go_to_the_collider_met_first_in_the_scene()
    {
        var parent = new GameObject(_app.World, "parent");
        var first = Box("first", Vector3.Zero);
        first.Transform.SetParent(parent.Transform);
        var second = Box("second", Vector3.Zero);
        var third = Box("third", Vector3.Zero);

        // switching off and on puts the first at the end of the registry
        first.Enabled = false;
        first.Enabled = true;
        // Registry order now differs from scene order. Without this check the test could pass on
        // registry order alone.
        Assert.NotSame(first, _app.World.Colliders[0]);

        Assert.True(Physics.Raycast(Forward, out var hit));
        Assert.Same(first, hit.Collider);
        Assert.Equal([first, second, third], Physics.RaycastAll(Forward).Select(h => h.Collider));
        // Room for only two of the three tied hits, so scene order must also decide which one is
        // dropped.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Forward, two));
        Assert.Equal([first, second], two.Select(h => h.Collider));

        // a box starting inside all three meets each at distance 0
        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.1f), Vector3.UnitX, out var cast, Quaternion.Identity));
        Assert.Equal(0f, cast.Distance);
        Assert.Same(first, cast.Collider);
        Assert.Equal([first, second, third], Physics.OverlapBox(Vector3.Zero, new Vector3(0.1f), Quaternion.Identity));
    }

    [Fact]
    public void Ray_and_box_queries_allocate_nothing_however_many_colliders_there_are()
    {
        for (var i = 0; i < 1000; i++)
        {
            // Integer division gives 40 columns by 25 rows, two units apart. Box 410 has column 10
            // and row 10, which puts it at (20, 20, 10), straight ahead of the ray below.
            Box("box " + i, new Vector3(i % 40 * 2f, i / 40 * 2f, 10f));
        }

        var results = new RaycastHit[4];
        var ray = new Ray(new Vector3(20f, 20f, -5f), Vector3.UnitZ);
        // A first pass takes one-off costs such as JIT compilation out of the measurement.
        Run();

        Assert.Equal(0, Allocations.SteadyState(Run));
        // Shows that the measured ray does reach a box, so the zero was not obtained from misses.
        Assert.True(Physics.Raycast(ray, out _));

        void Run()
        {
            for (var i = 0; i < 20; i++)
            {
                Physics.Raycast(ray, out _);
                Physics.RaycastNonAlloc(ray, results);
                Physics.CheckBox(new Vector3(20f, 20f, 10f), Vector3.One, Quaternion.Identity);
                Physics.BoxCast(new Vector3(20f, 20f, -5f), new Vector3(0.2f), Vector3.UnitZ, out _, Quaternion.Identity);
            }
        }
    }

    private BoxCollider Box(string name, Vector3 at)
    {
        var box = new GameObject(_app.World, name).AddComponent<BoxCollider>();
        box.Transform.Position = at;
        return box;
    }
}
