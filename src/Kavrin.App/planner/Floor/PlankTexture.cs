using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Tools;

namespace Module2;

/// <summary>
/// Pale oak planks painted in code: one texture covers a metre square with planks running along x, their
/// ends staggered from row to row. Light and low in contrast, so the plan reads as a clean floor and the
/// lit 3D view as wood. It tiles without seams.
/// </summary>
public static class PlankTexture
{
    private const int Planks = 6;

    private static readonly Color Light = Color.FromBytes(0xE8, 0xDA, 0xC3);
    private static readonly Color Dark = Color.FromBytes(0xD6, 0xC2, 0xA4);
    private static readonly Color Seam = Color.FromBytes(0xB8, 0xA0, 0x80);

    private const int DefaultSize = 256;

    // painted once a process (on a worker at start-up), copied into each planner's own texture
    private static readonly PaintedPicture Default = new("Floor planks", DefaultSize, DefaultSize, Paint);

    /// <summary>Paints the planks now, so that the first planner does not.</summary>
    public static void Prepare() => Default.Paint();

    public static Texture2D Create(int size = DefaultSize)
    {
        if (size != DefaultSize)
        {
            var texture = new Texture2D(size, size, "Floor planks");
            Paint(texture);
            return Tiled(texture);
        }

        return Tiled(Default.ToTexture());
    }

    private static Texture2D Tiled(Texture2D texture)
    {
        texture.WrapMode = TextureWrapMode.Repeat;
        texture.FilterMode = FilterMode.Bilinear;
        return texture;
    }

    private static void Paint(Texture2D texture)
    {
        var size = texture.Width;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            var plank = Math.Min(Planks - 1, (int)(v * Planks));
            var across = (v * Planks) - plank;
            var tone = 0.97f + (0.05f * Hash(plank, 1));
            var end = Hash(plank, 2);
            var phase = Hash(plank, 3) * MathF.Tau;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var alongEnd = Frac(u - end);
                Color colour;
                if (across < 0.04f || alongEnd < 0.006f)
                {
                    colour = Seam;
                }
                else
                {
                    // grain lines run along the plank and sway gently; whole turns per texture width keep it seamless
                    var sway = (MathF.Sin((MathF.Tau * 2f * u) + phase) * 1.4f) + (MathF.Sin((MathF.Tau * 5f * u) + (2f * phase)) * 0.4f);
                    var grain = 0.5f + (0.5f * MathF.Sin((across * 40f) + sway + phase));
                    colour = Color.Lerp(Dark, Light, 0.5f + (0.35f * grain * grain));
                }

                pixels[(y * size) + x] = new Color(colour.R * tone, colour.G * tone, colour.B * tone, 1f);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
    }

    // the same plank looks the same on every run
    private static float Hash(int plank, int salt)
    {
        var h = (uint)((plank * 0x9E3779B1) ^ (salt * 0x85EBCA77));
        h = (h ^ (h >> 16)) * 0x7FEB352Du;
        h = (h ^ (h >> 15)) * 0x846CA68Bu;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
