using System.Numerics;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// Turns the traced edge of a scanned floor into straight walls: the edge is cut where it bends, a line is
/// fitted to each run, runs within <see cref="SnapDegrees"/> of the room's square axes are set square to them,
/// runs that end up on one line are joined, and the corners are where neighbouring lines meet. Angles that are
/// far from square (a 45° corner) are kept as measured.
/// </summary>
public static class OutlineSimplifier
{
    /// <summary>How far the edge may wander from a straight wall, metres: the tiles' steps and small dents go.</summary>
    public const float Tolerance = 0.07f;

    /// <summary>A wall this close to the room's square axes is taken as square to them.</summary>
    public const float SnapDegrees = 6f;

    /// <summary>Walls shorter than this, metres, are left out: their neighbours meet instead.</summary>
    public const float MinWall = 0.1f;

    /// <summary>
    /// A slanted wall shorter than this between two walls square to each other is a corner the camera did not
    /// see into (the detected floor is cut off straight where it was not looked at), so the corner is closed.
    /// </summary>
    public const float MinSlantedWall = 0.3f;

    private static readonly float ParallelSine = MathF.Sin(1f * MathF.PI / 180f);

    /// <summary>
    /// The corners of the walls round <paramref name="outline"/> (counter-clockwise in, counter-clockwise out) and
    /// the angle in degrees, from the x axis towards y, of the square axes the walls were set to; no corners when
    /// fewer than three walls are left.
    /// </summary>
    public static (Vector2[] Corners, float AxisDegrees) Simplify(IReadOnlyList<Vector2> outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3)
        {
            return ([], 0f);
        }

        var keys = BendPoints(outline);
        var lines = new List<Line>(keys.Count);
        for (var k = 0; k < keys.Count; k++)
        {
            var moments = new Moments();
            var from = keys[k];
            var to = keys[(k + 1) % keys.Count];
            for (var i = from; i != to; i = (i + 1) % outline.Count)
            {
                moments.Add(outline[i], outline[(i + 1) % outline.Count]);
            }

            lines.Add(new Line(moments, outline[to] - outline[from]));
        }

        var axis = SquareAxis(lines);
        for (var i = 0; i < lines.Count; i++)
        {
            lines[i] = lines[i].Aimed(axis);
        }

        while (lines.Count >= 3 && Tidy(lines, axis))
        {
        }

        if (lines.Count < 3)
        {
            return ([], axis * 180f / MathF.PI);
        }

        return (Corners(lines), axis * 180f / MathF.PI);
    }

    /// <summary>Where the closed edge bends by more than <see cref="Tolerance"/>: its vertex indices in order.</summary>
    private static List<int> BendPoints(IReadOnlyList<Vector2> outline)
    {
        var n = outline.Count;

        // two far-apart vertices are bends whatever the tolerance: the lowest-left one and the one farthest from it
        var first = 0;
        for (var i = 1; i < n; i++)
        {
            if (outline[i].X + outline[i].Y < outline[first].X + outline[first].Y)
            {
                first = i;
            }
        }

        var second = first;
        for (var i = 0; i < n; i++)
        {
            if (Vector2.DistanceSquared(outline[i], outline[first]) > Vector2.DistanceSquared(outline[second], outline[first]))
            {
                second = i;
            }
        }

        var keep = new bool[n];
        keep[first] = keep[second] = true;
        var stack = new Stack<(int From, int To)>();
        stack.Push((first, second));
        stack.Push((second, first));
        while (stack.Count > 0)
        {
            var (from, to) = stack.Pop();
            var farthest = -1;
            var distance = Tolerance;
            for (var i = (from + 1) % n; i != to; i = (i + 1) % n)
            {
                var d = DistanceToSegment(outline[i], outline[from], outline[to]);
                if (d > distance)
                {
                    distance = d;
                    farthest = i;
                }
            }

            if (farthest >= 0)
            {
                keep[farthest] = true;
                stack.Push((from, farthest));
                stack.Push((farthest, to));
            }
        }

        var keys = new List<int>();
        for (var i = 0; i < n; i++)
        {
            if (keep[i])
            {
                keys.Add(i);
            }
        }

        return keys;
    }

    /// <summary>The angle (radians, within ±45°) of the square axes, from the runs that lie near them, weighted by length.</summary>
    private static float SquareAxis(List<Line> lines)
    {
        // the first guess is the longest run's own axis; the runs near it then set it precisely
        var longest = lines.MaxBy(l => l.Moments.Length)!;
        var guess = Wrap90(longest.Angle);
        var sum = 0f;
        var weight = 0f;
        var snap = SnapDegrees * MathF.PI / 180f;
        foreach (var line in lines)
        {
            var off = Wrap90(line.Angle - guess);
            if (MathF.Abs(off) <= snap)
            {
                sum += off * line.Moments.Length;
                weight += line.Moments.Length;
            }
        }

        return Wrap90(guess + (weight > 0f ? sum / weight : 0f));
    }

    /// <summary>One change to the walls (a join, a short wall left out); false when there was none to make.</summary>
    private static bool Tidy(List<Line> lines, float axis)
    {
        var n = lines.Count;
        for (var i = 0; i < n; i++)
        {
            var a = lines[i];
            var b = lines[(i + 1) % n];
            if (MathF.Abs(Cross(a.Direction, b.Direction)) < ParallelSine)
            {
                if (Vector2.Dot(a.Direction, b.Direction) > 0f)
                {
                    lines[i] = a.Joined(b, axis);
                    lines.RemoveAt((i + 1) % n);
                }
                else
                {
                    // a wall that folds straight back on its neighbour is a spike: the lighter one goes
                    lines.RemoveAt(a.Moments.Length < b.Moments.Length ? i : (i + 1) % n);
                }

                return true;
            }
        }

        var corners = Corners(lines);
        var shortest = -1;
        var shortestLength = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var along = corners[(i + 1) % n] - corners[i];

            // a wall whose ends came out the wrong way round has no length at all
            var length = Vector2.Dot(along, lines[i].Direction) <= 0f ? 0f : along.Length();
            var previous = lines[(i + n - 1) % n];
            var next = lines[(i + 1) % n];
            var unseenCorner = !lines[i].Square && previous.Square && next.Square && length < MinSlantedWall
                && MathF.Abs(Vector2.Dot(previous.Direction, next.Direction)) < ParallelSine;
            if ((length < MinWall || unseenCorner) && length < shortestLength)
            {
                shortest = i;
                shortestLength = length;
            }
        }

        if (shortest < 0)
        {
            return false;
        }

        lines.RemoveAt(shortest);
        return true;
    }

    private static Vector2[] Corners(List<Line> lines)
    {
        var n = lines.Count;
        var corners = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var before = lines[(i + n - 1) % n];
            var after = lines[i];
            var denominator = Cross(before.Direction, after.Direction);
            if (MathF.Abs(denominator) < 1e-6f)
            {
                corners[i] = (before.Point + after.Point) / 2f;
                continue;
            }

            var t = Cross(after.Point - before.Point, after.Direction) / denominator;
            corners[i] = before.Point + (before.Direction * t);
        }

        return corners;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    // an angle folded into (-45°, 45°]
    private static float Wrap90(float radians)
    {
        var quarter = MathF.PI / 2f;
        var folded = radians - (quarter * MathF.Round(radians / quarter));
        return folded <= -quarter / 2f ? folded + quarter : folded;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Length, centre and spread of a run of the edge, summed over its sides, so runs can be joined and fitted again.</summary>
    private struct Moments
    {
        private double _x;
        private double _y;
        private double _xx;
        private double _yy;
        private double _xy;

        public float Length { get; private set; }

        public readonly Vector2 Centre => Length <= 0f ? Vector2.Zero : new Vector2((float)(_x / Length), (float)(_y / Length));

        /// <summary>The direction of least spread across, in radians, from x towards y (modulo 180°).</summary>
        public readonly float Angle
        {
            get
            {
                if (Length <= 0f)
                {
                    return 0f;
                }

                var mx = _x / Length;
                var my = _y / Length;
                var cxx = (_xx / Length) - (mx * mx);
                var cyy = (_yy / Length) - (my * my);
                var cxy = (_xy / Length) - (mx * my);
                return (float)(0.5 * Math.Atan2(2.0 * cxy, cxx - cyy));
            }
        }

        /// <summary>Adds the side from <paramref name="p"/> to <paramref name="q"/>, as a uniform line of its length.</summary>
        public void Add(Vector2 p, Vector2 q)
        {
            double length = Vector2.Distance(p, q);
            Length += (float)length;
            _x += length * (p.X + q.X) / 2.0;
            _y += length * (p.Y + q.Y) / 2.0;
            _xx += length * (((double)p.X * p.X) + ((double)p.X * q.X) + ((double)q.X * q.X)) / 3.0;
            _yy += length * (((double)p.Y * p.Y) + ((double)p.Y * q.Y) + ((double)q.Y * q.Y)) / 3.0;
            _xy += length * ((2.0 * p.X * p.Y) + ((double)p.X * q.Y) + ((double)q.X * p.Y) + (2.0 * q.X * q.Y)) / 6.0;
        }

        public readonly Moments Plus(Moments other) => new()
        {
            Length = Length + other.Length,
            _x = _x + other._x,
            _y = _y + other._y,
            _xx = _xx + other._xx,
            _yy = _yy + other._yy,
            _xy = _xy + other._xy,
        };
    }

    /// <summary>One wall's line: through the centre of its run, along the fitted or the squared direction, pointing the way round the room.</summary>
    private sealed record Line(Moments Moments, Vector2 Heading)
    {
        public float Angle => Moments.Angle;

        public Vector2 Point => Moments.Centre;

        public Vector2 Direction { get; private init; } = Vector2.Normalize(Heading == Vector2.Zero ? Vector2.UnitX : Heading);

        public bool Square { get; private init; }

        /// <summary>This line along its fitted direction, or square to the axes when it lies within the snap of them.</summary>
        public Line Aimed(float axis)
        {
            var angle = Angle;
            var off = Wrap90(angle - axis);
            var square = MathF.Abs(off) <= SnapDegrees * MathF.PI / 180f;
            if (square)
            {
                angle -= off;
            }

            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (Vector2.Dot(direction, Heading) < 0f)
            {
                direction = -direction;
            }

            return this with { Direction = direction, Square = square };
        }

        public Line Joined(Line next, float axis) => new Line(Moments.Plus(next.Moments), Heading + next.Heading).Aimed(axis);
    }
}
