/*
 * Pins down the pixel layout, change tracking and size checks of textures, and the readback queue
 * of render textures. The tests need no running app: each creates its own texture and inspects it
 * directly.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void Pixels_round_trip_through_rgba32_bottom_row_first()
    {
        var texture = new Texture2D(3, 2);

        // Four bytes per pixel, rows stored from y = 0 up: pixel (2, 1) of a texture 3 wide starts
        // at (1 * 3 + 2) * 4 = 20.
        texture.SetPixel(2, 1, Color.FromBytes(10, 20, 30, 40));

        Assert.Equal(Color.FromBytes(10, 20, 30, 40), texture.GetPixel(2, 1));
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, texture.GetRawData()[20..24]);
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(0, -1, Color.White));
    }

    [Fact]
    public void Apply_and_resizing_change_the_version_the_backend_watches()
    {
        var texture = new Texture2D(2, 2);
        var version = texture.Version;

        // Writing a pixel alone must not move the version; the change is announced only by Apply,
        // so many writes cost one update.
        texture.SetPixel(0, 0, Color.White);
        Assert.Equal(version, texture.Version);

        texture.Apply();
        Assert.True(texture.Version > version);

        version = texture.Version;
        // The buffer is resized along with the dimensions: 4 * 1 * 4 = 16 bytes.
        texture.Reinitialize(4, 1);
        Assert.True(texture.Version > version);
        Assert.Equal((4, 1, 16), (texture.Width, texture.Height, texture.GetRawData().Length));
    }

    [Fact]
    public void A_solid_texture_is_one_colour_everywhere()
    {
        var texture = Texture2D.Solid(new Color(1f, 0.5f, 0f, 1f), 8);

        Assert.Equal((8, 8), (texture.Width, texture.Height));
        // 0.5 * 255 = 127.5 is expected to round up to 128.
        Assert.All(texture.GetPixels(), c => Assert.Equal(Color.FromBytes(255, 128, 0), c));
    }

    [Fact]
    public void Raw_data_of_the_wrong_length_and_empty_sizes_are_refused()
    {
        var texture = new Texture2D(2, 2);

        // A 2 x 2 texture needs exactly 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => texture.LoadRawData(new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(4, 4, depthBits: 8));
    }

    [Fact]
    public void Readbacks_of_a_render_texture_are_handed_over_once()
    {
        var target = new RenderTexture(4, 4);
        var received = new List<Texture2D>();
        target.RequestReadback(received.Add);

        // Taking the requests also empties the queue, so a second take cannot deliver the same
        // readback again.
        var first = target.TakeReadbacks();
        var second = target.TakeReadbacks();

        Assert.Single(first);
        Assert.Empty(second);
        Assert.False(target.HasPendingReadbacks);
    }
}
