using Kavrin.Engine.Rendering;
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

    /// <summary>Draws the material solid again: no blending, depth written, in the geometry queue.</summary>
    public static void ToOpaqueMode(this Material material)
    {
        material.SetOverrideTag("RenderType", "");
        material.SetInt("_SrcBlend", (int)BlendMode.One);
        material.SetInt("_DstBlend", (int)BlendMode.Zero);
        material.SetInt("_ZWrite", 1);
        material.SetFloat("_Mode", (float)MaterialMode.Opaque);
        material.SetFloat("_Surface", 0f);
        material.DisableKeyword(MaterialKeywords.AlphaTest);
        material.DisableKeyword(MaterialKeywords.AlphaBlend);
        material.DisableKeyword(MaterialKeywords.AlphaPremultiply);
        material.RenderQueue = RenderQueues.Geometry;
    }

    /// <summary>Fades the whole material with its colour's alpha, drawn after the opaque objects without writing depth.</summary>
    public static void ToFadeMode(this Material material)
    {
        material.SetOverrideTag("RenderType", "Transparent");
        material.SetInt("_SrcBlend", (int)BlendMode.SrcAlpha);
        material.SetInt("_DstBlend", (int)BlendMode.OneMinusSrcAlpha);
        material.SetInt("_ZWrite", 0);
        material.SetFloat("_Mode", (float)MaterialMode.Fade);
        material.DisableKeyword(MaterialKeywords.AlphaTest);
        material.EnableKeyword(MaterialKeywords.AlphaBlend);
        material.DisableKeyword(MaterialKeywords.AlphaPremultiply);
        material.RenderQueue = RenderQueues.Transparent;
    }
}
