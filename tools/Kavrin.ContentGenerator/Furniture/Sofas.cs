/*
 * Generates sofas from a table of proportions: each public method only supplies a Layout, and
 * Build turns it into one mesh with no glass. Build first derives shared planes (front, back, the
 * top of the base, the inner faces of the arms) and then places the base, cushions, arms and legs
 * against them. Changing Build therefore alters all the sofas, while changing a Layout alters one.
 */
using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>Sofas facing -Z: a base, seat cushions side by side, back cushions leaning on a back frame, two arms and legs.</summary>
internal static class Sofas
{
    /// <summary>How one sofa is laid out; lengths in metres.</summary>
    private sealed record Layout(
        float Width, float Depth, float SeatHeight, float BackHeight, float ArmWidth, float ArmHeight,
        int Seats, float LegHeight, bool RoundLegs, bool RolledArms = false, float CushionThickness = 0.16f, float BackLean = 0.18f);

    public static PieceModel ThreeSeater() => Build(new Layout(2.20f, 0.92f, 0.44f, 0.84f, 0.20f, 0.62f, 3, 0.10f, RoundLegs: false));

    public static PieceModel Loveseat() => Build(new Layout(1.58f, 0.86f, 0.45f, 0.86f, 0.12f, 0.60f, 2, 0.18f, RoundLegs: true, CushionThickness: 0.14f));

    public static PieceModel LowWide() => Build(new Layout(2.40f, 1.00f, 0.40f, 0.72f, 0.26f, 0.54f, 3, 0.05f, RoundLegs: false, CushionThickness: 0.18f, BackLean: 0.24f));

    public static PieceModel RolledArm() => Build(new Layout(2.10f, 0.90f, 0.45f, 0.86f, 0.22f, 0.58f, 3, 0.14f, RoundLegs: true, RolledArms: true));

    public static PieceModel Compact() => Build(new Layout(1.80f, 0.84f, 0.44f, 0.80f, 0.10f, 0.58f, 2, 0.16f, RoundLegs: false, CushionThickness: 0.15f, BackLean: 0.14f));

    private static PieceModel Build(Layout s)
    {
        var b = new MeshBuilder();
        var halfW = s.Width * 0.5f;
        var front = -s.Depth * 0.5f;
        var back = s.Depth * 0.5f;
        // Seat cushions lie on this plane, so it must stay above LegHeight for the base to have
        // any thickness: 0.44 - 0.16 = 0.28 against 0.10 for the three-seater.
        var baseTop = s.SeatHeight - s.CushionThickness;
        const float backFrame = 0.16f;
        var innerHalf = halfW - s.ArmWidth;

        b.Box(new(-halfW + 0.02f, s.LegHeight, front + 0.02f), new(halfW - 0.02f, baseTop, back), 0.03f, Tints.Frame, 2);
        b.Cushion(new(-halfW + 0.01f, baseTop, back - backFrame), new(halfW - 0.01f, s.BackHeight - 0.10f, back), 0.05f, new(0f, 0f, 0.008f), Tints.Frame);

        // seat cushions fill the space between the arms, a little gap between them
        var seatWidth = (2f * innerHalf - 0.01f) / s.Seats;
        for (var i = 0; i < s.Seats; i++)
        {
            var x0 = -innerHalf + 0.005f + i * seatWidth;
            // The 4 mm inset per side leaves 8 mm between neighbours, and the sides swell by at
            // most 4 mm each, so they do not cross.
            b.Cushion(new(x0 + 0.004f, baseTop, front), new(x0 + seatWidth - 0.004f, s.SeatHeight, back - backFrame), 0.055f, new(0.004f, 0.014f, 0.01f), Tints.Main);
        }

        // back cushions rest on the seat and lean against the back frame
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s.BackLean);
        // The added 6 cm is split by the centre below: before tilting, the cushion starts 3 cm
        // under the seat top, hiding the join, and ends 3 cm above BackHeight.
        var cushionHeight = s.BackHeight - s.SeatHeight + 0.06f;
        for (var i = 0; i < s.Seats; i++)
        {
            var x = -innerHalf + 0.005f + (i + 0.5f) * seatWidth;
            var centre = new Vector3(x, s.SeatHeight + cushionHeight * 0.5f - 0.03f, back - backFrame - 0.07f + cushionHeight * 0.5f * MathF.Sin(s.BackLean) * 0.5f);
            b.Cushion(centre, new(seatWidth - 0.01f, cushionHeight, 0.18f), 0.07f, new(0.005f, 0.01f, 0.03f), Tints.Main, lean);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = side < 0 ? -halfW : halfW - s.ArmWidth;
            if (s.RolledArms)
            {
                var radius = s.ArmWidth * 0.62f;
                b.Cushion(new(x0 + 0.015f, s.LegHeight, front), new(x0 + s.ArmWidth - 0.015f, s.ArmHeight - radius * 0.6f, back - 0.02f), 0.04f, new(0.008f, 0f, 0f), Tints.Frame);
                // Shifting the roll 2 cm outwards keeps it off the seat. In RolledArm its radius
                // is 0.136, so its inner edge is at 0.824 and the seat cushion ends at 0.821. The
                // roll also extends about 4.6 cm beyond the nominal half-width.
                var armCentre = x0 + s.ArmWidth * 0.5f + side * 0.02f;
                var roll = new Vector3(armCentre, s.ArmHeight - radius, front - 0.015f);
                // Turning +Y to +Z makes the roll run from front to back; its centre is one radius
                // below ArmHeight, so its top lands on that height.
                b.Cylinder(roll, back - front - 0.02f, radius, radius, Tints.Main, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 28);
            }
            else
            {
                // The cap keeps narrow arms from losing their flat faces: a 0.10 arm gets a 0.04
                // radius, a 0.20 arm the full 0.06.
                b.Cushion(new(x0, s.LegHeight, front), new(x0 + s.ArmWidth, s.ArmHeight, back), MathF.Min(0.06f, s.ArmWidth * 0.4f), new(0.01f, 0.006f, 0f), Tints.Frame);
            }
        }

        var legInset = 0.06f;
        // Sofas wider than 2 m get a middle pair, making six legs instead of four. Legs reach 1 cm
        // into the base so no gap shows.
        var xs = s.Width > 2.0f ? new[] { -halfW + legInset, 0f, halfW - legInset } : new[] { -halfW + legInset, halfW - legInset };
        foreach (var x in xs)
        {
            foreach (var z in new[] { front + legInset, back - legInset })
            {
                if (s.RoundLegs)
                {
                    b.Cylinder(new(x, 0f, z), s.LegHeight + 0.01f, 0.016f, 0.024f, Tints.Legs, 12);
                }
                else
                {
                    b.Box(new(x - 0.025f, 0f, z - 0.025f), new(x + 0.025f, s.LegHeight + 0.01f, z + 0.025f), 0.006f, Tints.Legs);
                }
            }
        }

        return new PieceModel(b.Build(), null);
    }
}
