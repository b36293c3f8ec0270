/*
 * Paints square, repeating textures pixel by pixel from formulas over u and v. Each recipe fixes
 * its colours, drawing some from a seeded generator, then hands a colour function to the shared
 * painting loop. Fine variation comes from hashed lattice noise, which keeps no state, so a
 * pixel's colour does not depend on the order of painting. Recipes share no mutable data, which
 * lets callers run them in parallel.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>The room's pictures, painted in code from the seed: wood planks, a rug, plaster, wallpaper, fabric, carpet.</summary>
internal static class RoomTextures
{
    /// <summary>Planks along X, <paramref name="planks"/> across the texture's height; one texture covers a metre square.</summary>
    public static Texture2D Wood(ulong seed, int size = 256, int planks = 5)
    {
        var rng = new SeededRandom(seed);
        var tones = new float[planks];
        var offsets = new float[planks];
        for (var i = 0; i < planks; i++)
        {
            tones[i] = rng.Range(0.85f, 1.1f);
            offsets[i] = rng.Range(0f, 100f);
        }

        var light = new Color(0.72f, 0.52f, 0.33f);
        var dark = new Color(0.5f, 0.33f, 0.19f);
        return Paint("Wood", size, (u, v) =>
        {
            var plank = Math.Min(planks - 1, (int)(v * planks));
            // Position within the plank, 0 to 1: with 5 planks, v = 0.5 gives plank 2 and across
            // 0.5.
            var across = v * planks - plank;
            // plank ends stagger from one row to the next
            var joint = Frac(u * 2f + offsets[plank] * 0.37f);
            // Dark gaps: at 256 pixels and 5 planks, the long gap is about 2 pixels wide and the
            // end joint about 1.
            if (across < 0.04f || joint < 0.008f)
            {
                return new Color(0.23f, 0.15f, 0.09f);
            }

            // Noise shifts the sine by up to three full waves, bending 20 straight bands into
            // grain.
            var grain = 0.5f + 0.5f * MathF.Sin((u * 40f + Noise(seed, u * 6f + offsets[plank], across * 3f) * 6f) * MathF.PI);
            // The weight runs from 0.35 to 1, and the changed seed keeps this speckle unrelated to
            // the grain.
            var c = Color.Lerp(dark, light, 0.35f + 0.45f * grain + 0.2f * Noise(seed ^ 7, u * 30f, v * 30f));
            return Scale(c, tones[plank]);
        });
    }

    public static Texture2D Rug(ulong seed, int size = 128)
    {
        var rng = new SeededRandom(seed);
        // Draw order matters: moving these calls, or the one for the motif, changes the colours a
        // seed gives.
        var field = new Color(rng.Range(0.45f, 0.65f), rng.Range(0.15f, 0.3f), rng.Range(0.15f, 0.3f));
        var band = new Color(0.85f, 0.78f, 0.62f);
        var motif = new Color(0.15f, 0.2f, rng.Range(0.3f, 0.5f));
        return Paint("Rug", size, (u, v) =>
        {
            var edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
            var fibre = 0.9f + 0.2f * Noise(seed, u * 60f, v * 60f);
            if (edge < 0.06f)
            {
                return Scale(band, fibre);
            }

            // diamonds across the field
            var du = MathF.Abs(Frac(u * 4f) - 0.5f);
            // Both distances are 0 at a cell's centre and 0.5 at its edge, so the 0.3 limit leaves
            // field colour between the 4 by 3 diamonds.
            var dv = MathF.Abs(Frac(v * 3f) - 0.5f);
            return Scale(du + dv < 0.3f ? motif : field, fibre);
        });
    }

    /// <summary>
    /// Coarse and fine noise together keep the brightness factor between 0.86 and 1.06.
    /// </summary>
    public static Texture2D Plaster(ulong seed, Color tint, int size = 64) => Paint("Plaster", size, (u, v) =>
        Scale(tint, 0.86f + 0.14f * Noise(seed, u * 10f, v * 10f) + 0.06f * Noise(seed ^ 3, u * 37f, v * 37f)));

    public static Texture2D Wallpaper(ulong seed, int size = 128)
    {
        var rng = new SeededRandom(seed);
        var a = new Color(0.78f, 0.8f, rng.Range(0.65f, 0.8f));
        var b = new Color(0.62f, rng.Range(0.66f, 0.75f), 0.6f);
        return Paint("Wallpaper", size, (u, v) =>
        {
            var stripe = Frac(u * 6f) < 0.5f ? a : b;
            // Twelve dot columns over six stripe pairs centre one column on each stripe.
            var dots = MathF.Abs(Frac(u * 12f) - 0.5f) + MathF.Abs(Frac(v * 8f) - 0.5f) < 0.12f;
            return Scale(dots ? Color.Lerp(stripe, Color.White, 0.5f) : stripe, 0.95f + 0.1f * Noise(seed, u * 20f, v * 20f));
        });
    }

    public static Texture2D Fabric(ulong seed, Color tint, int size = 64) => Paint("Fabric", size, (u, v) =>
    {
        // Recovers the pixel indices for a one-pixel checkerboard, so size must match the one
        // given to Paint. The total factor stays below 1.1, so a tint of 1 / 1.1 does not pass 1.
        var weave = (((int)(u * size) + (int)(v * size)) & 1) == 0 ? 0.94f : 1.04f;
        return Scale(tint, weave * (0.85f + 0.2f * Noise(seed, u * 16f, v * 16f)));
    });

    private static Texture2D Paint(string name, int size, Func<float, float, Color> colourAt)
    {
        var texture = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Repeat };
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Samples pixel centres, so u and v stay inside 0 to 1; alpha is forced opaque
                // whatever the recipe returns.
                pixels[y * size + x] = colourAt((x + 0.5f) / size, (y + 0.5f) / size) with { A = 1f };
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Value noise in 0..1 on a unit lattice, smooth between lattice points.</summary>
    private static float Noise(ulong seed, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lattice(seed, x0, y0);
        var b = Lattice(seed, x0 + 1, y0);
        var c = Lattice(seed, x0, y0 + 1);
        var d = Lattice(seed, x0 + 1, y0 + 1);
        // Bilinear blend of the four corners: at fx = fy = 1 the terms cancel to d, so
        // neighbouring cells meet without a seam.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Packs x and y into separate halves; the uint casts stop a negative y spilling into x. The
    /// top 24 bits fit a float exactly, so the result stays below 1.
    /// </summary>
    private static float Lattice(ulong seed, int x, int y) =>
        (SeededRandom.Combine(seed, ((ulong)(uint)x << 32) | (uint)y) >> 40) * (1f / (1 << 24));

    /// <summary>
    /// The slope is zero at 0 and 1, which hides creases at lattice lines.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Frac(float x) => x - MathF.Floor(x);

    private static Color Scale(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A);
}
