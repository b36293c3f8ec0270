/*
 * Works out how wide a character is by walking the font's big-endian tables, with no glyph drawn.
 * The constructor finds the tables, keeps their byte offsets and rejects a file that lacks what
 * later reads depend on. Each query then maps a codepoint to a glyph through the chosen character
 * map, reads that glyph's advance in font units and scales it to pixels. No field changes after
 * construction, and nothing is cached, so each query searches the map again.
 */
using System.Buffers.Binary;

namespace Kavrin.Raylib;

/// <summary>
/// Pen advances read straight from a TrueType file's tables, scaled and truncated exactly as the
/// rasteriser does at a given pixel size, so text can be measured before any glyph is rasterised.
/// Only plain single-face files are read (not collections), as the rasteriser loads them.
/// </summary>
public sealed class FontFileMetrics
{
    /// <summary>
    /// Held by reference, so the caller must leave the bytes unchanged while this object is in use.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _hmtx;
    /// <summary>
    /// How many glyphs have an advance of their own in hmtx; later glyphs share the last one.
    /// </summary>
    private readonly int _longMetrics;
    private readonly int _cmap;
    private readonly int _lineHeightUnits;

    /// <exception cref="InvalidDataException">The file is not a TrueType or OpenType font the rasteriser reads.</exception>
    public FontFileMetrics(byte[] data)
    {
        _data = data;
        try
        {
            var tables = U16(4);
            // Zero means "not found": the file's own header sits at offset 0, so no table can
            // start there.
            int hhea = 0, hmtx = 0, cmap = 0;
            for (var i = 0; i < tables; i++)
            {
                var record = 12 + 16 * i;
                var offset = (int)U32(record + 8);
                switch (System.Text.Encoding.ASCII.GetString(data, record, 4))
                {
                    case "hhea":
                        hhea = offset;
                        break;
                    case "hmtx":
                        hmtx = offset;
                        break;
                    case "cmap":
                        cmap = offset;
                        break;
                }
            }

            if (hhea == 0 || hmtx == 0 || cmap == 0)
            {
                throw new InvalidDataException("The font has no hhea, hmtx or cmap table");
            }

            _hmtx = hmtx;
            _longMetrics = U16(hhea + 34);
            // Descent is normally negative, so subtracting it adds: ascent 1900 and descent -500
            // give 2400 units.
            _lineHeightUnits = S16(hhea + 4) - S16(hhea + 6);
            _cmap = FindUnicodeMap(cmap);
            // Advance divides by the line height and indexes with the metric count minus one, so a
            // zero in either must stop here.
            if (_cmap == 0 || _lineHeightUnits <= 0 || _longMetrics == 0)
            {
                throw new InvalidDataException("The font has no Unicode character map or no usable metrics");
            }
        }
        catch (IndexOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is cut short", e);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is cut short", e);
        }
    }

    /// <summary>The whole-pixel pen advance of a character at <paramref name="pixelSize"/>; 0 when the font lacks it.</summary>
    public int Advance(int codepoint, int pixelSize)
    {
        var glyph = GlyphIndex(codepoint);
        if (glyph == 0)
        {
            return 0;
        }

        // Each long metric is four bytes with the advance first. With 3 metrics, glyph 10 reads
        // entry 2.
        var units = S16(_hmtx + 4 * Math.Min(glyph, _longMetrics - 1));
        // the rasteriser's float scale and truncation, so the widths match it to the pixel
        var scale = pixelSize / (float)_lineHeightUnits;
        // Example: 1229 units at 128 pixels with a line height of 2400 is 65.5, which gives 65.
        return (int)(units * scale);
    }

    /// <summary>The font's glyph for a character, 0 when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        // The constructor doesn't walk the character map, so a bad offset inside it only shows up
        // here and counts as a missing character.
        try
        {
            return Lookup(codepoint);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    private int FindUnicodeMap(int cmap)
    {
        // the last Unicode subtable listed wins, as in the rasteriser
        var found = 0;
        var count = U16(cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(record);
            var encoding = U16(record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                // Subtable offsets count from the start of cmap, unlike the table offsets, which
                // count from the start of the file.
                found = cmap + (int)U32(record + 4);
            }
        }

        return found;
    }

    private int Lookup(int codepoint)
    {
        var map = _cmap;
        switch (U16(map))
        {
            case 0:
                // The length includes a six-byte header, so 262 bytes hold 256 one-byte glyph
                // numbers.
                return codepoint < U16(map + 2) - 6 ? _data[map + 6 + codepoint] : 0;
            case 6:
            {
                var first = U16(map + 6);
                var count = U16(map + 8);
                return codepoint >= first && codepoint < first + count ? U16(map + 10 + (codepoint - first) * 2) : 0;
            }

            case 4:
                return Format4(map, codepoint);
            case 12 or 13:
            {
                var groups = U32(map + 12);
                // Searches the half-open range low to high, which relies on the groups being
                // sorted by codepoint.
                long low = 0, high = groups;
                while (low < high)
                {
                    var mid = low + ((high - low) >> 1);
                    var group = map + 16 + (int)mid * 12;
                    var start = U32(group);
                    var end = U32(group + 4);
                    if (codepoint < start)
                    {
                        high = mid;
                    }
                    else if (codepoint > end)
                    {
                        low = mid + 1;
                    }
                    else
                    {
                        var startGlyph = U32(group + 8);
                        // Format 12 numbers glyphs consecutively: a group starting at codepoint
                        // 100 with glyph 500 maps 102 to 502. Format 13 gives the whole group one
                        // glyph.
                        return (int)(U16(map) == 12 ? startGlyph + (codepoint - start) : startGlyph);
                    }
                }

                return 0;
            }

            default:
                return 0;
        }
    }

    private int Format4(int map, int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        var segments = U16(map + 6) / 2;
        var ends = map + 14;
        // The extra two bytes skip the padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        // Finds the first segment whose end is not below the codepoint. The search can also stop
        // on the last segment without a match, so both bounds are checked afterwards.
        int low = 0, high = segments - 1;
        while (low < high)
        {
            var mid = (low + high) / 2;
            if (U16(ends + mid * 2) < codepoint)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        var start = U16(starts + low * 2);
        if (codepoint < start || codepoint > U16(ends + low * 2))
        {
            return 0;
        }

        var rangeOffset = U16(rangeOffsets + low * 2);
        if (rangeOffset == 0)
        {
            // The sum wraps at 65536: codepoint 61472 with delta 4067 makes 65539, which is glyph
            // 3.
            return (ushort)(codepoint + S16(deltas + low * 2));
        }

        // read as the rasteriser does: the indexed glyph, without the segment's delta
        return U16(rangeOffsets + low * 2 + rangeOffset + (codepoint - start) * 2);
    }

    /// <summary>
    /// The span's bounds check throws ArgumentOutOfRangeException past the end of the data, which
    /// the constructor and GlyphIndex rely on to detect a short file.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
