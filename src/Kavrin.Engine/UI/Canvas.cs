using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// Root of a UI tree, drawn over the whole window. Layout happens in canvas units: the reference
/// resolution (1080 x 1920, portrait) is scaled to fit the window whole, so
/// <see cref="ScaleFactor"/> = min(width / 1080, height / 1920) and the spare space on the other axis
/// widens the canvas (a landscape window gives a canvas 1920 units high and wider than 1080).
/// Canvas space has its origin at the window's bottom-left corner, y up; the canvas object's own
/// transform is ignored. A canvas below another one is a root of its own.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;

    /// <summary>The design size in canvas units that always fits in the window.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive on both axes");
            }

            _referenceResolution = value;
        }
    }

    /// <summary>Drawing order between canvases: higher is drawn later, over lower ones, and takes touches first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScaleFactor(ScreenSize, _referenceResolution);

    /// <summary>The whole window in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public Vector2 ScreenSize => new(World.Screen.Width, World.Screen.Height);

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 referenceResolution) =>
        MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>Active canvases of the loaded scenes in drawing order: by sort order, then hierarchy order.</summary>
    public static IReadOnlyList<Canvas> AllIn(World world)
    {
        var canvases = new List<Canvas>(world.Canvases.Count);
        AllIn(world, canvases);
        return canvases;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with what <see cref="AllIn(World)"/> lists, without allocating once it is big enough.</summary>
    public static void AllIn(World world, List<Canvas> into)
    {
        world.Canvases.CopyOrdered(into, DrawsBefore);
    }

    /// <summary>The canvas an element belongs to: the nearest one on it or above it.</summary>
    public static Canvas? Of(GameObject gameObject) => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The canvas's own rectangle covers the window; a pivot set on its rect transform moves the local origin.</summary>
    internal UIFrame Frame
    {
        get
        {
            var scale = ScaleFactor;
            var size = ScreenSize / scale;
            var pivot = RectTransform?.Pivot ?? Vector2.Zero;
            return new UIFrame(new Rect(-pivot * size, size), Matrix3x2.CreateTranslation(pivot * size), scale);
        }
    }

    private static bool DrawsBefore(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && HierarchyOrder.Compare(a, b) < 0);

    /// <summary>What elements outside any canvas are laid out against: the window, one unit per pixel.</summary>
    internal static UIFrame ScreenFrame(World world) =>
        new(new Rect(0f, 0f, world.Screen.Width, world.Screen.Height), Matrix3x2.Identity, 1f);
}
