using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// A horizontally paged view. The pages are the active child rects of <see cref="Content"/>, laid side by
/// side, each as wide and as high as this view. The content glides towards the current page with
/// exponential smoothing, offset += (target − offset) × min(1, speed × dt) per frame, and lands on it once
/// within half a unit. A finger can drag the pages; letting go settles on the nearest page, or on the next
/// one in the swipe's direction when the swipe went past <see cref="SwipeThreshold"/>. Runs on real
/// time, so it still moves while the game time is paused.
/// </summary>
public sealed class ScrollSnap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float SnapDistance = 0.5f;

    private RectTransform? _content;
    private float _transitionSpeed = 10f;
    private int _currentPage;
    private float _offset;
    private float _laidOutWidth;
    private bool _dragging;
    private float _dragStartOffset;
    private int _dragStartPage;

    /// <summary>Raised with the new page as soon as the current page changes (before the content gets there).</summary>
    public event Action<int>? PageChanged;

    /// <summary>The rect holding the pages; the first child rect when not set.</summary>
    public RectTransform? Content
    {
        get => _content ??= FirstChildRect();
        set => _content = value;
    }

    /// <summary>How fast the content closes in on its page, per second; 1000 is effectively instant.</summary>
    public float TransitionSpeed
    {
        get => _transitionSpeed;
        set => _transitionSpeed = Math.Max(0f, value);
    }

    /// <summary>How far (canvas units) a swipe must go to turn the page even if the nearest page is still the old one.</summary>
    public float SwipeThreshold { get; set; } = 80f;

    public bool Draggable { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public int PageCount => Pages.Count;

    public int CurrentPage
    {
        get => _currentPage;
        set => GoToScreen(value);
    }

    public IReadOnlyList<RectTransform> Pages
    {
        get
        {
            var pages = new List<RectTransform>();
            if (Content is { } content)
            {
                foreach (var child in content.Transform.Children)
                {
                    if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } page)
                    {
                        pages.Add(page);
                    }
                }
            }

            return pages;
        }
    }

    public float PageWidth => Math.Max(0f, RectTransform.Rect.Width);

    /// <summary>How far the content is scrolled, in canvas units: page n rests at n × <see cref="PageWidth"/>.</summary>
    public float Offset => _offset;

    public float TargetOffset => _currentPage * PageWidth;

    /// <summary>Being dragged or still on its way to the current page.</summary>
    public bool IsMoving => _dragging || _offset != TargetOffset;

    public bool IsDragging => _dragging;

    public void NextScreen() => GoToScreen(_currentPage + 1);

    public void PreviousScreen() => GoToScreen(_currentPage - 1);

    /// <summary>Heads for a page (clamped to the pages there are); <paramref name="immediate"/> jumps there at once.</summary>
    public void GoToScreen(int page, bool immediate = false)
    {
        var count = PageCount;
        var clamped = count == 0 ? 0 : Math.Clamp(page, 0, count - 1);
        var changed = clamped != _currentPage;
        _currentPage = clamped;
        if (immediate)
        {
            _offset = TargetOffset;
            Layout();
        }

        if (changed)
        {
            PageChanged?.Invoke(_currentPage);
        }
    }

    /// <summary>Places the content and the pages for the current offset and view width.</summary>
    public void Layout()
    {
        if (Content is not { } content)
        {
            return;
        }

        var width = FollowWidth();
        var pages = Pages;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(pages.Count * width, 0f);
        content.AnchoredPosition = new Vector2(-_offset, 0f);
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            page.AnchorMin = Vector2.Zero;
            page.AnchorMax = new Vector2(0f, 1f);
            page.Pivot = new Vector2(0f, 0.5f);
            page.SizeDelta = new Vector2(width, 0f);
            page.AnchoredPosition = new Vector2(i * width, 0f);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Draggable || PageCount == 0)
        {
            return;
        }

        _dragging = true;
        _dragStartOffset = _offset;
        _dragStartPage = _currentPage;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        var moved = DragDistance(eventData);
        _offset = Math.Clamp(_dragStartOffset - moved, 0f, Math.Max(0, PageCount - 1) * PageWidth);
        Layout();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        var width = PageWidth;
        var moved = DragDistance(eventData);
        var page = width > 0f ? (int)MathF.Round(_offset / width) : _currentPage;
        if (page == _dragStartPage && MathF.Abs(moved) >= SwipeThreshold)
        {
            page -= Math.Sign(moved);
        }

        GoToScreen(page);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected override void Start()
    {
        GoToScreen(_currentPage, immediate: true);
    }

    protected override void Update()
    {
        // pages may have been added or removed since, and the view resized
        GoToScreen(_currentPage);
        FollowWidth();
        if (!_dragging)
        {
            var target = TargetOffset;
            var step = Math.Min(1f, _transitionSpeed * World.Time.UnscaledDeltaTime);
            _offset += (target - _offset) * step;
            if (MathF.Abs(target - _offset) < SnapDistance)
            {
                _offset = target;
            }
        }

        Layout();
    }

    protected override void OnDisable() => _dragging = false;

    // a view that changed width keeps showing the same page
    private float FollowWidth()
    {
        var width = PageWidth;
        if (_laidOutWidth > 0f && width > 0f && width != _laidOutWidth)
        {
            _offset *= width / _laidOutWidth;
        }

        _laidOutWidth = width;
        return width;
    }

    // the finger's sideways travel since the press, in canvas units
    private float DragDistance(PointerEventData eventData)
    {
        var scale = Canvas.Of(GameObject)?.ScaleFactor ?? 1f;
        return (eventData.Position.X - eventData.PressPosition.X) / scale;
    }

    private RectTransform? FirstChildRect() => IsAttached ? RectTransform.FirstChildRect(Transform) : null;
}
