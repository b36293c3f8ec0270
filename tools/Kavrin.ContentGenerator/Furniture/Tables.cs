using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>Dining, coffee and side tables, centred on the origin, standing on y = 0.</summary>
internal static class Tables
{
    /// <summary>A 180 x 90 cm dining table: a thick top on an apron and four square legs.</summary>
    public static PieceModel Dining()
    {
        var b = new MeshBuilder();
        const float halfW = 0.90f, halfD = 0.45f, height = 0.75f, topThickness = 0.035f;
        b.Box(new(-halfW, height - topThickness, -halfD), new(halfW, height, halfD), 0.01f, Tints.Main, 2);
        Apron(b, halfW - 0.08f, halfD - 0.06f, height - topThickness - 0.09f, height - topThickness, 0.022f);
        foreach (var x in new[] { -halfW + 0.08f, halfW - 0.08f })
        {
            foreach (var z in new[] { -halfD + 0.06f, halfD - 0.06f })
            {
                b.Box(new(x - 0.035f, 0f, z - 0.035f), new(x + 0.035f, height - topThickness, z + 0.035f), 0.006f, Tints.Main);
            }
        }

        return new PieceModel(b.Build(), null);
    }

    /// <summary>A coffee table: an open frame of square sections with a lower shelf, a glass top resting on it.</summary>
    public static PieceModel GlassCoffee()
    {
        var b = new MeshBuilder();
        var glass = new MeshBuilder();
        const float halfW = 0.55f, halfD = 0.30f, height = 0.42f, section = 0.035f;
        var frameTop = height - 0.01f;
        foreach (var x in new[] { -halfW + section * 0.5f, halfW - section * 0.5f })
        {
            foreach (var z in new[] { -halfD + section * 0.5f, halfD - section * 0.5f })
            {
                b.Box(new(x - section * 0.5f, 0f, z - section * 0.5f), new(x + section * 0.5f, frameTop, z + section * 0.5f), 0.004f, Tints.Main);
            }
        }

        Apron(b, halfW - section * 0.5f, halfD - section * 0.5f, frameTop - section, frameTop, section);
        b.Box(new(-halfW + section, 0.10f, -halfD + section), new(halfW - section, 0.125f, halfD - section), 0.004f, Tints.Shade, 2);
        glass.Box(new(-halfW - 0.02f, frameTop, -halfD - 0.02f), new(halfW + 0.02f, height, halfD + 0.02f), 0.003f, Tints.Main, 2);
        return new PieceModel(b.Build(), glass.Build());
    }

    /// <summary>A round side table: a glass disc on three tube legs held by a ring.</summary>
    public static PieceModel GlassSide()
    {
        var b = new MeshBuilder();
        var glass = new MeshBuilder();
        const float radius = 0.24f, height = 0.55f;
        Chairs.Ring(b, new(0f, height - 0.025f, 0f), radius - 0.03f, 0.009f, 24);
        Chairs.Ring(b, new(0f, 0.16f, 0f), radius - 0.01f, 0.007f, 24);
        for (var i = 0; i < 3; i++)
        {
            var angle = MathF.PI / 2f + i * 2f * MathF.PI / 3f;
            var (sin, cos) = MathF.SinCos(angle);
            var foot = new Vector3(cos * (radius + 0.01f), 0f, sin * (radius + 0.01f));
            var top = new Vector3(cos * (radius - 0.03f), height - 0.02f, sin * (radius - 0.03f));
            Chairs.Tube(b, foot, top, 0.011f);
        }

        glass.Cylinder(new(0f, height - 0.014f, 0f), 0.012f, radius, radius, Tints.Main, 48);
        return new PieceModel(b.Build(), glass.Build());
    }

    /// <summary>A low solid coffee table with slab legs and a shelf between them.</summary>
    public static PieceModel SlabCoffee()
    {
        var b = new MeshBuilder();
        const float halfW = 0.60f, halfD = 0.32f, height = 0.40f;
        b.Box(new(-halfW, height - 0.045f, -halfD), new(halfW, height, halfD), 0.012f, Tints.Main, 2);
        foreach (var x in new[] { -halfW + 0.04f, halfW - 0.08f })
        {
            b.Box(new(x, 0f, -halfD + 0.03f), new(x + 0.04f, height - 0.045f, halfD - 0.03f), 0.006f, Tints.Main, 2);
        }

        b.Box(new(-halfW + 0.08f, 0.09f, -halfD + 0.05f), new(halfW - 0.08f, 0.115f, halfD - 0.05f), 0.004f, Tints.Shade, 2);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>A round pedestal dining table, 110 cm across.</summary>
    public static PieceModel RoundPedestal()
    {
        var b = new MeshBuilder();
        const float radius = 0.55f, height = 0.75f;
        b.Cylinder(new(0f, height - 0.03f, 0f), 0.03f, radius, radius, Tints.Main, 64);
        b.Cylinder(new(0f, height - 0.07f, 0f), 0.04f, 0.22f, 0.24f, Tints.Shade, 32);
        b.Cylinder(new(0f, 0.05f, 0f), height - 0.12f, 0.09f, 0.065f, Tints.Main, 32);
        b.Cylinder(new(0f, 0f, 0f), 0.05f, 0.25f, 0.23f, Tints.Main, 40);
        return new PieceModel(b.Build(), null);
    }

    /// <summary>Rails joining the tops of four legs set at (±x, ±z).</summary>
    private static void Apron(MeshBuilder b, float x, float z, float bottom, float top, float thickness)
    {
        var t = thickness * 0.5f;
        foreach (var sz in new[] { -z, z })
        {
            b.Box(new(-x, bottom, sz - t), new(x, top, sz + t), 0.003f, Tints.Shade);
        }

        foreach (var sx in new[] { -x, x })
        {
            b.Box(new(sx - t, bottom, -z), new(sx + t, top, z), 0.003f, Tints.Shade);
        }
    }
}
