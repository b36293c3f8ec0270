using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// A vertically scrolling list. This object is the viewport and clips what lies outside it (it gets a
/// <see cref="RectMask"/>); <see cref="Content"/> hangs from its top edge, full width, and slides up as
/// the list scrolls. The offset is clamped so the content never leaves a gap at either end. A finger
/// drags it, a flick carries on and slows down, the mouse wheel steps it. With
/// <see cref="StackChildren"/> the content's active child rects are stacked top to bottom and the
/// content's height follows them; otherwise the content's own height is used. Runs on real time.
/// </summary>
public sealed class ScrollList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float StopSpeed = 1f;

    private RectTransform? _content;
    private float _offset;
    private float _velocity;
    private float _decelerationRate = 0.135f;
    private bool _dragging;
    private bool _draggedThisFrame;
    private float _dragStartOffset;

    /// <summary>Raised with <see cref="ScrollPosition"/> whenever the list moves.</summary>
    public event Action<float>? ScrollChanged;

    /// <summary>The rect holding the items; the first child rect when not set.</summary>
    public RectTransform? Content
    {
        get => _content ??= FirstChildRect();
        set => _content = value;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool StackChildren { get; set; }

    /// <summary>Canvas units between stacked items.</summary>
    public float Spacing { get; set; }

    /// <summary>Canvas units above the first and below the last stacked item.</summary>
    public float Padding { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>A released flick keeps moving and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of a flick's speed left after one second.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    public float ViewportHeight => Math.Max(0f, RectTransform.Rect.Height);

    public float ContentHeight => Content is { } content ? Math.Max(0f, content.Rect.Height) : 0f;

    public float MaxScroll => Math.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled up, in canvas units from the top (0..<see cref="MaxScroll"/>).</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _velocity = 0f;
            SetOffset(value);
        }
    }

    /// <summary>0 at the top, 1 at the bottom; 0 when everything fits.</summary>
    public float ScrollPosition
    {
        get
        {
            var max = MaxScroll;
            return max > 0f ? _offset / max : 0f;
        }
        set => ScrollOffset = Math.Clamp(value, 0f, 1f) * MaxScroll;
    }

    /// <summary>Canvas units per second of the flick in progress.</summary>
    public float Velocity => _velocity;

    public bool IsDragging => _dragging;

    /// <summary>Scrolls down by <paramref name="units"/> (negative goes up).</summary>
    public void ScrollBy(float units) => ScrollOffset = _offset + units;

    /// <summary>Scrolls the least needed to show a child of the content whole.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (Content is not { } content || !item.Transform.IsChildOf(content.Transform))
        {
            return;
        }

        Layout();
        var view = RectTransform.CanvasRect;
        var box = item.CanvasRect;
        if (box.YMax > view.YMax)
        {
            ScrollBy(-(box.YMax - view.YMax));
        }
        else if (box.YMin < view.YMin)
        {
            ScrollBy(view.YMin - box.YMin);
        }
    }

    /// <summary>Stacks the items (when asked to) and places the content for the current offset.</summary>
    public void Layout()
    {
        if (Content is not { } content)
        {
            return;
        }

        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        if (StackChildren)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, Stack(content));
        }

        _offset = Math.Clamp(_offset, 0f, MaxScroll);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, _offset);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = 0f;
        _dragStartOffset = _offset;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        var scale = Canvas.Of(GameObject)?.ScaleFactor ?? 1f;
        var before = _offset;

        // the content follows the finger: up scrolls down the list
        SetOffset(_dragStartOffset + (eventData.Position.Y - eventData.PressPosition.Y) / scale);
        var dt = World.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            _velocity = (_offset - before) / dt;
        }

        _draggedThisFrame = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!Inertia)
        {
            _velocity = 0f;
        }
    }

    public void OnScroll(PointerEventData eventData) => ScrollBy(-eventData.ScrollDelta * WheelStep);

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }

        if (GetComponent<RectMask>() is null)
        {
            GameObject.AddComponent<RectMask>();
        }
    }

    protected override void Start() => Layout();

    protected override void Update()
    {
        // input runs before Update: a finger that held still this frame leaves no speed to fling with
        if (_dragging && !_draggedThisFrame)
        {
            _velocity = 0f;
        }

        _draggedThisFrame = false;
        if (!_dragging && _velocity != 0f)
        {
            var dt = World.Time.UnscaledDeltaTime;
            var before = _offset;
            SetOffset(_offset + _velocity * dt);
            _velocity *= MathF.Pow(_decelerationRate, dt);
            if (MathF.Abs(_velocity) < StopSpeed || _offset == before)
            {
                _velocity = 0f;
            }
        }

        Layout();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = 0f;
    }

    private void SetOffset(float value)
    {
        var clamped = Math.Clamp(value, 0f, MaxScroll);
        if (clamped == _offset)
        {
            return;
        }

        _offset = clamped;
        if (Content is { } content)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, _offset);
        }

        ScrollChanged?.Invoke(ScrollPosition);
    }

    private float Stack(RectTransform content)
    {
        var y = Padding;
        var any = false;
        // by index: laid out every frame, and the children's enumerator would be boxed
        var children = content.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } item)
            {
                continue;
            }

            if (any)
            {
                y += Spacing;
            }

            any = true;
            item.AnchorMin = new Vector2(0f, 1f);
            item.AnchorMax = Vector2.One;
            item.Pivot = new Vector2(0.5f, 1f);
            item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, -y);
            y += item.SizeDelta.Y;
        }

        return y + Padding;
    }

    private RectTransform? FirstChildRect() => IsAttached ? RectTransform.FirstChildRect(Transform) : null;
}
