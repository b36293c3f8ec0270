using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>
/// Doors and windows, each as wide and high as the hole the planner cuts for it and as deep as its wall (20 cm),
/// centred on the origin and standing on y = 0 (a window's bottom is its sill; the planner lifts it).
/// </summary>
internal static class Openings
{
    private const float Depth = 0.2f;
    private const float Frame = 0.06f;

    /// <summary>A 90 x 210 cm door: a lining round the hole and one panelled leaf.</summary>
    public static PieceModel SingleDoor() => Door(0.9f, 1);

    /// <summary>A 150 x 210 cm pair of doors meeting in the middle.</summary>
    public static PieceModel DoubleDoor() => Door(1.5f, 2);

    /// <summary>A 60 x 120 cm window: a frame, one bar across, a sill board and a pane of glass.</summary>
    public static PieceModel NarrowWindow() => Window(0.6f, 1);

    /// <summary>A 160 x 120 cm window of two casements.</summary>
    public static PieceModel WideWindow() => Window(1.6f, 2);

    private static PieceModel Door(float width, int leaves)
    {
        var b = new MeshBuilder();
        const float height = 2.1f;
        Lining(b, width, height);
        var leaf = (width - (2f * Frame)) / leaves;
        for (var i = 0; i < leaves; i++)
        {
            var x0 = (-width / 2f) + Frame + (i * leaf);
            b.Box(new(x0 + 0.002f, 0.01f, -0.02f), new(x0 + leaf - 0.002f, height - Frame, 0.02f), 0.004f, Tints.Main);
            foreach (var (y0, y1) in new[] { (0.25f, 0.95f), (1.15f, 1.9f) })
            {
                b.Box(new(x0 + 0.1f, y0, -0.028f), new(x0 + leaf - 0.1f, y1, 0.028f), 0.01f, Tints.Main);
            }

            var handleX = i == 0 && leaves == 1 ? x0 + leaf - 0.08f : i == 0 ? x0 + leaf - 0.06f : x0 + 0.06f;
            b.Box(new(handleX - 0.01f, 1.0f, -0.06f), new(handleX + 0.01f, 1.06f, 0.06f), 0.004f, Tints.Shade);
        }

        return new PieceModel(b.Build(), null);
    }

    private static PieceModel Window(float width, int casements)
    {
        var b = new MeshBuilder();
        const float height = 1.2f;
        Lining(b, width, height);
        b.Box(new(-width / 2f, 0f, -Depth / 2f), new(width / 2f, Frame, Depth / 2f), 0.004f, Tints.Main);
        b.Box(new(-(width / 2f) - 0.04f, 0f, -(Depth / 2f) - 0.05f), new((width / 2f) + 0.04f, 0.03f, -Depth / 2f), 0.004f, Tints.Main);
        var pane = (width - (2f * Frame)) / casements;
        for (var i = 1; i < casements; i++)
        {
            var x = (-width / 2f) + Frame + (i * pane);
            b.Box(new(x - 0.03f, Frame, -0.03f), new(x + 0.03f, height - Frame, 0.03f), 0.004f, Tints.Main);
        }

        b.Box(new((-width / 2f) + Frame, (height / 2f) - 0.02f, -0.02f), new((width / 2f) - Frame, (height / 2f) + 0.02f, 0.02f), 0.004f, Tints.Main);

        // one pane across the whole frame, behind the bars, so the room is seen through it
        var glass = new MeshBuilder();
        glass.Box(new((-width / 2f) + Frame, Frame, 0.025f), new((width / 2f) - Frame, height - Frame, 0.035f), 0.002f, Tints.Main);
        return new PieceModel(b.Build(), glass.Build());
    }

    // the frame's two sides and its head, lining the hole through the wall
    private static void Lining(MeshBuilder b, float width, float height)
    {
        var half = width / 2f;
        b.Box(new(-half, 0f, -Depth / 2f), new(-half + Frame, height, Depth / 2f), 0.004f, Tints.Main);
        b.Box(new(half - Frame, 0f, -Depth / 2f), new(half, height, Depth / 2f), 0.004f, Tints.Main);
        b.Box(new(-half + Frame, height - Frame, -Depth / 2f), new(half - Frame, height, Depth / 2f), 0.004f, Tints.Main);
    }
}
