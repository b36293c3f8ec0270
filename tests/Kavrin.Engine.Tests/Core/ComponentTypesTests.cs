/*
 * Checks that ComponentTypes.Prepare accepts concrete components, with or without lifecycle
 * methods, and returns false instead of throwing for an abstract class, an open generic type or a
 * type that is no component at all.
 */
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Tests.Core;

public sealed class ComponentTypesTests
{
    private sealed class Ticking : Behaviour
    {
        protected override void Update()
        {
        }
    }

    private sealed class Plain : Component;

    private abstract class Unfinished : Behaviour;

    private sealed class Held<T> : Behaviour;

    [Theory]
    [InlineData(typeof(Ticking), true)]
    [InlineData(typeof(Plain), true)]
    [InlineData(typeof(Unfinished), false)]
    [InlineData(typeof(Held<>), false)]
    [InlineData(typeof(string), false)]
    public void Only_components_that_can_be_added_are_prepared(Type type, bool prepared) =>
        Assert.Equal(prepared, ComponentTypes.Prepare(type));
}
