/*
 * Switches a material between opaque, cutout, fade and transparent drawing. Apply records the mode
 * and picks one set of values, which SetState writes to the material. A later call overwrites all
 * of them, so a queue chosen by hand has to be set after Apply.
 */
namespace Kavrin.Engine.Rendering;

/// <summary>Sets the blend state, depth write, keywords and queue that go with a material mode.</summary>
public static class MaterialPresets
{
    public static void Apply(Material material, MaterialMode mode)
    {
        material.SetFloat("_Mode", (float)mode);
        switch (mode)
        {
            case MaterialMode.Opaque:
                // The null keyword matches none of the three, so all get disabled; -1 returns the
                // material to its shader's queue.
                SetState(material, BlendMode.One, BlendMode.Zero, zWrite: true, keyword: null, queue: -1);
                break;
            case MaterialMode.Cutout:
                SetState(material, BlendMode.One, BlendMode.Zero, zWrite: true, MaterialKeywords.AlphaTest, RenderQueues.AlphaTest);
                break;
            case MaterialMode.Fade:
                SetState(material, BlendMode.SrcAlpha, BlendMode.OneMinusSrcAlpha, zWrite: false, MaterialKeywords.AlphaBlend, RenderQueues.Transparent);
                break;
            case MaterialMode.Transparent:
                SetState(material, BlendMode.One, BlendMode.OneMinusSrcAlpha, zWrite: false, MaterialKeywords.AlphaPremultiply, RenderQueues.Transparent);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    private static void SetState(Material material, BlendMode src, BlendMode dst, bool zWrite, string? keyword, int queue)
    {
        material.SetInt("_SrcBlend", (int)src);
        material.SetInt("_DstBlend", (int)dst);
        material.SetInt("_ZWrite", zWrite ? 1 : 0);
        // Visits all three so at most one stays enabled: going from Fade to Cutout removes
        // "_ALPHABLEND_ON" as it adds "_ALPHATEST_ON".
        foreach (var k in new[] { MaterialKeywords.AlphaTest, MaterialKeywords.AlphaBlend, MaterialKeywords.AlphaPremultiply })
        {
            if (k == keyword)
            {
                material.EnableKeyword(k);
            }
            else
            {
                material.DisableKeyword(k);
            }
        }

        material.RenderQueue = queue;
    }
}
