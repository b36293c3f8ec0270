/*
 * Checks the level count, byte layout and averaging of mip chains built from four-byte pixels.
 * MipChain.Build returns the levels in one array, the full image first and each smaller level
 * straight after it, so the tests find a level by its byte offset.
 */
namespace Kavrin.Raylib.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(96, 96, 7)]
    [InlineData(512, 512, 10)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 8, 4)]
    public void The_levels_go_down_to_one_pixel_halving_each_side(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var built);
        Assert.Equal(levels, built);
        var bytes = 0;
        // Sides halve rounding down but stop at 1: 5x3 gives 5x3, 2x1 and 1x1, which is 60 + 8 + 4
        // = 72 bytes.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h * 4;
        }

        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_is_the_box_average_of_the_one_above_and_the_base_is_the_image_itself()
    {
        // 2x2: black, white, red, clear
        byte[] pixels = [0, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 0, 0];
        var chain = MipChain.Build(pixels, 2, 2, out _);
        Assert.Equal(pixels, chain[..16]);
        // Red is 510 / 4 = 127.5, rounded to 128; green and blue are 255 / 4, rounded to 64; alpha
        // is 765 / 4, rounded to 191.
        Assert.Equal([128, 64, 64, 191], chain[16..]);
    }

    [Fact]
    public void A_side_of_one_pixel_averages_along_the_other_side_alone_without_reading_past_the_row()
    {
        // 1x2, bottom row first: the 1x1 level is the mean of the two, not of a pixel beyond the image
        byte[] pixels = [100, 0, 0, 255, 200, 0, 0, 255];
        var chain = MipChain.Build(pixels, 1, 2, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal([150, 0, 0, 255], chain[8..]);
    }

    [Fact]
    public void Pixels_that_do_not_fit_the_size_are_refused()
    {
        // One byte short of the 16 that 2x2 needs. The empty array below does match 0x0, yet a
        // size of zero is refused too.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
        Assert.Throws<ArgumentException>(() => MipChain.Build([], 0, 0, out _));
    }
}
