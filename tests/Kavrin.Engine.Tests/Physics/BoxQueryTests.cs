/*
 * Tests overlap checks and sweeps of turned boxes against boxes, spheres and triangle meshes.
 * Expected values come from hand-worked geometry, and for arbitrary rotations from an independent
 * reference that intersects box edges with boxes. A rule that runs through the cases is that
 * touching is not overlapping, within a small contact tolerance. Box queries take half extents,
 * while the colliders are made with full sizes, so a half extent of 0.5 matches a size of 1.
 */
using System.Numerics;
using Kavrin.Engine.Physics;

namespace Kavrin.Engine.Tests.Physics;

public sealed class BoxQueryTests : IDisposable
{
    private const float Precision = 1e-3f;
    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so colliders
    /// never carry over from one case to the next, and Dispose releases the scene after it.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Precision, $"expected {expected}, got {actual}");

    /// <summary>
    /// Both boxes are unit cubes. In the case at (0.9, 0.9) the centres lie 0.9 * sqrt(2) = 1.273
    /// apart along the diagonal, while the fixed face reaches 0.5 and the query's corner 0.707,
    /// together 1.207, so a gap remains. At (0.8, 0.8) the distance is 1.131 and they overlap.
    /// </summary>
    [Theory]
    // a unit cube yawed 45° reaches sqrt(0.5) along X: at 0.5 + sqrt(0.5) its edge only touches the fixed cube's face
    [InlineData(0f, 45f, 1.2071068f, 0f, false)]
    [InlineData(0f, 45f, 1.19f, 0f, true)]
    [InlineData(0f, 45f, 1.25f, 0f, false)]
    [InlineData(0f, 0f, 1f, 0f, false)]
    [InlineData(0f, 0f, 0.99f, 0f, true)]
    // the fixed cube yawed 45°: the bounds overlap at (0.9, 0.9) but its diagonal face keeps the boxes apart
    [InlineData(45f, 0f, 0.9f, 0.9f, false)]
    [InlineData(45f, 0f, 0.8f, 0.8f, true)]
    [InlineData(30f, 75f, 0f, 0f, true)]
    public void Rotated_boxes_overlap_only_when_they_go_into_each_other(float fixedYaw, float queryYaw, float x, float z, bool overlaps)
    {
        var fixedBox = _scene.Box("fixed", Vector3.Zero, Vector3.One, PhysicsScene.Yaw(fixedYaw));
        var orientation = PhysicsScene.Yaw(queryYaw);
        var center = new Vector3(x, 0, z);

        Assert.Equal(overlaps, _scene.Physics.CheckBox(center, new Vector3(0.5f), orientation));
        // The list query must agree with the yes-or-no query, and name the collider exactly once.
        Assert.Equal(overlaps ? [fixedBox] : [], _scene.Physics.OverlapBox(center, new Vector3(0.5f), orientation));
    }

    [Fact]
    public void Overlap_of_arbitrarily_turned_boxes_agrees_with_an_edge_and_corner_reference()
    {
        // The fixed seed repeats the same 600 cases on each run, so the case number in a failure
        // message can be found again.
        var random = new Random(20240611);
        var target = _scene.Box("target", Vector3.Zero, Vector3.One);
        var checkedCases = 0;
        var overlapping = 0;
        for (var i = 0; i < 600; i++)
        {
            var fixedRotation = RandomRotation(random);
            var size = new Vector3(0.4f + random.NextSingle(), 0.4f + random.NextSingle(), 0.4f + random.NextSingle());
            // One collider is turned and resized for each case, so the query must also pick up
            // changes made to an existing collider.
            target.Transform.LocalRotation = fixedRotation;
            target.Size = size;
            var queryRotation = RandomRotation(random);
            var half = new Vector3(0.1f + random.NextSingle() * 0.6f, 0.1f + random.NextSingle() * 0.6f, 0.1f + random.NextSingle() * 0.6f);
            var center = new Vector3(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 3f - 1.5f, random.NextSingle() * 3f - 1.5f);

            // shrink and grow both boxes a little: where the two answers differ the case is too close to call
            var surely = ReferenceOverlap(Vector3.Zero, size * 0.5f - new Vector3(1e-3f), fixedRotation, center, half - new Vector3(1e-3f), queryRotation);
            var maybe = ReferenceOverlap(Vector3.Zero, size * 0.5f + new Vector3(1e-3f), fixedRotation, center, half + new Vector3(1e-3f), queryRotation);
            // The reference runs once with both boxes 0.001 smaller per half extent and once with
            // them as much larger. If the answers differ, the surfaces are nearly touching and
            // rounding could decide either way, so the case is left out.
            if (surely != maybe)
            {
                continue;
            }

            checkedCases++;
            overlapping += surely ? 1 : 0;
            Assert.True(surely == _scene.Physics.CheckBox(center, half, queryRotation), $"case {i}: expected overlap {surely}");
        }

        // Guards against a test that passes without testing: more than 500 of the 600 cases must
        // be clear, and between a fifth and four fifths of those must overlap.
        Assert.True(checkedCases > 500, $"only {checkedCases} cases were clear enough to check");
        Assert.InRange(overlapping, checkedCases / 5, checkedCases * 4 / 5);
    }

    /// <summary>
    /// The near face of the wall is at 5 - 0.1 = 4.9. Unturned, the box reaches 0.5 ahead and stops
    /// after 4.4. At 45° its vertical edge leads by 0.7071, so it stops after 4.193. A quarter turn
    /// gives the same shape as none.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.4f)]
    [InlineData(45f, 4.9f - 0.7071068f)]
    [InlineData(90f, 4.4f)]
    public void A_box_cast_stops_where_the_turned_box_first_touches_the_wall(float yaw, float expected)
    {
        var wall = _scene.Box("wall", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.2f));

        Assert.True(_scene.Physics.BoxCast(new Vector3(0, 1, 0), new Vector3(0.5f), Vector3.UnitZ, out var hit, PhysicsScene.Yaw(yaw)));

        Assert.Same(wall, hit.Collider);
        Assert.Equal(expected, hit.Distance, Precision);
        Near(-Vector3.UnitZ, hit.Normal);
        Near(new Vector3(0, 1, 4.9f), hit.Point);
        // A cast that ends 0.05 short of the contact reports no hit, and neither does one away
        // from the wall.
        Assert.False(_scene.Physics.BoxCast(new Vector3(0, 1, 0), new Vector3(0.5f), Vector3.UnitZ, out _, PhysicsScene.Yaw(yaw), maxDistance: expected - 0.05f));
        Assert.False(_scene.Physics.BoxCast(new Vector3(0, 1, 0), new Vector3(0.5f), -Vector3.UnitZ, out _, PhysicsScene.Yaw(yaw)));
    }

    [Fact]
    public void A_box_standing_on_the_floor_slides_along_it_and_checks_clear_until_it_sinks_in()
    {
        // The floor's top is at y = 0, exactly where the underside of the sofa rests.
        _scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var sofa = new Vector3(0, 0.5f, 0);
        var half = new Vector3(0.5f);

        Assert.False(_scene.Physics.CheckBox(sofa, half, Quaternion.Identity));
        // Sliding along a surface already in contact is no hit. If it were, a box standing on a
        // floor could not be moved sideways at all.
        Assert.False(_scene.Physics.BoxCast(sofa, half, Vector3.UnitX, out _, Quaternion.Identity));
        Assert.True(_scene.Physics.CheckBox(sofa - new Vector3(0, 0.01f, 0), half, Quaternion.Identity));

        // a sink of 0.05 mm is within the contact tolerance: still only touching, so rounding never blocks a placement
        Assert.False(_scene.Physics.CheckBox(sofa - new Vector3(0, 0.00005f, 0), half, Quaternion.Identity));
        Assert.False(_scene.Physics.CheckBox(sofa - new Vector3(0, 0.00005f, 0), half, PhysicsScene.Yaw(33f)));
        Assert.False(_scene.Physics.BoxCast(sofa - new Vector3(0, 0.00005f, 0), half, new Vector3(1, 0, 1), out _, PhysicsScene.Yaw(33f)));

        // Added after the sideways casts above, which needed the way to be clear. Its near face is
        // at x = 4.9 and the sofa's leading face at 0.5, which leaves 4.4 to travel.
        var wall = _scene.Box("wall", new Vector3(5, 1.5f, 0), new Vector3(0.2f, 3, 10));
        Assert.True(_scene.Physics.BoxCast(sofa, half, Vector3.UnitX, out var hit, Quaternion.Identity));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.4f, hit.Distance, Precision);

        // lowered onto the floor, the cast meets it straight away
        Assert.True(_scene.Physics.BoxCast(sofa, half, -Vector3.UnitY, out var down, Quaternion.Identity));
        Assert.Equal(0f, down.Distance, Precision);
        Near(Vector3.UnitY, down.Normal);
    }

    /// <summary>
    /// With no first contact to take a normal from, the hit reports the reverse of the cast
    /// direction. The distance is compared without tolerance, because it has to be exactly zero.
    /// </summary>
    [Fact]
    public void A_box_cast_that_starts_inside_something_hits_it_at_distance_zero()
    {
        var wall = _scene.Box("wall", new Vector3(0, 0, 5), new Vector3(10, 3, 0.2f));

        Assert.True(_scene.Physics.BoxCast(new Vector3(0, 0, 5), new Vector3(0.3f), Vector3.UnitX, out var hit, Quaternion.Identity));

        Assert.Same(wall, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Near(-Vector3.UnitX, hit.Normal);
    }

    /// <summary>
    /// The ball's centre is 5 ahead and the box's face 0.5 ahead. In the second case the box's edge
    /// passes 0.3 beside the centre, where the surface lies sqrt(0.25 - 0.09) = 0.4 before it, so
    /// the travel is 5 - 0.5 - 0.4 = 4.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f)] // face on
    [InlineData(0f, 0.8f, 4.1f)] // meets the vertical edge: 0.3 aside leaves 0.4 of the radius ahead
    [InlineData(0.8f, 0.8f, 4.5f - 0.2645751f)] // meets a corner: sqrt(0.25 - 2 * 0.09) ahead
    public void A_box_cast_meets_a_sphere_on_its_round_surface(float y, float z, float expected)
    {
        var ball = _scene.Sphere("ball", new Vector3(5, y, z), 0.5f);

        Assert.True(_scene.Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitX, out var hit, Quaternion.Identity));

        Assert.Same(ball, hit.Collider);
        Assert.Equal(expected, hit.Distance, Precision);
        // Finds the box point nearest to the ball by clamping the ball's centre in the frame of
        // the box at its stop, then moves it back to world space. For the second case the centre
        // (0.9, 0, 0.8) clamps to (0.5, 0, 0.5), and the contact is (4.6, 0, 0.5).
        var contact = Vector3.Clamp(new Vector3(5, y, z) - new Vector3(expected, 0, 0), new Vector3(-0.5f), new Vector3(0.5f)) + new Vector3(expected, 0, 0);
        Near(contact, hit.Point);
        // The normal points from the ball's centre to the contact, towards the box: (-0.8, 0,
        // -0.6) in the second case.
        Near(Vector3.Normalize(contact - new Vector3(5, y, z)), hit.Normal);
    }

    /// <summary>
    /// The ball's centre is off the box's vertical edge by (offset - 0.5) * sqrt(2). At 0.9 that is
    /// 0.566, more than the radius of 0.5, and at 0.8 it is 0.424, less than the radius.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)] // the bounds overlap the box but the ball's surface stays 0.066 off the corner edge
    [InlineData(0.8f, true)]
    [InlineData(0f, true)]
    public void A_box_overlaps_a_sphere_by_the_nearest_point_not_by_its_bounds(float offset, bool overlaps)
    {
        _scene.Sphere("ball", new Vector3(offset, 0, offset), 0.5f);

        Assert.Equal(overlaps, _scene.Physics.CheckBox(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity));
    }

    [Fact]
    public void Box_queries_against_a_mesh_use_its_triangles()
    {
        var floor = _scene.MeshObject("floor", PhysicsScene.FloorQuad(), Vector3.Zero);

        Assert.True(_scene.Physics.BoxCast(new Vector3(0.7f, 3, -0.5f), new Vector3(0.25f), -Vector3.UnitY, out var hit, Quaternion.Identity));
        Assert.Same(floor, hit.Collider);
        // The underside starts at 3 - 0.25 = 2.75 above the quad.
        Assert.Equal(2.75f, hit.Distance, Precision);
        Near(Vector3.UnitY, hit.Normal);
        Near(new Vector3(0.7f, 0, -0.5f), hit.Point);
        // The point below the box lies in the quad's second triangle, and the index counts from
        // zero.
        Assert.Equal(1, hit.TriangleIndex);

        // This box spans y from -0.15 to 0.35 and so crosses the surface. The next one starts at y
        // = 0, merely rests on it and is not an overlap.
        Assert.Equal([floor], _scene.Physics.OverlapBox(new Vector3(0.5f, 0.1f, 0.2f), new Vector3(0.25f), Quaternion.Identity));
        Assert.False(_scene.Physics.CheckBox(new Vector3(0.5f, 0.25f, 0.2f), new Vector3(0.25f), Quaternion.Identity));

        // a box beside the quad, tipped so its corner dips below the quad's level, still misses it
        Assert.False(_scene.Physics.CheckBox(new Vector3(1.6f, 0.1f, 0), new Vector3(0.25f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f)));
    }

    [Fact]
    public void Box_queries_refuse_a_missing_direction_or_orientation()
    {
        Assert.Throws<ArgumentException>(() => _scene.Physics.BoxCast(Vector3.Zero, Vector3.One, Vector3.Zero, out _, Quaternion.Identity));
        // A default quaternion is all zeros and not the identity, so it describes no rotation and
        // is refused instead of being taken as unturned.
        Assert.Throws<ArgumentException>(() => _scene.Physics.CheckBox(Vector3.Zero, Vector3.One, default));
    }

    /// <summary>
    /// Draws four components between -1 and 1 and scales them to unit length, which a quaternion
    /// needs to stand for a pure rotation.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1));

    /// <summary>
    /// Two convex solids meet exactly when a corner of one lies in the other or an edge of one crosses the
    /// other; this checks those directly, by corners and edge segments in each box's own frame.
    /// </summary>
    private static bool ReferenceOverlap(Vector3 centerA, Vector3 halfA, Quaternion rotationA, Vector3 centerB, Vector3 halfB, Quaternion rotationB)
    {
        // Both directions are needed. When a small box lies wholly inside a large one, the large
        // one's edges never meet it, and the small one's edges give the overlap away.
        return EdgesOrCornersIn(centerA, halfA, rotationA, centerB, halfB, rotationB) || EdgesOrCornersIn(centerB, halfB, rotationB, centerA, halfA, rotationA);

        static bool EdgesOrCornersIn(Vector3 centerFrom, Vector3 halfFrom, Quaternion rotationFrom, Vector3 centerInto, Vector3 halfInto, Quaternion rotationInto)
        {
            // Undoing the other box's rotation and position makes that box axis-aligned around the
            // origin, so the segment test needs nothing but its half extents.
            var inverse = Quaternion.Inverse(rotationInto);
            // The low three bits of the corner number choose the side on X, Y and Z. Corner 5,
            // binary 101, is +X, -Y, +Z.
            Vector3 Local(int corner) =>
                Vector3.Transform(centerFrom + Vector3.Transform(new Vector3(
                    (corner & 1) == 0 ? -halfFrom.X : halfFrom.X,
                    (corner & 2) == 0 ? -halfFrom.Y : halfFrom.Y,
                    (corner & 4) == 0 ? -halfFrom.Z : halfFrom.Z), rotationFrom) - centerInto, inverse);

            for (var a = 0; a < 8; a++)
            {
                for (var bit = 1; bit < 8; bit <<= 1)
                {
                    // Corners whose numbers differ in one bit share an edge. Starting from the end
                    // where the bit is clear visits each of the 12 edges once: corner 1 with bit 2
                    // gives the edge from 1 to 3, and corner 3 skips that bit. Corners need no
                    // test of their own, being the ends of edges.
                    if ((a & bit) == 0 && SegmentMeetsBox(Local(a), Local(a | bit), halfInto))
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        // Clips the segment against the box's three pairs of faces, with 0 standing for its start
        // and 1 for its end. From x = -2 to x = 2 with a half extent of 1, the X faces leave 0.25
        // to 0.75. A segment wholly inside keeps the full range from 0 to 1.
        static bool SegmentMeetsBox(Vector3 from, Vector3 to, Vector3 half)
        {
            var enter = 0f;
            var exit = 1f;
            var d = to - from;
            for (var axis = 0; axis < 3; axis++)
            {
                // The segment runs parallel to this pair of faces, and dividing by d would blow
                // up. It either lies outside them for its whole length, which rules out a meeting,
                // or they set no limit.
                if (MathF.Abs(d[axis]) < 1e-9f)
                {
                    if (MathF.Abs(from[axis]) > half[axis])
                    {
                        return false;
                    }

                    continue;
                }

                var t0 = (-half[axis] - from[axis]) / d[axis];
                var t1 = (half[axis] - from[axis]) / d[axis];
                // Which face is met first depends on the direction of travel, so the smaller of
                // the two values is the entry and the larger the exit.
                enter = MathF.Max(enter, MathF.Min(t0, t1));
                exit = MathF.Min(exit, MathF.Max(t0, t1));
            }

            // A range shrunk to a single point still counts, so here touching is a meeting, unlike
            // in the engine's queries. The shrunken and grown runs of the caller keep that
            // difference out of the comparison.
            return enter <= exit;
        }
    }
}
