/*
 * Checks how layer indices become mask bits and how layer names map to indices and back. Names
 * registered through the static LayerMask stay for the rest of the test run, so tests that use it
 * must tolerate names added elsewhere. Tests that fill the table or race on it create their own
 * LayerRegistry instead.
 */
using Kavrin.Engine.Physics;

namespace Kavrin.Engine.Tests.Physics;

public sealed class LayerMaskTests
{
    [Fact]
    public void GetMask_sets_one_bit_per_layer_and_refuses_indices_outside_0_to_31()
    {
        // Bit 31 is the sign bit of an int, so this mask is a negative number.
        Assert.Equal((1 << 0) | (1 << 5) | (1 << 9) | (1 << 31), LayerMask.GetMask(0, 5, 9, 31));
        Assert.Equal(0, LayerMask.GetMask());
        Assert.True(LayerMask.Contains(LayerMask.Everything, 31));
        Assert.False(LayerMask.Contains(LayerMask.GetMask(4), 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(-1));
    }

    [Theory]
    [InlineData(0, "Default")]
    [InlineData(2, "Ignore Raycast")]
    [InlineData(5, "UI")]
    public void The_built_in_layers_are_named_both_ways(int layer, string name)
    {
        Assert.Equal(name, LayerMask.LayerToName(layer));
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Registering a built-in name returns its existing index and takes no user layer.
        Assert.Equal(layer, LayerMask.Register(name));
    }

    [Fact]
    public void Unknown_names_and_unnamed_layers_say_so()
    {
        // The GUID gives a name that no other test can have registered.
        Assert.Equal(-1, LayerMask.NameToLayer("No such layer " + Guid.NewGuid()));
        Assert.Equal("", LayerMask.LayerToName(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.LayerToName(32));
        Assert.Throws<ArgumentException>(() => LayerMask.Register(" "));
    }

    [Fact]
    public void Registering_a_name_again_gives_the_same_user_layer()
    {
        var floor = LayerMask.Register("Floor");

        // Only a range is checked, since other tests may already have taken user layers.
        Assert.InRange(floor, LayerMask.FirstUserLayer, 31);
        Assert.Equal(floor, LayerMask.Register("Floor"));
        Assert.Equal(floor, LayerMask.NameToLayer("Floor"));
        Assert.Equal("Floor", LayerMask.LayerToName(floor));
    }

    [Fact]
    public void New_names_take_the_free_layers_in_order_until_none_is_left()
    {
        var registry = new LayerRegistry();
        for (var layer = LayerMask.FirstUserLayer; layer < 32; layer++)
        {
            Assert.Equal(layer, registry.Register("layer " + layer));
        }

        Assert.Throws<InvalidOperationException>(() => registry.Register("one too many"));
        // A full registry still answers for a name it knows; only new names are refused.
        Assert.Equal(12, registry.Register("layer 12"));
        Assert.Equal(-1, registry.NameToLayer("one too many"));
    }

    [Fact]
    public void Names_registered_from_many_threads_at_once_each_get_one_layer()
    {
        var registry = new LayerRegistry();
        var given = new int[400];

        // Each of the ten names is requested 40 times, and each iteration writes only its own slot
        // of the array.
        Parallel.For(0, given.Length, i => given[i] = registry.Register("name " + (i % 10)));

        for (var i = 0; i < given.Length; i++)
        {
            Assert.Equal(registry.NameToLayer("name " + (i % 10)), given[i]);
        }

        // Sorted because timing decides which name gets which layer. Ten consecutive indices show
        // that no layer was skipped or shared between names.
        Assert.Equal(Enumerable.Range(LayerMask.FirstUserLayer, 10), given.Distinct().Order());
    }
}
