using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Tools;

namespace Kavrin.App.Tests.ArObjects.Tools;

public sealed class ExtensionsTests
{
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void SetActive_sets_opacity_and_both_input_switches(bool state, float alpha)
    {
        using var app = new HeadlessApp();
        var group = new GameObject(app.World, "Panel").AddComponent<PanelGroup>();
        // start from the opposite, half-faded, so every value has to change
        group.Alpha = 0.5f;
        group.BlocksRaycasts = !state;
        group.Interactable = !state;

        Extensions.SetActive(group, state);

        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(state, group.BlocksRaycasts);
        Assert.Equal(state, group.Interactable);
    }
}
