using System.Numerics;
using System.Text;
using Kavrin.Engine;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>
/// TrueType fonts rasterised at each pixel size the UI asks for (so glyphs are drawn one texel to
/// one pixel), with advances taken from one large reference rasterisation scaled linearly, so what
/// <see cref="Measure"/> reports is exactly where the glyphs are put. Without a TrueType file the
/// built-in bitmap font stands in.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>Line box height per unit of font size: the glyphs (ascender to descender) plus a little gap.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Where a line's glyph box starts below the top of its line box, per unit of font size.</summary>
    public const float TopGap = (LineHeight - 1f) * 0.5f;

    private const int ReferenceSize = 128;
    private const int MaxCachedSizes = 24;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Face _regular;
    private readonly Face _bold;
    private bool _disposed;

    public FontLibrary(IReadOnlyList<string> regularPaths, IReadOnlyList<string> boldPaths, Logger logger)
    {
        _regular = new Face(FirstExisting(regularPaths), logger, "regular");
        var boldPath = FirstExisting(boldPaths);
        _bold = boldPath is null ? _regular : new Face(boldPath, logger, "bold");
    }

    /// <summary>The file the regular face was loaded from, or null for the built-in font.</summary>
    public string? RegularFontPath => _regular.Path;

    public string? BoldFontPath => _bold.Path;

    /// <summary>Makes this the text measurer of the world's UI.</summary>
    public void InstallAsMeasurer(World world) => TextMeasurer.Set(world, this);

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var face = bold ? _bold : _regular;
        var widest = 0f;
        var lines = 1;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }

            width += face.Advance(rune.Value);
        }

        widest = MathF.Max(widest, width);
        return new Vector2(widest * fontSize, lines * LineHeight * fontSize);
    }

    /// <summary>
    /// Draws one line with its line box's top-left at <paramref name="origin"/> (window pixels, y
    /// down), turned by <paramref name="rotationDegrees"/> (clockwise on screen) about that point.
    /// </summary>
    public void DrawLine(string text, Vector2 origin, float pixelSize, float rotationDegrees, bool bold, Raylib_cs.Color colour)
    {
        if (pixelSize < 1f || text.Length == 0)
        {
            return;
        }

        var face = bold ? _bold : _regular;
        var (font, drawnSize) = face.At(pixelSize);
        var rotated = MathF.Abs(rotationDegrees) > 0.01f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0f);
            Rlgl.Rotatef(rotationDegrees, 0f, 0f, 1f);
            origin = Vector2.Zero;
        }

        var x = 0f;
        var top = origin.Y + TopGap * pixelSize;
        var scale = pixelSize / drawnSize;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                // whole pixels keep each glyph sharp; the error never adds up along the line
                var at = rotated ? new Vector2(origin.X + x, top) : new Vector2(MathF.Round(origin.X + x), MathF.Round(top));
                Raylib_cs.Raylib.DrawTextCodepoint(font, rune.Value, at, drawnSize * scale, colour);
            }

            x += face.Advance(rune.Value) * pixelSize;
        }

        if (rotated)
        {
            Rlgl.PopMatrix();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Dispose();
        }
    }

    private static string? FirstExisting(IReadOnlyList<string> paths) => paths.FirstOrDefault(File.Exists);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        Range(32, 126);
        Range(160, 383); // Latin-1 and Latin Extended-A
        Range(0x0400, 0x045F); // Cyrillic
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BD, 0x2190, 0x2192, 0x2713, 0x00D7]);
        return [.. list.Distinct()];
    }

    /// <summary>One typeface: the reference advances and the rasterisations made so far.</summary>
    private sealed class Face : IDisposable
    {
        private readonly Dictionary<int, float> _advances = [];
        private readonly Dictionary<int, Font> _sizes = [];
        private readonly LinkedList<int> _recent = new();
        private readonly Font _reference;
        private readonly bool _builtIn;
        private readonly float _fallbackAdvance;

        public Face(string? path, Logger logger, string role)
        {
            Path = path;
            if (path is not null)
            {
                _reference = Load(path, ReferenceSize);
                if (_reference.GlyphCount == 0 || _reference.Texture.Id == 0)
                {
                    logger.Warning($"The {role} font {path} did not load; using the built-in font");
                    Path = null;
                }
            }
            else
            {
                logger.Warning($"No {role} TrueType font found; using the built-in font");
            }

            if (Path is null)
            {
                _reference = Raylib_cs.Raylib.GetFontDefault();
                _builtIn = true;
            }

            _fallbackAdvance = ReadAdvance('?') is > 0f and var q ? q : 0.5f;
            if (!_builtIn)
            {
                Raylib_cs.Raylib.SetTextureFilter(_reference.Texture, TextureFilter.Bilinear);
            }
        }

        public string? Path { get; }

        /// <summary>The pen advance of a character per unit of font size.</summary>
        public float Advance(int codepoint)
        {
            if (!_advances.TryGetValue(codepoint, out var advance))
            {
                advance = ReadAdvance(codepoint);
                if (advance <= 0f && codepoint != ' ')
                {
                    advance = _fallbackAdvance;
                }

                _advances[codepoint] = advance;
            }

            return advance;
        }

        /// <summary>The font drawn for this pixel size and the size it was rasterised at.</summary>
        public (Font Font, float Size) At(float pixelSize)
        {
            if (_builtIn)
            {
                return (_reference, _reference.BaseSize);
            }

            var size = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
            if (_sizes.TryGetValue(size, out var font))
            {
                _recent.Remove(size);
                _recent.AddFirst(size);
                return (font, size);
            }

            if (Path is null)
            {
                return (_reference, ReferenceSize);
            }

            font = Load(Path, size);
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
            _sizes[size] = font;
            _recent.AddFirst(size);
            if (_recent.Count > MaxCachedSizes)
            {
                var oldest = _recent.Last!.Value;
                _recent.RemoveLast();
                // drawing may still hold this frame's glyphs of it: flush before freeing
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.UnloadFont(_sizes[oldest]);
                _sizes.Remove(oldest);
            }

            return (font, size);
        }

        public void Dispose()
        {
            foreach (var font in _sizes.Values)
            {
                Raylib_cs.Raylib.UnloadFont(font);
            }

            _sizes.Clear();
            if (!_builtIn)
            {
                Raylib_cs.Raylib.UnloadFont(_reference);
            }
        }

        private static Font Load(string path, int size)
        {
            // a few accented capitals reach above the nominal size, which the loader reports line by line
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                return Raylib_cs.Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            }
            finally
            {
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }

        private unsafe float ReadAdvance(int codepoint)
        {
            var index = Raylib_cs.Raylib.GetGlyphIndex(_reference, codepoint);
            var glyph = _reference.Glyphs[index];
            if (glyph.Value != codepoint && codepoint != '?')
            {
                return 0f;
            }

            var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : _reference.Recs[index].Width;
            // the built-in font spaces its glyphs one pixel apart at its own size
            var spacing = _builtIn ? 1f : 0f;
            return (advance + spacing) / _reference.BaseSize;
        }
    }
}
