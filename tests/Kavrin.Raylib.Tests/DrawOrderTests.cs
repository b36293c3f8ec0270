/*
 * Checks the order draw items are sorted into and the render state derived from a material's
 * properties. The sorting test hands DrawOrder.Sort a shuffled list and compares the scene order
 * numbers that come out. The two material tests set properties, one through MaterialPresets and
 * one by hand, and read the result back through MaterialState.Of.
 */
using Kavrin.Engine.Rendering;
using Kavrin.Raylib;

namespace Kavrin.Raylib.Tests;

public sealed class DrawOrderTests
{
    [Fact]
    public void Opaque_queues_draw_first_near_to_far_and_transparent_ones_after_far_to_near()
    {
        DrawItem[] items =
        [
            new(3000, 2f, 0),
            new(2000, 9f, 1),
            new(3000, 7f, 2),
            new(2450, 1f, 3),
            new(2000, 3f, 4),
            new(2500, 0.5f, 5),
            new(2501, 100f, 6),
            new(3000, 7f, 7),
        ];

        // The third value of each item is its scene order and serves as its identity here. Items 2
        // and 7 share queue 3000 and distance 7, so they show that a tie keeps the lower number
        // first.
        var order = DrawOrder.Sort(items).Select(i => i.Order);

        // 2000 near to far, then 2450, then 2500 (still opaque); 2501 and up transparent by queue, far to near,
        // ties in scene order
        Assert.Equal([4, 1, 3, 5, 6, 2, 7, 0], order);
    }

    // each row: mode, blends, casts a shadow
    [Theory]
    [InlineData(MaterialMode.Opaque, false, true)]
    [InlineData(MaterialMode.Cutout, false, true)]
    [InlineData(MaterialMode.Fade, true, false)]
    [InlineData(MaterialMode.Transparent, true, false)]
    public void Material_modes_give_the_blend_state_the_backend_draws_with(MaterialMode mode, bool blends, bool castsShadow)
    {
        var material = new Material(Shader.Find("Standard")!);
        MaterialPresets.Apply(material, mode);

        var state = MaterialState.Of(material);

        Assert.Equal((blends, castsShadow, mode != MaterialMode.Opaque && mode != MaterialMode.Cutout), (state.Blends, state.CastsShadow, state.Transparent));
        Assert.Equal(mode is MaterialMode.Opaque or MaterialMode.Cutout, state.DepthWrite);
        Assert.Equal(mode == MaterialMode.Cutout, state.AlphaTest);
    }

    [Fact]
    public void Unknown_blend_numbers_fall_back_and_known_ones_map_to_gl_factors()
    {
        var material = new Material(Shader.Find("Unlit/Color")!);
        // 42 is no known blend mode, so the source must come back as One and not as the raw
        // number.
        material.SetFloat("_SrcBlend", 42f);
        material.SetFloat("_DstBlend", (float)BlendMode.OneMinusSrcAlpha);

        var state = MaterialState.Of(material);

        Assert.Equal(BlendMode.One, state.Source);
        Assert.Equal(0x0303, GlBlend.Factor(state.Destination));
        Assert.Equal(0x0302, GlBlend.Factor(BlendMode.SrcAlpha));
    }
}
