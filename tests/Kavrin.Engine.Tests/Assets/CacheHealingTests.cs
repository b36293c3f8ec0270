/*
 * Checks the cache between the asset system and a content store, which here is a loopback server
 * that counts its requests. Most tests put sound or damaged bytes in the store, in the cache
 * folder or in both, load "Sofa" or "Oak", and then compare the cached bytes and the request
 * count. Damage comes in two depths: bad framing, which DownloadCheck finds, and a well-framed PNG
 * that only decoding refuses. The remaining tests cover cache file names and the framing check by
 * itself. Helpers at the end map "model" and "texture" to paths, loads and cache files.
 */
using System.Buffers.Binary;
using System.Text;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>The download cache takes only whole files, heals a damaged entry, and keeps files of one name apart.</summary>
public sealed class CacheHealingTests : IDisposable
{
    /// <summary>
    /// A web page in place of the asset. One test expects its length, 132 bytes, and its first 24
    /// characters in an error message, so changing this text breaks that test.
    /// </summary>
    private static readonly byte[] Portal = Encoding.UTF8.GetBytes(
        "<!DOCTYPE html><html><head><title>Sign in to the network</title></head><body><form method=post>Accept the terms</form></body></html>");

    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();

    public void Dispose()
    {
        // The app ends first, while the store it downloads from is still there.
        _content.Dispose();
        _store.Dispose();
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "model", "portal" },
        { "model", "random" },
        { "model", "short" },
        { "model", "other kind" },
        { "texture", "portal" },
        { "texture", "random" },
        { "texture", "short" },
        { "texture", "other kind" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_download_is_not_cached_and_the_store_is_asked_again_once_it_is_healthy(string kind, string damage)
    {
        var (path, good) = Subject(kind);
        // "short" takes the last arm and stores the good bytes; the damage then comes from
        // ShortLength, set for this path below.
        _store.Add(path, damage switch
        {
            "portal" => Portal,
            "random" => Random(4096, seed: 7),
            "other kind" => Subject(kind == "model" ? "texture" : "model").Good,
            _ => good,
        });
        _store.ShortLength = damage == "short" ? path : null;
        _content.Start(_store.BaseUrl);

        var error = _content.Failed(Load(kind));

        Assert.IsType<InvalidDataException>(error);
        Assert.StartsWith($"{Noun(kind)} \"Sofa\" is refused and not cached: the download from {new Uri(_store.BaseUrl, path)} ", error.Message);
        // This lists whatever lies in the folder, so a leftover partial file would fail it too.
        Assert.Empty(CacheEntries(kind));

        _store.ShortLength = null;
        _store.Add(path, good);
        Succeeded(Load(kind));

        Assert.Equal(good, File.ReadAllBytes(CachePath(kind)));
        // One request for the damaged file and one for the good: the first load did not retry by
        // itself, and its failure was not remembered for the second.
        Assert.Equal(2, _store.RequestsFor(path));
    }

    [Theory]
    [InlineData("model", "truncated")]
    [InlineData("model", "empty")]
    [InlineData("texture", "truncated")]
    [InlineData("texture", "portal")]
    public void A_damaged_cached_file_is_replaced_by_one_fresh_download(string kind, string damage)
    {
        var (path, good) = Subject(kind);
        _store.Add(path, good);
        _content.Start(_store.BaseUrl);
        // The data folder starts empty, so the folder for the kind has to be made before a file
        // can be planted in it.
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath(kind))!);
        // Cutting 40 bytes takes a PNG's 12-byte end chunk and 28 bytes before it, and leaves a
        // glb shorter than its header says.
        File.WriteAllBytes(CachePath(kind), damage switch
        {
            "truncated" => good[..(good.Length - 40)],
            "empty" => [],
            _ => Portal,
        });

        var load = Load(kind);
        Succeeded(load);
        Assert.Equal(good, File.ReadAllBytes(CachePath(kind)));
        // The single request is the replacement; the planted file itself cost none.
        Assert.Equal(1, _store.RequestsFor(path));

        // the healed entry is used as it is from then on
        _content.Assets.Release(load);
        Succeeded(Load(kind));
        // Still 1: the load after the release found the healed file and did not go to the store.
        Assert.Equal(1, _store.RequestsFor(path));
    }

    [Fact]
    public void A_damaged_cached_file_whose_fresh_download_is_damaged_too_fails_once_and_leaves_no_entry()
    {
        _store.Add("Models/Sofa.glb", Portal);
        _content.Start(_store.BaseUrl);
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath("model"))!);
        File.WriteAllBytes(CachePath("model"), Random(512, seed: 3));

        var error = _content.Failed(Load("model"));

        Assert.Contains("Model \"Sofa\" is refused and not cached", error.Message);
        Assert.Contains("is not a glTF binary (132 bytes starting \"<!DOCTYPE html><html><he\")", error.Message);
        // A damaged cache entry earns one download and no second try when that is damaged as well.
        Assert.Equal(1, _store.RequestsFor("Models/Sofa.glb"));
        Assert.Empty(CacheEntries("model"));
    }

    [Fact]
    public async Task A_cached_file_the_decoder_refuses_is_fetched_again_and_stored_only_once_it_decodes()
    {
        var good = AssetFixtures.SolidPng(4, 4);
        // The locator is used without an app, so the fetch can be awaited and no frames need
        // stepping. With no catalog, "Oak" is found by its name as Textures/Oak.png.
        var locator = new RemoteAssetLocator(_store.BaseUrl, null, _content.DataDirectory, TimeSpan.FromSeconds(10));
        var cache = locator.CachePathOf("Oak", typeof(Texture2D))!;
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllBytes(cache, Undecodable(good));
        _store.Add("Textures/Oak.png", Undecodable(good));

        // The decoder is handed to the fetch, so decoding happens inside it and its outcome
        // decides whether the bytes are stored.
        Task<ImageDecoder.DecodedImage> Fetch() =>
            locator.FetchAsync(AssetKind.Texture, "Oak", new DownloadProgress(), AssetAddressSystem.MaxFileBytes, ImageDecoder.Decode, CancellationToken.None);

        // framed as a whole PNG, so only decoding shows the damage: in the cache and in the fresh download
        Assert.Null(DownloadCheck.Problem(AssetKind.Texture, Undecodable(good)));
        var error = await Assert.ThrowsAsync<InvalidDataException>(Fetch);
        Assert.Contains("Texture \"Oak\" is corrupt", error.Message);
        // The planted file is gone and the equally bad download did not take its place.
        Assert.False(File.Exists(cache));
        Assert.Equal(1, _store.RequestsFor("Textures/Oak.png"));

        _store.Add("Textures/Oak.png", good);
        Assert.Equal(4, (await Fetch()).Width);
        Assert.Equal(good, File.ReadAllBytes(cache));
        // The second fetch had no cache entry left to read, so it adds one request to the first
        // one's.
        Assert.Equal(2, _store.RequestsFor("Textures/Oak.png"));
    }

    [Fact]
    public void A_cached_texture_that_frames_right_but_does_not_decode_is_fetched_once_more_by_a_load()
    {
        var good = AssetFixtures.SolidPng(6, 5);
        _store.Add("Textures/Sofa.png", good);
        _content.Start(_store.BaseUrl);
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath("texture"))!);
        File.WriteAllBytes(CachePath("texture"), Undecodable(good));

        var load = _content.Assets.LoadTexture("Sofa");

        Assert.Equal(6, _content.Loaded(load).Width);
        Assert.Equal(good, File.ReadAllBytes(CachePath("texture")));
        Assert.Equal(1, _store.RequestsFor("Textures/Sofa.png"));
        // Exactly one name: the replacement leaves no second file beside the entry.
        Assert.Equal(["Sofa.png"], CacheEntries("texture").Select(Path.GetFileName));
    }

    [Fact]
    public void Files_of_one_name_in_different_folders_of_the_store_stay_apart()
    {
        // The store serves the catalog as well, so it must be added before Start, which
        // initialises the asset system.
        _store.Add("catalog.json", """
            {"textures": {"OakSeat": "Textures/Oak/Seat.png", "AshSeat": "Textures/Ash/Seat.png", "Seat": "Textures/Seat.png", "RootSeat": "Seat.png"}}
            """u8.ToArray());
        (string Address, string Path, int Width)[] files = [("OakSeat", "Textures/Oak/Seat.png", 2), ("AshSeat", "Textures/Ash/Seat.png", 3), ("Seat", "Textures/Seat.png", 4), ("RootSeat", "Seat.png", 5)];
        // Each file has its own width, 2 to 5, so a mix-up between files of the name Seat.png
        // shows as a wrong width.
        foreach (var (_, path, width) in files)
        {
            _store.Add(path, AssetFixtures.SolidPng(width, 1));
        }

        _content.Start(_store.BaseUrl);
        // ToArray starts all four loads before the first is waited for, so they are under way
        // together.
        var loads = files.Select(f => _content.Assets.LoadTexture(f.Address)).ToArray();
        Assert.Equal(files.Select(f => f.Width), loads.Select(l => _content.Loaded(l).Width));
        foreach (var load in loads)
        {
            _content.Assets.Release(load);
        }

        // read back from the cache, each from its own file
        Assert.Equal(files.Select(f => f.Width), files.Select(f => _content.Loaded(_content.Assets.LoadTexture(f.Address)).Width));
        // One request per file over both rounds, so the second round was served from the cache.
        Assert.All(files, f => Assert.Equal(1, _store.RequestsFor(f.Path)));
        Assert.Equal(4, CacheEntries("texture").Length);
    }

    [Fact]
    public void Cache_names_keep_every_store_path_apart_and_flat_in_the_kind_s_folder()
    {
        // Paths chosen to collide under a careless naming scheme. If "/" became "%2F" and "%"
        // stayed as it is, "Oak/Seat.png" and "Oak%2FSeat.png" would share a name; dropping the
        // folder would merge nearly all of them. The long ones must also be shortened without
        // becoming equal.
        string[] paths =
        [
            "Textures/Seat.png", "Seat.png", "Textures/Oak/Seat.png", "Oak/Seat.png", "Models/Seat.png",
            "Textures/Oak%2FSeat.png", "Textures/%2FSeat.png", "%2FSeat.png", "Textures/Oak/Seat.PNG", "Textures/Chêne/Seat.png",
            "Textures/My Seat.png", "Textures/#Seat.png", $"Textures/{new string('a', 149)}/Seat.png", $"Textures/{new string('a', 150)}/Seat.png",
            $"Textures/{new string('é', 300)}.png",
        ];
        var catalog = "{\"textures\": {" + string.Join(", ", paths.Select((p, i) => $"\"T{i}\": \"{p}\"")) + "}}";
        var locator = new RemoteAssetLocator(_store.BaseUrl, AssetCatalog.Parse(Encoding.UTF8.GetBytes(catalog), "test", []), _content.DataDirectory, TimeSpan.FromSeconds(1));
        var folder = Path.Combine(_content.DataDirectory, "Textures");

        var names = paths.Select((_, i) => locator.CachePathOf($"T{i}", typeof(Texture2D))).ToArray();

        Assert.All(names, n => Assert.Equal(folder, Path.GetDirectoryName(n)));
        Assert.Equal(paths.Length, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(names, n => Assert.InRange(Path.GetFileName(n)!.Length, 1, DownloadCacheName.MaxLength));
        // The first path, a file directly in the kind's folder, keeps its plain name. CachePath
        // below relies on that.
        Assert.Equal("Seat.png", Path.GetFileName(names[0]));
    }

    [Theory]
    [InlineData("whole png", null)]
    [InlineData("png with bytes after its end", "is a PNG image followed by 3 bytes that are not part of it")]
    [InlineData("png without its end chunk", "is a PNG image cut short: it ends after")]
    [InlineData("png without pixel data", "is a PNG image without pixel data")]
    [InlineData("whole glb", null)]
    [InlineData("glb padded with zeros", null)]
    [InlineData("glb of version 1", "is glTF version 1, and only 2 is read")]
    [InlineData("glb with bytes after its length", "is not a whole glTF binary: its header says")]
    [InlineData("glb whose json is cut", "is a damaged glTF binary: its first chunk is not a JSON object")]
    [InlineData("glb whose chunk runs past the end", "is a damaged glTF binary: chunk 1 says 4,096 bytes")]
    public void The_check_reads_each_file_s_own_framing(string file, string? problem)
    {
        var png = AssetFixtures.SolidPng(3, 2);
        var glb = AssetFixtures.Sofa().ToGlb();
        // A PNG's end chunk is 12 bytes (length, type and CRC, no data), so cutting 12 removes
        // just that. The JSON with the trailing zero is 28 bytes, already a multiple of four, so
        // Glb adds no spaces and the zero is the only padding. In the last arm the bytes 0, 16, 0,
        // 0 are a little-endian chunk length of 4,096 with no data behind it.
        var (kind, bytes) = file switch
        {
            "whole png" => (AssetKind.Texture, png),
            "png with bytes after its end" => (AssetKind.Texture, [.. png, 0, 0, 0]),
            "png without its end chunk" => (AssetKind.Texture, png[..^12]),
            "png without pixel data" => (AssetKind.Texture, AssetFixtures.PngHeaderOnly(4, 4)),
            "whole glb" => (AssetKind.Model, glb),
            "glb padded with zeros" => (AssetKind.Model, Glb("{\"asset\":{\"version\":\"2.0\"}}\0")),
            "glb of version 1" => (AssetKind.Model, WithWord(glb, 4, 1)),
            "glb with bytes after its length" => (AssetKind.Model, [.. glb, 0, 0, 0, 0]),
            "glb whose json is cut" => (AssetKind.Model, Glb("{\"asset\":{\"version\":")),
            _ => (AssetKind.Model, [.. Glb("{}  "), 0, 16, 0, 0, 0x42, 0x49, 0x4E, 0]),
        };
        if (file == "glb whose chunk runs past the end")
        {
            // Glb wrote a total of 24 bytes (12 + 8 + 4), but 8 more were appended. Without
            // raising the total to 32, the check would report a file that is not whole and never
            // get to the chunk.
            bytes = WithWord(bytes, 8, (uint)bytes.Length);
        }

        var found = DownloadCheck.Problem(kind, bytes);

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.StartsWith(problem, found);
        }
    }

    /// <summary>
    /// Gives the store path and a sound file for it. Both kinds use the name Sofa, so a test can
    /// switch kind without changing the address.
    /// </summary>
    private static (string Path, byte[] Good) Subject(string kind) =>
        kind == "model" ? ("Models/Sofa.glb", AssetFixtures.Sofa().ToGlb()) : ("Textures/Sofa.png", AssetFixtures.SolidPng(6, 5));

    private static string Noun(string kind) => kind == "model" ? "Model" : "Texture";

    private AssetLoad Load(string kind) => kind == "model" ? _content.Assets.LoadModel("Sofa") : _content.Assets.LoadTexture("Sofa");

    private void Succeeded(AssetLoad load)
    {
        _content.StepUntilDone(load.Task);
        Assert.True(load.Task.IsCompletedSuccessfully, $"loading \"{load.Address}\" failed: {load.Error}");
    }

    /// <summary>
    /// Spells out the expected place by hand, without asking the locator, so a change in cache
    /// naming shows up as failing tests.
    /// </summary>
    private string CachePath(string kind) => Path.Combine(_content.DataDirectory, kind == "model" ? "Models" : "Textures", kind == "model" ? "Sofa.glb" : "Sofa.png");

    /// <summary>
    /// The folder may not exist when nothing was cached, and listing a missing folder throws, so
    /// that case counts as empty.
    /// </summary>
    private string[] CacheEntries(string kind)
    {
        var folder = Path.GetDirectoryName(CachePath(kind))!;
        return Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder) : [];
    }

    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The PNG with its pixel stream overwritten: every chunk still in place, nothing a decoder can inflate.</summary>
    private static byte[] Undecodable(byte[] png)
    {
        var copy = png.ToArray();
        var idat = copy.AsSpan().IndexOf("IDAT"u8);
        // A PNG chunk is a big-endian length, a four-byte type, the data and a CRC, so the length
        // sits just before "IDAT" and the data just after it. The CRC is left as it was and no
        // longer matches, which DownloadCheck accepts.
        var length = BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(idat - 4));
        copy.AsSpan(idat + 4, length).Fill(0xFF);
        return copy;
    }

    /// <summary>A glTF binary of one JSON chunk holding <paramref name="json"/>, padded with spaces to four bytes.</summary>
    private static byte[] Glb(string json)
    {
        var text = Encoding.UTF8.GetBytes(json);
        // Rounds up to a multiple of four: 2 becomes 4, 27 becomes 28, and 28 stays 28.
        var chunk = (text.Length + 3) & ~3;
        var bytes = new byte[12 + 8 + chunk];
        // The JSON starts at 20, after the 12-byte file header and the 8-byte chunk header. The
        // spaces go in first, so the text overwrites them and only the padding remains.
        bytes.AsSpan(20).Fill((byte)' ');
        text.CopyTo(bytes, 20);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), (uint)bytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)chunk);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 0x4E4F534A);
        return bytes;
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays whole. In a glb, offset 4 holds the version and
    /// offset 8 the total length.
    /// </summary>
    private static byte[] WithWord(byte[] bytes, int offset, uint value)
    {
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }
}
