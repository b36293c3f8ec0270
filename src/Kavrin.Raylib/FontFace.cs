using System.Collections.Concurrent;
using System.Numerics;

namespace Kavrin.Raylib;

/// <summary>
/// One TrueType face: pen advances read from the file (known at once, so text measures before any
/// glyph exists) and one atlas per size of <see cref="FontAtlasSizes"/>, rasterised off the main
/// thread by <see cref="BuildAll"/> and handed to the main thread's <see cref="UploadBuilt"/>.
/// Lines are laid out from whichever atlas fits best among those uploaded; the pen moves by the
/// same advances <see cref="Advance"/> reports, whatever atlas draws the glyphs.
/// </summary>
public sealed class FontFace
{
    /// <summary>The size advances are read at: glyph widths are whole pixels there, as the rasteriser gives them.</summary>
    public const int ReferenceSize = 128;

    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _slots;
    private readonly float[] _advances;
    private readonly float _fallbackAdvance;
    private readonly int _fallbackSlot;
    private readonly GlyphAtlas?[] _atlases = new GlyphAtlas?[FontAtlasSizes.All.Count];
    private readonly ConcurrentQueue<(int Index, GlyphAtlas Atlas)> _built = new();
    private readonly List<(int Index, GlyphAtlas Atlas)> _pending = new(FontAtlasSizes.All.Count);
    private (int Index, GlyphAtlas Atlas)? _uploading;
    private readonly SemaphoreSlim _asked = new(0);
    private long _wanted;
    private byte[]? _file;
    private int _rasterisations;
    private volatile string? _failure;

    /// <exception cref="InvalidDataException">The file is not a font that can be read.</exception>
    public FontFace(byte[] file, int[] codepoints)
    {
        var metrics = new FontFileMetrics(file);
        _file = file;
        _codepoints = codepoints;
        _slots = new Dictionary<int, int>(codepoints.Length);
        _advances = new float[codepoints.Length];
        for (var i = 0; i < codepoints.Length; i++)
        {
            _slots[codepoints[i]] = i;
            _advances[i] = metrics.Advance(codepoints[i], ReferenceSize) / (float)ReferenceSize;
        }

        _fallbackSlot = _slots.GetValueOrDefault('?', 0);
        _fallbackAdvance = _slots.TryGetValue('?', out var q) && _advances[q] > 0f ? _advances[q] : 0.5f;
    }

    /// <summary>Rasterisations made so far (all of them on <see cref="BuildAll"/>'s thread).</summary>
    public int Rasterisations => Volatile.Read(ref _rasterisations);

    /// <summary>Why building stopped early, once; null if it has not.</summary>
    public string? Failure => _failure;

    /// <summary>Every size is uploaded.</summary>
    public bool Complete => Array.TrueForAll(_atlases, a => a is not null);

    /// <summary>Nothing built is waiting for, or part-way through, its upload.</summary>
    public bool Idle => _built.IsEmpty && _pending.Count == 0 && _uploading is null;

    /// <summary>The last line laid out found the size that fits it missing while something built waits for upload.</summary>
    public bool MissedUpload { get; private set; }

    /// <summary>Texture bytes of the uploaded atlases.</summary>
    public long TextureBytes => _atlases.Sum(a => a?.TextureBytes ?? 0);

    /// <summary>The pen advance of a character per unit of font size; characters the face lacks take the width of '?'.</summary>
    public float Advance(int codepoint)
    {
        var advance = _slots.TryGetValue(codepoint, out var slot) ? _advances[slot] : 0f;
        return advance <= 0f && codepoint != ' ' ? _fallbackAdvance : advance;
    }

    /// <summary>
    /// Rasterises every size on a worker thread: first any size text has asked for and found
    /// missing, else the smallest left, so small text can draw soonest.
    /// </summary>
    public void BuildAll(CancellationToken stop)
    {
        var file = _file;
        if (file is null)
        {
            return;
        }

        var all = (1L << _atlases.Length) - 1;
        var done = 0L;
        try
        {
            while (done != all && !stop.IsCancellationRequested)
            {
                var wanted = Interlocked.Read(ref _wanted) & ~done;
                var i = BitOperations.TrailingZeroCount(wanted != 0 ? wanted : ~done);
                Interlocked.Increment(ref _rasterisations);
                _built.Enqueue((i, GlyphAtlas.Rasterise(file, FontAtlasSizes.All[i], _codepoints)));
                done |= 1L << i;
            }
        }
        catch (Exception e)
        {
            // a worker has no one to throw to: the main thread reports it and draws from what was built
            _failure = e.Message;
        }
        finally
        {
            // the file is only needed to rasterise
            _file = null;
        }
    }

    /// <summary>
    /// Rasterises on a worker thread only the sizes text asks for, as it asks, until <paramref name="stop"/>:
    /// sizes no screen shows are never held.
    /// </summary>
    public void BuildWanted(CancellationToken stop)
    {
        if (_file is not { } file)
        {
            return;
        }

        var done = 0L;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var wanted = Interlocked.Read(ref _wanted) & ~done;
                if (wanted == 0)
                {
                    _asked.Wait(stop);
                    continue;
                }

                var i = BitOperations.TrailingZeroCount(wanted);
                Interlocked.Increment(ref _rasterisations);
                _built.Enqueue((i, GlyphAtlas.Rasterise(file, FontAtlasSizes.All[i], _codepoints)));
                done |= 1L << i;
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            _failure = e.Message;
        }
    }

    /// <summary>Every size text has asked for is up (true before any is asked for).</summary>
    public bool HasAllWanted
    {
        get
        {
            var wanted = Interlocked.Read(ref _wanted);
            for (var i = 0; i < _atlases.Length; i++)
            {
                if ((wanted & (1L << i)) != 0 && _atlases[i] is null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// On the main thread: moves built atlases to the GPU, at most about <paramref name="budgetBytes"/>
    /// this call, a band of rows at a time, so even the largest atlas is spread over frames; sizes
    /// text has asked for go first. <paramref name="create"/> makes an atlas's empty texture and
    /// returns it; <paramref name="writeRows"/> fills rows (first, count) of it. An atlas draws once
    /// all its rows are up. <paramref name="wantedOnly"/> leaves sizes no text has asked for. Returns
    /// the bytes written.
    /// </summary>
    public long UploadBuilt(Func<GlyphAtlas, uint> create, Action<GlyphAtlas, int, int> writeRows, long budgetBytes, bool wantedOnly = false)
    {
        while (_built.TryDequeue(out var built))
        {
            _pending.Add(built);
        }

        long uploaded = 0;
        while (uploaded < budgetBytes)
        {
            var wanted = Interlocked.Read(ref _wanted);
            var next = NextPending(wanted, wantedOnly);
            // a size text is waiting for overtakes one part-way up, which resumes where it stopped
            if (_uploading is { } partial && (wanted & (1L << partial.Index)) == 0
                && (wantedOnly || (next >= 0 && (wanted & (1L << _pending[next].Index)) != 0)))
            {
                _pending.Add(partial);
                _uploading = null;
            }

            if (_uploading is not { } current)
            {
                if (next < 0)
                {
                    break;
                }

                current = _pending[next];
                _pending.RemoveAt(next);
                if (current.Atlas.TextureId == 0)
                {
                    current.Atlas.TextureId = create(current.Atlas);
                }

                _uploading = current;
            }

            var atlas = current.Atlas;
            var rows = (int)Math.Clamp((budgetBytes - uploaded) / atlas.Width, 1, atlas.Height - atlas.RowsUploaded);
            writeRows(atlas, atlas.RowsUploaded, rows);
            atlas.RowsUploaded += rows;
            uploaded += (long)rows * atlas.Width;
            if (atlas.RowsUploaded == atlas.Height)
            {
                atlas.ReleasePixels();
                _atlases[current.Index] = atlas;
                _uploading = null;
            }
        }

        return uploaded;
    }

    private int NextPending(long wanted, bool wantedOnly)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if ((wanted & (1L << _pending[i].Index)) != 0)
            {
                return i;
            }
        }

        return _pending.Count > 0 && !wantedOnly ? 0 : -1;
    }

    /// <summary>The uploaded atlas that draws <paramref name="pixelSize"/>, or null while none is.</summary>
    public GlyphAtlas? AtlasFor(float pixelSize) => FontAtlasSizes.Pick(pixelSize, _atlases) is var i and >= 0 ? _atlases[i] : null;

    /// <summary>
    /// Lays out one line with its line box's top-left at <paramref name="origin"/> (window pixels, y
    /// down) into <paramref name="quads"/> (grown when too short) and returns how many glyphs it
    /// holds, or -1 while no atlas is uploaded; <paramref name="atlas"/> is the one they come from.
    /// <paramref name="snap"/> puts each glyph's pen and the line's top on whole pixels, so glyphs
    /// drawn at their atlas's own size land texel on pixel.
    /// </summary>
    public int Layout(string text, Vector2 origin, float pixelSize, bool snap, ref GlyphQuad[] quads, out GlyphAtlas? atlas)
    {
        var fits = FontAtlasSizes.IndexFor(pixelSize);
        MissedUpload = _atlases[fits] is null && !Idle;
        if (_atlases[fits] is null && (Interlocked.Read(ref _wanted) & (1L << fits)) == 0)
        {
            Interlocked.Or(ref _wanted, 1L << fits);
            // a builder of wanted sizes only waits for this
            _asked.Release();
            MissedUpload = true;
        }

        atlas = AtlasFor(pixelSize);
        if (atlas is null)
        {
            return -1;
        }

        if (quads.Length < text.Length)
        {
            Array.Resize(ref quads, text.Length);
        }

        var scale = pixelSize / atlas.Size;
        var texelU = 1f / atlas.Width;
        var texelV = 1f / atlas.Height;
        var top = origin.Y + FontLibrary.TopGap * pixelSize;
        if (snap)
        {
            top = MathF.Round(top);
        }

        var count = 0;
        // advances add up per unit of size and scale once, exactly as measuring does
        var units = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint != ' ' && codepoint != '\t')
            {
                var box = atlas.GlyphAt(_slots.TryGetValue(codepoint, out var slot) ? slot : _fallbackSlot);
                if (!box.IsEmpty)
                {
                    var x = units * pixelSize;
                    var pen = snap ? MathF.Round(origin.X + x) : origin.X + x;
                    var left = pen + (box.OffsetX - GlyphAtlas.Margin) * scale;
                    var glyphTop = top + (box.OffsetY - GlyphAtlas.Margin) * scale;
                    var u0 = box.X - GlyphAtlas.Margin;
                    var v0 = box.Y - GlyphAtlas.Margin;
                    var w = box.Width + 2 * GlyphAtlas.Margin;
                    var h = box.Height + 2 * GlyphAtlas.Margin;
                    quads[count++] = new GlyphQuad(left, glyphTop, left + w * scale, glyphTop + h * scale,
                        u0 * texelU, v0 * texelV, (u0 + w) * texelU, (v0 + h) * texelV, x);
                }
            }

            units += Advance(codepoint);
        }

        return count;
    }

    /// <summary>Frees the uploaded textures through <paramref name="unload"/>; atlases still being built are dropped.</summary>
    public void Release(Action<uint> unload)
    {
        for (var i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { TextureId: not 0 } atlas)
            {
                unload(atlas.TextureId);
            }

            _atlases[i] = null;
        }

        if (_uploading is { Atlas.TextureId: not 0 } partial)
        {
            unload(partial.Atlas.TextureId);
        }

        foreach (var (_, waiting) in _pending)
        {
            if (waiting.TextureId != 0)
            {
                unload(waiting.TextureId);
            }
        }

        _uploading = null;
        _pending.Clear();
        _built.Clear();
    }
}
