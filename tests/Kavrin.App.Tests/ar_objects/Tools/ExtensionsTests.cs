/*
 * Checks the Extensions helpers that switch a panel group on or off and turn a standard material
 * between fade and opaque. The material tests read the whole blend setup through State as one
 * tuple, so a single comparison covers the tag, factors, keywords and queue.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Tools;

namespace Kavrin.App.Tests.ArObjects.ToolsTests;

public sealed class ExtensionsTests
{
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void SetActive_sets_opacity_and_both_input_switches(bool state, float alpha)
    {
        using var app = ShellApp.Headless();
        var group = new GameObject(app.World, "Panel").AddComponent<PanelGroup>();
        // start from the opposite, half-faded, so every value has to change
        group.Alpha = 0.5f;
        // Both switches start at the reverse of the wanted state, so a helper that skipped one of
        // them would fail.
        group.BlocksRaycasts = !state;
        group.Interactable = !state;

        Extensions.SetActive(group, state);

        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(state, group.BlocksRaycasts);
        Assert.Equal(state, group.Interactable);
    }

    private static Material Standard() => new(Shader.Find(Shader.StandardName)!);

    /// <summary>
    /// Expected tuples are matched by position, so they must list their values in this same order.
    /// </summary>
    private static (string Tag, float Src, float Dst, float ZWrite, float Mode, float Surface, bool Test, bool Blend, bool Premultiply, int Queue) State(Material m) =>
        (m.GetTag("RenderType"), m.GetFloat("_SrcBlend"), m.GetFloat("_DstBlend"), m.GetFloat("_ZWrite"), m.GetFloat("_Mode"), m.GetFloat("_Surface"),
            m.IsKeywordEnabled("_ALPHATEST_ON"), m.IsKeywordEnabled("_ALPHABLEND_ON"), m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"), m.RenderQueue);

    [Fact]
    public void Fade_then_opaque_sets_every_blend_value_and_keyword_both_ways()
    {
        var material = Standard();
        // a cut-out, premultiplied start, so every switch has something to turn off
        material.EnableKeyword("_ALPHATEST_ON");
        material.EnableKeyword("_ALPHAPREMULTIPLY_ON");
        material.SetFloat("_Surface", 1f);

        material.ToFadeMode();
        // _Surface was already 1 before the call, so here it only shows that fade mode leaves it
        // at 1; the opaque step below has to bring it back to 0.
        Assert.Equal(("Transparent", 5f, 10f, 0f, 2f, 1f, false, true, false, 3000), State(material));

        // Coming from fade mode, the one keyword left to clear is _ALPHABLEND_ON; the other two
        // went off in the step before.
        material.ToOpaqueMode();
        Assert.Equal(("", 1f, 0f, 1f, 0f, 0f, false, false, false, 2000), State(material));
    }

    [Fact]
    public void A_copy_of_a_faded_material_keeps_the_transparent_tag()
    {
        var material = Standard();
        material.ToFadeMode();

        var copy = new Material(material);
        // Only the copy is turned opaque. If the two materials shared their tags, the source would
        // lose "Transparent" as well.
        copy.ToOpaqueMode();

        Assert.Equal(("Transparent", ""), (material.GetTag("RenderType"), copy.GetTag("RenderType")));
    }
}
