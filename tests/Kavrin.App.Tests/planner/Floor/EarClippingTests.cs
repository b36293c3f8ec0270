/*
 * Checks EarClipping.Triangulate, which fills a list with corner indices, three to a triangle, and
 * returns the number of triangles. Outlines are written as flat x, z number pairs and turned into
 * points by Points; Star, Comb, Pentagram and Scribble generate the larger ones. For outlines that
 * do not cross themselves, AssertCovers compares the summed area with an independently known one
 * and tests facing, size and position of the triangles. Crossing outlines have no such area, so
 * they are held to looser bounds. The geometry helpers at the end work in double precision and do
 * not use the code under test.
 */
using System.Numerics;
using Kavrin.Engine.Rendering;
using Module2;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.Planner.Floor;

public sealed class EarClippingTests
{
    /// <summary>
    /// A 4 by 4 square less a 2 by 2 corner: area 16 - 4 = 12, and six corners give 6 - 2 = 4
    /// triangles.
    /// </summary>
    private static readonly float[] LShape = [0, 0, 4, 0, 4, 2, 2, 2, 2, 4, 0, 4];

    /// <summary>Simple outlines (x, z pairs), each in both windings: the triangles (null: at most n − 2) and the area they must cover.</summary>
    public static TheoryData<string, float[], int?, double> SimpleOutlines()
    {
        var data = new TheoryData<string, float[], int?, double>();
        // The same triangle count and area are expected for both windings, since direction changes
        // neither.
        void Add(string name, float[] outline, int? triangles, double area)
        {
            data.Add(name, outline, triangles, area);
            data.Add(name + " reversed", Reversed(outline), triangles, area);
        }

        // A simple outline of n corners, none of them on a line or repeated, splits into n - 2
        // triangles: here 4 - 2 = 2, covering 4 × 3 = 12.
        Add("rectangle", [0, 0, 4, 0, 4, 3, 0, 3], 2, 12);
        Add("L", LShape, 4, 12);
        // A 6 by 4 block less a notch 2 wide and 3 deep: 24 - 6 = 18, with 8 - 2 = 6 triangles.
        Add("U", [0, 0, 6, 0, 6, 4, 4, 4, 4, 1, 2, 1, 2, 4, 0, 4], 6, 18);
        Add("64-corner star", Star(32, 1f, 3f), 62, ShoelaceArea(Star(32, 1f, 3f)));
        // past the size kept on the stack
        Add("300-corner star", Star(150, 2f, 2.5f), 298, ShoelaceArea(Star(150, 2f, 2.5f)));
        // Two corners for the bar, 16 for the teeth and 14 for the seven gaps make 32, hence 30
        // triangles.
        Add("comb", Comb(teeth: 8, level: false), 30, ShoelaceArea(Comb(teeth: 8, level: false)));
        // cutting off the teeth lines up the gaps' corners, which then make no triangles
        Add("comb with level gaps", Comb(teeth: 8, level: true), null, 31);
        // points on a line and repeated points give no triangles of their own
        Add("rectangle with a corner on each edge", [0, 0, 2, 0, 4, 0, 4, 1.5f, 4, 3, 2, 3, 0, 3, 0, 1.5f], 2, 12);
        // Eight points, of which two lie on straight sides, leave the six real corners of the L
        // and so 4 triangles rather than 6.
        Add("L with two points on its long sides", [0, 0, 1.5f, 0, 4, 0, 4, 2, 2, 2, 2, 4, 0, 4, 0, 2.5f], 4, 12);
        Add("rectangle with repeated corners", [0, 0, 0, 0, 4, 0, 4, 3, 4, 3, 4, 3, 0, 3, 0, 0], 2, 12);
        Add("L through one corner twice", [0, 0, 4, 0, 4, 2, 2, 2, 2, 2, 2, 4, 0, 4], 4, 12);
        // Two 2 by 2 squares share the point (2, 2), which the outline passes twice. Each square
        // needs two triangles, so 4 are expected from 8 points, not 6.
        Add("two rooms meeting at a corner", [0, 0, 2, 0, 2, 2, 4, 2, 4, 4, 2, 4, 2, 2, 0, 2], 4, 8);
        return data;
    }

    [Theory]
    [MemberData(nameof(SimpleOutlines))]
    public void Simple_outlines_are_covered_exactly_by_up_facing_triangles_inside_them(string name, float[] coordinates, int? expectedTriangles, double expectedArea)
    {
        var outline = Points(coordinates);
        var triangles = new List<int>();

        var count = EarClipping.Triangulate(outline, triangles);

        // A null expectation checks only the upper bound of n - 2, for outlines where the number
        // depends on which ears are cut first.
        Assert.True(expectedTriangles is { } exact ? count == exact : count <= outline.Length - 2, $"{name}: {count} triangles, {expectedTriangles} wanted");
        Assert.Equal(3 * count, triangles.Count);
        AssertCovers(name, outline, triangles, expectedArea);
    }

    [Fact]
    public void Random_simple_outlines_on_a_grid_are_covered_exactly()
    {
        // whole-metre corners line up often: points on diagonals, on lines through other corners, level runs
        var random = new Random(20261229);
        var tried = 0;
        while (tried < 1000)
        {
            // The upper bound of Next is exclusive: 5 to 10 corners, with coordinates from 0 to 5.
            var outline = new Vector2[random.Next(5, 11)];
            for (var i = 0; i < outline.Length; i++)
            {
                outline[i] = new Vector2(random.Next(0, 6), random.Next(0, 6));
            }

            var area = ShoelaceArea(outline);
            // Most checks need a real area: with an expected area of 0 the relative tolerance in
            // AssertCovers would be 0 as well and could not be met.
            if (!IsSimple(outline) || area == 0)
            {
                continue;
            }

            // Only accepted outlines are counted, so a thousand are really triangulated however
            // many are thrown away.
            tried++;
            var triangles = new List<int>();
            EarClipping.Triangulate(outline, triangles);
            AssertCovers(string.Join(" ", outline), outline, triangles, area);
        }
    }

    private static void AssertCovers(string name, Vector2[] outline, List<int> triangles, double expectedArea)
    {
        // A gap lowers the sum and an overlap raises it. The tolerance grows with the area, so for
        // 12 m² the sum may be off by just under 0.0012.
        Assert.True(Math.Abs(expectedArea - AreaOf(outline, triangles)) < 1e-4 * expectedArea, $"{name}: area {AreaOf(outline, triangles)}, {expectedArea} wanted");
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (outline[triangles[i]], outline[triangles[i + 1]], outline[triangles[i + 2]]);
            Assert.True(FacesUp(a, b, c), $"{name}: triangle {i / 3} ({a}, {b}, {c}) does not face up");
            Assert.True(TriangleArea(a, b, c) > 1e-6, $"{name}: triangle {i / 3} ({a}, {b}, {c}) has no area");
            // The mean of the corners lies strictly within its triangle, so a triangle spanning a
            // notch is likely to have it outside the outline, and the test point stays off the
            // triangle's own edges.
            var centre = (a + b + c) / 3f;
            Assert.True(Inside(outline, centre), $"{name}: triangle {i / 3} ({a}, {b}, {c}) lies outside the outline");
        }
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new float[] { 1, 2 })]
    [InlineData(new float[] { 0, 0, 4, 3 })]
    [InlineData(new float[] { 0, 0, 2, 1, 4, 2 })]
    [InlineData(new float[] { 0, 0, 4, 0, 2, 0, 3, 0 })]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void Outlines_without_area_give_no_triangles_and_clear_what_was_there(float[] coordinates)
    {
        // The list starts with leftovers, to show that even an outline without triangles empties
        // it.
        List<int> triangles = [7, 8, 9];

        var count = EarClipping.Triangulate(Points(coordinates), triangles);

        Assert.Equal(0, count);
        Assert.Empty(triangles);
    }

    /// <summary>Outlines that cross themselves, as when a corner is dragged over a wall.</summary>
    public static TheoryData<string, float[]> CrossingOutlines() => new()
    {
        { "bow tie", [0, 0, 2, 2, 2, 0, 0, 2] },
        { "lopsided bow tie", [0, 0, 4, 3, 4, 0, 0, 1] },
        { "corner dragged over the far wall", [0, 0, 4, 0, 4, 3, 2, -1.5f] },
        { "pentagram", Pentagram() },
        { "seeded scribble 1", Scribble(1, 24) },
        { "seeded scribble 2", Scribble(2, 40) },
        { "seeded scribble 3", Scribble(3, 100) },
    };

    [Theory]
    [MemberData(nameof(CrossingOutlines))]
    public void Crossing_outlines_end_with_up_facing_triangles_of_finite_area(string name, float[] coordinates)
    {
        var outline = Points(coordinates);
        var triangles = new List<int>();

        var count = EarClipping.Triangulate(outline, triangles);

        // There is no single right answer for a crossing outline, so the count is only bounded:
        // none at the least, n - 2 at the most.
        Assert.InRange(count, 0, outline.Length - 2);
        Assert.True(double.IsFinite(AreaOf(outline, triangles)), name);
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (outline[triangles[i]], outline[triangles[i + 1]], outline[triangles[i + 2]]);
            Assert.True(FacesUp(a, b, c), $"{name}: triangle {i / 3} does not face up");
            Assert.InRange(triangles[i], 0, outline.Length - 1);
        }
    }

    [Theory]
    [InlineData(8)]
    [InlineData(64)]
    [InlineData(300)]
    public void Triangulating_again_into_the_same_list_allocates_nothing(int corners)
    {
        var outline = Points(Star(corners / 2, 1f, 2f));
        var triangles = new List<int>();
        // The first call lets the list grow to its full size. Later calls can reuse that capacity,
        // which is what the measurement is about.
        EarClipping.Triangulate(outline, triangles);

        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                EarClipping.Triangulate(outline, triangles);
            }
        }));
        // Shows that the measured calls did the whole work: 300 corners must leave 3 × 298 = 894
        // indices.
        Assert.Equal(3 * (corners - 2), triangles.Count);
    }

    /// <summary>
    /// Pairs up the numbers: values 2i and 2i + 1 become point i, and an empty array gives no
    /// points.
    /// </summary>
    private static Vector2[] Points(float[] coordinates)
    {
        var points = new Vector2[coordinates.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(coordinates[2 * i], coordinates[(2 * i) + 1]);
        }

        return points;
    }

    private static float[] Reversed(float[] coordinates)
    {
        var reversed = new float[coordinates.Length];
        for (var i = 0; i < coordinates.Length; i += 2)
        {
            // Turns the order of the points round but keeps x before z within each pair. With 8
            // numbers, the pair at 0 and 1 goes to 6 and 7.
            reversed[coordinates.Length - 2 - i] = coordinates[i];
            reversed[coordinates.Length - 1 - i] = coordinates[i + 1];
        }

        return reversed;
    }

    /// <summary>Spikes round a circle, every other corner pulled in: concave at each inner corner.</summary>
    private static float[] Star(int spikes, float inner, float outer)
    {
        // Each spike has an outer and an inner corner of two numbers each, hence four per spike.
        var coordinates = new float[4 * spikes];
        for (var i = 0; i < 2 * spikes; i++)
        {
            var angle = MathF.PI * i / spikes;
            var radius = i % 2 == 0 ? outer : inner;
            // The centre is (5, -2), away from the origin, so negative coordinates are covered
            // too.
            coordinates[2 * i] = 5f + (radius * MathF.Cos(angle));
            coordinates[(2 * i) + 1] = -2f + (radius * MathF.Sin(angle));
        }

        return coordinates;
    }

    /// <summary>A bar with teeth standing on it, the gaps' corners all reflex: 4 × teeth corners, level or each gap of its own depth.</summary>
    private static float[] Comb(int teeth, bool level)
    {
        // Teeth and gaps are each 1 wide, and there is one gap fewer than teeth: 8 + 7 = 15.
        var width = (2 * teeth) - 1;
        var coordinates = new List<float> { 0, 0, width, 0 };
        // The bar's lower side runs left to right, so the teeth are visited right to left to keep
        // the outline going round one way.
        for (var t = teeth - 1; t >= 0; t--)
        {
            coordinates.AddRange([(2 * t) + 1, 3, 2 * t, 3]);
            if (t > 0)
            {
                // Gap floors lie at 1.1 for t = 1 up to 1.7 for t = 7, so no two of them are in
                // line; level puts them all at 1.
                var depth = level ? 1f : 1f + (0.1f * t);
                coordinates.AddRange([2 * t, depth, (2 * t) - 1, depth]);
            }
        }

        return [.. coordinates];
    }

    private static float[] Pentagram()
    {
        var coordinates = new float[10];
        for (var i = 0; i < 5; i++)
        {
            // Moves on two fifths of a turn at a time, 0, 144, 288, 72 and 216 degrees, so the
            // sides skip a corner and cross each other.
            var angle = 2f * MathF.PI * (2 * i) / 5f;
            coordinates[2 * i] = MathF.Cos(angle);
            coordinates[(2 * i) + 1] = MathF.Sin(angle);
        }

        return coordinates;
    }

    private static float[] Scribble(int seed, int corners)
    {
        var random = new Random(seed);
        var coordinates = new float[2 * corners];
        for (var i = 0; i < coordinates.Length; i++)
        {
            // Rounding to tenths between 0 and 6 makes shared coordinates more likely.
            coordinates[i] = (float)Math.Round(random.NextDouble() * 6.0, 1);
        }

        return coordinates;
    }

    /// <summary>Up as the engine's mesh normals see it.</summary>
    private static bool FacesUp(Vector2 a, Vector2 b, Vector2 c)
    {
        // The outline's second coordinate becomes z and the height is 0. A triangle wound the
        // other way gets the normal (0, -1, 0), at distance 2 from up, and fails.
        var mesh = new Mesh { Vertices = [new(a.X, 0f, a.Y), new(b.X, 0f, b.Y), new(c.X, 0f, c.Y)], Triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        return Vector3.Distance(mesh.Normals[0], Vector3.UnitY) < 1e-5f;
    }

    /// <summary>
    /// Takes the size without the sign, so a flipped triangle still counts as area; FacesUp judges
    /// the direction.
    /// </summary>
    private static double TriangleArea(Vector2 a, Vector2 b, Vector2 c) => Math.Abs(Turn(a, b, c)) / 2;

    private static double AreaOf(Vector2[] outline, List<int> triangles)
    {
        double sum = 0;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            sum += TriangleArea(outline[triangles[i]], outline[triangles[i + 1]], outline[triangles[i + 2]]);
        }

        return sum;
    }

    private static double ShoelaceArea(float[] coordinates) => ShoelaceArea(Points(coordinates));

    private static double ShoelaceArea(Vector2[] points)
    {
        double twice = 0;
        for (var i = 0; i < points.Length; i++)
        {
            // The remainder wraps the last corner round to the first, which adds the closing side.
            var (p, q) = (points[i], points[(i + 1) % points.Length]);
            twice += ((double)p.X * q.Y) - ((double)q.X * p.Y);
        }

        // The sum is positive for one winding and negative for the other, so the absolute value
        // makes both give the same area.
        return Math.Abs(twice) / 2;
    }

    /// <summary>No two sides meet except neighbours at their shared corner, and no side folds back over the next.</summary>
    private static bool IsSimple(Vector2[] outline)
    {
        var n = outline.Length;
        for (var i = 0; i < n; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % n]);
            if (a == b)
            {
                return false;
            }

            for (var j = i + 1; j < n; j++)
            {
                var (c, d) = (outline[j], outline[(j + 1) % n]);
                // Side n - 1 ends where side 0 begins, so the first and last sides are neighbours
                // as well.
                var neighbours = j == i + 1 || (i == 0 && j == n - 1);
                if (neighbours)
                {
                    // For consecutive sides the common corner is b; for the first and last it is
                    // a, with b and c as the far ends.
                    var (shared, from, to) = j == i + 1 ? (b, a, d) : (a, b, c);
                    // On one line, a positive dot product means both sides leave the corner the
                    // same way. From (0, 0) to (4, 0) and back to (2, 0) gives (-4) × (-2) = 8, a
                    // fold; going straight on gives a negative value and is allowed.
                    if (Turn(from, shared, to) == 0 && Vector2.Dot(from - shared, to - shared) > 0)
                    {
                        return false;
                    }
                }
                else if (SegmentsMeet(a, b, c, d))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double d1 = Turn(c, d, a), d2 = Turn(c, d, b), d3 = Turn(a, b, c), d4 = Turn(a, b, d);
        // A true crossing: each segment has its ends on opposite sides of the other's line.
        if (d1 * d2 < 0 && d3 * d4 < 0)
        {
            return true;
        }

        // Touching and overlapping give a turn of 0, which the strict test above misses, so each
        // end is also looked for on the other segment.
        return OnSegment(c, d, a) || OnSegment(c, d, b) || OnSegment(a, b, c) || OnSegment(a, b, d);
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        Turn(a, b, p) == 0 && Math.Min(a.X, b.X) <= p.X && p.X <= Math.Max(a.X, b.X) && Math.Min(a.Y, b.Y) <= p.Y && p.Y <= Math.Max(a.Y, b.Y);

    /// <summary>
    /// Twice the signed area of the triangle, positive when a, b, c turn counterclockwise with the
    /// second axis up. For (0, 0), (4, 0), (4, 2) it is 4 × 2 - 0 × 4 = 8, an area of 4.
    /// </summary>
    private static double Turn(Vector2 a, Vector2 b, Vector2 c) =>
        (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));

    /// <summary>Even-odd crossing test.</summary>
    private static bool Inside(Vector2[] outline, Vector2 point)
    {
        var inside = false;
        // j trails i by one and starts at the last corner, so the closing side is included.
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var (p, q) = (outline[i], outline[j]);
            // The first condition holds only when the side's ends lie on different sides of the
            // point's height, so the division below never meets a level side. Only crossings to
            // the right of the point are counted.
            if ((p.Y > point.Y) != (q.Y > point.Y) && point.X < ((q.X - p.X) * (point.Y - p.Y) / (q.Y - p.Y)) + p.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
