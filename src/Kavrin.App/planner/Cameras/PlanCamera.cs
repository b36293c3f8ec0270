using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Where the plan view's camera looks and how far it is zoomed. It frames the whole room, its corner discs and
/// every label between the toolbars with <see cref="margin"/> to spare: when the plan is entered, once the
/// corners have settled after a drag, an undo or redo or a new room, and whenever the window changes size. In
/// between the user pans it and zooms it about the fingers, within <see cref="MainCameraMover.MinOrthographicSize"/>
/// and <see cref="MainCameraMover.MaxOrthographicSize"/> and with its middle kept over the room. The camera looks
/// straight down with +z up the screen, so a metre is the same number of pixels everywhere on it.
/// </summary>
public sealed class PlanCamera : Behaviour
{
    private const int FitPasses = 4;

    public Camera? mainCamera;

    /// <summary>The plan pose the camera moves to from the other views; kept on the framed place.</summary>
    public Transform? point2D;

    /// <summary>The room's corner points; none leaves the camera as it was built.</summary>
    public Transform[] keyPoints = [];

    /// <summary>The controls along the top of the screen: the plan keeps below the lowest of them.</summary>
    public RectTransform[] topControls = [];

    /// <summary>The controls along the bottom: the plan keeps above the highest of them.</summary>
    public RectTransform[] bottomControls = [];

    /// <summary>Metres beyond the corner lines that belong to the room on screen: the walls' outer half and the corner discs.</summary>
    public float cornerReach = 0.2f;

    /// <summary>Canvas units kept clear between the room (labels included) and the controls above and below it.</summary>
    public float margin = 24f;

    /// <summary>How long a framing after the corners settled glides, seconds; the other framings are at once.</summary>
    public float settleSeconds = 0.25f;

    private readonly List<WorldLabel> _labels = [];
    private readonly List<RectTransform> _labelParts = [];
    private Vector3[] _framedCorners = [];
    private int _framedWidth;
    private int _framedHeight;
    private Tween? _moveTween;
    private Tween? _sizeTween;

    /// <summary>Whether the user may pan and zoom the plan now: it shows, settled, with nothing being placed and no dialog open.</summary>
    public bool CanNavigate =>
        mainCamera != null && mainCamera.Orthographic && MainCameraMover.Instance is { CurrentMode: CameraMode.Plan, IsMoving: false, IsPinchSubscribed: true };

    private bool PlanShows =>
        mainCamera != null && mainCamera.Orthographic && (MainCameraMover.Instance is not { } mover || mover is { CurrentMode: CameraMode.Plan, IsMoving: false });

    /// <summary>Frames the room now (or, gliding, over <see cref="settleSeconds"/>); outside the plan it waits for the plan to be entered.</summary>
    public void Frame(bool glide = false)
    {
        if (!PlanShows || mainCamera is not { } camera || keyPoints.Length == 0 || !ReadRoom(out var roomMin, out var roomMax))
        {
            return;
        }

        StopGlide();
        _framedCorners = Corners();
        _framedWidth = camera.PixelWidth;
        _framedHeight = camera.PixelHeight;
        var t = camera.Transform;
        var (startPosition, startSize) = (t.Position, camera.OrthographicSize);
        var (position, size) = Fit(camera, roomMin, roomMax);
        if (point2D != null)
        {
            point2D.Position = position;
        }

        if (!glide || settleSeconds <= 0f)
        {
            Apply(camera, position, size);
            return;
        }

        Apply(camera, startPosition, startSize);
        _moveTween = t.TweenPosition(position, settleSeconds).SetEase(Ease.OutQuad);
        _sizeTween = TweenExtensions.Linked(camera, World.Tweens.To(() => camera.OrthographicSize, v => camera.OrthographicSize = v, size, settleSeconds))
            .SetEase(Ease.OutQuad);
    }

    /// <summary>Moves the plan with a finger: the floor under it stays under it.</summary>
    public void Pan(Vector2 pixels)
    {
        if (!CanNavigate || mainCamera is not { } camera || !float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y))
        {
            return;
        }

        StopGlide();
        var perMetre = PixelsPerMetre(camera);
        var t = camera.Transform;
        t.Position = Keep(t.Position - new Vector3(pixels.X / perMetre, 0f, pixels.Y / perMetre));
    }

    /// <summary>Zooms by <paramref name="scale"/> (above 1 brings the room closer) about a screen point, which keeps the floor under it.</summary>
    public void ZoomAbout(Vector2 screenPoint, float scale)
    {
        if (mainCamera is not { } camera || !float.IsFinite(scale) || scale <= 0f || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y))
        {
            return;
        }

        StopGlide();
        var t = camera.Transform;
        var before = FloorUnder(camera, screenPoint);
        camera.OrthographicSize = Math.Clamp(camera.OrthographicSize / scale, MainCameraMover.MinOrthographicSize, MainCameraMover.MaxOrthographicSize);

        // on the way into the plan the move owns the camera's place; only the size is kept for the arrival
        if (camera.Orthographic)
        {
            t.Position = Keep(t.Position + (before - FloorUnder(camera, screenPoint)));
        }
    }

    protected override void LateUpdate()
    {
        if (!PlanShows || mainCamera is not { } camera || keyPoints.Length == 0)
        {
            return;
        }

        if (camera.PixelWidth != _framedWidth || camera.PixelHeight != _framedHeight)
        {
            Frame();
        }
        else if (World.Input.TouchCount == 0 && WallManager.SelectedWall is not { IsWallMoving: true } && CornersMoved())
        {
            // a drag records its step as it starts; the room it leaves is framed once the finger is up
            Frame(glide: true);
        }
    }

    protected override void OnDestroy() => StopGlide();

    private static float PixelsPerMetre(Camera camera) => camera.PixelHeight / (2f * camera.OrthographicSize);

    // the floor point at a screen point: the camera looks straight down, so it is the camera's place moved on screen
    private static Vector3 FloorUnder(Camera camera, Vector2 screenPoint)
    {
        var perMetre = PixelsPerMetre(camera);
        var offset = screenPoint - new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f);
        return camera.Transform.Position + new Vector3(offset.X / perMetre, 0f, offset.Y / perMetre);
    }

    private static void Apply(Camera camera, Vector3 position, float size)
    {
        camera.Transform.Position = position;
        camera.OrthographicSize = size;
    }

    /// <summary>
    /// The pose that fits the room: the room's box is scaled into the free area, then the labels are placed
    /// for that pose and what sticks out beyond the box is taken off the free area, a few passes until it holds.
    /// </summary>
    private (Vector3 Position, float Size) Fit(Camera camera, Vector2 roomMin, Vector2 roomMax)
    {
        var free = FreeArea(camera);
        var room = Vector2.Max(roomMax - roomMin, new Vector2(0.01f));
        var height = point2D != null ? point2D.Position.Y : camera.Transform.Position.Y;
        var overLow = Vector2.Zero;
        var overHigh = Vector2.Zero;
        var position = camera.Transform.Position;
        var size = camera.OrthographicSize;
        CollectRoomParts();
        for (var pass = 0; pass < FitPasses; pass++)
        {
            var space = free.Size - overLow - overHigh;
            var perMetre = MathF.Min(space.X / room.X, space.Y / room.Y);
            size = Math.Clamp(camera.PixelHeight / (2f * MathF.Max(perMetre, 1e-3f)), MainCameraMover.MinOrthographicSize, MainCameraMover.MaxOrthographicSize);
            perMetre = camera.PixelHeight / (2f * size);

            // the room's box, with what sticks out of it, centred in the free area
            var shown = room * perMetre;
            var low = free.Min + overLow + ((space - shown) / 2f);
            var centre = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f);
            var middle = roomMin + ((centre - low) / perMetre);
            position = new Vector3(middle.X, height, middle.Y);
            Apply(camera, position, size);

            if (!MeasureLabels(out var labelsMin, out var labelsMax))
            {
                break;
            }

            var nextLow = Vector2.Max(Vector2.Zero, low - labelsMin);
            var nextHigh = Vector2.Max(Vector2.Zero, labelsMax - (low + shown));
            if (Vector2.Distance(nextLow, overLow) < 0.5f && Vector2.Distance(nextHigh, overHigh) < 0.5f)
            {
                break;
            }

            (overLow, overHigh) = (nextLow, nextHigh);
        }

        return (position, size);
    }

    // the window less the toolbars and the margin, screen pixels (bottom-left origin)
    private Rect FreeArea(Camera camera)
    {
        var scale = Canvas(topControls) ?? Canvas(bottomControls) ?? 1f;
        var gap = margin * scale;
        var bottom = 0f;
        var top = (float)camera.PixelHeight;
        foreach (var control in bottomControls)
        {
            if (control != null && control.GameObject.ActiveInHierarchy)
            {
                bottom = MathF.Max(bottom, control.ScreenRect.YMax);
            }
        }

        foreach (var control in topControls)
        {
            if (control != null && control.GameObject.ActiveInHierarchy)
            {
                top = MathF.Min(top, control.ScreenRect.YMin);
            }
        }

        // the window's sides need no gap: the corner reach already holds the discs inside them
        var min = new Vector2(0f, bottom + gap);
        var max = new Vector2(camera.PixelWidth, top - gap);

        // a window too small for the toolbars still gets a sliver of plan
        return Rect.FromMinMax(min, Vector2.Max(max, min + Vector2.One));
    }

    private static float? Canvas(RectTransform[] controls)
    {
        foreach (var control in controls)
        {
            if (control != null && control.Canvas is { } canvas)
            {
                return canvas.ScaleFactor;
            }
        }

        return null;
    }

    private void CollectRoomParts()
    {
        // corners moved after the walls' and the floor's own update (an undo's key) have not moved their labels yet
        foreach (var wall in World.FindObjectsOfType<WallManager>())
        {
            if (!wall.IsWallMoving)
            {
                wall.Rebuild();
            }
        }

        foreach (var floor in World.FindObjectsOfType<FloorGenerator>())
        {
            floor.Rebuild();
        }

        _labels.Clear();
        _labelParts.Clear();
        foreach (var label in World.FindObjectsOfType<WorldLabel>())
        {
            if (label.viewCamera != null && label.viewCamera != mainCamera)
            {
                continue;
            }

            _labels.Add(label);
            foreach (var part in label.GetComponentsInChildren<Graphic>())
            {
                _labelParts.Add(part.RectTransform);
            }
        }
    }

    // places every label for the camera as it is now and takes the box around what they draw
    private bool MeasureLabels(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var label in _labels)
        {
            if (label != null)
            {
                label.Place();
            }
        }

        var any = false;
        foreach (var part in _labelParts)
        {
            if (part == null || !part.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var rect = part.ScreenRect;
            min = Vector2.Min(min, rect.Min);
            max = Vector2.Max(max, rect.Max);
            any = true;
        }

        return any;
    }

    // the room's box on the floor (x, z), the corner discs and the walls' outer half included
    private bool ReadRoom(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var any = false;
        foreach (var point in keyPoints)
        {
            if (point == null)
            {
                continue;
            }

            var p = point.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            any = true;
        }

        min -= new Vector2(cornerReach);
        max += new Vector2(cornerReach);
        return any && float.IsFinite(min.X) && float.IsFinite(max.X) && float.IsFinite(min.Y) && float.IsFinite(max.Y);
    }

    // the middle of the view stays over the room, however far it is panned or zoomed
    private Vector3 Keep(Vector3 position)
    {
        if (!ReadRoom(out var min, out var max))
        {
            return position;
        }

        return new Vector3(Math.Clamp(position.X, min.X, max.X), position.Y, Math.Clamp(position.Z, min.Y, max.Y));
    }

    private Vector3[] Corners()
    {
        var corners = new Vector3[keyPoints.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = keyPoints[i] != null ? keyPoints[i].Position : Vector3.Zero;
        }

        return corners;
    }

    // allocates nothing: it runs every frame
    private bool CornersMoved()
    {
        if (_framedCorners.Length != keyPoints.Length)
        {
            return true;
        }

        for (var i = 0; i < keyPoints.Length; i++)
        {
            if (keyPoints[i] != null && keyPoints[i].Position != _framedCorners[i])
            {
                return true;
            }
        }

        return false;
    }

    private void StopGlide()
    {
        _moveTween?.Kill();
        _sizeTween?.Kill();
        _moveTween = _sizeTween = null;
    }
}
