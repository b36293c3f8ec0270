using System.Numerics;
using AR.Submodules;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArObjects.Submodules;

// the recognizer's working lists are shared by every caller in the process
[Collection(AppSingletons.Name)]
public sealed class SurfaceEdgeRecognizerTests
{
    // a sofa 1 m wide (x), 0.8 m high and 0.6 m deep (z): its centre is 0.4 m above the floor
    private static readonly Vector3 Sofa = new(1f, 0.8f, 0.6f);

    private static void AssertSides(float xPlus, float xMinus, float zPlus, float zMinus, SurfaceEdgeRecognizer.SurfaceEdgeCalculations actual)
    {
        var expected = new[] { xPlus, xMinus, zPlus, zMinus };
        var got = new[] { actual.XPlus, actual.XMinus, actual.ZPlus, actual.ZMinus };
        for (var i = 0; i < 4; i++)
        {
            Assert.True(MathF.Abs(expected[i] - got[i]) < 1e-4f, $"Expected {string.Join(", ", expected)}, got {actual}");
        }
    }

    /// <summary>The floor from the sofa's side to a border point <paramref name="horizontal"/> metres from its centre: less half the sofa's <paramref name="extent"/>.</summary>
    private static float Free(float horizontal, float extent) => horizontal - extent / 2f;

    [Theory]
    // on a 5 × 5 m floor from x −2..3 and z −1..4, the sofa standing at (x, z)
    [InlineData(1f, 2f, true)]
    [InlineData(1f, 2f, false)]
    [InlineData(-1.5f, 0.5f, true)]
    // at the world's origin, where the session started: measured like anywhere else
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0f, false)]
    public void Each_side_is_measured_to_the_plane_border_along_the_world_axes(float x, float z, bool centreFan)
    {
        using var app = ShellApp.Headless();
        var plane = Fixtures.Plane(app.World, Vector3.Zero, Fixtures.Rectangle(-2f, -1f, 3f, 4f), centreFan);
        var sofa = Fixtures.Furniture(app.World, new Vector3(x, 0f, z), Sofa);

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, plane);

        AssertSides(Free(3f - x, 1f), Free(x + 2f, 1f), Free(4f - z, 0.6f), Free(z + 1f, 0.6f), free);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_border_corner_right_on_a_search_line_still_ends_that_side(bool centreFan)
    {
        using var app = ShellApp.Headless();
        // a diamond around the origin: every corner lies on the X or Z line through the sofa's centre
        Vector2[] diamond = [new(3f, 0f), new(0f, 3f), new(-3f, 0f), new(0f, -3f)];
        var plane = Fixtures.Plane(app.World, Vector3.Zero, diamond, centreFan);
        var sofa = Fixtures.Furniture(app.World, Vector3.Zero, Sofa);

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, plane);

        AssertSides(Free(3f, 1f), Free(3f, 1f), Free(3f, 0.6f), Free(3f, 0.6f), free);
    }

    [Fact]
    public void Plane_vertices_are_taken_to_the_world_through_the_plane_transform()
    {
        using var app = ShellApp.Headless();

        // turned a quarter about +Y: the plane's +Z runs along the world's +X and its +X along the world's −Z,
        // so the rectangle covers x 9..14 and z 2..7 of the world
        var plane = Fixtures.Plane(app.World, new Vector3(10f, 0f, 5f), Fixtures.Rectangle(-2f, -1f, 3f, 4f), rotation: EulerAngles.ToQuaternion(0f, 90f, 0f));
        var sofa = Fixtures.Furniture(app.World, new Vector3(11f, 0f, 4f), Sofa);

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, plane);

        AssertSides(Free(3f, 1f), Free(2f, 1f), Free(3f, 0.6f), Free(2f, 0.6f), free);
    }

    [Fact]
    public void Border_nearer_than_half_the_object_gives_a_negative_free_distance()
    {
        using var app = ShellApp.Headless();
        var plane = Fixtures.Plane(app.World, Vector3.Zero, Fixtures.Rectangle(-2f, -1f, 3f, 4f));
        var sofa = Fixtures.Furniture(app.World, new Vector3(2.6f, 0f, 2f), Sofa);

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, plane);

        Assert.True(free.XPlus < 0f, free.ToString());
        AssertSides(Free(0.4f, 1f), Free(4.6f, 1f), Free(2f, 0.6f), Free(3f, 0.6f), free);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3?, bool> FootprintCases => new()
    {
        // on a 5 × 4 m floor from x −2..3 and z −1..3: where a piece stands, its size, the centre of a wall
        // (0.2 m thick, 2 m high, along z) if there is one, and whether the piece may stand there
        { "a 2.2 m sofa in the middle, 1.4 m from each side", new(0.5f, 0f, 1f), new(2.2f, 0.9f, 0.9f), null, true },
        { "a 2 m sofa with its side right on the border", new(2f, 0f, 1f), new(2f, 0.8f, 1f), null, true },
        { "1 cm past the border", new(2.01f, 0f, 1f), new(2f, 0.8f, 1f), null, false },
        { "its back on the border towards +Z", new(0.5f, 0f, 2.5f), new(2f, 0.8f, 1f), null, true },
        { "1 cm past it", new(0.5f, 0f, 2.51f), new(2f, 0.8f, 1f), null, false },
        { "a tall wardrobe 1 cm past the border: its height gives no floor", new(2.51f, 0f, 1f), new(1f, 2.2f, 0.6f), null, false },
        { "against a wall that stands on the plane", new(0.6f, 0f, 1f), new(2f, 0.8f, 1f), new(1.7f, 1f, 1f), true },
        { "1 cm into that wall", new(0.61f, 0f, 1f), new(2f, 0.8f, 1f), new(1.7f, 1f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(FootprintCases))]
    public void A_piece_may_stand_where_its_footprint_lies_on_the_plane_and_clear_of_obstacles(string what, Vector3 floorPoint, Vector3 size, Vector3? wall, bool fits)
    {
        using var app = ShellApp.Headless();
        var plane = Fixtures.Plane(app.World, Vector3.Zero, Fixtures.Rectangle(-2f, -1f, 3f, 3f));
        var piece = Fixtures.Furniture(app.World, floorPoint, size);
        if (wall is { } centre)
        {
            Fixtures.Obstacle(app.World, centre, new Vector3(0.2f, 2f, 4f));
        }

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(piece, plane);
        var grade = AROptKAlgo.AnalyzeSurface(new Vector2(5f, 4f), piece.SizeWithSafeArea!, free);

        Assert.True(fits == (grade != AROptKAlgo.SpaceGrade.NotAcceptable), $"{what}: {grade} with {free}");
    }

    [Fact]
    public void Plane_without_triangles_or_without_a_mesh_leaves_every_side_at_zero()
    {
        using var app = ShellApp.Headless();
        var sofa = Fixtures.Furniture(app.World, new Vector3(1f, 0f, 1f), Sofa);
        var empty = new GameObject(app.World, "Empty plane");
        empty.AddComponent<MeshFilter>().Mesh = new Mesh();
        var bare = new GameObject(app.World, "Bare plane");

        AssertSides(0f, 0f, 0f, 0f, SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, empty.Transform));
        AssertSides(0f, 0f, 0f, 0f, SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, bare.Transform));
    }

    [Fact]
    public void Nearer_obstacles_shorten_a_side_to_their_face_less_half_the_object()
    {
        using var app = ShellApp.Headless();
        var plane = Fixtures.Plane(app.World, Vector3.Zero, Fixtures.Rectangle(-2f, -1f, 3f, 4f));
        var sofa = Fixtures.Furniture(app.World, new Vector3(1f, 0f, 2f), new Vector3(0.6f, 0.8f, 0.6f));

        // a cabinet whose near face is 0.5 m from the centre towards +X, the border being 2 m away
        Fixtures.Obstacle(app.World, new Vector3(1.75f, 0.5f, 2f), new Vector3(0.5f, 1f, 1f));
        // a wall 1.2 m from the centre towards −Z
        Fixtures.Obstacle(app.World, new Vector3(1f, 1f, 0.7f), new Vector3(3f, 2f, 0.2f));
        // a shelf beyond the border towards −X, out of the side's reach
        Fixtures.Obstacle(app.World, new Vector3(-3f, 0.5f, 2f), new Vector3(0.5f, 1f, 1f));

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, plane);

        AssertSides(0.5f - 0.3f, Free(3f, 0.6f), Free(2f, 0.6f), 1.2f - 0.3f, free);
    }

    [Fact]
    public void Side_already_at_or_below_zero_casts_for_no_obstacle()
    {
        using var app = ShellApp.Headless();
        var plane = Fixtures.Plane(app.World, Vector3.Zero, Fixtures.Rectangle(-2f, -1f, 3f, 4f));
        var sofa = Fixtures.Furniture(app.World, new Vector3(2.6f, 0f, 2f), Sofa);

        // inside the sofa's reach on the +X side, where the border is nearer than half the sofa
        Fixtures.Obstacle(app.World, new Vector3(2.75f, 0.5f, 2f), new Vector3(0.1f, 1f, 1f));

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(sofa, plane);

        Assert.Equal(Free(0.4f, 1f), free.XPlus, 4);
    }
}
