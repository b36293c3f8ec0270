using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Watches the length labels of two walls that can come close to each other in the plan and, once they
/// overlap there, turns the first wall's label the other way from its next rebuild on. The turn is never undone here.
/// </summary>
public sealed class LabelController : Behaviour
{
    public const string OverlapLog = "Yes";

    public WallManager? wall1;
    public WallManager? wall2;

    /// <summary>The rectangles of the two walls' length texts; taken from the walls when not set.</summary>
    public RectTransform? label1;

    public RectTransform? label2;

    private WorldLabel? _placer1;
    private WorldLabel? _placer2;
    private bool _placed;

    protected override void Start()
    {
        if (label1 == null && wall1 != null && wall1.sizeLabel != null)
        {
            label1 = wall1.sizeLabel.RectTransform;
        }

        if (label2 == null && wall2 != null && wall2.sizeLabel != null)
        {
            label2 = wall2.sizeLabel.RectTransform;
        }

        _placer1 = label1 == null ? null : label1.GetComponentInParent<WorldLabel>();
        _placer2 = label2 == null ? null : label2.GetComponentInParent<WorldLabel>();
    }

    protected override void Update()
    {
        // until a LateUpdate has gone by the labels still stand where they were built, often on top of each other
        if (!_placed || wall1 == null || label1 == null || label2 == null)
        {
            return;
        }

        // a label faded out behind the camera keeps a stale place and overlaps nothing on screen
        if (_placer1 is { IsShown: false } || _placer2 is { IsShown: false })
        {
            return;
        }

        // the labels are laid out for the plan: seen from the side in the other views (or on the way) opposite
        // walls' labels pass over each other, and a turn decided there would leave a label outside the room
        if (MainCameraMover.Instance is { } mover && (mover.CurrentMode != CameraMode.Plan || mover.IsMoving))
        {
            return;
        }

        // the labels are screen-space elements of one overlay, so positions and widths are compared in its canvas units
        var (at1, width1) = OnCanvas(label1);
        var (at2, width2) = OnCanvas(label2);
        if (Vector2.Distance(at1, at2) < (width1 + width2) / 2f)
        {
            Log.Info(OverlapLog);
            wall1.canvasRotateFix = true;
        }
    }

    protected override void LateUpdate() => _placed = true;

    /// <summary>The label's pivot and its width along its own x axis, in canvas units.</summary>
    private static (Vector2 Position, float Width) OnCanvas(RectTransform label)
    {
        var toCanvas = label.LocalToCanvasMatrix;
        var xAxis = new Vector2(toCanvas.M11, toCanvas.M12);
        return (toCanvas.Translation, label.Rect.Width * xAxis.Length());
    }
}
