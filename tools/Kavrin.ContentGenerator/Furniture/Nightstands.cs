/*
 * Models bedside cabinets in code from boxes and cylinders. A public method fills its own
 * MeshBuilder and wraps the mesh in a PieceModel, whose second argument is a separate glass mesh,
 * or null for a piece without glass. Pieces with box-shaped drawer fronts pass a height range to
 * Drawers, which splits it evenly and calls the supplied handle method once per front. Smaller Z
 * is further out, and Carcass and Drawers must receive matching front values for the fronts to
 * seat properly. Touching parts often overlap by a few millimetres, which hides the joins.
 */
using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>Bedside cabinets facing -Z: a carcass, drawer fronts standing slightly proud with gaps between, handles and legs.</summary>
internal static class Nightstands
{
    /// <summary>
    /// Taken off both the top and bottom of a drawer front, so two neighbours end up 8 mm apart,
    /// not 4.
    /// </summary>
    private const float Gap = 0.004f;

    /// <summary>Two drawers with round knobs on four short tapered legs.</summary>
    public static PieceModel TwoDrawer()
    {
        var b = new MeshBuilder();
        const float halfW = 0.24f, front = -0.20f, back = 0.20f, bottom = 0.16f, top = 0.58f;
        Carcass(b, halfW, front, back, bottom, top);
        foreach (var x in new[] { -halfW + 0.04f, halfW - 0.04f })
        {
            foreach (var z in new[] { front + 0.04f, back - 0.04f })
            {
                // The first radius is at the floor, so the leg widens upwards from 12 to 20 mm.
                // Its height equals the carcass underside, so raising bottom lengthens the legs
                // too.
                b.Cylinder(new(x, 0f, z), bottom, 0.012f, 0.02f, Tints.Legs, 12);
            }
        }

        // The range 0.18 to 0.55 gives two slots of 0.185; the fronts then span 0.184 to 0.361 and
        // 0.369 to 0.546.
        Drawers(b, -halfW + 0.02f, halfW - 0.02f, bottom + 0.02f, top - 0.03f, front, 2, Knob);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>One drawer over an open shelf, on splayed legs.</summary>
    public static PieceModel DrawerAndShelf()
    {
        var b = new MeshBuilder();
        const float halfW = 0.25f, front = -0.19f, back = 0.19f, bottom = 0.22f, top = 0.60f;
        // an open box: top, bottom, sides and back, so the shelf reads as a hole
        b.Box(new(-halfW, top - 0.025f, front), new(halfW, top, back), 0.006f, Tints.Main, 2);
        b.Box(new(-halfW, bottom, front), new(halfW, bottom + 0.02f, back), 0.004f, Tints.Main);
        // x is the left edge of a side board, not its centre, hence the board's thickness is
        // subtracted on the right to stay within halfW.
        foreach (var x in new[] { -halfW, halfW - 0.02f })
        {
            b.Box(new(x, bottom, front), new(x + 0.02f, top, back), 0.004f, Tints.Main);
        }

        b.Box(new(-halfW + 0.02f, bottom + 0.02f, back - 0.012f), new(halfW - 0.02f, top - 0.025f, back), 0.002f, Tints.Inside);
        b.Box(new(-halfW + 0.02f, 0.43f, front + 0.02f), new(halfW - 0.02f, 0.445f, back - 0.012f), 0.002f, Tints.Inside);
        // Passing front + 0.018 sets this drawer's face 14 mm behind the cabinet's front edge,
        // between the side boards. Its range starts at 0.445, the top of the shelf board, so that
        // number must change together with the board above.
        Drawers(b, -halfW + 0.02f, halfW - 0.02f, 0.445f, top - 0.025f, front + 0.018f, 1, BarHandle);
        foreach (var x in new[] { -halfW + 0.05f, halfW - 0.05f })
        {
            foreach (var z in new[] { front + 0.05f, back - 0.05f })
            {
                // The axis is horizontal and at right angles to the line from the centre to the
                // leg; the negative angle tips the leg's top inwards, leaving the foot outermost.
                // It relies on x and z not both being zero, since a zero vector cannot be
                // normalised.
                var splay = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(z, 0f, -x)), -0.12f);
                // The foot moves out by 5 percent, from (0.20, 0.14) to (0.21, 0.147). The extra
                // 10 mm of length makes up for the tilt and carries the leg's end into the bottom
                // board.
                b.Cylinder(new(x * 1.05f, 0f, z * 1.05f), bottom + 0.01f, 0.011f, 0.018f, Tints.Legs, splay, 12);
            }
        }

        return new PieceModel(b.Build(), null);
    }

    /// <summary>A small cabinet with a framed glass door and a shelf inside; the pane is the glass part.</summary>
    public static PieceModel GlassCabinet()
    {
        var b = new MeshBuilder();
        var glass = new MeshBuilder();
        const float halfW = 0.23f, front = -0.19f, back = 0.19f, bottom = 0.08f, top = 0.62f, wall = 0.018f;
        b.Box(new(-halfW + 0.02f, 0f, front + 0.03f), new(halfW - 0.02f, bottom, back - 0.02f), 0.004f, Tints.Legs);
        b.Box(new(-halfW, top - wall, front), new(halfW, top, back), 0.006f, Tints.Main, 2);
        b.Box(new(-halfW, bottom, front), new(halfW, bottom + wall, back), 0.004f, Tints.Main);
        foreach (var x in new[] { -halfW, halfW - wall })
        {
            b.Box(new(x, bottom, front), new(x + wall, top, back), 0.004f, Tints.Main);
        }

        b.Box(new(-halfW + wall, bottom + wall, back - 0.01f), new(halfW - wall, top - wall, back), 0.002f, Tints.Inside);
        b.Box(new(-halfW + wall, 0.33f, front + 0.03f), new(halfW - wall, 0.345f, back - 0.01f), 0.002f, Tints.Inside);
        // something to see through the glass: a stack of books on the shelf
        for (var i = 0; i < 4; i++)
        {
            // Each book is 28 mm thick on a 32 mm step, leaving 4 mm between them, and each is 12
            // mm shorter than the one before: 0.17 down to 0.134. Their base, 0.345, is the top of
            // the shelf board.
            var x0 = -halfW + 0.05f + i * 0.032f;
            b.Box(new(x0, 0.345f, -0.06f), new(x0 + 0.028f, 0.345f + 0.17f - i * 0.012f, 0.12f), 0.003f, i % 2 == 0 ? Tints.Legs : Tints.Shade);
        }

        // door frame in front of the carcass, a pane within it
        const float doorFront = front - 0.02f, rail = 0.04f;
        var doorBottom = bottom + 0.006f;
        var doorTop = top - 0.006f;
        var doorLeft = -halfW + 0.006f;
        var doorRight = halfW - 0.006f;
        b.Box(new(doorLeft, doorBottom, doorFront), new(doorRight, doorBottom + rail, front), 0.004f, Tints.Main);
        b.Box(new(doorLeft, doorTop - rail, doorFront), new(doorRight, doorTop, front), 0.004f, Tints.Main);
        b.Box(new(doorLeft, doorBottom, doorFront), new(doorLeft + rail, doorTop, front), 0.004f, Tints.Main);
        b.Box(new(doorRight - rail, doorBottom, doorFront), new(doorRight, doorTop, front), 0.004f, Tints.Main);
        b.Box(new(doorRight - rail - 0.012f, 0.36f, doorFront - 0.012f), new(doorRight - rail - 0.004f, 0.46f, doorFront), 0.002f, Tints.Metal);
        // The pane reaches 5 mm into the frame on all four sides so no slit shows at its edges,
        // and its 4 mm thickness lies within the frame's 20 mm depth. It goes into the second
        // builder to stay a separate mesh.
        glass.Box(new(doorLeft + rail - 0.005f, doorBottom + rail - 0.005f, doorFront + 0.008f), new(doorRight - rail + 0.005f, doorTop - rail + 0.005f, doorFront + 0.012f), 0.0005f, Tints.Main);
        return new PieceModel(b.Build(), glass.Build());
    }

    /// <summary>Three drawers with long bar handles over a recessed plinth.</summary>
    public static PieceModel ThreeDrawer()
    {
        var b = new MeshBuilder();
        const float halfW = 0.26f, front = -0.21f, back = 0.21f, bottom = 0.06f, top = 0.64f;
        b.Box(new(-halfW + 0.02f, 0f, front + 0.03f), new(halfW - 0.02f, bottom, back - 0.02f), 0.004f, Tints.Legs);
        Carcass(b, halfW, front, back, bottom, top);
        Drawers(b, -halfW + 0.02f, halfW - 0.02f, bottom + 0.02f, top - 0.03f, front, 3, BarHandle);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>A drum: round top and base, a cylindrical body with one curved-front drawer and a knob.</summary>
    public static PieceModel Round()
    {
        var b = new MeshBuilder();
        const float radius = 0.22f;
        b.Cylinder(new(0f, 0f, 0f), 0.04f, radius - 0.03f, radius - 0.03f, Tints.Legs, 32);
        b.Cylinder(new(0f, 0.04f, 0f), 0.48f, radius - 0.01f, radius - 0.01f, Tints.Main, 40);
        b.Cylinder(new(0f, 0.52f, 0f), 0.03f, radius, radius, Tints.Main, 40);
        // the drawer front: a band of the drum standing out a little, split from the body by a dark groove
        b.Cylinder(new(0f, 0.395f, 0f), 0.006f, radius - 0.008f, radius - 0.008f, Tints.Inside, 40);
        b.Cylinder(new(0f, 0.49f, 0f), 0.006f, radius - 0.008f, radius - 0.008f, Tints.Inside, 40);
        // Placed on the drum's surface at z = -0.21, about midway between the two rings.
        Knob(b, new(0f, 0.445f, -radius + 0.01f));
        return new PieceModel(b.Build(), null);
    }

    /// <summary>
    /// The body stops 15 mm behind front, leaving room for the drawer fronts, whose backs sink 5 mm
    /// into it. The top slab overlaps the body by 5 mm in height and overhangs front by 8 mm, so it
    /// also covers drawer fronts that stand 4 mm out.
    /// </summary>
    private static void Carcass(MeshBuilder b, float halfW, float front, float back, float bottom, float top)
    {
        b.Box(new(-halfW, bottom, front + 0.015f), new(halfW, top - 0.02f, back), 0.006f, Tints.Main, 2);
        b.Box(new(-halfW - 0.008f, top - 0.025f, front - 0.008f), new(halfW + 0.008f, top, back + 0.004f), 0.008f, Tints.Main, 2);
    }

    /// <summary>
    /// Stacks count equal fronts upwards from bottom. The handle callback receives the middle of
    /// each front's outer face, so handles follow when sizes change. A count of zero adds nothing.
    /// </summary>
    private static void Drawers(MeshBuilder b, float left, float right, float bottom, float top, float front, int count, Action<MeshBuilder, Vector3> handle)
    {
        var height = (top - bottom) / count;
        for (var i = 0; i < count; i++)
        {
            var y0 = bottom + i * height;
            b.Box(new(left, y0 + Gap, front - 0.004f), new(right, y0 + height - Gap, front + 0.02f), 0.004f, Tints.Shade, 2);
            handle(b, new((left + right) * 0.5f, y0 + height * 0.5f, front - 0.004f));
        }
    }

    private static void Knob(MeshBuilder b, Vector3 face)
    {
        // A quarter turn of -90 degrees about X sends the cylinder's +Y axis to -Z, out of the
        // drawer; a positive angle would bury the knob.
        var outwards = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        b.Cylinder(face, 0.018f, 0.007f, 0.007f, Tints.Metal, outwards, 10);
        // The head starts 16 mm out while the stem is 18 mm long, so they overlap by 2 mm and the
        // knob projects 26 mm in all.
        b.Cylinder(face - new Vector3(0f, 0f, 0.016f), 0.01f, 0.016f, 0.014f, Tints.Metal, outwards, 16);
    }

    private static void BarHandle(MeshBuilder b, Vector3 face)
    {
        b.Box(new(face.X - 0.07f, face.Y - 0.006f, face.Z - 0.022f), new(face.X + 0.07f, face.Y + 0.006f, face.Z - 0.012f), 0.004f, Tints.Metal, 2);
        foreach (var x in new[] { -0.06f, 0.06f })
        {
            // Each post runs from 2 mm inside the drawer front to 2 mm inside the bar, whose back
            // is 12 mm out. Moving the bar means changing the post length as well.
            b.Box(new(face.X + x - 0.005f, face.Y - 0.005f, face.Z - 0.014f), new(face.X + x + 0.005f, face.Y + 0.005f, face.Z + 0.002f), 0.002f, Tints.Metal);
        }
    }
}
