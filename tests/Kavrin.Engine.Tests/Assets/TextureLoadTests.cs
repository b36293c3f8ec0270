/*
 * Follows textures, and one model, from packaged files through loading, sharing and release, and
 * checks the errors given for oversized or damaged images. Loads finish while the app is stepped,
 * so the tests go through the Loaded, Failed and StepUntilDone helpers instead of reading a result
 * at once. Loads of one address share an asset that lives until each of them is released. The
 * failure tests expect an InvalidDataException that names the address.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

public sealed class TextureLoadTests : IDisposable
{
    private readonly AssetContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_png_arrives_with_its_top_row_at_the_top()
    {
        var png = AssetFixtures.FourColourPng();
        _content.Write("Textures/Tiles.png", png);
        _content.Start();

        var load = _content.Assets.LoadTexture("Tiles");
        var texture = _content.Loaded(load);

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal("Tiles", texture.Name);
        // GetPixel counts rows from the bottom, so in this 2x2 picture y = 1 is the top row: red
        // and green above, blue and white below.
        Assert.Equal(new Color(1f, 0f, 0f), texture.GetPixel(0, 1));
        Assert.Equal(new Color(0f, 1f, 0f), texture.GetPixel(1, 1));
        Assert.Equal(new Color(0f, 0f, 1f), texture.GetPixel(0, 0));
        Assert.Equal(Color.White, texture.GetPixel(1, 0));
        Assert.Equal(new DownloadStatus(png.Length, png.Length, true), load.GetDownloadStatus());
    }

    [Fact]
    public void Loads_of_one_address_share_the_asset_until_the_last_release()
    {
        _content.Write("Textures/Oak.png", AssetFixtures.SolidPng(4, 4));
        _content.Write("Models/Sofa.glb", AssetFixtures.Sofa().ToGlb());
        _content.Start();
        var assets = _content.Assets;

        var first = assets.LoadTexture("Oak");
        var second = assets.LoadTexture("Oak");
        var texture = _content.Loaded(first);
        Assert.Same(texture, _content.Loaded(second));

        assets.Release(first);
        // Two loads hold the texture, so the first release leaves it usable and the second frees
        // it.
        Assert.False(texture.IsReleased);
        assets.Release(second);
        Assert.True(texture.IsReleased);
        Assert.Empty(_content.App.Log.Texts(LogLevel.Warning));

        // twice, or a load from another world's system: a warning and nothing else
        assets.Release(second);
        // Another app over the same content folder has its own asset system, so its load has the
        // same address but does not belong to this one.
        using (var other = new HeadlessApp(contentRoot: _content.ContentRoot))
        {
            var stranger = other.World.Assets.LoadTexture("Oak");
            assets.Release(stranger);
            other.World.Assets.Release(stranger);
        }

        // One warning for the repeated release and one for the foreign load. The other app's
        // release of its own load is not counted in this log.
        Assert.Equal(2, _content.App.Log.Texts(LogLevel.Warning).Count(t => t.Contains("\"Oak\"", StringComparison.Ordinal)));

        var again = _content.Loaded(assets.LoadTexture("Oak"));
        // A load after the last release reads the file anew instead of handing back the released
        // texture.
        Assert.NotSame(texture, again);
        Assert.False(again.IsReleased);

        // a model's meshes give up the backend's copies when it goes
        var model = assets.LoadModel("Sofa");
        var template = _content.Loaded(model);
        var meshes = template.Root.SelfAndDescendants().Select(n => n.Mesh).OfType<Mesh>().ToList();
        // Setting a handle by hand makes the later null meaningful: it shows that the release
        // cleared it, not that it was empty from the start.
        meshes.ForEach(m => m.GpuHandle = new object());
        assets.Release(model);
        Assert.True(template.IsReleased);
        Assert.All(meshes, m => Assert.Null(m.GpuHandle));
        Assert.Throws<InvalidOperationException>(() => template.Instantiate(_content.App.World, "Late"));
    }

    [Fact]
    public void Releasing_a_load_before_it_ends_stops_it_without_an_error()
    {
        _content.Write("Textures/Oak.png", AssetFixtures.SolidPng(64, 64));
        _content.Start();

        var load = _content.Assets.LoadTexture("Oak");
        // Released before the app has been stepped for this load. The task still has to be stepped
        // to its end, where it counts as cancelled rather than failed, so nothing is logged as an
        // error.
        _content.Assets.Release(load);
        _content.StepUntilDone(load.Task);

        Assert.True(load.Task.IsCanceled);
        Assert.Null(load.Result);
        Assert.Empty(_content.App.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Each side is checked as well as the total: 8192 x 8192 passes the side limit but has
    /// 67,108,864 pixels. For 100,000 x 100,000 the product would not fit in 32 bits, and the side
    /// limit is what reports it.
    /// </summary>
    [Theory]
    [InlineData(8193, 16, "at most 8192")]
    [InlineData(16, 8193, "at most 8192")]
    [InlineData(100_000, 100_000, "at most 8192")]
    [InlineData(8192, 8192, "at most 16,777,216 (4096x4096)")]
    // within the limit the header passes and the missing chunks are what fails, before any decoding
    [InlineData(4096, 4096, "is a PNG image")]
    public void Image_size_is_checked_from_the_header_before_decoding(int width, int height, string expected)
    {
        _content.Write("Textures/Big.png", AssetFixtures.PngHeaderOnly(width, height));
        _content.Start();

        var error = _content.Failed(_content.Assets.LoadTexture("Big"));

        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("Texture \"Big\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("end chunk missing")]
    [InlineData("half")]
    [InlineData("not an image")]
    [InlineData("damaged pixels")]
    public void Corrupt_or_truncated_images_fail_with_a_message_naming_the_address(string damage)
    {
        var png = AssetFixtures.SolidPng(32, 32);
        // The end chunk is 12 bytes: length, type and checksum of 4 each, with no data. The last
        // case overwrites bytes 41 to 56 and keeps the file's length, so the chunk layout stays
        // readable and the damage lies in the contents.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "end chunk missing" => png[..^12],
            "half" => png[..(png.Length / 2)],
            "not an image" => "just some text, not pixels"u8.ToArray(),
            // the compressed data begins after signature (8), header chunk (25) and the data chunk's length and type (8)
            _ => [.. png[..41], .. Enumerable.Repeat((byte)0xFF, 16), .. png[57..]],
        };
        _content.Write("Textures/Broken.png", bytes);
        _content.Start();

        var load = _content.Assets.LoadTexture("Broken");
        var error = _content.Failed(load);

        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("Texture \"Broken\"", error.Message);
        Assert.Contains(error.Message, _content.App.Log.Texts(LogLevel.Error));
        Assert.Null(load.Result);
    }
}
