using System.Numerics;
using Kavrin.Engine;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>
/// TrueType fonts drawn from atlases at the fixed sizes of <see cref="FontAtlasSizes"/>, scaled to
/// the size asked for, so no size change ever rasterises on the main thread. The atlases are rasterised
/// on worker threads, every size when the window opens or each size when text first asks for it, and
/// uploaded a band of rows a frame (<see cref="UploadBuilt"/>); meanwhile text is drawn from the nearest
/// size that is up, and text drawn before its face has any atlas uses the built-in font. Advances come from the font file
/// itself, so what <see cref="Measure"/> reports is exactly where the glyphs are put, from the
/// first frame on. Without a TrueType file the built-in bitmap font stands in.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>Line box height per unit of font size: the glyphs (ascender to descender) plus a little gap.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Where a line's glyph box starts below the top of its line box, per unit of font size.</summary>
    public const float TopGap = (LineHeight - 1f) * 0.5f;

    // about a millisecond of upload a frame under software GL, so the atlases arriving never make a frame long
    private const long UploadBudgetBytes = 512 * 1024;

    // sizes on screen that lack their atlas may take more, so a new size looks right from its first frames
    private const long DemandBudgetBytes = 2 * 1024 * 1024;

    private static readonly object QuietLock = new();
    private static readonly int[] Glyphs = BuildCodepoints();
    private static int _quietBuilders;

    private readonly Logger _logger;
    private readonly FontBuiltIn _builtIn = new();
    private readonly FontFace? _regular;
    private readonly FontFace? _bold;
    private readonly FontFace?[] _faces;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _builders;
    private readonly bool[] _failureLogged;
    private GlyphQuad[] _quads = new GlyphQuad[64];
    private long _demandLeft = DemandBudgetBytes;
    private int _nextFace;
    private readonly bool _allSizes;
    private bool _allUploaded;
    private bool _disposed;

    /// <param name="allSizes">Rasterises every size at once (a run that must look the same from its first frame); otherwise only the sizes text asks for, as it asks.</param>
    public FontLibrary(IReadOnlyList<string> regularPaths, IReadOnlyList<string> boldPaths, Logger logger, bool allSizes = true)
    {
        _logger = logger;
        _allSizes = allSizes;
        RegularFontPath = FirstExisting(regularPaths);
        _regular = Open(RegularFontPath, "regular");
        if (_regular is null)
        {
            RegularFontPath = null;
        }

        var boldPath = FirstExisting(boldPaths);
        if (boldPath is null)
        {
            _bold = _regular;
            BoldFontPath = RegularFontPath;
        }
        else
        {
            _bold = Open(boldPath, "bold");
            BoldFontPath = _bold is null ? null : boldPath;
        }

        _faces = ReferenceEquals(_bold, _regular) ? [_regular] : [_regular, _bold];
        _failureLogged = new bool[_faces.Length];
        // the token is only watched between sizes, so Dispose always finds its workers run to an end
        _builders = [.. _faces.OfType<FontFace>().Select(face => Task.Factory.StartNew(
            () => BuildQuietly(face, allSizes, _stop.Token), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))];
    }

    /// <summary>The file the regular face was loaded from, or null for the built-in font.</summary>
    public string? RegularFontPath { get; }

    public string? BoldFontPath { get; }

    /// <summary>Texture bytes of the atlases uploaded so far.</summary>
    public long AtlasTextureBytes => _faces.Sum(f => f?.TextureBytes ?? 0);

    /// <summary>Rasterisations made so far, all of them on the worker threads.</summary>
    public int Rasterisations => _faces.Sum(f => f?.Rasterisations ?? 0);

    /// <summary>Every face has every size uploaded.</summary>
    public bool AllAtlasesUploaded => _allUploaded;

    /// <summary>The glyph set every face is rasterised with: Latin, Latin-1, Latin Extended-A, Cyrillic and a few symbols.</summary>
    public static int[] Codepoints() => [.. Glyphs];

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

            width += face?.Advance(rune.Value) ?? _builtIn.Advance(rune.Value);
        }

        widest = MathF.Max(widest, width);
        return new Vector2(widest * fontSize, lines * LineHeight * fontSize);
    }

    /// <summary>
    /// On the main thread once a frame, after drawing text: uploads atlases the workers have
    /// finished, half a megabyte's worth (lines drawn this frame have already brought up the sizes
    /// they lacked, up to two megabytes), then renews that allowance for the next frame.
    /// </summary>
    /// <summary>Every atlas is up (or failed for good); until then text may still change look as sizes arrive.</summary>
    public bool AllUploaded => _allUploaded || _disposed;

    public void UploadBuilt()
    {
        // sizes built as asked for can be asked for at any time
        if ((_allUploaded && _allSizes) || _disposed)
        {
            return;
        }

        var budget = UploadBudgetBytes;
        var complete = true;
        // the faces take turns to go first, so both get their small sizes up early
        _nextFace = (_nextFace + 1) % _faces.Length;
        for (var n = 0; n < _faces.Length; n++)
        {
            var i = (_nextFace + n) % _faces.Length;
            if (_faces[i] is not { } face)
            {
                continue;
            }

            if (budget > 0)
            {
                budget -= face.UploadBuilt(GlyphTexture.Create, GlyphTexture.WriteRows, budget);
            }

            if (face.Failure is { } failure && !_failureLogged[i])
            {
                _failureLogged[i] = true;
                _logger.Warning($"Some sizes of a font could not be rasterised ({failure}); text at those sizes is scaled from the nearest one");
            }

            complete &= (_allSizes ? face.Complete : face.HasAllWanted && face.Idle) || (face.Failure is not null && face.Idle);
        }

        _allUploaded = complete;
        _demandLeft = DemandBudgetBytes;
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
        var rotated = MathF.Abs(rotationDegrees) > 0.01f;
        // whole pixels keep each glyph sharp; the error never adds up along the line
        GlyphAtlas? atlas = null;
        var count = face?.Layout(text, origin, pixelSize, snap: !rotated, ref _quads, out atlas) ?? -1;
        if (face is { MissedUpload: true } && _demandLeft > 0)
        {
            // the size this line needs may be built already: bring it up now, within this frame's allowance
            var uploaded = face.UploadBuilt(GlyphTexture.Create, GlyphTexture.WriteRows, _demandLeft, wantedOnly: true);
            _demandLeft -= uploaded;
            if (uploaded > 0)
            {
                count = face.Layout(text, origin, pixelSize, snap: !rotated, ref _quads, out atlas);
            }
        }

        if (atlas is null)
        {
            DrawBuiltIn(text, origin, pixelSize, rotationDegrees, rotated, face, colour);
            return;
        }

        if (count == 0)
        {
            return;
        }

        var (sin, cos) = MathF.SinCos(rotationDegrees * MathF.PI / 180f);
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i < count; i++)
        {
            var q = _quads[i];
            Corner(q.Left, q.Top, q.U0, q.V0);
            Corner(q.Left, q.Bottom, q.U0, q.V1);
            Corner(q.Right, q.Bottom, q.U1, q.V1);
            Corner(q.Right, q.Top, q.U1, q.V0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            if (rotated)
            {
                var dx = x - origin.X;
                var dy = y - origin.Y;
                Rlgl.Vertex2f(origin.X + dx * cos - dy * sin, origin.Y + dx * sin + dy * cos);
            }
            else
            {
                Rlgl.Vertex2f(x, y);
            }
        }
    }

    /// <summary>Waits for the workers to rasterise every size (at most a few seconds) and uploads the atlases.</summary>
    public void WaitForAtlases()
    {
        Task.WaitAll(_builders, TimeSpan.FromSeconds(10));
        for (var i = 0; i < 256 && !AllUploaded; i++)
        {
            UploadBuilt();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stop.Cancel();
        // each worker stops after the size it is on, a few milliseconds at most
        Task.WaitAll(_builders, TimeSpan.FromSeconds(5));
        foreach (var face in _faces)
        {
            face?.Release(GlyphTexture.Unload);
        }

        _stop.Dispose();
    }

    private void DrawBuiltIn(string text, Vector2 origin, float pixelSize, float rotationDegrees, bool rotated, FontFace? face, Raylib_cs.Color colour)
    {
        var font = _builtIn.Font;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0f);
            Rlgl.Rotatef(rotationDegrees, 0f, 0f, 1f);
            origin = Vector2.Zero;
        }

        var x = 0f;
        var top = origin.Y + TopGap * pixelSize;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var at = rotated ? new Vector2(origin.X + x, top) : new Vector2(MathF.Round(origin.X + x), MathF.Round(top));
                Raylib_cs.Raylib.DrawTextCodepoint(font, rune.Value, at, pixelSize, colour);
            }

            x += (face?.Advance(rune.Value) ?? _builtIn.Advance(rune.Value)) * pixelSize;
        }

        if (rotated)
        {
            Rlgl.PopMatrix();
        }
    }

    private FontFace? Open(string? path, string role)
    {
        if (path is null)
        {
            _logger.Warning($"No {role} TrueType font found; using the built-in font");
            return null;
        }

        try
        {
            return new FontFace(File.ReadAllBytes(path), Glyphs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _logger.Warning($"The {role} font {path} did not load; using the built-in font");
            return null;
        }
    }

    private static void BuildQuietly(FontFace face, bool allSizes, CancellationToken stop)
    {
        // a few accented capitals reach above the nominal size, which the rasteriser reports glyph by glyph
        lock (QuietLock)
        {
            if (_quietBuilders++ == 0)
            {
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            }
        }

        try
        {
            if (allSizes)
            {
                face.BuildAll(stop);
            }
            else
            {
                face.BuildWanted(stop);
            }
        }
        finally
        {
            lock (QuietLock)
            {
                if (--_quietBuilders == 0)
                {
                    Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                }
            }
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
}
