using System.Numerics;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// The detected floor seen from above as square cells: every patch polygon filled in (so overlapping patches
/// make one floor), the largest connected piece kept, and its outer edge traced as a staircase of cell sides,
/// counter-clockwise in (x, y). Holes inside it (floor that furniture hid from the camera) are floor all the
/// same: only the outer edge is traced.
/// </summary>
public static class FloorRaster
{
    /// <summary>The finest cell, metres; large floors get coarser cells so the grid stays small.</summary>
    public const float FinestCell = 0.025f;

    private const long MaxCells = 4_000_000;

    // outgoing boundary sides at a lattice vertex, one bit a direction
    private const byte East = 1;
    private const byte North = 2;
    private const byte West = 4;
    private const byte South = 8;

    /// <summary>
    /// The staircase outline of the largest floor piece the polygons cover, and the area of it that was seen, in
    /// square metres; an empty outline when the polygons cover no cell.
    /// </summary>
    public static (Vector2[] Outline, float Area) Trace(IReadOnlyList<IReadOnlyList<Vector2>> polygons)
    {
        ArgumentNullException.ThrowIfNull(polygons);

        // a patch with a point that is not a number is no outline of anything; the others still make the floor
        var usable = polygons.Where(p => p.All(v => float.IsFinite(v.X) && float.IsFinite(v.Y))).ToList();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var polygon in usable)
        {
            foreach (var p in polygon)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        if (min.X > max.X)
        {
            return ([], 0f);
        }

        var extent = max - min;
        var cell = MathF.Max(FinestCell, MathF.Sqrt(extent.X * extent.Y / MaxCells) * 1.01f);

        // a free cell all round, so the outside is one connected piece
        var origin = min - new Vector2(cell);
        var width = (int)MathF.Ceiling(extent.X / cell) + 3;
        var height = (int)MathF.Ceiling(extent.Y / cell) + 3;
        var grid = new Grid(width, height, origin, cell);
        foreach (var polygon in usable)
        {
            grid.Fill(polygon);
        }

        var kept = grid.KeepLargestPiece();
        return kept == 0 ? ([], 0f) : (grid.TraceOutline(), kept * cell * cell);
    }

    private sealed class Grid(int width, int height, Vector2 origin, float cell)
    {
        private readonly bool[] _filled = new bool[width * height];
        private readonly List<float> _crossings = [];

        /// <summary>Fills the cells whose centres lie inside <paramref name="polygon"/> (even-odd rule).</summary>
        public void Fill(IReadOnlyList<Vector2> polygon)
        {
            var n = polygon.Count;
            if (n < 3)
            {
                return;
            }

            for (var row = 0; row < height; row++)
            {
                var y = origin.Y + ((row + 0.5f) * cell);
                _crossings.Clear();
                for (int i = 0, j = n - 1; i < n; j = i++)
                {
                    var a = polygon[j];
                    var b = polygon[i];
                    if ((a.Y <= y && y < b.Y) || (b.Y <= y && y < a.Y))
                    {
                        _crossings.Add(a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y)));
                    }
                }

                _crossings.Sort();
                for (var k = 0; k + 1 < _crossings.Count; k += 2)
                {
                    var first = Math.Max(0, (int)MathF.Ceiling(((_crossings[k] - origin.X) / cell) - 0.5f));
                    var last = Math.Min(width - 1, (int)MathF.Floor(((_crossings[k + 1] - origin.X) / cell) - 0.5f));
                    for (var column = first; column <= last; column++)
                    {
                        _filled[(row * width) + column] = true;
                    }
                }
            }
        }

        /// <summary>Empties every piece but the largest (side-connected cells); its cell count.</summary>
        public int KeepLargestPiece()
        {
            var label = new int[_filled.Length];
            var queue = new int[_filled.Length];
            var best = 0;
            var bestCount = 0;
            var next = 0;
            for (var start = 0; start < _filled.Length; start++)
            {
                if (!_filled[start] || label[start] != 0)
                {
                    continue;
                }

                next++;
                var count = Flood(start, next, label, queue);
                if (count > bestCount)
                {
                    best = next;
                    bestCount = count;
                }
            }

            for (var i = 0; i < _filled.Length; i++)
            {
                _filled[i] = label[i] == best && best != 0;
            }

            return bestCount;
        }

        /// <summary>
        /// The outer edge, counter-clockwise (the floor on its left), as the vertices where it turns. Where two
        /// cells touch only at a corner the edge turns right, so it goes round both as one outline.
        /// </summary>
        public Vector2[] TraceOutline()
        {
            var stride = width + 1;
            var sides = new byte[stride * (height + 1)];
            var start = -1;
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    if (!Filled(column, row))
                    {
                        continue;
                    }

                    if (start < 0)
                    {
                        start = (row * stride) + column;
                    }

                    if (!Filled(column, row - 1))
                    {
                        sides[(row * stride) + column] |= East;
                    }

                    if (!Filled(column + 1, row))
                    {
                        sides[(row * stride) + column + 1] |= North;
                    }

                    if (!Filled(column, row + 1))
                    {
                        sides[((row + 1) * stride) + column + 1] |= West;
                    }

                    if (!Filled(column - 1, row))
                    {
                        sides[((row + 1) * stride) + column] |= South;
                    }
                }
            }

            var outline = new List<Vector2>();
            var at = start;
            byte heading = 0;
            do
            {
                var options = sides[at];
                var step = (options & (options - 1)) == 0 ? options : RightOf(heading);
                if (step == 0 || (options & step) == 0)
                {
                    // cannot happen on a closed edge; stop rather than walk off it
                    break;
                }

                sides[at] &= (byte)~step;
                if (step != heading)
                {
                    outline.Add(origin + (new Vector2(at % stride, at / stride) * cell));
                }

                heading = step;
                at += step switch
                {
                    East => 1,
                    North => stride,
                    West => -1,
                    _ => -stride,
                };
            }
            while (at != start);

            return [.. outline];
        }

        private static byte RightOf(byte heading) => heading switch
        {
            East => South,
            North => East,
            West => North,
            _ => West,
        };

        private bool Filled(int column, int row) =>
            column >= 0 && row >= 0 && column < width && row < height && _filled[(row * width) + column];

        private int Flood(int start, int mark, int[] label, int[] queue)
        {
            var head = 0;
            var tail = 0;
            queue[tail++] = start;
            label[start] = mark;
            while (head < tail)
            {
                var i = queue[head++];
                var column = i % width;
                var row = i / width;
                Visit(column - 1, row);
                Visit(column + 1, row);
                Visit(column, row - 1);
                Visit(column, row + 1);
            }

            return tail;

            void Visit(int c, int r)
            {
                if (c < 0 || r < 0 || c >= width || r >= height)
                {
                    return;
                }

                var j = (r * width) + c;
                if (_filled[j] && label[j] == 0)
                {
                    label[j] = mark;
                    queue[tail++] = j;
                }
            }
        }
    }
}
