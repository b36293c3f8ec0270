/*
 * Loads GLB files built in memory through the asset loader and checks the templates that come back
 * and the scene objects instantiated from them. A test writes its file, and a catalog if it needs
 * one, before it calls Start, then waits for the load with Loaded or Failed. Geometry is compared
 * with the source under one rule: the engine's z is the file's z negated, which Mirror applies to
 * expected values. The last tests cover files that must fail with an error naming the address,
 * both returned and logged.
 */
using System.Numerics;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using SharpGLTF.Schema2;
using Mesh = Kavrin.Engine.Rendering.Mesh;

namespace Kavrin.Engine.Tests.Assets;

public sealed class ModelLoadTests : IDisposable
{
    /// <summary>
    /// Made anew for each case, as xUnit creates an instance per case, so no template or log entry
    /// carries over from one to the next.
    /// </summary>
    private readonly AssetContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_model_instantiates_its_hierarchy_with_a_collider_around_what_it_draws()
    {
        var glb = AssetFixtures.Sofa().ToGlb();
        _content.Write("Models/Sofa01.glb", glb);
        // Two addresses share one file, which lets the end of the test tell apart what belongs to
        // the address from what belongs to the file.
        _content.WriteCatalog("""{"models": {"Sofa01_Black": "Models/Sofa01.glb", "Sofa01_Grey": "Models/Sofa01.glb"}}""");
        var world = _content.Start().World;

        var load = _content.Assets.LoadModel("Sofa01_Black");
        var template = _content.Loaded(load);

        // A finished load reports the whole file in both byte counts, although it came from the
        // local folder.
        Assert.Equal(new DownloadStatus(glb.Length, glb.Length, true), load.GetDownloadStatus());
        Assert.Equal("Sofa01_Black", template.Address);
        Assert.Equal(AssetFixtures.SofaVertexCount, template.VertexCount);
        Assert.Equal("Sofa", template.Root.Name);
        Assert.Equal(["Body", "Glass"], template.Root.Children.Select(c => c.Name));

        // the template is data, not something in the scene
        Assert.Empty(world.FindObjectsOfType<MeshRenderer>());

        var couch = template.Instantiate(world, "Couch");
        // The name passed to Instantiate replaces the root's own "Sofa"; the children keep the
        // names from the file.
        Assert.Equal("Couch", couch.Name);
        Assert.Equal(["Body", "Glass"], couch.Transform.Children.Select(c => c.GameObject.Name));
        // The root keeps its pose from the file with z negated, so -2 here is +2 there.
        Assert.Equal(new Vector3(1f, 0f, -2f), couch.Transform.Position);
        var renderers = couch.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, renderers.Count);

        var body = couch.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        var glass = couch.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(AsColor(AssetFixtures.BodyColor), body.SharedMaterial!.Color);
        Assert.Equal(Shader.StandardName, body.SharedMaterial.Shader.Name);
        Assert.Equal(AsColor(AssetFixtures.GlassColor), glass.SharedMaterial!.Color);
        Assert.Equal(RenderQueues.Transparent, glass.SharedMaterial.RenderQueue);

        // The expected box is the union of what the two renderers cover, worked out apart from the
        // collider under test.
        var expected = renderers[0].Bounds;
        expected.Encapsulate(renderers[1].Bounds);
        var collider = couch.GetComponent<BoxCollider>();
        Assert.NotNull(collider);
        AssertClose(expected.Min, collider.Bounds.Min);
        AssertClose(expected.Max, collider.Bounds.Max);
        // The one collider sits on the root and encloses the children, which get none themselves.
        Assert.Null(couch.Transform.GetChild(0).GameObject.GetComponent<BoxCollider>());

        // copies share the meshes; another address for the same file is a template of its own
        var second = template.Instantiate(world, "Couch 2");
        Assert.Same(body.Mesh, second.Transform.GetChild(0).GameObject.GetComponent<MeshFilter>()!.Mesh);
        var grey = _content.Loaded(_content.Assets.LoadModel("Sofa01_Grey"));
        Assert.NotSame(template, grey);
        Assert.Equal("Sofa01_Grey", grey.Address);
    }

    [Fact]
    public void Conversion_mirrors_positions_normals_tangents_and_poses_across_the_xy_plane()
    {
        var source = AssetFixtures.Sofa();
        _content.Write("Models/Sofa.glb", source.ToGlb());
        var world = _content.Start().World;

        var template = _content.Loaded(_content.Assets.LoadModel("Sofa"));
        var instance = template.Instantiate(world, "Sofa");

        // The source model is read through SharpGLTF and its nodes are matched to ours by name, so
        // names must be unique among the root's children.
        foreach (var gltfNode in source.Model.LogicalNodes.Where(n => n.Mesh is not null))
        {
            var ours = instance.Transform.Children.Single(c => c.GameObject.Name == gltfNode.Name);
            var mesh = ours.GameObject.GetComponent<MeshFilter>()!.Mesh!;
            // Reading the first primitive is enough here: with a second one in the mesh, the
            // vertex count compared below would not match.
            var primitive = gltfNode.Mesh.Primitives[0];
            var points = primitive.GetVertexAccessor("POSITION").AsVector3Array();
            var normals = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
            Assert.Equal(points.Count, mesh.Vertices.Length);
            for (var i = 0; i < points.Count; i++)
            {
                // Comparing in world space tests the vertices and the node poses together; an
                // error in either moves the point.
                var world1 = Vector3.Transform(points[i], gltfNode.WorldMatrix);
                AssertClose(Mirror(world1), ours.TransformPoint(mesh.Vertices[i]));
                // Using the world matrix itself on a normal holds for rotation and even scale, so
                // the source poses must stay free of uneven scale.
                var normal = Vector3.Normalize(Vector3.TransformNormal(normals[i], gltfNode.WorldMatrix));
                AssertClose(Mirror(normal), ours.TransformDirection(mesh.Normals[i]));
            }

            // clockwise seen from the front: the winding's cross product points along the normal
            var tris = mesh.Triangles;
            for (var t = 0; t < tris.Length; t += 3)
            {
                var (a, b, c) = (mesh.Vertices[tris[t]], mesh.Vertices[tris[t + 1]], mesh.Vertices[tris[t + 2]]);
                // Mirroring alone would break this. Corners (0,0,0), (1,0,0), (0,1,0) with normal
                // +z have a cross product of +z; negating z leaves the corners where they are but
                // turns the normal to -z. Only swapping two indices of the triangle brings the
                // cross product to -z as well.
                var facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // One corner's normal stands for the triangle, which works because the faces are
                // flat; 0.99 leaves room for rounding.
                Assert.True(Vector3.Dot(facing, mesh.Normals[tris[t]]) > 0.99f, $"{gltfNode.Name} triangle {t / 3} winds the wrong way");
            }
        }

        var glassMesh = instance.Transform.GetChild(1).GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // Exact equality is fine for these values because negating a float does not round.
        Assert.All(glassMesh.Vertices, v => Assert.Equal(-1f, v.Z));
        Assert.All(glassMesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(0f, 1f, -0.5f), instance.Transform.GetChild(1).LocalPosition);

        // v turned over: the quad's bottom-left corner samples texture (0, 0)
        Assert.Equal(Vector2.Zero, glassMesh.UV[0]);
        // The opposite corner must land on (1, 1), which shows that u was left alone while v was
        // turned over.
        Assert.Equal(Vector2.One, glassMesh.UV[2]);

        // the file's tangents, converted, agree with the ones this engine derives from the converted mesh
        var derived = new Mesh { Vertices = glassMesh.Vertices, Normals = glassMesh.Normals, UV = glassMesh.UV, Triangles = glassMesh.Triangles };
        derived.RecalculateTangents();
        // Compares all four components, so the sign in w must agree with the mirrored geometry as
        // well as the direction.
        Assert.Equal(derived.Tangents, glassMesh.Tangents);

        // the box has none in the file: they are derived, unit length and across the normal
        var bodyMesh = instance.Transform.GetChild(0).GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // nor vertex colours, which leaves it white rather than black
        Assert.Empty(bodyMesh.Colors);
        Assert.Equal(bodyMesh.Vertices.Length, bodyMesh.Tangents.Length);
        for (var i = 0; i < bodyMesh.Tangents.Length; i++)
        {
            var tangent = bodyMesh.Tangents[i];
            // Only x, y and z form the direction; w is a sign and would spoil the length.
            Assert.Equal(1f, new Vector3(tangent.X, tangent.Y, tangent.Z).Length(), 3);
            Assert.Equal(0f, Vector3.Dot(new Vector3(tangent.X, tangent.Y, tangent.Z), bodyMesh.Normals[i]), 3);
        }
    }

    /// <summary>
    /// The encodings cover rounding to 8 and 16 bits and, with VEC3, a file that holds no alpha.
    /// </summary>
    [Theory]
    [InlineData(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE)]
    [InlineData(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT)]
    [InlineData(DimensionType.VEC3, EncodingType.FLOAT)]
    public void Vertex_colours_stay_on_their_mirrored_vertices_and_shade_as_the_linear_values_in_the_file(DimensionType dimensions, EncodingType encoding)
    {
        // a quad in the z = 1 plane with a colour per corner and, in the same mesh, a triangle without colours
        Vector3[] quad = [new(-0.5f, 0f, 1f), new(0.5f, 0f, 1f), new(0.5f, 1f, 1f), new(-0.5f, 1f, 1f)];
        // The corners differ in every channel pattern and in alpha, so a swapped vertex or channel
        // shows up.
        Vector4[] linear = [new(0.07f, 0.05f, 0.04f, 1f), new(1f, 0f, 0f, 0.5f), new(0.22f, 0.22f, 0.22f, 0.25f), new(0f, 0.5f, 1f, 0f)];
        var glb = new GlbBuilder();
        var mesh = glb.AddMesh("Tinted", quad, [0, 1, 2, 0, 2, 3]);
        glb.AddColors(mesh.Primitives[0], linear, dimensions, encoding);
        // Shares the mesh but has no colours, so its vertices need a fill value for the colour
        // array to match the vertex array.
        glb.AddPrimitive(mesh, [new(2f, 0f, 3f), new(3f, 0f, 3f), new(3f, 1f, 3f)], [0, 1, 2]);
        glb.Scene.CreateNode("Tinted").Mesh = mesh;
        _content.Write("Models/Tinted.glb", glb.ToGlb());
        var world = _content.Start().World;

        var loaded = _content.Loaded(_content.Assets.LoadModel("Tinted")).Instantiate(world, "Tinted").GetComponent<MeshFilter>()!.Mesh!;

        // Four corners of the quad and three of the triangle, packed into one mesh.
        Assert.Equal(7, loaded.Vertices.Length);
        Assert.Equal(loaded.Vertices.Length, loaded.Colors.Length);
        // Rounding to a byte is off by at most 0.5 / 255, about 0.002, and 0.51 adds a little for
        // float error. A 16-bit step is far smaller, so 1e-4 covers the other encodings.
        var tolerance = encoding == EncodingType.UNSIGNED_BYTE ? 0.51 / 255 : 1e-4;
        for (var i = 0; i < quad.Length; i++)
        {
            // found by its mirrored position, so the colour is known to have moved with its vertex
            var at = Array.IndexOf(loaded.Vertices, Mirror(quad[i]));
            Assert.True(at >= 0, $"corner {i} is missing");
            var colour = loaded.Colors[at];

            // the shaders decode colours with a 2.2 power; decoded, the colour must be what the file holds
            Assert.Equal(linear[i].X, Math.Pow(colour.R, 2.2), tolerance);
            Assert.Equal(linear[i].Y, Math.Pow(colour.G, 2.2), tolerance);
            Assert.Equal(linear[i].Z, Math.Pow(colour.B, 2.2), tolerance);
            // Alpha is compared as it stands, without the power, and is 1 when the file has only
            // three channels.
            Assert.Equal(dimensions == DimensionType.VEC3 ? 1f : linear[i].W, colour.A, tolerance);
        }

        // The triangle was added second, so its vertices follow the quad's; white leaves the
        // material's colour unchanged when multiplied.
        Assert.All(loaded.Colors[quad.Length..], c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void A_scene_with_several_roots_gets_a_root_named_after_the_address()
    {
        var glb = new GlbBuilder();
        var box = GlbBuilder.Box(Vector3.One);
        var mesh = glb.AddMesh("Cube", box.Positions, box.Indices, box.Normals, box.Uvs);
        GlbBuilder.Place(glb.Scene.CreateNode("Left"), new Vector3(-1f, 0f, 0f)).Mesh = mesh;
        GlbBuilder.Place(glb.Scene.CreateNode("Right"), new Vector3(1f, 0f, 0f)).Mesh = mesh;
        _content.Write("Models/Pair.glb", glb.ToGlb());
        var world = _content.Start().World;

        var template = _content.Loaded(_content.Assets.LoadModel("Pair"));
        var pair = template.Instantiate(world, "Pair");

        // Neither node can be the root, so one is made above both and takes the address as its
        // name.
        Assert.Equal("Pair", template.Root.Name);
        Assert.Equal(["Left", "Right"], template.Root.Children.Select(c => c.Name));
        Assert.Same(template.Root.Children[0].Mesh, template.Root.Children[1].Mesh);
        // Vertices are counted for each node that draws them: the shared box has 24 and is used
        // twice.
        Assert.Equal(48, template.VertexCount);
        // Unit boxes centred at x = -1 and x = 1 reach from -1.5 to 1.5, hence a width of 3.
        AssertClose(new Vector3(3f, 1f, 1f), template.Bounds.Size);
        AssertClose(new Vector3(3f, 1f, 1f), pair.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void A_model_over_a_million_vertices_is_refused()
    {
        var glb = new GlbBuilder();
        // Eleven primitives of 100,000 make 1,100,000. Each is far below the limit by itself, so
        // the refusal must come from their sum.
        glb.Scene.CreateNode("Huge").Mesh = glb.AddRepeatedMesh("Points", verticesEach: 100_000, primitives: 11);
        _content.Write("Models/Huge.glb", glb.ToGlb());
        _content.Start();

        var load = _content.Assets.LoadModel("Huge");
        var error = _content.Failed(load);

        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("\"Huge\"", error.Message);
        Assert.Contains("1,100,000", error.Message);
        Assert.Contains("1,000,000", error.Message);
        // A failed load leaves no partial template behind for the caller to use.
        Assert.Null(load.Result);
        Assert.Contains(error.Message, _content.App.Log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("half")]
    [InlineData("last byte missing")]
    [InlineData("not glTF")]
    [InlineData("broken JSON chunk")]
    public void Corrupt_or_truncated_models_fail_with_a_message_naming_the_address(string damage)
    {
        var glb = AssetFixtures.Sofa().ToGlb();
        // The cut files no longer match the length in their header. The last case overwrites bytes
        // 20 to 28, nine for nine, so the lengths stay right and only the JSON text is broken.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "half" => glb[..(glb.Length / 2)],
            "last byte missing" => glb[..^1],
            "not glTF" => [.. Enumerable.Range(0, 512).Select(i => (byte)(i * 37))],
            // the JSON chunk starts after the 12-byte header and its own 8-byte header
            _ => [.. glb[..20], .. "#########"u8.ToArray(), .. glb[29..]],
        };
        _content.Write("Models/Broken.glb", bytes);
        _content.Start();

        var error = _content.Failed(_content.Assets.LoadModel("Broken"));

        // Whatever the damage, the caller sees one exception type, so an error from a parser below
        // must not come through as it is.
        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("Model \"Broken\"", error.Message);
        Assert.Contains(error.Message, _content.App.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The conversion expected of positions and normals, written out here so that the tests do not
    /// lean on the engine's own version.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Copies the channels unchanged: material colours are compared as the file states them, unlike
    /// vertex colours, which go through the 2.2 power.
    /// </summary>
    private static Color AsColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// The tolerance is an absolute distance, meant for coordinates of a few units; a NaN fails
    /// too, since the comparison is then false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
