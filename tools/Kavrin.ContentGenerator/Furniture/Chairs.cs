/*
 * Models five chairs out of simple solids, in metres with the floor at y = 0. Each chair method
 * fills a fresh MeshBuilder part by part, tinting the parts as it goes, and passes the mesh to
 * PieceModel with null for the glass; that constructor turns the chair half round, so its front
 * ends up at +Z. No state is shared between calls. A positive turn about X tips a part's top
 * towards +Z, which is how the backs lean. Bistro builds its frame from Tube and Ring, which place
 * round bars by their end points.
 */
using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>Chairs with the seat at about 45 cm, facing -Z; backs lean towards +Z.</summary>
internal static class Chairs
{
    /// <summary>A solid wood dining chair: square legs, an apron, a seat board and a back of slats.</summary>
    public static PieceModel WoodDining()
    {
        var b = new MeshBuilder();
        const float halfW = 0.22f, front = -0.23f, back = 0.21f, seat = 0.45f;
        foreach (var x in new[] { -halfW + 0.02f, halfW - 0.02f })
        {
            b.Box(new(x - 0.02f, 0f, front), new(x + 0.02f, seat - 0.02f, front + 0.04f), 0.004f, Tints.Main);
            // the back legs carry on up into the back's posts, leaning back a little
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f);
            // With a rotation, Box takes a centre and a size instead of two corners. The post
            // pivots about its middle at 0.44, so its top moves back by about 0.44 * 0.06 = 2.6 cm
            // and its foot moves forward as much.
            b.Box(new(x, 0.44f, back - 0.02f), new(0.04f, 0.88f, 0.04f), 0.004f, Tints.Main, lean);
        }

        b.Box(new(-halfW + 0.03f, seat - 0.10f, front + 0.02f), new(halfW - 0.03f, seat - 0.03f, back - 0.02f), 0.004f, Tints.Shade);
        b.Box(new(-halfW + 0.01f, seat - 0.03f, front - 0.01f), new(halfW - 0.01f, seat, back), 0.008f, Tints.Main, 2);
        for (var i = 0; i < 3; i++)
        {
            var y = 0.62f + i * 0.11f;
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f);
            // Each slat is set back by its height above the posts' pivot times the lean, to stay
            // in line with them: 1.1 cm at 0.62, 2.4 cm at 0.84. A change to the posts' angle or
            // centre must be repeated here.
            b.Box(new(0f, y, back - 0.02f + (y - 0.44f) * 0.06f), new(2f * halfW - 0.06f, 0.065f, 0.022f), 0.004f, Tints.Main, lean);
        }

        Rungs(b, halfW, front, back);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>A deep upholstered armchair: box base, thick seat and back cushions, padded arms, short legs.</summary>
    public static PieceModel LoungeArmchair()
    {
        var b = new MeshBuilder();
        const float halfW = 0.42f, front = -0.42f, back = 0.42f;
        b.Box(new(-halfW, 0.10f, front), new(halfW, 0.30f, back), 0.03f, Tints.Frame, 2);
        b.Cushion(new(-halfW + 0.13f, 0.30f, front + 0.005f), new(halfW - 0.13f, 0.44f, back - 0.16f), 0.05f, new(0f, 0.012f, 0.008f), Tints.Main);
        b.Cushion(new(-halfW + 0.01f, 0.30f, back - 0.16f), new(halfW - 0.01f, 0.84f, back), 0.05f, new(0f, 0f, 0.01f), Tints.Frame);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.16f);
        // The width of 0.57 leaves 5 mm on either side of the 0.58 gap between the arms. The lower
        // edge, at about 0.42, sinks into the seat cushion, whose top is at 0.44.
        b.Cushion(new(0f, 0.62f, back - 0.24f), new(2f * halfW - 0.27f, 0.40f, 0.13f), 0.055f, new(0f, 0f, 0.02f), Tints.Main, lean);
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = side < 0 ? -halfW : halfW - 0.13f;
            b.Cushion(new(x0, 0.30f, front), new(x0 + 0.13f, 0.62f, back - 0.05f), 0.05f, new(0.008f, 0.008f, 0f), Tints.Frame);
        }

        foreach (var x in new[] { -halfW + 0.06f, halfW - 0.06f })
        {
            foreach (var z in new[] { front + 0.06f, back - 0.06f })
            {
                b.Cylinder(new(x, 0f, z), 0.10f, 0.016f, 0.022f, Tints.Legs, 12);
            }
        }

        return new PieceModel(b.Build(), null);
    }

    /// <summary>A dining chair with a padded seat and a padded back panel on slim round legs.</summary>
    public static PieceModel UpholsteredDining()
    {
        var b = new MeshBuilder();
        const float halfW = 0.23f, front = -0.25f, back = 0.23f, seat = 0.46f;
        foreach (var x in new[] { -halfW + 0.035f, halfW - 0.035f })
        {
            b.Cylinder(new(x, 0f, front + 0.04f), seat - 0.08f, 0.013f, 0.018f, Tints.Legs, 12);
            var splay = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f);
            // The turn pivots on the foot, which stays on the floor at z = 0.17 while the top
            // comes forward by about 0.39 * 0.08 = 3 cm. The top still ends inside the seat frame,
            // which spans 0.34 to 0.39.
            b.Cylinder(new(x, 0f, back - 0.06f), seat - 0.07f, 0.013f, 0.018f, Tints.Legs, splay, 12);
        }

        b.Box(new(-halfW + 0.02f, seat - 0.12f, front + 0.02f), new(halfW - 0.02f, seat - 0.07f, back - 0.04f), 0.01f, Tints.Frame);
        b.Cushion(new(-halfW, seat - 0.08f, front), new(halfW, seat, back - 0.02f), 0.03f, new(0f, 0.012f, 0f), Tints.Main);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.10f);
        b.Cushion(new(0f, 0.70f, back - 0.005f), new(2f * halfW - 0.01f, 0.44f, 0.07f), 0.03f, new(0f, 0f, 0.012f), Tints.Main, lean);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>A painted steel bistro chair: a round seat on four splayed tube legs, a hooped back.</summary>
    public static PieceModel Bistro()
    {
        var b = new MeshBuilder();
        const float seat = 0.46f, radius = 0.20f;
        b.Cylinder(new(0f, seat - 0.03f, 0f), 0.03f, radius, radius, Tints.Main, 32);
        b.Cylinder(new(0f, seat - 0.07f, 0f), 0.04f, radius - 0.03f, radius - 0.03f, Tints.Main, 32);
        for (var i = 0; i < 4; i++)
        {
            var angle = MathF.PI / 4f + i * MathF.PI / 2f;
            var (sin, cos) = MathF.SinCos(angle);
            // The feet stand on a radius of 0.22 and the tops meet at 0.14, hidden in the lower
            // disc of radius 0.17. At the ring's height of 0.18 the legs are about 0.185 from the
            // centre, near enough to touch its tube at 0.195; moving either end shifts that
            // crossing.
            var foot = new Vector3(cos * (radius + 0.02f), 0f, sin * (radius + 0.02f));
            var top = new Vector3(cos * (radius - 0.06f), seat - 0.05f, sin * (radius - 0.06f));
            Tube(b, foot, top, 0.011f);
        }

        // a ring between the legs holds them together
        Ring(b, new(0f, 0.18f, 0f), radius - 0.005f, 0.007f);
        // the back: two uprights and a hoop, leaning back
        var backZ = radius - 0.03f;
        foreach (var x in new[] { -0.13f, 0.13f })
        {
            Tube(b, new(x, seat - 0.02f, backZ), new(x * 1.1f, 0.82f, backZ + 0.06f), 0.010f);
        }

        for (var i = 0; i < 3; i++)
        {
            var y = 0.66f + i * 0.075f;
            // Interpolates the depth from backZ at seat height to backZ + 0.06 at 0.82, so the
            // rails follow the leaning uprights to within about 2 mm. At y = 0.66 this gives 0.17
            // + 0.06 * 0.20 / 0.36, about 0.203.
            var z = backZ + 0.06f * (y - seat) / (0.82f - seat);
            Tube(b, new(-0.14f, y, z), new(0.14f, y, z), 0.008f);
        }

        Tube(b, new(-0.15f, 0.82f, backZ + 0.06f), new(0.15f, 0.82f, backZ + 0.06f), 0.016f);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>A wooden armchair: frame of square sections, slatted back, flat arms and a seat board.</summary>
    public static PieceModel WoodArmchair()
    {
        var b = new MeshBuilder();
        const float halfW = 0.31f, front = -0.30f, back = 0.28f, seat = 0.43f;
        foreach (var x in new[] { -halfW + 0.025f, halfW - 0.025f })
        {
            b.Box(new(x - 0.025f, 0f, front), new(x + 0.025f, 0.64f, front + 0.05f), 0.006f, Tints.Main);
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
            b.Box(new(x, 0.42f, back - 0.01f), new(0.05f, 0.84f, 0.05f), 0.006f, Tints.Main, lean);
            b.Box(new(x - 0.035f, 0.64f, front - 0.02f), new(x + 0.035f, 0.665f, back - 0.02f), 0.008f, Tints.Main, 2);
            b.Box(new(x - 0.02f, seat - 0.11f, front + 0.05f), new(x + 0.02f, seat - 0.04f, back - 0.04f), 0.004f, Tints.Shade);
        }

        b.Box(new(-halfW + 0.05f, seat - 0.10f, front + 0.01f), new(halfW - 0.05f, seat - 0.04f, front + 0.04f), 0.004f, Tints.Shade);
        for (var i = 0; i < 5; i++)
        {
            // Boards 0.095 deep at a pitch of 0.105 leave gaps of 1 cm; the fifth ends at z =
            // 0.225, ahead of the back posts.
            var z0 = front + 0.01f + i * 0.105f;
            b.Box(new(-halfW + 0.05f, seat - 0.04f, z0), new(halfW - 0.05f, seat - 0.01f, z0 + 0.095f), 0.004f, Tints.Main);
        }

        b.Cushion(new(-halfW + 0.06f, seat - 0.01f, front + 0.02f), new(halfW - 0.06f, seat + 0.05f, back - 0.06f), 0.025f, new(0f, 0.008f, 0f), Tints.Shade);
        for (var i = 0; i < 4; i++)
        {
            var y = 0.55f + i * 0.085f;
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
            // The posts pivot at 0.42 with a lean of 0.12, so the top slat, at 0.805, is set back
            // 4.6 cm.
            b.Box(new(0f, y, back - 0.01f + (y - 0.42f) * 0.12f), new(2f * halfW - 0.08f, 0.05f, 0.02f), 0.004f, Tints.Main, lean);
        }

        return new PieceModel(b.Build(), null);
    }

    /// <summary>
    /// Adds a low rail on each side of WoodDining, centred on the legs at x = ±0.20. It starts at
    /// the front leg's rear face and ends at z = 0.17, inside the back post, which leans forward to
    /// about 0.173 at this height.
    /// </summary>
    private static void Rungs(MeshBuilder b, float halfW, float front, float back)
    {
        foreach (var x in new[] { -halfW + 0.02f, halfW - 0.02f })
        {
            b.Box(new(x - 0.01f, 0.14f, front + 0.04f), new(x + 0.01f, 0.16f, back - 0.04f), 0.003f, Tints.Shade);
        }
    }

    /// <summary>A round tube between two points.</summary>
    internal static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float radius)
    {
        var axis = to - from;
        var length = axis.Length();
        // The cylinder grows from its base along its own +Y, so turning +Y onto the unit axis
        // makes it end at the second point. The points must differ, as a zero length would make
        // the direction NaN.
        var rotation = RotationFromUp(axis / length);
        b.Cylinder(from, length, radius, radius, Tints.Main, rotation, 10);
    }

    /// <summary>A hoop of tube lying flat at <paramref name="centre"/>.</summary>
    internal static void Ring(MeshBuilder b, Vector3 centre, float radius, float tube, int segments = 16)
    {
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(2f * MathF.PI * i / segments);
            var (s1, c1) = MathF.SinCos(2f * MathF.PI * (i + 1) / segments);
            // The hoop is a polygon with its corners on the radius: 16 straight pieces at 0.195
            // are each about 7.6 cm long. The last piece ends at a full turn, back on the first
            // corner.
            var a = centre + new Vector3(c0, 0f, s0) * radius;
            var d = centre + new Vector3(c1, 0f, s1) * radius;
            var along = Vector3.Normalize(d - a);
            // run each piece a tube's width past its ends so the joints close
            Tube(b, a - along * tube, d + along * tube, tube);
        }
    }

    /// <summary>The turn that takes +Y onto <paramref name="direction"/>.</summary>
    internal static Quaternion RotationFromUp(Vector3 direction)
    {
        // Expects a unit vector, since the dot product is used as the cosine of the angle. Within
        // about 0.8 degrees of straight up or down the cross product below nearly vanishes and
        // gives no dependable axis, so those directions are handled first.
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        // The axis is perpendicular to both directions. For +X the dot product is 0 and the axis
        // is -Z, giving the quarter turn that lays a tube on its side.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
