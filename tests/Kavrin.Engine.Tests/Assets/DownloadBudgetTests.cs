/*
 * Measures what a download costs when the store sends far more than the asset can need, and checks
 * that the limits doing this do not cut legitimate files. NoisePng and GridGlb make large healthy
 * files, which the loopback store serves whole or uses as the head of an oversized body. The first
 * test loads a warm-up file, then a healthy one, then the huge one, and compares the allocations
 * of the last two through Allocated. The second streams healthy files of awkward sizes with no
 * announced length and expects them back byte for byte.
 */
using System.Buffers.Binary;
using System.Numerics;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Testing;
using Xunit.Abstractions;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>A download larger than its piece can be is cut while it streams, and memory stays near a healthy download's.</summary>
[Collection(MeasuredMemoryCollection.Name)]
public sealed class DownloadBudgetTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// 300 x 1,048,576 = 314,572,800, the number the expected messages spell out. It must fit in a
    /// uint, since one case writes it into a glTF header.
    /// </summary>
    private const long Huge = 300L * 1024 * 1024;
    private const int Side = 512;

    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();

    public void Dispose()
    {
        _content.Dispose();
        _store.Dispose();
    }

    /// <summary>Seeded noise, which no compressor shrinks: the largest a texture of its size is in practice.</summary>
    private static byte[] NoisePng(int width, int height, int seed)
    {
        // Four bytes a pixel, so 512 x 512 gives 1,048,576 bytes before encoding. The fixed seed
        // keeps the file, and with it the measured allocation, the same from run to run.
        var rgba = new byte[width * height * 4];
        new Random(seed).NextBytes(rgba);
        return PngEncoder.Encode(rgba, width, height);
    }

    /// <summary>A floor of <paramref name="cells"/> x <paramref name="cells"/> squares with normals and uvs: as large as the biggest catalogue piece.</summary>
    private static byte[] GridGlb(int cells)
    {
        // A row of cells has one more vertex than it has squares: 100 cells give 101 x 101 =
        // 10,201 vertices and 20,000 triangles.
        var side = cells + 1;
        var positions = new Vector3[side * side];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            // The remainder is the column and the integer quotient the row, scaled to 0 to 1. With
            // 100 cells, vertex 102 is column 1 of row 1, at (0.01, 0, 0.01).
            positions[i] = new Vector3(i % side, 0f, i / side) / cells;
            normals[i] = Vector3.UnitY;
            uvs[i] = new Vector2(positions[i].X, positions[i].Z);
        }

        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var corner = (z * side) + x;
                // Both triangles run counter-clockwise seen from above, which agrees with the
                // upward normals. For 100 cells the first square is 0, 101, 1 and 1, 101, 102.
                indices.AddRange([corner, corner + side, corner + 1, corner + 1, corner + side, corner + side + 1]);
            }
        }

        var glb = new GlbBuilder();
        glb.Scene.CreateNode("Grid").Mesh = glb.AddMesh("GridMesh", positions, [.. indices], normals, uvs);
        return glb.ToGlb();
    }

    /// <summary>
    /// The body text selects a case in the switch below, and the default there takes the one that
    /// matches no label, so a misspelt name would quietly run as the 300 MB header case.
    /// </summary>
    [Theory]
    [InlineData("texture", "a real header, then more than it can take", "sent more than 1,265,679 bytes, the most a 512x512 PNG image takes")]
    [InlineData("texture", "no PNG at all", "is refused and not cached: the download from {url} is not a PNG image (")]
    [InlineData("texture", "a header of 8192x8192 pixels", "is an image of 8192x8192 pixels, and a texture may have at most 16,777,216 (4096x4096)")]
    [InlineData("texture", "its 300 MB announced", "is 314,572,800 bytes, more than the ")]
    [InlineData("model", "a header that says 300 MB", "says it is 314,572,800 bytes, more than the 128,388,608 a model of 1,000,000 vertices takes")]
    [InlineData("model", "a header that says its own length, then more", "bytes, the length its glTF header gives")]
    public void A_300_MB_body_is_cut_as_it_streams_with_less_than_twice_a_healthy_downloads_memory(string kind, string body, string reason)
    {
        var (folder, healthy) = kind == "model"
            ? ("Models", GridGlb(100))
            : ("Textures", NoisePng(Side, Side, seed: 7));
        var extension = kind == "model" ? ".glb" : ".png";
        // The same bytes go under two names, so the measured healthy load has a path of its own
        // and is not answered by what the warm-up left behind.
        _store.Add($"{folder}/Warm{extension}", healthy);
        _store.Add($"{folder}/Healthy{extension}", healthy);
        var path = $"{folder}/Huge{extension}";
        switch (body)
        {
            case "a real header, then more than it can take":
            case "a header that says its own length, then more":
                // The first 64 bytes hold a genuine header. For a PNG that gives the true 512 x
                // 512 size, for a model the file's true length, so the limit has to come from the
                // header and be enforced on the bytes that follow.
                _store.Stream(path, healthy[..64], Huge);
                break;
            case "no PNG at all":
                _store.Stream(path, "<!DOCTYPE html><html><body>Please sign in</body></html>"u8.ToArray(), Huge);
                break;
            case "a header of 8192x8192 pixels":
                // 33 bytes are the 8-byte PNG signature and the whole 25-byte IHDR chunk, enough
                // to learn the dimensions and refuse before any pixel data.
                _store.Stream(path, AssetFixtures.PngHeaderOnly(8192, 8192)[..33], Huge);
                break;
            case "its 300 MB announced":
                _store.Stream(path, healthy[..64], Huge, announce: true);
                break;
            default:
                // A glTF binary header is 12 bytes with the total length at offset 8. The range
                // makes a new array, so the healthy file already given to the store keeps its own
                // length.
                var head = healthy[..12];
                BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(8), (uint)Huge);
                _store.Stream(path, head, Huge);
                break;
        }

        _content.Start(_store.BaseUrl);
        AssetLoad Load(string name) => kind == "model" ? _content.Assets.LoadModel(name) : _content.Assets.LoadTexture(name);

        // the first load pays for what every first download does once (connections, code made ready)
        _content.StepUntilDone(Load("Warm").Task);
        var healthyBytes = Allocated(() =>
        {
            var load = Load("Healthy");
            _content.StepUntilDone(load.Task);
            Assert.True(load.Task.IsCompletedSuccessfully, $"the healthy download failed: {load.Error}");
        });
        AssetLoad? huge = null;
        // The load is kept in a variable outside the measured action, so that reading its error
        // and formatting messages do not count towards the allocation.
        var hugeBytes = Allocated(() => _content.StepUntilDone((huge = Load("Huge")).Task));
        var error = huge!.Error;
        output.WriteLine($"healthy {healthyBytes:N0} bytes allocated, refused {hugeBytes:N0}; the store sent {_store.StreamedBytes:N0} bytes of the body; {error?.Message}");
        Assert.IsType<InvalidDataException>(error);
        Assert.Contains(reason.Replace("{url}", new Uri(_store.BaseUrl, path).ToString(), StringComparison.Ordinal), error!.Message);
        Assert.True(hugeBytes < 2 * healthyBytes, $"refusing the body allocated {hugeBytes:N0} bytes, a healthy download {healthyBytes:N0}");
        // The upper bound is 64 MiB rather than the size limit, because the store can have handed
        // over bytes the client never read. It is still far below 300 MiB, so the body cannot have
        // been sent in full.
        Assert.InRange(_store.StreamedBytes, 0, 64L * 1024 * 1024);
        Assert.False(File.Exists(Path.Combine(_content.DataDirectory, folder, "Huge" + extension)));
    }

    /// <summary>
    /// One pixel, a square, a very wide and a very tall image try the size limit where row and
    /// header overhead weigh differently. For the model the first number is the cells to a side and
    /// the second only adds to nothing: the mesh ignores it.
    /// </summary>
    [Theory]
    [InlineData("texture", 1, 1)]
    [InlineData("texture", 512, 512)]
    [InlineData("texture", 2049, 3)]
    [InlineData("texture", 3, 1500)]
    [InlineData("model", 100, 0)]
    public void The_largest_files_of_their_size_streamed_without_a_length_come_whole(string kind, int width, int height)
    {
        // noise no compressor shrinks, and a mesh of many vertices, sent in chunks without a length first
        var (path, file) = kind == "model" ? ("Models/Big.glb", GridGlb(width)) : ("Textures/Big.png", NoisePng(width, height, seed: width + height));
        // The head is the entire file and the total is its length, so nothing is added after it.
        // The length is not announced, which leaves the client to judge by the header alone.
        _store.Stream(path, file, file.Length);
        _content.Start(_store.BaseUrl);

        var load = kind == "model" ? (AssetLoad)_content.Assets.LoadModel("Big") : _content.Assets.LoadTexture("Big");
        _content.StepUntilDone(load.Task);

        Assert.True(load.Task.IsCompletedSuccessfully, $"the download was cut: {load.Error?.Message}");
        Assert.Equal(file, File.ReadAllBytes(Path.Combine(_content.DataDirectory, path)));
    }

    /// <summary>
    /// Bytes allocated while the action runs, on all threads of the process. The counter is a
    /// running total that collections do not lower, so it shows memory churn, not what is still
    /// held. Work on other threads at the same time is counted too.
    /// </summary>
    private static long Allocated(Action run)
    {
        GC.Collect();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        run();
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }
}
