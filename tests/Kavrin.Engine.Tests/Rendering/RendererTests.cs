/*
 * Checks the world-space box a mesh renderer reports and how it hands out materials. Each test
 * builds its objects in its own headless world, changes transforms or materials, then reads the
 * renderer back. MakeRenderer supplies a renderer whose mesh has a chosen local box. Results that
 * involve rotation are compared within a tolerance, the others exactly.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    // each row: scale, euler angles, position, expected world size
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.One, Vector3.Zero, new Vector3(1, 2, 3), new Vector3(2, 1, 4) },
        { new Vector3(2, 3, 0.5f), Vector3.Zero, Vector3.Zero, new Vector3(4, 3, 2) },
        { Vector3.One, new Vector3(0, 90, 0), Vector3.Zero, new Vector3(4, 1, 2) },
        { new Vector3(2, 1, 1), new Vector3(0, 90, 0), new Vector3(0, 5, 0), new Vector3(4, 1, 4) },
        // a 45 degree yaw widens the box to the diagonal
        { Vector3.One, new Vector3(0, 45, 0), Vector3.Zero, new Vector3(3 * MathF.Sqrt(2), 1, 3 * MathF.Sqrt(2)) },
    };

    /// <summary>
    /// The mesh box is 2 x 1 x 4. A 90 degree yaw swaps x and z, giving 4 x 1 x 2; at 45 degrees
    /// both become (2 + 4) / sqrt(2) = 3 * sqrt(2). Scale must act before rotation: in the fourth
    /// row 2 x 1 x 4 grows to 4 x 1 x 4, while the reverse order would give 8 x 1 x 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Bounds_are_the_world_box_of_the_mesh_under_the_transform(Vector3 scale, Vector3 euler, Vector3 position, Vector3 size)
    {
        var renderer = MakeRenderer(Bounds.FromMinMax(new Vector3(-1, 0, -2), new Vector3(1, 1, 2)));
        renderer.Transform.LocalScale = scale;
        renderer.Transform.EulerAnglesWorld = euler;
        renderer.Transform.Position = position;

        var bounds = renderer.Bounds;

        // The box is not centred on the pivot, so its centre has to be scaled, rotated and moved
        // too; in the second row it lands at y = 0.5 * 3 = 1.5.
        var localCentre = new Vector3(0, 0.5f, 0) * scale;
        var centre = position + Vector3.Transform(localCentre, renderer.Transform.Rotation);
        Assert.True(Vector3.Distance(centre, bounds.Center) < 1e-4f, $"centre {bounds.Center}");
        Assert.True(Vector3.Distance(size, bounds.Size) < 1e-4f, $"size {bounds.Size}");
    }

    [Fact]
    public void Bounds_follow_a_parent_transform()
    {
        var renderer = MakeRenderer(new Bounds(Vector3.Zero, Vector3.One));
        var parent = new GameObject(_app.World, "parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(3, 3, 3);
        // The parent's scale acts on the child's offset as well as its box: x is 10 + 3 * 1 = 13
        // and the unit box becomes 3 wide. This relies on the child's local scale still being one
        // after it is attached.
        renderer.Transform.SetParent(parent, worldPositionStays: false);
        renderer.Transform.LocalPosition = new Vector3(1, 0, 0);

        Assert.Equal(new Bounds(new Vector3(13, 0, 0), new Vector3(3, 3, 3)), renderer.Bounds);
    }

    [Fact]
    public void A_renderer_without_a_mesh_has_empty_bounds_at_its_position()
    {
        var go = new GameObject(_app.World, "empty");
        go.Transform.Position = new Vector3(1, 2, 3);
        var renderer = go.AddComponent<MeshRenderer>();

        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), renderer.Bounds);
    }

    [Fact]
    public void Reading_materials_makes_copies_that_leave_the_shared_material_alone()
    {
        var shared = new Material(Shader.Find("Standard")!) { Color = Color.White };
        var first = MakeRenderer(default);
        var second = MakeRenderer(default);
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // The first read swaps a private copy into this renderer, so later reads, even through
        // SharedMaterial, return that copy, while the second renderer still holds the shared one.
        var own = first.Material!;
        own.Color = new Color(1, 0, 0);

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, second.SharedMaterials[0]);
        Assert.Same(shared, second.CurrentMaterials[0]);
    }

    private MeshRenderer MakeRenderer(Bounds meshBounds)
    {
        var go = new GameObject(_app.World, "renderer");
        go.AddComponent<MeshFilter>().Mesh = new Mesh { Bounds = meshBounds };
        return go.AddComponent<MeshRenderer>();
    }
}
