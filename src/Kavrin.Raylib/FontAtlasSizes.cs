namespace Kavrin.Raylib;

/// <summary>
/// The pixel sizes every face is rasterised at, once, when the window opens. Text is drawn from
/// the smallest of them that is not smaller than asked and scaled down with bilinear filtering.
/// They are a pixel apart where captions sit (the scale there stays within a few percent) and
/// further apart for headline sizes, whose thick strokes scale cleanly; above the largest the
/// largest is scaled up. With the app's glyph set the regular and bold faces take about 13 MB of
/// single-channel textures at these sizes, two fifths of it for the two largest.
/// </summary>
public static class FontAtlasSizes
{
    /// <summary>How far an atlas may be stretched up rather than take the next size (under half a pixel at caption sizes).</summary>
    public const float Stretch = 1.03f;

    private static readonly int[] Sizes = [8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 64, 80, 96];

    public static IReadOnlyList<int> All => Sizes;

    /// <summary>The index in <see cref="All"/> that draws <paramref name="pixelSize"/> once every size is ready.</summary>
    public static int IndexFor(float pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] * Stretch >= pixelSize)
            {
                return i;
            }
        }

        return Sizes.Length - 1;
    }

    /// <summary>
    /// The index in <see cref="All"/> to draw <paramref name="pixelSize"/> with, among those
    /// present in <paramref name="ready"/> (indexed like <see cref="All"/>): the smallest that
    /// fits, else the largest below; -1 while none is ready.
    /// </summary>
    public static int Pick<T>(float pixelSize, T?[] ready)
        where T : class
    {
        var below = -1;
        for (var i = 0; i < ready.Length; i++)
        {
            if (ready[i] is null)
            {
                continue;
            }

            if (Sizes[i] * Stretch >= pixelSize)
            {
                return i;
            }

            below = i;
        }

        return below;
    }
}
