/*
 * Checks how nested panel groups combine opacity and input switches. The constructor builds a
 * chain of three groups, and each test sets values on some of them and reads the effective result,
 * mostly on the innermost. A group folds its own value with those of the groups above it and stops
 * at the first one that ignores its parents.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class PanelGroupTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly PanelGroup _outer;
    private readonly PanelGroup _middle;
    private readonly PanelGroup _inner;

    // outer group > plain object > middle group > inner group
    public PanelGroupTests()
    {
        var root = new GameObject(_app.World, "screen");
        _outer = root.AddComponent<PanelGroup>();
        // The plain object carries no group, so the search for parent groups has to pass through
        // it.
        _middle = root.Child("plain").Child("panel").AddComponent<PanelGroup>();
        _inner = _middle.GameObject.Child("button").AddComponent<PanelGroup>();
    }

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(1f, 1f, 1f, false, false, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, false, false, 0.125f)]
    [InlineData(0f, 1f, 1f, false, false, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, true, false, 0.5f)]
    [InlineData(0.5f, 0.4f, 0.5f, false, true, 0.2f)]
    public void Nested_groups_multiply_their_opacity_up_to_one_that_ignores_its_parents(
        float outer, float middle, float inner, bool innerIgnores, bool middleIgnores, float expected)
    {
        _outer.Alpha = outer;
        _middle.Alpha = middle;
        _inner.Alpha = inner;
        _inner.IgnoreParentGroups = innerIgnores;
        _middle.IgnoreParentGroups = middleIgnores;

        // With 0.5, 0.4 and 0.5 and the middle group ignoring its parents, the outer value drops
        // out: 0.4 * 0.5 = 0.2.
        Assert.Equal(expected, _inner.EffectiveAlpha, 5);
    }

    [Fact]
    public void Input_switches_fold_the_same_way()
    {
        _outer.Interactable = false;
        _middle.BlocksRaycasts = false;

        Assert.False(_inner.EffectiveInteractable);
        Assert.False(_inner.EffectiveBlocksRaycasts);
        // Switches act downwards only: the middle group's setting leaves the outer one alone.
        Assert.True(_outer.EffectiveBlocksRaycasts);

        _inner.IgnoreParentGroups = true;
        Assert.True(_inner.EffectiveInteractable);
        Assert.True(_inner.EffectiveBlocksRaycasts);
    }
}
