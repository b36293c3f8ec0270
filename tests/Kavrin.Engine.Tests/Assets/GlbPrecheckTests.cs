/*
 * Feeds damaged and oversized GLB files to the model loader and to GlbReader, and checks that
 * GlbPrecheck is what refuses them. The files start from the small Triangle document, either
 * edited by text replacement or stretched into a chain of nodes, and GlbBuilder.Container packs
 * the JSON with 36 bytes of vertex positions. AssertRefusedByPrecheck ties a failure to the class
 * that threw it, so an error from further down the reader does not pass for a refusal. Accepted
 * files at the limits, undamaged or from the content folder show that the check does not refuse
 * too much.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Xunit.Abstractions;

namespace Kavrin.Engine.Tests.Assets;

public sealed class GlbPrecheckTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Handed to the reader as the subject of its messages; the malformed cases assert that the
    /// error starts with exactly this text.
    /// </summary>
    private const string What = "Model \"Bad\"";

    // one triangle drawn by node 1, under a root with a second, empty child
    private const string Triangle = """
        {"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}],
         "nodes": [{"name": "Root", "children": [1, 2]}, {"name": "A", "mesh": 0}, {"name": "B"}],
         "meshes": [{"primitives": [{"attributes": {"POSITION": 0}}]}],
         "accessors": [{"bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0]}],
         "bufferViews": [{"buffer": 0, "byteLength": 36}],
         "buffers": [{"byteLength": 36}]}
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a case has its own content folder
    /// and engine, and Dispose clears them after it.
    /// </summary>
    private readonly AssetContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The two longest chains break both limits but must report the node count, so the count has to
    /// be tested before the depth. The 5,000 and 258 chains are under the count limit and reach the
    /// depth test.
    /// </summary>
    [Theory]
    [InlineData(50_000, "it has 50,000 nodes and at most 10,000 are allowed")]
    [InlineData(30_000, "it has 30,000 nodes and at most 10,000 are allowed")]
    [InlineData(5_000, "nest deeper than 256 levels")]
    // the root at depth 0, so 258 nodes reach depth 257
    [InlineData(258, "nest deeper than 256 levels")]
    public void A_long_chain_of_nodes_is_refused_before_the_gltf_library_sees_it(int nodes, string expected)
    {
        _content.Write("Models/Chain.glb", Chain(nodes));
        _content.Start();

        var watch = Stopwatch.StartNew();
        var error = _content.Failed(_content.Assets.LoadModel("Chain"));
        output.WriteLine($"{nodes:N0} nodes: refused through the loader in {watch.Elapsed.TotalMilliseconds:F1} ms");

        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("Model \"Chain\" is refused", error.Message);
        Assert.Contains(expected, error.Message);
        // The loader must log the very text it hands to the caller, not a shortened or reworded
        // one.
        Assert.Contains(error.Message, _content.App.Log.Texts(LogLevel.Error));
        AssertRefusedByPrecheck(error);

        // the reader alone, once warm
        var bytes = Chain(nodes);
        watch.Restart();
        Assert.Throws<InvalidDataException>(() => GlbReader.Read(bytes, "Chain", What));
        output.WriteLine($"{nodes:N0} nodes: refused by the reader in {watch.Elapsed.TotalMilliseconds:F2} ms");
    }

    [Fact]
    public void A_chain_at_the_depth_limit_still_loads()
    {
        // The counterpart of the 258 case above: with the root at depth 0, the last of 257 nodes
        // is at depth 256, the deepest allowed.
        _content.Write("Models/Chain.glb", Chain(257));
        _content.Start();

        var template = _content.Loaded(_content.Assets.LoadModel("Chain"));

        var node = template.Root;
        var depth = 0;
        while (node.Children.Count > 0)
        {
            // A chain node has a single child, so following index 0 visits them all and depth ends
            // as the number of links.
            node = node.Children[0];
            depth++;
        }

        Assert.Equal(256, depth);
        // The triangle hangs on the last node, so its 3 vertices show that the chain was read to
        // its end.
        Assert.Equal(3, template.VertexCount);
    }

    [Theory]
    [InlineData("valid", null)]
    [InlineData("cycle", "their own ancestors")]
    [InlineData("own child", "node 2 lists itself as its child")]
    [InlineData("child of two nodes", "node 2 is listed as a child twice (by node 0 and node 1)")]
    [InlineData("child past the end", "a child of node 0 refers to 9, and there are 3")]
    [InlineData("negative child", "a child of node 0 refers to -1")]
    [InlineData("child not a number", "a child of node 0 refers to \"1\"")]
    [InlineData("mesh past the end", "node 1 has mesh 4")]
    [InlineData("attribute past the end", "attribute POSITION of a primitive of mesh 0 refers to 1")]
    [InlineData("accessor past its view", "accessor 0 reads 4 elements past the end of its buffer view of 36 bytes")]
    [InlineData("accessor offset past its view", "accessor 0 reads 3 elements past the end")]
    [InlineData("view past its buffer", "buffer view 0 covers bytes 4 to 40 of buffer 0, which has 36")]
    [InlineData("buffer past the BIN chunk", "buffer 0 has 64 bytes and the BIN chunk holds 36")]
    [InlineData("no BIN chunk", "buffer 0 has 36 bytes and the BIN chunk holds 0")]
    [InlineData("header longer than the file", "its header says")]
    [InlineData("BIN chunk longer than the file", "its BIN chunk says 1,036 bytes and 36 follow")]
    [InlineData("JSON nested too deep", "its JSON chunk does not parse")]
    [InlineData("too many nodes", "it has 10,001 nodes and at most 10,000 are allowed")]
    [InlineData("unknown component type", "accessor 0 has component type 5130")]
    public void Malformed_structure_is_refused_by_the_precheck(string damage, string? expected)
    {
        // Replace returns the text unchanged when it finds nothing, so an edit to Triangle's
        // spacing turns a case into a valid file and its Throws fails. In "cycle" the new nodes 3
        // and 4 list each other, out of reach of the scene's root and with one parent each, so
        // neither a walk from the root nor the two-parents rule would find them. "too many nodes"
        // keeps Root and A and adds 9,999, which makes 10,001. Damage to the container itself
        // falls through to the plain Triangle and is done below.
        var json = damage switch
        {
            "cycle" => Triangle.Replace("{\"name\": \"B\"}", "{\"name\": \"B\"}, {\"children\": [4]}, {\"children\": [3]}"),
            "own child" => Triangle.Replace("{\"name\": \"B\"}", "{\"name\": \"B\", \"children\": [2]}"),
            "child of two nodes" => Triangle.Replace("\"mesh\": 0}", "\"mesh\": 0, \"children\": [2]}"),
            "child past the end" => Triangle.Replace("[1, 2]", "[1, 9]"),
            "negative child" => Triangle.Replace("[1, 2]", "[1, -1]"),
            "child not a number" => Triangle.Replace("[1, 2]", "[\"1\", 2]"),
            "mesh past the end" => Triangle.Replace("\"mesh\": 0", "\"mesh\": 4"),
            "attribute past the end" => Triangle.Replace("\"POSITION\": 0", "\"POSITION\": 1"),
            "accessor past its view" => Triangle.Replace("\"count\": 3", "\"count\": 4"),
            "accessor offset past its view" => Triangle.Replace("\"bufferView\": 0,", "\"bufferView\": 0, \"byteOffset\": 4,"),
            "view past its buffer" => Triangle.Replace("{\"buffer\": 0,", "{\"buffer\": 0, \"byteOffset\": 4,"),
            "buffer past the BIN chunk" => Triangle.Replace("{\"byteLength\": 36}]}", "{\"byteLength\": 64}]}"),
            "JSON nested too deep" => Triangle.Replace("\"asset\":", $"\"extras\": {new string('[', 100)}{new string(']', 100)}, \"asset\":"),
            "too many nodes" => Triangle.Replace("{\"name\": \"B\"}", string.Join(", ", Enumerable.Repeat("{}", 9_999))),
            "unknown component type" => Triangle.Replace("5126", "5130"),
            _ => Triangle,
        };
        var bin = damage == "no BIN chunk" ? null : TrianglePositions();
        var glb = GlbBuilder.Container(json, bin);
        if (damage == "header longer than the file")
        {
            // The header keeps the full length while the file is 4 bytes shorter, so the two
            // disagree.
            glb = glb[..^4];
        }
        else if (damage == "BIN chunk longer than the file")
        {
            // The BIN chunk comes last: a 4-byte length, a 4-byte type, then 36 bytes of data that
            // need no padding. Stepping back 36 + 8 from the end lands on the length field.
            var at = glb.Length - 36 - 8;
            BitConverter.TryWriteBytes(glb.AsSpan(at), 1036u);
        }

        if (expected is null)
        {
            // The control case: unless the untouched Triangle passes, the refusals below would
            // prove nothing about the damage.
            GlbPrecheck.Check(glb, What);
            Assert.Equal(3, GlbReader.Read(glb, "Bad", What).VertexCount);
            return;
        }

        var error = Assert.Throws<InvalidDataException>(() => GlbReader.Read(glb, "Bad", What));
        Assert.StartsWith(What, error.Message);
        Assert.Contains(expected, error.Message);
        AssertRefusedByPrecheck(error);
    }

    [Fact]
    public void Every_packaged_model_passes_the_precheck_and_loads()
    {
        var folder = Path.Combine(RepositoryRoot(), "content", "Assets", "Models");
        var files = Directory.GetFiles(folder, "*.glb");
        // Without this an empty folder would let the loop pass without having read a model.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var model = GlbReader.Read(File.ReadAllBytes(file), name, $"Model \"{name}\"");
            Assert.True(model.HasGeometry, $"{name} has no geometry");
        }
    }

    private static void AssertRefusedByPrecheck(Exception error)
    {
        // thrown by our check, not a library failure wrapped by the reader
        Assert.Null(error.InnerException);
        // TargetSite is the method that threw, so the throw must stand in GlbPrecheck itself;
        // moving it to a helper in another class would fail these tests.
        Assert.Equal(typeof(GlbPrecheck), error.TargetSite?.DeclaringType);
    }

    /// <summary>A chain of <paramref name="nodes"/>, each the only child of the one before; the last draws the triangle.</summary>
    private static byte[] Chain(int nodes)
    {
        // Only a starting capacity; the builder grows when the indices need more digits.
        var json = new StringBuilder(Triangle.Length + (nodes * 20));
        json.Append("""{"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [""");
        // Chain(3) writes {"children": [1]}, {"children": [2]} and then {"mesh": 0}: the loop
        // stops one short because the last node has no child.
        for (var i = 0; i < nodes - 1; i++)
        {
            json.Append("{\"children\": [").Append(i + 1).Append("]}, ");
        }

        json.Append("""{"mesh": 0}], """);
        // Borrows the rest of Triangle, from its meshes to the closing brace, so the chain draws
        // the same geometry from the same buffer.
        json.Append(Triangle[Triangle.IndexOf("\"meshes\"", StringComparison.Ordinal)..]);
        return GlbBuilder.Container(json.ToString(), TrianglePositions());
    }

    /// <summary>
    /// Three corners of three floats give the 36 bytes that Triangle declares, and they span the
    /// min and max of its accessor.
    /// </summary>
    private static byte[] TrianglePositions() =>
        MemoryMarshal.AsBytes<float>([0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f]).ToArray();

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds the solution file, so it does
    /// not depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kavrin.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Kavrin.sln above the test binaries");
    }
}
