/*
 * Checks how ObjectAppearance dresses a model made of one main part and at most one glass part.
 * SetupRenderers has to run first: it sorts the parts, shrinks a main part that is too wide, and
 * fills objectMeshes with the main renderer at index 0 and the glass at index 1. Texture changes
 * and fades then work on those renderers. The models are plain boxes built by Model and Part in a
 * headless app.
 */
using System.Numerics;
using AR.Visuals;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArObjects.Visuals;

public sealed class ObjectAppearanceTests
{
    private static readonly Texture2D Albedo = new(2, 2, "albedo");
    private static readonly Texture2D Normal = new(2, 2, "normal");
    private static readonly Texture2D Metal = new(2, 2, "metal");

    /// <summary>
    /// The parts are attached before ObjectAppearance is added, so the component meets a complete
    /// hierarchy. Child order follows the order of the arguments.
    /// </summary>
    private static ObjectAppearance Model(HeadlessApp app, params (string Name, float Width)[] parts)
    {
        var root = new GameObject(app.World, "Model");
        foreach (var (name, width) in parts)
        {
            Part(root.Transform, name, width);
        }

        return root.AddComponent<ObjectAppearance>();
    }

    /// <summary>
    /// The box is width metres along X and 1 m in height and depth, so width alone decides whether
    /// the size limit is reached.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, float width)
    {
        var part = new GameObject(parent.World, name);
        part.Transform.SetParent(parent, false);
        part.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(width, 1f, 1f));
        return part.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The limit includes 5 itself: 4.9 stays, 5.0 is scaled. One pass at 0.01 is enough for 499,
    /// which becomes 4.99, but 800 would still be 8, so a second pass halves the scale to 0.005,
    /// giving 4, and warns again.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 1f, 0)]
    [InlineData(5.0f, 0.01f, 1)]
    [InlineData(499f, 0.01f, 1)]
    [InlineData(800f, 0.005f, 2)]
    public void Too_wide_a_main_part_is_scaled_down(float width, float scale, int warnings)
    {
        using var app = ShellApp.Headless();
        var appearance = Model(app, ("Body", width));

        appearance.SetupRenderers(Albedo, Normal, Metal);

        var body = appearance.Transform.GetChild(0);
        Assert.Equal(scale, body.LocalScale.X, 6);
        Assert.Equal(body.LocalScale.X, body.LocalScale.Z);
        // Both warnings for 800 must match this one text, so the second also quotes the width from
        // before any scaling.
        var doomed = $"Scale is doomed! Width: {width}, Height: 1. Applying fix...";
        Assert.Equal(warnings, app.Log.Texts(LogLevel.Warning).Count(t => t == doomed));
    }

    [Fact]
    public void Width_is_measured_over_the_main_part_and_everything_under_it()
    {
        using var app = ShellApp.Headless();
        var appearance = Model(app, ("Body", 1f));
        var body = appearance.Transform.GetChild(0);
        // two legs 3 m apart on either side make the whole piece 7 m wide, though no single mesh is
        Part(body, "LegLeft", 1f).Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        Part(body, "LegRight", 1f).Transform.LocalPosition = new Vector3(3f, 0f, 0f);

        // The legs hang under the body, so they count towards its width but not towards the limit
        // of two parts; otherwise three renderers would be refused here.
        appearance.SetupRenderers(Albedo, Normal, Metal);

        Assert.Equal(0.01f, body.LocalScale.X, 6);
    }

    [Fact]
    public void Main_part_gets_a_standard_material_with_the_textures_and_glass_its_own_faded_one()
    {
        using var app = ShellApp.Headless();
        // The glass comes first on purpose: the main part must land at index 0 because of its
        // name, not its place among the children.
        var appearance = Model(app, ("Sofa_Glass", 1f), ("Sofa", 1f));

        appearance.SetupRenderers(Albedo, Normal, Metal);

        var children = appearance.Transform.Children;
        Assert.Equal([children[1].GetComponent<Renderer>()!, children[0].GetComponent<Renderer>()!], appearance.objectMeshes);
        var main = appearance.objectMeshes[0].SharedMaterial!;
        var glass = appearance.objectMeshes[1].SharedMaterial!;
        // Each part needs its own material, since fade mode is set on the material: with a shared
        // one, the main part would turn transparent along with the glass.
        Assert.NotSame(main, glass);
        foreach (var material in new[] { main, glass })
        {
            Assert.Equal(Shader.StandardName, material.Shader.Name);
            Assert.Equal(
                (Albedo, Normal, Metal),
                (material.GetTexture("_MainTex"), material.GetTexture("_BumpMap"), material.GetTexture("_MetallicGlossMap")));
            Assert.True(material.IsKeywordEnabled("_METALLICGLOSSMAP") && material.IsKeywordEnabled("_NORMALMAP") && material.IsKeywordEnabled("_SPECGLOSSMAP"));
        }

        Assert.Equal((2000, 3000), (main.RenderQueue, glass.RenderQueue));
        Assert.Equal("Transparent", glass.GetTag("RenderType"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void No_part_or_more_than_two_is_refused(int parts)
    {
        using var app = ShellApp.Headless();
        var appearance = Model(app, [.. Enumerable.Range(0, parts).Select(i => ($"Part{i}", 1f))]);

        // No parts at all and three parts end in the same exception with the same message.
        var error = Assert.Throws<InvalidOperationException>(() => appearance.SetupRenderers(Albedo, Normal, Metal));

        Assert.Equal("More than 2 mesh!", error.Message);
    }

    /// <summary>
    /// The first pair has no glass and the second has no main part. Both are refused before a
    /// renderer is stored, so objectMeshes stays empty.
    /// </summary>
    [Theory]
    [InlineData("Seat", "Back")]
    [InlineData("Glass1", "Glass2")]
    public void Two_parts_need_exactly_one_glass(string first, string second)
    {
        using var app = ShellApp.Headless();
        var appearance = Model(app, (first, 1f), (second, 1f));

        Assert.Throws<InvalidOperationException>(() => appearance.SetupRenderers(Albedo, Normal, Metal));
        Assert.Empty(appearance.objectMeshes);
    }

    [Fact]
    public void Changing_textures_replaces_only_the_main_material()
    {
        using var app = ShellApp.Headless();
        // The upper-case name shows that the search for "glass" ignores case.
        var appearance = Model(app, ("Lamp", 1f), ("LampGLASS", 1f));
        appearance.SetupRenderers(Albedo, Normal, Metal);
        var glass = appearance.objectMeshes[1].SharedMaterial;
        var red = new Texture2D(2, 2, "red");

        // The glass keeps its very material instance, and with it the albedo from the first setup.
        appearance.ChangeTextures(red, Normal, Metal);

        Assert.Same(red, appearance.objectMeshes[0].SharedMaterial!.GetTexture("_MainTex"));
        Assert.Same(glass, appearance.objectMeshes[1].SharedMaterial);
    }

    [Fact]
    public void Fade_out_reaches_full_alpha_in_half_a_second_and_leaves_only_the_main_part_opaque()
    {
        using var app = ShellApp.Headless();
        var appearance = Model(app, ("Table", 1f), ("table_glass", 1f));
        appearance.SetupRenderers(Albedo, Normal, Metal);
        var main = appearance.objectMeshes[0].SharedMaterial!;
        var glass = appearance.objectMeshes[1].SharedMaterial!;
        // Setting a colour through this call puts both materials into the fade queue, which gives
        // the fade below something to undo on the main part.
        appearance.SetObjectMaterialAlphaWithColor(new Color(1f, 0.5f, 0.5f, 0.2f));
        Assert.Equal((3000, 3000), (main.RenderQueue, glass.RenderQueue));

        // The fade starts from the current alpha, not from zero: 0.2 + 0.8 / 2 = 0.6 after a
        // quarter of a second.
        appearance.MaterialFadeOut();
        app.StepBy(0.25);
        // linear: half-way in time is half-way in alpha
        Assert.Equal(0.6f, main.Color.A, 4);
        // The main part has to stay in the fade queue until the end, as an opaque material would
        // not show the partial alpha.
        Assert.Equal(3000, main.RenderQueue);
        app.StepBy(0.25);

        Assert.Equal((1f, 1f), (main.Color.A, glass.Color.A));
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), main.Color);
        Assert.Equal((2000, 0f, ""), (main.RenderQueue, main.GetFloat("_Mode"), main.GetTag("RenderType")));
        // The glass ends at full alpha too, but it must keep its fade mode.
        Assert.Equal((3000, 2f, "Transparent"), (glass.RenderQueue, glass.GetFloat("_Mode"), glass.GetTag("RenderType")));
    }
}
