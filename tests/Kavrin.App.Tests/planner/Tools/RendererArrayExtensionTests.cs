/*
 * Checks ComputeBounds over arrays of renderers, using cubes built in a headless app's world that
 * lives for one test. The cases cover a single turned cube, three cubes apart from each other, and
 * an empty array.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Tools;

namespace Kavrin.App.Tests.Planner.ToolsTests;

public sealed class RendererArrayExtensionTests : IDisposable
{
    private readonly HeadlessApp _app = ShellApp.Headless();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void One_renderer_gives_its_own_world_box()
    {
        var cube = Cube(new Vector3(2, 1, -3), size: 2f, yawDegrees: 45f);

        Assert.Equal(cube.Bounds, new[] { cube }.ComputeBounds());
    }

    [Fact]
    public void Apart_renderers_give_the_smallest_box_around_all_and_leave_their_own_boxes_alone()
    {
        var left = Cube(new Vector3(-3, 0, 0), size: 1f);
        var right = Cube(new Vector3(4, 2, 1), size: 2f);
        var high = Cube(new Vector3(0, 6, -2), size: 1f);
        // Taken before the call, so that a box grown in place while joining the others would show
        // up in the later comparison.
        var before = left.Bounds;

        var bounds = new Renderer[] { left, right, high }.ComputeBounds();

        // The low corner mixes two cubes: x = -3 - 0.5 and y = 0 - 0.5 come from left, z = -2 -
        // 0.5 from high. In the high corner, right gives x = 4 + 1 and z = 1 + 1, and high gives y
        // = 6 + 0.5.
        AssertNear(new Vector3(-3.5f, -0.5f, -2.5f), bounds.Min);
        AssertNear(new Vector3(5f, 6.5f, 2f), bounds.Max);
        Assert.Equal(before, left.Bounds);
        // The same renderers in reverse order must give an equal box, so the result cannot hang on
        // which one comes first.
        Assert.Equal(bounds, new Renderer[] { high, right, left }.ComputeBounds());
    }

    [Fact]
    public void No_renderers_give_an_empty_box_at_the_origin()
    {
        var bounds = Array.Empty<Renderer>().ComputeBounds();

        Assert.Equal(Vector3.Zero, bounds.Center);
        Assert.Equal(Vector3.Zero, bounds.Size);
    }

    private MeshRenderer Cube(Vector3 position, float size, float yawDegrees = 0f)
    {
        var go = new GameObject(_app.World, "cube");
        go.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(size));
        go.Transform.Position = position;
        go.Transform.EulerAnglesWorld = new Vector3(0, yawDegrees, 0);
        return go.AddComponent<MeshRenderer>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
