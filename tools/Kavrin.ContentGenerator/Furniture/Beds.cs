using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>Beds for a 160 x 200 cm mattress: the foot faces -Z, the headboard stands at +Z.</summary>
internal static class Beds
{
    private const float MattressWidth = 1.60f;
    private const float MattressLength = 2.00f;

    /// <summary>A low upholstered frame with a plain padded headboard.</summary>
    public static PieceModel Panel()
    {
        var b = new MeshBuilder();
        const float halfW = 0.86f, foot = -1.06f, head = 1.04f;
        b.Box(new(-halfW, 0.09f, foot), new(halfW, 0.36f, head), 0.035f, Tints.Frame, 2);
        Legs(b, halfW - 0.09f, foot + 0.09f, head - 0.09f, 0.09f, 0.024f, 0.02f);
        Bedding(b, 0.36f, foot + 0.03f, head);
        b.Cushion(new(-halfW, 0.30f, head), new(halfW, 1.18f, head + 0.10f), 0.045f, new(0f, 0f, 0.012f), Tints.Main);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>A frame on tall round legs with a headboard of three padded panels.</summary>
    public static PieceModel Channel()
    {
        var b = new MeshBuilder();
        const float halfW = 0.85f, foot = -1.05f, head = 1.02f;
        b.Box(new(-halfW, 0.20f, foot), new(halfW, 0.40f, head), 0.025f, Tints.Frame, 2);
        Legs(b, halfW - 0.07f, foot + 0.07f, head - 0.07f, 0.20f, 0.022f, 0.016f);
        Bedding(b, 0.40f, foot + 0.03f, head);
        b.Box(new(-halfW, 0.32f, head), new(halfW, 1.10f, head + 0.06f), 0.02f, Tints.Frame, 2);
        for (var i = 0; i < 3; i++)
        {
            var x0 = -halfW + 0.02f + i * (2f * halfW - 0.04f) / 3f;
            var x1 = x0 + (2f * halfW - 0.04f) / 3f - 0.012f;
            b.Cushion(new(x0 + 0.006f, 0.62f, head - 0.05f), new(x1, 1.08f, head + 0.01f), 0.035f, new(0f, 0f, 0.015f), Tints.Main);
        }

        return new PieceModel(b.Build(), null);
    }

    /// <summary>A low platform whose frame reaches past the mattress, with a long low headboard.</summary>
    public static PieceModel Platform()
    {
        var b = new MeshBuilder();
        const float halfW = 0.92f, foot = -1.10f, head = 1.06f;
        b.Box(new(-halfW + 0.06f, 0f, foot + 0.06f), new(halfW - 0.06f, 0.06f, head - 0.04f), 0.01f, Tints.Legs);
        b.Box(new(-halfW, 0.06f, foot), new(halfW, 0.24f, head), 0.03f, Tints.Frame, 2);
        Bedding(b, 0.24f, foot + 0.08f, head - 0.02f);
        b.Cushion(new(-halfW - 0.10f, 0.20f, head - 0.02f), new(halfW + 0.10f, 0.78f, head + 0.10f), 0.05f, new(0f, 0f, 0.01f), Tints.Main);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>
    /// A tall headboard buttoned in a grid, wings at its sides. Built in metres like the others; the
    /// catalogue ships this one in centimetres.
    /// </summary>
    public static PieceModel Tufted()
    {
        var b = new MeshBuilder();
        const float halfW = 0.88f, foot = -1.07f, head = 1.02f;
        b.Box(new(-halfW, 0.10f, foot), new(halfW, 0.38f, head), 0.04f, Tints.Frame, 2);
        Legs(b, halfW - 0.08f, foot + 0.08f, head - 0.08f, 0.10f, 0.03f, 0.022f);
        Bedding(b, 0.38f, foot + 0.03f, head);
        b.Cushion(new(-halfW - 0.04f, 0.30f, head), new(halfW + 0.04f, 1.40f, head + 0.12f), 0.06f, new(0f, 0.01f, 0.01f), Tints.Frame);
        // the buttoned panel: a grid of small padded squares on the headboard's face
        const int columns = 8, rows = 4;
        var cell = new Vector2((2f * halfW - 0.12f) / columns, (1.32f - 0.62f) / rows);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var x = -halfW + 0.06f + column * cell.X;
                var y = 0.62f + row * cell.Y;
                b.Cushion(new(x + 0.004f, y + 0.004f, head - 0.035f), new(x + cell.X - 0.004f, y + cell.Y - 0.004f, head + 0.01f), 0.03f, new(0f, 0f, 0.012f), Tints.Main, fine: false);
            }
        }

        return new PieceModel(b.Build(), null);
    }

    /// <summary>A slim frame on thin legs with a curved-top headboard made of a padded slab and a bolster.</summary>
    public static PieceModel Bolster()
    {
        var b = new MeshBuilder();
        const float halfW = 0.84f, foot = -1.04f, head = 1.02f;
        b.Box(new(-halfW, 0.22f, foot), new(halfW, 0.34f, head), 0.02f, Tints.Frame, 2);
        Legs(b, halfW - 0.05f, foot + 0.05f, head - 0.05f, 0.22f, 0.015f, 0.015f);
        Bedding(b, 0.34f, foot + 0.02f, head);
        b.Cushion(new(-halfW, 0.30f, head), new(halfW, 0.98f, head + 0.08f), 0.035f, new(0f, 0f, 0.01f), Tints.Frame);
        b.Cylinder(new(-halfW, 0.98f, head + 0.04f), 2f * halfW, 0.085f, 0.085f, Tints.Main, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), 24);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>Mattress, two pillows and a folded throw at the foot, lying on <paramref name="top"/>.</summary>
    private static void Bedding(MeshBuilder b, float top, float foot, float head)
    {
        var halfW = MattressWidth * 0.5f;
        var footEnd = MathF.Max(foot, head - 0.02f - MattressLength);
        var mattressTop = top + 0.22f;
        b.Cushion(new(-halfW, top, footEnd), new(halfW, mattressTop, head - 0.02f), 0.06f, new(0f, 0.012f, 0f), Tints.Main);
        foreach (var x in new[] { -0.39f, 0.39f })
        {
            b.Cushion(new(x - 0.34f, mattressTop - 0.01f, head - 0.52f), new(x + 0.34f, mattressTop + 0.15f, head - 0.08f), 0.07f, new(0.01f, 0.04f, 0.012f), Tints.Main);
        }

        b.Cushion(new(-halfW - 0.03f, mattressTop - 0.01f, footEnd - 0.03f), new(halfW + 0.03f, mattressTop + 0.035f, footEnd + 0.50f), 0.02f, new(0f, 0.006f, 0f), Tints.Shade);
    }

    private static void Legs(MeshBuilder b, float x, float foot, float head, float height, float bottomRadius, float topRadius)
    {
        foreach (var z in new[] { foot, head })
        {
            foreach (var sx in new[] { -x, x })
            {
                b.Cylinder(new(sx, 0f, z), height, bottomRadius, topRadius, Tints.Legs, 12);
            }
        }
    }
}
