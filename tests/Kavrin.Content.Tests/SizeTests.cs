using System.Numerics;

namespace Kavrin.Content.Tests;

/// <summary>Pieces at the size of the real thing, measured on the body mesh in metres (glTF: +Y up, the front at -Z, the engine's +Z).</summary>
public sealed class SizeTests
{
    /// <summary>Per category: width (x), height (y), depth (z) ranges in metres, and the seat height range where there is one.</summary>
    public static TheoryData<string, float, float, float, float, float, float, float, float> Ranges() => new()
    {
        // category    width        height       depth        seat
        { "Bed",        1.5f, 2.1f,  0.6f, 1.5f,  1.9f, 2.3f,  0f, 0f },
        { "Chairs",     0.38f, 0.9f, 0.7f, 1.05f, 0.38f, 0.9f, 0.40f, 0.50f },
        { "Sofa",       1.4f, 2.6f,  0.65f, 1.0f, 0.8f, 1.1f,  0.38f, 0.50f },
        { "Nightstand", 0.35f, 0.6f, 0.45f, 0.75f, 0.3f, 0.5f, 0f, 0f },
        { "Tables",     0.4f, 2.0f,  0.35f, 0.8f, 0.4f, 1.2f,  0f, 0f },
        { "Openings",   0.6f, 1.7f,  1.2f, 2.1f,  0.2f, 0.3f,  0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Pieces_have_real_sizes(string category, float minWidth, float maxWidth, float minHeight, float maxHeight, float minDepth, float maxDepth, float minSeat, float maxSeat)
    {
        var pieces = PiecesOf(category);
        Assert.NotEmpty(pieces);
        foreach (var file in pieces)
        {
            var scale = 1f / ModelTests.UnitsPerMetre(file);
            var (min, max) = ModelFile.Bounds(file.Body!);
            var size = (max - min) * scale;
            Assert.True(MathF.Abs(min.Y * scale) < 0.005f, $"{file.PieceId} does not stand on the floor (lowest point {min.Y * scale:0.000} m)");
            Assert.True(size.X >= minWidth && size.X <= maxWidth, $"{file.PieceId} is {size.X:0.00} m wide");
            Assert.True(size.Y >= minHeight && size.Y <= maxHeight, $"{file.PieceId} is {size.Y:0.00} m high");
            Assert.True(size.Z >= minDepth && size.Z <= maxDepth, $"{file.PieceId} is {size.Z:0.00} m deep");
            if (maxSeat > 0f)
            {
                // the seat: the top surface a third of the way in from the front (glTF -Z), at a few points
                // across the middle (a two-seater has a gap between its cushions on the centre line)
                var z = min.Z + (max.Z - min.Z) * 0.3f;
                var seat = new[] { -0.2f, -0.1f, 0f, 0.1f, 0.2f }
                    .Select(t => ModelFile.TopAt(file.Body!, (min.X + max.X) * 0.5f + t * (max.X - min.X), z))
                    .Max() * scale;
                Assert.True(seat >= minSeat && seat <= maxSeat, $"{file.PieceId} has its seat at {seat:0.000} m");
            }
        }
    }

    [Fact]
    public void One_bed_ships_in_centimetres_and_the_rest_in_metres()
    {
        var large = ContentFolder.ModelFiles().Select(ModelFile.Read).Where(f => ModelTests.UnitsPerMetre(f) > 1f).ToList();
        var bed = Assert.Single(large);
        var (min, max) = ModelFile.Bounds(bed.Body!);
        // a 2 m bed written as 200 units: 100 times too large, and glass (if any) alike
        Assert.InRange(max.Z - min.Z, 190f, 230f);
        Assert.Equal("Bed", CategoryOf(bed.PieceId));
    }

    [Theory]
    [InlineData("Bed")]
    [InlineData("Chairs")]
    [InlineData("Sofa")]
    public void Backs_stand_behind_the_pivot_so_a_placed_piece_faces_the_user_with_its_front(string category)
    {
        // the app turns a placed piece's +Z towards the user, so its back belongs at the engine's -Z
        foreach (var file in PiecesOf(category))
        {
            var (min, max) = ModelFile.Bounds(file.Body!);
            var top = min.Y + (max.Y - min.Y) * 0.85f;
            var highest = ModelFile.EnginePositions(file.Body!).Where(p => p.Y >= top).ToList();
            // headboards, backrests and back cushions: every vertex near the top lies behind the pivot
            Assert.NotEmpty(highest);
            var frontmost = highest.Max(p => p.Z);
            Assert.True(frontmost < 0f, $"{file.PieceId} has its tallest part at engine z {frontmost:0.000}, in front of the pivot: its back faces the user");
        }
    }

    [Fact]
    public void Every_entry_gives_the_outside_size_of_its_model_to_the_millimetre()
    {
        foreach (var file in ContentFolder.ModelFiles().Select(ModelFile.Read))
        {
            var scale = 1f / ModelTests.UnitsPerMetre(file);
            var (min, max) = ModelFile.Bounds(file.Body!);
            if (file.Glass is not null)
            {
                var (glassMin, glassMax) = ModelFile.Bounds(file.Glass);
                (min, max) = (Vector3.Min(min, glassMin), Vector3.Max(max, glassMax));
            }

            var model = (max - min) * scale;
            var entries = ContentFolder.Entries.Where(e => ContentFolder.PieceId(e.ItemID) == file.PieceId).ToList();
            Assert.NotEmpty(entries);
            foreach (var entry in entries)
            {
                var size = entry.Size ?? throw new Xunit.Sdk.XunitException($"{entry.ItemID} gives no size");
                Assert.True(
                    MathF.Abs(size.Width - model.X) <= 0.0006f && MathF.Abs(size.Depth - model.Z) <= 0.0006f && MathF.Abs(size.Height - model.Y) <= 0.0006f,
                    $"{entry.ItemID} says {size}, its model measures {model}");
            }
        }
    }

    private static List<ModelFile> PiecesOf(string category) =>
        [.. ContentFolder.ModelFiles().Select(ModelFile.Read).Where(f => CategoryOf(f.PieceId) == category)];

    private static string CategoryOf(string pieceId) =>
        ContentFolder.Entries.First(e => ContentFolder.PieceId(e.ItemID) == pieceId).CategoryID;
}
