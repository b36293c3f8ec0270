using Kavrin.Raylib;

namespace Kavrin.Raylib.Tests;

public sealed class FontAtlasSizeTests
{
    // each row: requested pixel size, the atlas size expected to draw it when every size is ready
    [Theory]
    [InlineData(14f, 14)]
    [InlineData(14.3f, 14)] // a few percent of stretch beats a bigger atlas scaled down
    [InlineData(14.6f, 15)]
    [InlineData(17f, 18)]
    [InlineData(21f, 22)]
    [InlineData(36f, 38)]
    [InlineData(45f, 48)]
    [InlineData(67f, 80)]
    [InlineData(96f, 96)]
    [InlineData(110f, 96)] // above the largest, the largest is scaled up
    [InlineData(3f, 8)]
    public void The_smallest_atlas_not_smaller_than_the_request_draws_it(float requested, int expected)
    {
        var ready = FontAtlasSizes.All.Select(s => (object?)s).ToArray();

        Assert.Equal(expected, FontAtlasSizes.All[FontAtlasSizes.Pick(requested, ready)]);
    }

    // each row: requested size, the sizes uploaded so far, the one expected (0 for none)
    [Theory]
    [InlineData(20f, new[] { 16, 48 }, 48)]
    [InlineData(60f, new[] { 16, 48 }, 48)]
    [InlineData(10f, new[] { 16, 48 }, 16)]
    [InlineData(20f, new int[0], 0)]
    public void Until_every_size_is_up_the_best_of_those_ready_draws(float requested, int[] uploaded, int expected)
    {
        var ready = FontAtlasSizes.All.Select(s => uploaded.Contains(s) ? (object?)s : null).ToArray();

        var picked = FontAtlasSizes.Pick(requested, ready);

        Assert.Equal(expected, picked < 0 ? 0 : FontAtlasSizes.All[picked]);
    }

    [Fact]
    public void Sizes_rise_and_no_step_scales_a_glyph_down_by_more_than_a_third()
    {
        var sizes = FontAtlasSizes.All;
        for (var i = 1; i < sizes.Count; i++)
        {
            Assert.True(sizes[i] > sizes[i - 1]);
            Assert.True(sizes[i] <= sizes[i - 1] * 1.34f, $"{sizes[i - 1]} to {sizes[i]}");
        }
    }
}
