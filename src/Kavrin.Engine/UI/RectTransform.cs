using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// The layout box of a UI element, next to its <see cref="Core.Transform"/>. Its parent's rectangle
/// and the anchors give the anchor points; <see cref="AnchoredPosition"/> places the pivot relative to
/// them and <see cref="SizeDelta"/> adds to the span between the anchors. The anchored position lives in
/// the transform's local X and Y, so moving or tweening the local position moves the element; the
/// transform's local scale (about the pivot) and rotation (about Z seen from the screen) apply on top.
/// The parent is the parent object's rect; an element whose parent has none is laid out against its
/// canvas, and one outside any canvas against the window in pixels.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point, 0..1 across the element's own rect, that the position, rotation and scale refer to.</summary>
    public Vector2 Pivot { get; set; } = Half;

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units (stored in the local position; Z is kept).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Lower-left edge offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right edge offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>The element's rectangle in its own units, relative to the pivot (before scale and rotation).</summary>
    public Rect Rect => ComputeFrame().Rect;

    public Vector2 Size => Rect.Size;

    public Canvas? Canvas => Canvas.Of(GameObject);

    /// <summary>Local element space (relative to the pivot) to screen pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix => ComputeFrame().ToScreen;

    /// <summary>Local element space to canvas units.</summary>
    public Matrix3x2 LocalToCanvasMatrix => ComputeFrame().ToCanvas;

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners() => Corners(ComputeFrame(), screen: true);

    /// <summary>The four corners in canvas units, in the same order as <see cref="GetWorldCorners"/>.</summary>
    public Vector2[] GetCanvasCorners() => Corners(ComputeFrame(), screen: false);

    /// <summary>Axis-aligned bounds of the corners, in screen pixels.</summary>
    public Rect ScreenRect => Rect.Bounds(GetWorldCorners());

    /// <summary>Axis-aligned bounds of the corners, in canvas units.</summary>
    public Rect CanvasRect => Rect.Bounds(GetCanvasCorners());

    public void SetAnchors(AnchorPreset preset)
    {
        AnchorMin = preset.AnchorMin;
        AnchorMax = preset.AnchorMax;
        Pivot = preset.Pivot;
    }

    /// <summary>Stretches over the parent, inset by the given margins in the parent's units.</summary>
    public void Fill(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Exact for rotated and scaled elements: the point is taken into the element's own space.</summary>
    /// <summary>The first child of <paramref name="parent"/> that is laid out as a rectangle (a view's content).</summary>
    public static RectTransform? FirstChildRect(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                return rect;
            }
        }

        return null;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var frame = ComputeFrame();
        return ToLocal(frame, screenPoint, out var local) && frame.Rect.Contains(local);
    }

    /// <summary>The screen point in local element space (relative to the pivot); false when the element is scaled to nothing.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local) => ToLocal(ComputeFrame(), screenPoint, out local);

    internal static bool ToLocal(UIFrame frame, Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(frame.ToScreen, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    internal UIFrame ComputeFrame()
    {
        var canvas = GetComponent<Canvas>();
        return canvas is not null ? canvas.Frame : ComputeFrame(ParentFrame());
    }

    internal UIFrame ComputeFrame(UIFrame parent)
    {
        var parentRect = parent.Rect;
        var anchorMin = parentRect.Min + parentRect.Size * AnchorMin;
        var anchorMax = parentRect.Min + parentRect.Size * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotPosition = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var local = new Rect(-Pivot * size, size);
        return new UIFrame(local, LocalMatrix(pivotPosition) * parent.ToCanvas, parent.Scale);
    }

    private UIFrame ParentFrame()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            return Canvas.ScreenFrame(World);
        }

        var parentGo = parent.GameObject;
        if (parentGo.GetComponent<Canvas>() is { } parentCanvas)
        {
            return parentCanvas.Frame;
        }

        if (parentGo.GetComponent<RectTransform>() is { } parentRect)
        {
            return parentRect.ComputeFrame();
        }

        return Canvas.Of(parentGo)?.Frame ?? Canvas.ScreenFrame(World);
    }

    // the transform's rotation seen straight on (dropping depth), so a turn about Z is exact
    private Matrix3x2 LocalMatrix(Vector2 pivotPosition)
    {
        var rotation = Transform.LocalRotation;
        var scale = Transform.LocalScale;
        var xAxis = Vector3.Transform(Vector3.UnitX, rotation) * scale.X;
        var yAxis = Vector3.Transform(Vector3.UnitY, rotation) * scale.Y;
        return new Matrix3x2(xAxis.X, xAxis.Y, yAxis.X, yAxis.Y, pivotPosition.X, pivotPosition.Y);
    }

    private static Vector2[] Corners(UIFrame frame, bool screen)
    {
        var m = screen ? frame.ToScreen : frame.ToCanvas;
        var r = frame.Rect;
        return
        [
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        ];
    }
}
