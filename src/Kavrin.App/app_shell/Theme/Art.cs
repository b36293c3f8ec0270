/*
 * Draws each picture as a small tree of flat coloured images instead of loading a bitmap. The
 * larger drawings split their given width or height into ten units, `u`, and state offsets, sizes
 * and radii in it, so a picture scales as a whole. Offsets run from the parent's centre with
 * positive y upwards, and parts nested in another part are measured from that part's centre. Parts
 * are added back to front, so the order of the calls matters wherever they overlap. `Box`, `Dot`
 * and `Ring` make the shapes, and nothing here keeps state between calls.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.Theme;

/// <summary>The app's drawn pictures: logo, furniture icons and the onboarding illustrations, from rounded shapes.</summary>
public static class Art
{
    /// <summary>The logo mark: a teal tile with a white armchair, <paramref name="size"/> units square, centred on <paramref name="parent"/>.</summary>
    public static RectTransform LogoMark(Component parent, string name, Vector2 position, float size)
    {
        // The radius and the armchair scale with the tile: a size of 100 gives corners of 26 and
        // an armchair 62 wide.
        var tile = UIFactory.AddImage(parent, name, AnchorPreset.Center, position, new Vector2(size), Palette.Teal, size * 0.26f);
        Armchair(tile, Vector2.Zero, size * 0.62f, Palette.Card, Palette.Terracotta);
        return tile.RectTransform;
    }

    /// <summary>An armchair seen from the front: back, two arms and a cushion on short legs.</summary>
    public static void Armchair(Component parent, Vector2 centre, float width, Color body, Color cushion)
    {
        // The arms, centred at 4u and 2u wide, end at 5u on either side, which makes the drawing
        // exactly `width` across. Its height follows from that: from 3.9u down to -4.1u, or 80 for
        // a width of 100.
        var u = width / 10f;
        Box(parent, "Back", centre + new Vector2(0f, 1.6f * u), new Vector2(7f * u, 4.6f * u), body, 1.4f * u);
        Box(parent, "ArmLeft", centre + new Vector2(-4f * u, -0.6f * u), new Vector2(2f * u, 4.4f * u), body, 0.9f * u);
        Box(parent, "ArmRight", centre + new Vector2(4f * u, -0.6f * u), new Vector2(2f * u, 4.4f * u), body, 0.9f * u);
        // At 6.2u the cushion is wider than the 6u between the arms, so it laps 0.1u over each and
        // leaves no gap; it has to come after them.
        Box(parent, "Seat", centre + new Vector2(0f, -1.6f * u), new Vector2(6.2f * u, 2.4f * u), cushion, 0.8f * u);
        Box(parent, "LegLeft", centre + new Vector2(-3.6f * u, -3.5f * u), new Vector2(0.9f * u, 1.2f * u), body, 0.3f * u);
        Box(parent, "LegRight", centre + new Vector2(3.6f * u, -3.5f * u), new Vector2(0.9f * u, 1.2f * u), body, 0.3f * u);
    }

    /// <summary>A sofa on a floor line, shown inside a phone frame: the try-on at a glance.</summary>
    public static void PhoneWithSofa(Component parent, Vector2 centre, float height)
    {
        // The phone fills the full height of 10u and is 5.4u wide, so the smaller screen leaves a
        // rim of 0.3u at the sides and 0.5u above and below.
        var u = height / 10f;
        var phone = Box(parent, "Phone", centre, new Vector2(5.4f * u, 10f * u), Palette.Ink, 0.8f * u);
        var screen = Box(phone, "Screen", Vector2.Zero, new Vector2(4.8f * u, 9f * u), Palette.Wood, 0.45f * u);
        Box(screen, "Wall", new Vector2(0f, 1.6f * u), new Vector2(4.8f * u, 5.8f * u), Palette.Sand, 0.45f * u);
        // The wall ends at -1.3u and the floor starts at -1.5u; the strip between shows the
        // screen, which is the same wood colour, so no seam is seen. Recolour the two together.
        Box(screen, "Floor", new Vector2(0f, -3f * u), new Vector2(4.8f * u, 3f * u), Palette.Wood, 0.45f * u);
        Box(screen, "SofaBack", new Vector2(0f, -0.7f * u), new Vector2(3.6f * u, 1.6f * u), Palette.Teal, 0.4f * u);
        // The seat overlaps the back by 0.3u in the same teal, so the two read as one sofa.
        Box(screen, "SofaSeat", new Vector2(0f, -1.7f * u), new Vector2(4.0f * u, 1.0f * u), Palette.Teal, 0.35f * u);
        Box(screen, "Cushion", new Vector2(-0.9f * u, -0.75f * u), new Vector2(1.3f * u, 1.0f * u), Palette.Terracotta, 0.3f * u);
        Ring(screen, "Aim", new Vector2(0f, -2.6f * u), new Vector2(4.6f * u, 0.9f * u), Palette.Card, 0.12f * u);
    }

    /// <summary>A tape measure across a cabinet: true size.</summary>
    public static void MeasuredCabinet(Component parent, Vector2 centre, float height)
    {
        var u = height / 10f;
        // The doors and knobs are children of the cabinet and so leave out its -1u shift, while
        // the tape and end lines hang on `parent` and add `centre` themselves.
        var cabinet = Box(parent, "Cabinet", centre + new Vector2(0f, -1f * u), new Vector2(8f * u, 6f * u), Palette.Wood, 0.5f * u);
        Box(cabinet, "DoorLeft", new Vector2(-2f * u, 0f), new Vector2(3.6f * u, 5.2f * u), Palette.Sand, 0.3f * u);
        Box(cabinet, "DoorRight", new Vector2(2f * u, 0f), new Vector2(3.6f * u, 5.2f * u), Palette.Sand, 0.3f * u);
        Box(cabinet, "KnobLeft", new Vector2(-0.6f * u, 0f), new Vector2(0.35f * u, 0.9f * u), Palette.Ink, 0.17f * u);
        Box(cabinet, "KnobRight", new Vector2(0.6f * u, 0f), new Vector2(0.35f * u, 0.9f * u), Palette.Ink, 0.17f * u);
        var tape = Box(parent, "Tape", centre + new Vector2(0f, 3.6f * u), new Vector2(9f * u, 1.1f * u), Palette.Terracotta, 0.2f * u);
        // Nine ticks, one u apart, run from -4u to 4u, so the outer two stand over the edges of
        // the 8u wide cabinet.
        for (var i = 0; i <= 8; i++)
        {
            // Even ticks are long and odd ones short. The centres differ so that the tops line up:
            // 0.15u + 0.35u and 0.3u + 0.2u both give 0.5u, just inside the tape's edge at 0.55u.
            var tall = i % 2 == 0;
            Box(tape, "Tick" + i, new Vector2((i - 4) * u, tall ? 0.15f * u : 0.3f * u), new Vector2(0.12f * u, tall ? 0.7f * u : 0.4f * u), Palette.Card, 0f);
        }

        // The end lines span 1.6u to 3.2u, overlapping both the cabinet's top at 2u and the tape's
        // lower edge at 3.05u, which ties the measure to the cabinet's sides.
        Box(parent, "EndLeft", centre + new Vector2(-4f * u, 2.4f * u), new Vector2(0.12f * u, 1.6f * u), Palette.Ink, 0f);
        Box(parent, "EndRight", centre + new Vector2(4f * u, 2.4f * u), new Vector2(0.12f * u, 1.6f * u), Palette.Ink, 0f);
    }

    /// <summary>A floor plan: walls between corner points, with one length label (returned, so it can follow the chosen units).</summary>
    public static Text FloorPlan(Component parent, Vector2 centre, float height)
    {
        var u = height / 10f;
        var floor = Box(parent, "Floor", centre, new Vector2(9f * u, 8f * u), Palette.TealLight, 0.2f * u);
        // Each wall is centred on an edge of the floor, so half its thickness, 0.2u, lies outside
        // it.
        Box(floor, "WallTop", new Vector2(0f, 4f * u), new Vector2(9f * u, 0.4f * u), Palette.Teal, 0f);
        Box(floor, "WallBottom", new Vector2(0f, -4f * u), new Vector2(9f * u, 0.4f * u), Palette.Teal, 0f);
        Box(floor, "WallLeft", new Vector2(-4.5f * u, 0f), new Vector2(0.4f * u, 8f * u), Palette.Teal, 0f);
        Box(floor, "WallRight", new Vector2(4.5f * u, 0f), new Vector2(0.4f * u, 8f * u), Palette.Teal, 0f);
        // The dots come after the walls so that they cover the joints at the corners.
        foreach (var (x, y) in new[] { (-4.5f, 4f), (4.5f, 4f), (-4.5f, -4f), (4.5f, -4f) })
        {
            Dot(floor, "Corner", new Vector2(x * u, y * u), 1.1f * u, Palette.Terracotta);
        }

        Box(floor, "Bed", new Vector2(-1.9f * u, 1.2f * u), new Vector2(3.4f * u, 4.2f * u), Palette.Card, 0.4f * u);
        Box(floor, "Pillow", new Vector2(-1.9f * u, 2.6f * u), new Vector2(2.6f * u, 0.9f * u), Palette.Sand, 0.3f * u);
        // A radius of half the side turns this square into a round table.
        Box(floor, "Table", new Vector2(2.3f * u, -2f * u), new Vector2(2.2f * u, 2.2f * u), Palette.Wood, 1.1f * u);
        // The text starts out metric and nothing here listens for a change of units, so the caller
        // has to rewrite it. Its box reaches 5.5u above the centre, beyond half of `height`.
        return UIFactory.AddText(floor, "Length", "420 cm", AnchorPreset.Center, new Vector2(0f, 4.9f * u), new Vector2(5f * u, 1.2f * u), 0.8f * u, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
    }

    /// <summary>A chevron of two rounded strokes, pointing left or right; it lets touches through to its button.</summary>
    public static void Chevron(Component parent, Vector2 position, float size, Color color, bool pointsLeft)
    {
        var holder = UIFactory.CreateRect(parent, "Chevron", AnchorPreset.Center, position, new Vector2(size));
        var stroke = new Vector2(size * 0.62f, size * 0.16f);
        var sign = pointsLeft ? -1f : 1f;
        // For a size of 100 the strokes are 62 long and sit at 20 and -20. Turned by 45 degrees,
        // each reaches about 22 up and down from its centre, so their inner ends overlap slightly
        // at the tip.
        foreach (var (y, angle) in new[] { (size * 0.2f, -45f), (-size * 0.2f, 45f) })
        {
            var bar = Box(holder, "Stroke", new Vector2(0f, y), stroke, color, stroke.Y * 0.5f);
            bar.RaycastTarget = false;
            // Flipping the sign mirrors the chevron: pointing left, the upper stroke turns by 45
            // and the lower by -45, giving "<".
            bar.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, angle * sign);
        }
    }

    /// <summary>
    /// `position` is the offset between the two centres, not a corner; a radius of 0 gives square
    /// corners.
    /// </summary>
    public static Image Box(Component parent, string name, Vector2 position, Vector2 size, Color color, float radius) =>
        UIFactory.AddImage(parent, name, AnchorPreset.Center, position, size, color, radius);

    public static Image Dot(Component parent, string name, Vector2 position, float diameter, Color color)
    {
        var dot = UIFactory.AddImage(parent, name, AnchorPreset.Center, position, new Vector2(diameter), color);
        dot.Shape = ImageShape.Ellipse;
        return dot;
    }

    private static void Ring(Component parent, string name, Vector2 position, Vector2 size, Color color, float width)
    {
        // The clear fill leaves only the outline visible, so what was drawn before shows through
        // the middle.
        var ring = UIFactory.AddImage(parent, name, AnchorPreset.Center, position, size, Color.Clear);
        ring.Shape = ImageShape.Ellipse;
        ring.Outline = new Outline(color, width);
    }
}
