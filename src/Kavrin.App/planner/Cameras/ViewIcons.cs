using System.Collections.Concurrent;
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Tools;

namespace Module2;

/// <summary>
/// The view buttons' pictures, drawn into small textures: a plan (a room outline with its corners), a
/// cube, and a walking figure. Each comes as a glyph colour on a background colour, smoothed at the edges.
/// </summary>
public static class ViewIcons
{
    public const int Size = 96;

    private const float Stroke = 0.055f;

    // painted once a process for each pair of colours (on a worker at start-up), copied into each build's textures
    private static readonly ConcurrentDictionary<(string Name, Color Background, Color Ink), PaintedPicture> Painted = new();

    public static Texture2D Plan(Color background, Color ink) => Picture("Plan icon", background, ink, PlanGlyph).ToTexture();

    public static Texture2D Cube(Color background, Color ink) => Picture("Cube icon", background, ink, CubeGlyph).ToTexture();

    public static Texture2D Walker(Color background, Color ink) => Picture("Walker icon", background, ink, WalkerGlyph).ToTexture();

    private static PaintedPicture Picture(string name, Color background, Color ink, Func<Vector2, float> glyph) =>
        Painted.GetOrAdd((name, background, ink), key => new PaintedPicture(key.Name, Size, Size, t => Draw(t, key.Background, key.Ink, glyph)));

    // glyph: signed distance to the shape in icon units (0..1 across), negative inside
    private static void Draw(Texture2D texture, Color background, Color ink, Func<Vector2, float> glyph)
    {
        var pixel = 1f / Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);

                // distance to the glyph's edge, in pixels, gives a one-pixel soft edge
                var coverage = Math.Clamp(0.5f - glyph(p) / pixel, 0f, 1f);
                texture.SetPixel(x, y, Color.Lerp(background, ink, coverage));
            }
        }
    }

    private static float PlanGlyph(Vector2 p)
    {
        Vector2 a = new(0.24f, 0.26f), b = new(0.76f, 0.26f), c = new(0.76f, 0.74f), d = new(0.24f, 0.74f);
        var walls = Min(Line(p, a, b), Line(p, b, c), Line(p, c, d), Line(p, d, a));
        var partition = Line(p, new Vector2(0.5f, 0.26f), new Vector2(0.5f, 0.5f));
        var corners = Min(Dot(p, a, 0.075f), Dot(p, b, 0.075f), Dot(p, c, 0.075f), Dot(p, d, 0.075f));
        return Min(walls, partition, corners);
    }

    private static float CubeGlyph(Vector2 p)
    {
        Vector2 top = new(0.5f, 0.84f), upperLeft = new(0.2f, 0.67f), upperRight = new(0.8f, 0.67f), centre = new(0.5f, 0.5f);
        Vector2 lowerLeft = new(0.2f, 0.33f), lowerRight = new(0.8f, 0.33f), bottom = new(0.5f, 0.16f);
        var outline = Min(Line(p, top, upperLeft), Line(p, top, upperRight), Line(p, upperLeft, lowerLeft), Line(p, upperRight, lowerRight));
        var lower = Min(Line(p, lowerLeft, bottom), Line(p, lowerRight, bottom));
        var inner = Min(Line(p, upperLeft, centre), Line(p, upperRight, centre), Line(p, centre, bottom));
        return Min(outline, lower, inner);
    }

    private static float WalkerGlyph(Vector2 p)
    {
        Vector2 hip = new(0.47f, 0.44f), shoulder = new(0.53f, 0.66f);
        var head = Dot(p, new Vector2(0.57f, 0.81f), 0.085f);
        var body = Line(p, shoulder, hip);
        var legs = Min(Line(p, hip, new Vector2(0.37f, 0.3f)), Line(p, new Vector2(0.37f, 0.3f), new Vector2(0.3f, 0.16f)), Line(p, hip, new Vector2(0.63f, 0.17f)));
        var arms = Min(Line(p, shoulder, new Vector2(0.38f, 0.52f)), Line(p, shoulder, new Vector2(0.68f, 0.53f)));
        return Min(head, body, legs, arms);
    }

    private static float Line(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - Stroke / 2f;
    }

    private static float Dot(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float Min(float a, float b, float c = float.MaxValue, float d = float.MaxValue) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
}
