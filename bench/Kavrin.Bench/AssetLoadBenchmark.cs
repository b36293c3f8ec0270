/*
 * Builds one glTF model and three PNG textures in memory, then times loading them through two
 * worlds that differ only in where the bytes come from. Setup writes the files under a temporary
 * content folder for the packaged world and registers the same bytes with a loopback HTTP store
 * for the remote one. Both benchmarks go through LoadPiece, which requests everything, steps the
 * world until the loads end, and releases them. Loads progress only while a world is stepped, so
 * start-up and loading share StepUntil.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Testing;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Kavrin.Bench;

/// <summary>
/// Loading one piece of furniture (a model of three parts and three 512 px textures) by address, from
/// the packaged content and from an HTTP content store on loopback with a cold cache, stepping the
/// world until every load has ended. Each iteration releases what it loaded, so the next one loads anew.
/// </summary>
[MemoryDiagnoser]
public class AssetLoadBenchmark
{
    private static readonly string[] Textures = ["Piece_Diffuse", "Piece_Normal", "Piece_Roughness"];

    /// <summary>
    /// Keyed by content path with forward slashes, such as "Textures/Piece_Normal.png"; the
    /// packaged folder and the store are both filled from it, so the two benchmarks load identical
    /// bytes.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = [];
    private string _root = null!;
    private LoopbackContentStore _store = null!;
    private World _packaged = null!;
    private World _remote = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "kavrin-bench-assets-" + Guid.NewGuid().ToString("N"));
        _files["Models/Piece.glb"] = PieceModel();
        // The fixed seed gives the same pixels in every run. Noise hardly compresses, so each PNG
        // stays near its raw 512 * 512 * 4 = 1,048,576 bytes.
        var random = new Random(7);
        foreach (var name in Textures)
        {
            var rgba = new byte[512 * 512 * 4];
            random.NextBytes(rgba);
            _files[$"Textures/{name}.png"] = PngEncoder.Encode(rgba, 512, 512);
        }

        var content = Path.Combine(_root, "content");
        foreach (var (path, bytes) in _files)
        {
            var file = Path.Combine(content, PackagedAssetLocator.FolderName, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }

        _store = new LoopbackContentStore();
        foreach (var (path, bytes) in _files)
        {
            _store.Add(path, bytes);
        }

        _packaged = CreateWorld(content, "packaged", null);

        // the store's world has no packaged content, so everything comes over HTTP
        _remote = CreateWorld(Path.Combine(_root, "empty"), "remote", _store.BaseUrl);
    }

    /// <summary>
    /// The worlds go before the store and the folder, since they read from both. Their data
    /// directories also lie under _root, so one recursive delete removes everything.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _packaged.Dispose();
        _remote.Dispose();
        _store.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// BenchmarkDotNet runs a benchmark with an iteration setup once per iteration by default, so
    /// no second load finds the files fetched by the first. The packaged benchmark is not a target
    /// and skips this.
    /// </summary>
    [IterationSetup(Target = nameof(FromContentStore))]
    public void ColdCache()
    {
        foreach (var folder in new[] { "Models", "Textures" })
        {
            var dir = Path.Combine(_remote.DataDirectory, folder);
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Benchmark]
    public int FromPackagedContent() => LoadPiece(_packaged);

    [Benchmark]
    public int FromContentStore() => LoadPiece(_remote);

    private static int LoadPiece(World world)
    {
        var assets = world.Assets;
        var loads = new List<AssetLoad> { assets.LoadModel("Piece") };
        loads.AddRange(Textures.Select(assets.LoadTexture));
        // All four loads are requested before the first step, so they can overlap, and the time
        // covers the whole set rather than a sum of single loads.
        StepUntil(world, () => loads.All(l => l.IsDone));
        var vertices = 0;
        foreach (var load in loads)
        {
            if (load.Error is { } error)
            {
                throw new InvalidOperationException($"The benchmark load of \"{load.Address}\" failed", error);
            }

            // Loads that are not of a model cast to null and add 0, so the sum is the model's
            // vertex count.
            vertices += (load as AssetLoad<ModelTemplate>)?.Result?.VertexCount ?? 0;
            assets.Release(load);
        }

        return vertices;
    }

    /// <summary>
    /// The data directory is a sibling of the content root: "&lt;root&gt;/empty" with the name
    /// "remote" gives "&lt;root&gt;/data-remote". The store's address is set before initialization
    /// starts, and the world is returned only once that has completed.
    /// </summary>
    private static World CreateWorld(string contentRoot, string name, Uri? store)
    {
        var world = new World(new WorldOptions
        {
            DataDirectory = Path.Combine(Path.GetDirectoryName(contentRoot)!, "data-" + name),
            ContentRoot = contentRoot,
            LogToConsole = false,
            LogToFile = false,
        });
        world.Assets.RemoteBaseUrl = store;
        var ready = world.Assets.InitializeAsync();
        StepUntil(world, () => ready.IsCompleted);
        return world;
    }

    /// <summary>
    /// The condition is tested before each step, so work already done costs no frame. The limit is
    /// wall-clock time, while every step advances the world by 1/60 s however long it really took.
    /// </summary>
    private static void StepUntil(World world, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The asset loads did not end within 60 s");
            }

            world.Step(1.0 / 60.0);
        }
    }

    /// <summary>A root with three parts, each a 40x40 grid: about five thousand vertices.</summary>
    private static byte[] PieceModel()
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("Scene").CreateNode("Piece");
        for (var part = 0; part < 3; part++)
        {
            // 41 vertices a side enclose 40 cells, so a part has 1,681 vertices and 3,200
            // triangles, and the model 5,043 vertices. Dividing by 40 makes positions and texture
            // coordinates run from 0 to 1.
            const int n = 41;
            var positions = new Vector3[n * n];
            var normals = new Vector3[n * n];
            var uvs = new Vector2[n * n];
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    var i = y * n + x;
                    positions[i] = new Vector3(x / 40f, MathF.Sin(x * 0.3f) * 0.05f, y / 40f);
                    normals[i] = Vector3.UnitY;
                    uvs[i] = new Vector2(x / 40f, y / 40f);
                }
            }

            var indices = new List<int>();
            for (var y = 0; y < n - 1; y++)
            {
                for (var x = 0; x < n - 1; x++)
                {
                    var i = y * n + x;
                    // Two triangles a cell, sharing the diagonal. The first cell gives 0, 41, 1
                    // and 1, 41, 42, which is counter-clockwise from above, so the faces agree
                    // with the upward normals.
                    indices.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
                }
            }

            var mesh = model.CreateMesh("Part" + part);
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", Vertices(model, positions, DimensionType.VEC3));
            primitive.SetVertexAccessor("NORMAL", Vertices(model, normals, DimensionType.VEC3));
            primitive.SetVertexAccessor("TEXCOORD_0", Vertices(model, uvs, DimensionType.VEC2));
            var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.ToArray().AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(indexView, 0, indices.Count, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);
            var material = model.CreateMaterial("Part" + part);
            material.InitializePBRMetallicRoughness();
            primitive.Material = material;
            var node = root.CreateNode("Part" + part);
            node.Mesh = mesh;
            // Parts are 1 unit wide, so offsets of 0, 1.1 and 2.2 leave a gap of 0.1 between them.
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(part * 1.1f, 0f, 0f));
        }

        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// T must match the dimensions, Vector3 with VEC3 and Vector2 with VEC2, because the array is
    /// copied as raw, tightly packed bytes. The bounds are computed from the data, so they come
    /// after it is set; glTF requires them for positions.
    /// </summary>
    private static Accessor Vertices<T>(ModelRoot model, T[] data, DimensionType dimensions)
        where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, data.Length, new AttributeFormat(dimensions));
        accessor.UpdateBounds();
        return accessor;
    }
}
