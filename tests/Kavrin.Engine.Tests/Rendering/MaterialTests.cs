/*
 * Checks shader lookup, the storing and copying of material properties, the limits of the render
 * queue and the presets that set a material up for a blend mode. Materials are built from a shader
 * found by name, whose defaults answer reads until a value is set on the material. No world or app
 * is needed, since the tests call shaders and materials directly.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Theory]
    [InlineData("Standard", 2000, true)]
    [InlineData("Unlit/Color", 2000, false)]
    [InlineData("Unlit/Texture", 2000, false)]
    [InlineData("Unlit/Transparent", 3000, false)]
    public void Built_in_shaders_are_found_by_name_with_their_queue(string name, int queue, bool lit)
    {
        var shader = Shader.Find(name);

        Assert.NotNull(shader);
        Assert.Equal((name, queue, lit), (shader.Name, shader.RenderQueue, shader.IsLit));
    }

    [Fact]
    public void An_unknown_shader_is_not_found()
    {
        // Differs from the built-in "Standard" only in case, so names must match exactly; a miss
        // gives null, not an exception.
        Assert.Null(Shader.Find("standard"));
        Assert.Null(Shader.Find("Custom/Thing"));
    }

    [Fact]
    public void Properties_read_back_what_was_set_and_the_shader_defaults_otherwise()
    {
        var material = new Material(Shader.Find("Standard")!);
        var albedo = Texture2D.Solid(Color.White);

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(0.5f, material.GetFloat("_Glossiness"));
        Assert.Null(material.GetTexture("_MainTex"));
        // HasProperty tells whether the shader declares the name, not whether a value was set:
        // neither of these maps has been assigned.
        Assert.True(material.HasProperty("_BumpMap") && material.HasProperty("_MetallicGlossMap"));
        Assert.False(material.HasProperty("_Nonexistent"));

        material.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        material.SetFloat("_Metallic", 0.75f);
        // Read back below both as float and as int, so the two kinds of accessor must share one
        // value per name.
        material.SetInt("_ZWrite", 0);
        material.SetTexture("_MainTex", albedo);
        material.SetTextureScale("_MainTex", new Vector2(4, 2));
        material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), material.GetColor("_Color"));
        Assert.Equal(0.75f, material.GetFloat("_Metallic"));
        Assert.Equal(0f, material.GetFloat("_ZWrite"));
        Assert.Equal(0, material.GetInt("_ZWrite"));
        Assert.Same(albedo, material.MainTexture);
        // Scale fills X and Y, offset fills Z and W.
        Assert.Equal(new Vector4(4, 2, 0.5f, 0), material.GetTextureTransform("_MainTex"));
    }

    [Fact]
    public void A_copy_has_its_own_values_and_keywords()
    {
        var original = new Material(Shader.Find("Standard")!) { Name = "Sofa", Color = Color.Black, RenderQueue = 2100 };
        original.EnableKeyword("_ALPHATEST_ON");

        var copy = new Material(original);
        // From here only the copy changes; the checks on the original would fail if the two shared
        // their values or their keyword set.
        copy.Color = Color.White;
        copy.DisableKeyword("_ALPHATEST_ON");
        copy.EnableKeyword("_ALPHABLEND_ON");
        // -1 drops the material's own queue, so the copy reads the shader's 2000 again and not the
        // 2100 it was copied with.
        copy.RenderQueue = -1;

        Assert.Equal(("Sofa", original.Shader), (copy.Name, copy.Shader));
        Assert.Equal(Color.Black, original.Color);
        Assert.True(original.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.False(original.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(2100, original.RenderQueue);
        Assert.Equal(2000, copy.RenderQueue);
    }

    /// <summary>
    /// -2 lies just below -1, which is accepted as the way back to the shader's queue.
    /// </summary>
    [Theory]
    [InlineData(-2)]
    [InlineData(5001)]
    public void A_render_queue_out_of_range_is_refused(int queue)
    {
        var material = new Material(Shader.Find("Unlit/Color")!);

        Assert.Throws<ArgumentOutOfRangeException>(() => material.RenderQueue = queue);
    }

    // each row: mode, src blend, dst blend, depth write, keyword on, queue
    [Theory]
    [InlineData(MaterialMode.Opaque, BlendMode.One, BlendMode.Zero, 1, null, 2000)]
    [InlineData(MaterialMode.Cutout, BlendMode.One, BlendMode.Zero, 1, "_ALPHATEST_ON", 2450)]
    [InlineData(MaterialMode.Fade, BlendMode.SrcAlpha, BlendMode.OneMinusSrcAlpha, 0, "_ALPHABLEND_ON", 3000)]
    [InlineData(MaterialMode.Transparent, BlendMode.One, BlendMode.OneMinusSrcAlpha, 0, "_ALPHAPREMULTIPLY_ON", 3000)]
    public void Presets_set_the_render_state_of_their_mode(MaterialMode mode, BlendMode src, BlendMode dst, int zWrite, string? keyword, int queue)
    {
        var material = new Material(Shader.Find("Standard")!);
        // Two other modes go first to leave their blend factors, keywords and queue behind, so a
        // preset must reset whatever it does not use. For Opaque, that means removing
        // _ALPHATEST_ON and taking the queue from 2450 back to 2000.
        MaterialPresets.Apply(material, MaterialMode.Fade);
        MaterialPresets.Apply(material, MaterialMode.Cutout);

        MaterialPresets.Apply(material, mode);

        Assert.Equal((int)mode, material.GetInt("_Mode"));
        Assert.Equal((int)src, material.GetInt("_SrcBlend"));
        Assert.Equal((int)dst, material.GetInt("_DstBlend"));
        Assert.Equal(zWrite, material.GetInt("_ZWrite"));
        // Compares the whole keyword list, so one left over from an earlier mode fails; a null
        // keyword stands for an empty list.
        Assert.Equal(keyword is null ? [] : [keyword], material.ShaderKeywords);
        Assert.Equal(queue, material.RenderQueue);
    }
}
