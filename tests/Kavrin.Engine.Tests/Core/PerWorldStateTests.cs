/*
 * Checks that state belonging to a world stays in that world: pointer events, render settings, the
 * text measurer and run-time layer names. Two HeadlessApp instances live side by side for each
 * test; a test changes something in the first and then reads the second, which must still show its
 * default.
 */
using System.Numerics;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Core;

public sealed class PerWorldStateTests : IDisposable
{
    private readonly HeadlessApp _one = new();
    private readonly HeadlessApp _two = new();

    public void Dispose()
    {
        _one.Dispose();
        _two.Dispose();
    }

    [Fact]
    public void Two_worlds_keep_their_own_pointer_system_render_settings_and_text_measurer()
    {
        Assert.Same(_one.World.PointerEvents, PointerEventSystem.For(_one.World));
        Assert.NotSame(PointerEventSystem.For(_one.World), PointerEventSystem.For(_two.World));
        Assert.Same(_two.World, PointerEventSystem.For(_two.World).World);
        // The value set here differs from the default of 0.4, so state shared between the worlds
        // would show up as 2 in the second.
        PointerEventSystem.For(_one.World).TapSlopCentimetres = 2f;
        Assert.Equal(0.4f, PointerEventSystem.For(_two.World).TapSlopCentimetres);

        Assert.Same(_one.World.RenderSettings, RenderSettings.For(_one.World));
        RenderSettings.For(_one.World).AmbientIntensity = 0.1f;
        Assert.Equal(1f, RenderSettings.For(_two.World).AmbientIntensity);

        var wide = new FixedMeasurer();
        TextMeasurer.Set(_one.World, wide);
        Assert.Same(wide, _one.World.TextMeasurer);
        Assert.Same(TextMeasurer.Default, TextMeasurer.Get(_two.World));
        // Setting null removes the world's own measurer, and Get then falls back to the shared
        // default.
        _one.World.TextMeasurer = null;
        Assert.Same(TextMeasurer.Default, TextMeasurer.Get(_one.World));
    }

    [Fact]
    public void A_press_in_one_world_is_not_seen_by_the_other()
    {
        _one.TouchDown(new Vector2(10, 10));

        Assert.NotNull(_one.World.PointerEvents.CurrentPress);
        Assert.Null(_two.World.PointerEvents.CurrentPress);
        _one.TouchUp();
    }

    [Fact]
    public void Layer_names_registered_in_one_world_stay_in_it_and_never_share_an_index_with_process_wide_names()
    {
        // Process-wide names outlive a single test, so a fresh Guid keeps this one from matching a
        // name registered earlier.
        var name = "Run-time " + Guid.NewGuid();
        var layer = _one.World.Layers.Register(name);

        Assert.InRange(layer, LayerMask.FirstUserLayer, 31);
        // Registering a known name again returns the same index and does not use up another one.
        Assert.Equal(layer, _one.World.Layers.Register(name));
        Assert.Equal(layer, _one.World.Layers.NameToLayer(name));
        Assert.Equal(name, _one.World.Layers.LayerToName(layer));
        Assert.Equal(-1, _two.World.Layers.NameToLayer(name));
        Assert.Equal(-1, LayerMask.NameToLayer(name));

        // built-in and process-wide names are the same in every world
        Assert.Equal(LayerMask.UILayer, _two.World.Layers.NameToLayer("UI"));
        Assert.Equal(LayerMask.UILayer, _one.World.Layers.Register("UI"));
        // This is registered after the first world has taken an index of its own, so the
        // process-wide register has to step around indexes that worlds already hold.
        var declared = LayerMask.Register("Declared " + Guid.NewGuid());
        Assert.NotEqual(layer, declared);
        Assert.Equal(declared, _two.World.Layers.NameToLayer(LayerMask.LayerToName(declared)));
        Assert.Throws<ArgumentException>(() => _one.World.Layers.Register(""));
    }

    /// <summary>
    /// The test compares just the identity of this object. Its sizes are simple to predict: three
    /// characters at size 10 measure 30 by 10.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold) => new(text.Length * fontSize, fontSize);
    }
}
