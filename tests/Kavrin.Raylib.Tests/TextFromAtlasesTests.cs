/*
 * Checks how text is measured, packed, uploaded and laid out from glyph atlases. A FontFace first
 * rasterises atlases, through BuildAll or BuildWanted and in some tests on a worker task, then
 * UploadBuilt sends them up in bands under a byte budget, and Layout fills quads from an atlas
 * that is wholly up. Tests therefore build, upload until the face is complete or idle, and then
 * draw. RecordingGpu takes the upload callbacks and keeps the row counts that the tests compare.
 * The fonts are read from those installed on the machine.
 */
using System.Numerics;
using Kavrin.Engine.Logging;
using Kavrin.Raylib;
using Kavrin.Engine.Testing;

namespace Kavrin.Raylib.Tests;

/// <summary>Text drawn from prebuilt atlases, without a window: the GPU side is a recording stand-in.</summary>
public sealed class TextFromAtlasesTests
{
    /// <summary>
    /// Mixes Latin, Cyrillic, punctuation and symbols. Each character is a single UTF-16 unit, so
    /// the string's length without its spaces equals the number of quads expected.
    /// </summary>
    private const string Sample = "Kavrin — Größe 12 € «Плюш» ✓?";

    private static readonly RaylibBackendOptions Defaults = new();

    /// <summary>
    /// Compares two independent sources of the same number, the font file's own metrics and the
    /// rasterised glyph box. The match must be exact, since a small difference per glyph would add
    /// up along a line.
    /// </summary>
    [Fact]
    public void Advances_read_from_the_file_match_the_rasteriser_for_every_glyph_it_draws()
    {
        var file = File.ReadAllBytes(RegularFont());
        var metrics = new FontFileMetrics(file);
        var codepoints = FontLibrary.Codepoints();
        foreach (var size in new[] { 11, 17, 64, FontFace.ReferenceSize })
        {
            var atlas = GlyphAtlas.Rasterise(file, size, codepoints);
            var drawn = 0;
            for (var slot = 0; slot < codepoints.Length; slot++)
            {
                var box = atlas.GlyphAt(slot);
                if (!box.IsEmpty)
                {
                    drawn++;
                    Assert.True(box.Advance == metrics.Advance(codepoints[slot], size), $"U+{codepoints[slot]:X4} at {size} px");
                }
            }

            // Empty boxes are skipped above, so without this count the test would pass even if
            // nothing had been drawn.
            Assert.True(drawn > codepoints.Length * 9 / 10, $"only {drawn} glyphs drawn at {size} px");
        }
    }

    [Theory]
    [InlineData(9)]
    [InlineData(30)]
    [InlineData(96)]
    public void Glyphs_are_packed_apart_inside_the_atlas_with_clear_texels_round_each(int size)
    {
        var codepoints = FontLibrary.Codepoints();
        var atlas = GlyphAtlas.Rasterise(File.ReadAllBytes(BoldFont()), size, codepoints);
        var pixels = atlas.Pixels!;
        // One entry per texel, holding the owning glyph's slot plus one, so that 0 can mean
        // unowned although slot 0 is a real glyph.
        var owner = new int[pixels.Length];
        for (var slot = 0; slot < codepoints.Length; slot++)
        {
            var box = atlas.GlyphAt(slot);
            if (box.IsEmpty)
            {
                continue;
            }

            // the padded cell of each glyph is its own, and lies inside the atlas
            for (var y = box.Y - GlyphAtlas.Padding; y < box.Y + box.Height + GlyphAtlas.Padding; y++)
            {
                for (var x = box.X - GlyphAtlas.Padding; x < box.X + box.Width + GlyphAtlas.Padding; x++)
                {
                    Assert.InRange(x, 0, atlas.Width - 1);
                    Assert.InRange(y, 0, atlas.Height - 1);
                    // A texel claimed already means that two padded cells overlap.
                    Assert.Equal(0, owner[y * atlas.Width + x]);
                    owner[y * atlas.Width + x] = slot + 1;
                }
            }
        }

        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i] != 0)
            {
                // coverage only inside a glyph's own box, never in the clear border
                var slot = owner[i] - 1;
                Assert.True(slot >= 0, $"ink at texel {i} outside every glyph");
                var box = atlas.GlyphAt(slot);
                var (x, y) = (i % atlas.Width, i / atlas.Width);
                Assert.True(x >= box.X && x < box.X + box.Width && y >= box.Y && y < box.Y + box.Height, $"ink in the border of U+{codepoints[slot]:X4}");
            }
        }
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(13.5f)]
    [InlineData(21f)]
    [InlineData(36.4f)]
    [InlineData(64f)]
    [InlineData(110f)]
    public void Every_glyph_is_put_where_measuring_its_line_so_far_ends(float pixelSize)
    {
        using var library = new FontLibrary([RegularFont()], [BoldFont()], new Logger());
        var face = BuiltFace(RegularFont());
        // Deliberately shorter than the text: Layout has to swap in a larger array through the ref
        // parameter.
        var quads = new GlyphQuad[4];
        var origin = new Vector2(31.25f, 7.5f);

        var count = face.Layout(Sample, origin, pixelSize, snap: false, ref quads, out var atlas);

        var visible = Sample.EnumerateRunes().Select(r => r.ToString()).ToArray();
        var pens = new List<float>();
        var prefix = "";
        foreach (var glyph in visible)
        {
            if (glyph is not " ")
            {
                // The expected pen is the width of everything before the glyph. Spaces get no quad
                // but stay in the prefix, so they still push later glyphs along.
                pens.Add(library.Measure(prefix, pixelSize, bold: false).X);
            }

            prefix += glyph;
        }

        Assert.Equal(pens.Count, count);
        for (var i = 0; i < count; i++)
        {
            // Pen is counted from the start of the line, without the origin, and must equal the
            // measured width exactly.
            Assert.Equal(pens[i], quads[i].Pen);
        }

        // the glyphs are scaled to the size asked for, whichever atlas drew them: a capital stands
        // 0.63 of the size high (give or take its atlas's edge texels, plus the drawn margin), in the line box
        var capital = quads[0];
        var atlasSize = atlas!.Size;
        // The drawn margin is set in atlas texels, so it is scaled by the same factor as the glyph
        // and counted for both top and bottom.
        var margin = 2f * GlyphAtlas.Margin * pixelSize / atlasSize;
        // One and a half atlas texels as a fraction of the font size: with the 96 atlas about
        // 0.016, so heights from 0.610 to 0.642 pass.
        var slack = 1.5f / atlasSize;
        Assert.InRange((capital.Bottom - capital.Top - margin) / pixelSize, 0.626f - slack, 0.626f + slack);
        Assert.InRange(capital.Top + margin / 2f, origin.Y, origin.Y + FontLibrary.LineHeight * pixelSize);
    }

    [Fact]
    public void Laying_out_a_line_each_frame_allocates_nothing()
    {
        var face = BuiltFace(BoldFont());
        // Long enough for every glyph from the start, so growing the array cannot show up as an
        // allocation.
        var quads = new GlyphQuad[Sample.Length];

        // a first pass over every size may note sizes to bring up; frames after it are the steady state
        void Frames()
        {
            for (var frame = 0; frame < 1000; frame++)
            {
                // Sizes run from 12 to 101 and snapping alternates, so the loop covers many
                // atlases and both placement modes.
                face.Layout(Sample, new Vector2(frame, 3f), 12f + frame % 90, snap: frame % 2 == 0, ref quads, out _);
            }
        }

        Frames();

        Assert.Equal(0, Allocations.SteadyState(Frames));
    }

    /// <summary>
    /// Rasterising is done only by the worker, once per atlas size. The frame loop uploads and
    /// draws meanwhile, and the later zoom must raise neither the rasterisation count nor the
    /// number of textures.
    /// </summary>
    [Fact]
    public async Task Once_built_at_start_up_no_size_change_rasterises_and_every_size_draws_from_an_atlas()
    {
        var face = new FontFace(File.ReadAllBytes(BoldFont()), FontLibrary.Codepoints());
        var gpu = new RecordingGpu();
        var quads = new GlyphQuad[8];
        var building = Task.Run(() => face.BuildAll(CancellationToken.None));

        // start-up: frames go on while the worker builds; text draws from whatever is up, or waits for the stand-in font
        var frame = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!face.Complete)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the atlases never all arrived");
            frame++;
            face.UploadBuilt(gpu.Create, gpu.WriteRows, 256 * 1024);
            face.Layout(Sample, Vector2.Zero, 8f + frame % 100, snap: true, ref quads, out _);
            // With nothing to upload, the loop gives up its time slice so that the worker can go
            // on.
            if (face.Idle)
            {
                Thread.Yield();
            }
        }

        // Awaiting also rethrows anything that failed in the worker.
        await building;
        Assert.Equal(FontAtlasSizes.All.Count, face.Rasterisations);

        // a long zoom through every size, as the menu's logo animates
        for (var step = 0; step < 2000; step++)
        {
            // Runs from 2 to just under 202, far below the smallest atlas and above the largest.
            var size = 2f + step * 0.1f;
            face.UploadBuilt(gpu.Create, gpu.WriteRows, 256 * 1024);
            Assert.True(face.Layout(Sample, Vector2.Zero, size, snap: false, ref quads, out _) > 0, $"nothing drawn at {size} px");
        }

        Assert.Equal(FontAtlasSizes.All.Count, face.Rasterisations);
        Assert.Equal(FontAtlasSizes.All.Count, gpu.Created);
    }

    [Fact]
    public async Task Built_as_asked_only_the_sizes_text_draws_at_are_rasterised_and_a_size_asked_later_comes_too()
    {
        var face = new FontFace(File.ReadAllBytes(RegularFont()), FontLibrary.Codepoints());
        var gpu = new RecordingGpu();
        var quads = new GlyphQuad[8];
        using var stop = new CancellationTokenSource();
        var building = Task.Run(() => face.BuildWanted(stop.Token));
        // No text has been laid out, so no size is wanted and the answer is trivially true.
        Assert.True(face.HasAllWanted);

        DrawUntilSharp(face, gpu, ref quads, 20f);
        Assert.Equal(1, face.Rasterisations);

        // a larger size later: drawn from the nearest one up meanwhile, then from its own
        Assert.Equal(Sample.Replace(" ", "").Length, face.Layout(Sample, Vector2.Zero, 40f, snap: true, ref quads, out var meanwhile));
        Assert.NotNull(meanwhile);
        // The Layout call above is what registered the new size as wanted.
        Assert.False(face.HasAllWanted);
        DrawUntilSharp(face, gpu, ref quads, 40f);
        Assert.Equal(2, face.Rasterisations);
        Assert.Equal(2, gpu.Created);

        // The token ends BuildWanted, which otherwise keeps serving requests. The wait is bounded
        // so that a worker ignoring it fails the test and does not hang it.
        await stop.CancelAsync();
        await building.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Plays frames at one size until its atlas is built and fully uploaded. The first Layout must
    /// come before the loop, because it registers the size; without it both conditions could
    /// already hold and the loop would end at once.
    /// </summary>
    private static void DrawUntilSharp(FontFace face, RecordingGpu gpu, ref GlyphQuad[] quads, float size)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        face.Layout(Sample, Vector2.Zero, size, snap: true, ref quads, out _);
        while (!face.HasAllWanted || !face.Idle)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the {size} px atlas never arrived");
            face.UploadBuilt(gpu.Create, gpu.WriteRows, 256 * 1024);
            face.Layout(Sample, Vector2.Zero, size, snap: true, ref quads, out _);
            Thread.Yield();
        }
    }

    [Fact]
    public void A_large_atlas_goes_up_in_bands_within_the_budget_and_draws_only_once_whole()
    {
        var face = new FontFace(File.ReadAllBytes(RegularFont()), FontLibrary.Codepoints());
        // Everything is rasterised before the first upload, so the loop below measures uploading
        // alone.
        face.BuildAll(CancellationToken.None);
        var gpu = new RecordingGpu();
        const long budget = 64 * 1024;

        while (!face.Complete)
        {
            var before = gpu.Bytes;
            face.UploadBuilt(gpu.Create, gpu.WriteRows, budget);
            // one band may finish off the budget, but a call never writes much past it
            Assert.InRange(gpu.Bytes - before, 1, budget + 2048 * 2);
            // a size that is part-way up is not drawn from
            foreach (var atlas in gpu.Partial)
            {
                Assert.NotSame(atlas, face.AtlasFor(atlas.Size));
            }
        }

        Assert.All(gpu.Rows, pair => Assert.Equal(pair.Key.Height, pair.Value));
        // At least one atlas is larger than the budget, so uploading in several bands really was
        // exercised.
        Assert.True(gpu.Rows.Keys.Max(a => a.TextureBytes) > budget);
        Assert.Equal(gpu.Rows.Keys.Sum(a => a.TextureBytes), face.TextureBytes);
        // Once an atlas is up, its pixels in main memory are let go.
        Assert.All(gpu.Rows.Keys, atlas => Assert.Null(atlas.Pixels));
    }

    [Fact]
    public void A_size_text_finds_missing_goes_up_before_the_rest_and_one_part_way_up_resumes_after()
    {
        var face = new FontFace(File.ReadAllBytes(RegularFont()), FontLibrary.Codepoints());
        face.BuildAll(CancellationToken.None);
        var gpu = new RecordingGpu();
        var quads = new GlyphQuad[8];
        // A budget of one byte starts the first atlas, size 8, and leaves it part-way up.
        face.UploadBuilt(gpu.Create, gpu.WriteRows, 1);

        // -1 says that no atlas is ready to draw from; the call also notes the missing size, which
        // moves it to the front of the queue.
        Assert.Equal(-1, face.Layout(Sample, Vector2.Zero, 50f, snap: true, ref quads, out _));
        Assert.True(face.MissedUpload);
        face.UploadBuilt(gpu.Create, gpu.WriteRows, 1024 * 1024);

        // 50 is drawn from the 54 atlas, so that one jumps ahead, although the size 8 atlas was
        // begun first and is not yet whole.
        Assert.Equal([8, 54], gpu.Order.Take(2).Select(a => a.Size));
        Assert.True(face.Layout(Sample, Vector2.Zero, 50f, snap: true, ref quads, out var atlas) > 0);
        Assert.Equal(54, atlas!.Size);
        Assert.False(face.MissedUpload);
        while (!face.Complete)
        {
            face.UploadBuilt(gpu.Create, gpu.WriteRows, 1024 * 1024);
        }

        // Full row counts for every atlas show that the interrupted one was resumed and not left
        // short.
        Assert.All(gpu.Rows, pair => Assert.Equal(pair.Key.Height, pair.Value));
    }

    [Fact]
    public void A_file_that_is_not_a_font_falls_back_to_the_built_in_font_with_a_warning()
    {
        var junk = Path.Combine(Path.GetTempPath(), "kavrin-junk-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
        try
        {
            var sink = new MemoryLogSink();
            var logger = new Logger();
            logger.AddSink(sink);

            using var library = new FontLibrary([junk], [], logger);

            Assert.Null(library.RegularFontPath);
            Assert.Contains($"The regular font {junk} did not load; using the built-in font", sink.Texts(LogLevel.Warning));
            Assert.Throws<InvalidDataException>(() => new FontFileMetrics(new byte[40]));
        }
        finally
        {
            File.Delete(junk);
        }
    }

    /// <summary>
    /// Gives a face with each atlas rasterised and uploaded, on the calling thread and with no
    /// effective budget, so later layouts find every size ready.
    /// </summary>
    private static FontFace BuiltFace(string path)
    {
        var face = new FontFace(File.ReadAllBytes(path), FontLibrary.Codepoints());
        face.BuildAll(CancellationToken.None);
        var gpu = new RecordingGpu();
        while (!face.Complete)
        {
            face.UploadBuilt(gpu.Create, gpu.WriteRows, long.MaxValue);
        }

        return face;
    }

    private static string RegularFont() => Installed(Defaults.RegularFontPaths);

    private static string BoldFont() => Installed(Defaults.BoldFontPaths);

    /// <summary>
    /// Takes the first path that exists, in the options' order. With none installed the test fails
    /// with a message saying what to install.
    /// </summary>
    private static string Installed(IReadOnlyList<string> paths) =>
        paths.FirstOrDefault(File.Exists) ?? throw new InvalidOperationException("These tests need the app's default fonts (Debian: fonts-dejavu-core)");

    /// <summary>Stands in for the GPU: hands out texture ids and checks rows arrive in order.</summary>
    private sealed class RecordingGpu
    {
        /// <summary>
        /// Rows received so far for each atlas, which is also the row the next band has to start
        /// at.
        /// </summary>
        public Dictionary<GlyphAtlas, int> Rows { get; } = [];

        public List<GlyphAtlas> Order { get; } = [];

        public int Created { get; private set; }

        public long Bytes { get; private set; }

        /// <summary>
        /// Evaluated afresh on each enumeration, so it reflects the uploads made up to that moment.
        /// </summary>
        public IEnumerable<GlyphAtlas> Partial => Rows.Where(p => p.Value < p.Key.Height).Select(p => p.Key);

        public uint Create(GlyphAtlas atlas)
        {
            // Add throws on a key it already holds, so creating a second texture for the same
            // atlas fails the test.
            Rows.Add(atlas, 0);
            Order.Add(atlas);
            // Ids start at 1, because the counter is raised before it is returned.
            return (uint)++Created;
        }

        public void WriteRows(GlyphAtlas atlas, int first, int count)
        {
            // The pixels may be released only after the last band has been written.
            Assert.NotNull(atlas.Pixels);
            // Bands must follow each other without a gap or overlap, and the next check keeps them
            // inside the atlas.
            Assert.Equal(Rows[atlas], first);
            Assert.InRange(count, 1, atlas.Height - first);
            Rows[atlas] = first + count;
            // Counts one byte per texel, the measure the budget test compares with.
            Bytes += (long)count * atlas.Width;
        }
    }
}
