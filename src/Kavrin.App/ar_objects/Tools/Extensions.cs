using Kavrin.Engine.UI;

namespace Tools;

/// <summary>Shared helpers of the app's views and objects.</summary>
public static class Extensions
{
    /// <summary>Shows a panel group (opacity 1, input on) or hides it (opacity 0, input off).</summary>
    public static void SetActive(PanelGroup group, bool state)
    {
        group.Alpha = state ? 1f : 0f;
        group.BlocksRaycasts = state;
        group.Interactable = state;
    }
}
