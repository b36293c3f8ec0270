using System.Numerics;

namespace Kavrin.Engine.UI;

/// <summary>
/// Anchors and pivot in one value, for building layouts in code: <c>AnchorPreset.TopCenter</c> pins an
/// element to the middle of its parent's top edge, <c>AnchorPreset.Stretch</c> makes it follow the parent's size.
/// </summary>
public readonly record struct AnchorPreset(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot)
{
    public static readonly AnchorPreset BottomLeft = Point(0f, 0f);
    public static readonly AnchorPreset BottomCenter = Point(0.5f, 0f);
    public static readonly AnchorPreset BottomRight = Point(1f, 0f);
    public static readonly AnchorPreset MiddleLeft = Point(0f, 0.5f);
    public static readonly AnchorPreset Center = Point(0.5f, 0.5f);
    public static readonly AnchorPreset MiddleRight = Point(1f, 0.5f);
    public static readonly AnchorPreset TopLeft = Point(0f, 1f);
    public static readonly AnchorPreset TopCenter = Point(0.5f, 1f);
    public static readonly AnchorPreset TopRight = Point(1f, 1f);

    /// <summary>Fills the parent; the size given with it is then a margin (negative shrinks).</summary>
    public static readonly AnchorPreset Stretch = new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));

    /// <summary>A bar along the parent's top edge: full width, its own height.</summary>
    public static readonly AnchorPreset TopStretch = new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));

    public static readonly AnchorPreset MiddleStretch = new(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f));

    public static readonly AnchorPreset BottomStretch = new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));

    /// <summary>A column along the parent's left edge: full height, its own width.</summary>
    public static readonly AnchorPreset LeftStretch = new(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));

    public static readonly AnchorPreset RightStretch = new(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f));

    /// <summary>Both anchors and the pivot at one point of the parent (0..1 each way).</summary>
    public static AnchorPreset Point(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y));
}
