using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.UI;

/// <summary>
/// Turns the primary finger's touches into pointer events; each world owns one (<see cref="World.PointerEvents"/>). A press goes to the
/// topmost UI graphic under the finger, or, when there is none, to the 3D object the
/// <see cref="SceneRaycaster"/> finds. Each event goes to the first object, from the hit one up
/// through its parents, with an enabled handler for it, and to every such handler on that object.
/// Release always reaches what took the press; a click follows when the finger lifts over the same click
/// handler and never strayed beyond the tap slop. Past the slop the press becomes a drag of the nearest
/// drag handler, and what took the press is released at once (so a button in a scrolling list lets go).
/// </summary>
public sealed class PointerEventSystem
{
    public const int PrimaryFingerId = 0;

    private PointerEventData? _press;
    private GameObject? _clickTarget;
    private float _tapSlopCentimetres = 0.4f;
    private int _modalsUp;

    internal PointerEventSystem(World world) => World = world;

    public World World { get; }

    /// <summary>How far a finger may wander and still tap, in centimetres of screen.</summary>
    public float TapSlopCentimetres
    {
        get => _tapSlopCentimetres;
        set => _tapSlopCentimetres = Math.Max(0f, value);
    }

    public float TapSlopPixels => Math.Max(1f, World.Screen.PixelsPerCentimetre * _tapSlopCentimetres);

    /// <summary>The press in progress, if a finger is down.</summary>
    public PointerEventData? CurrentPress => _press;

    /// <summary>The field that typed text and editing keys go to (see <see cref="ProcessInput"/>).</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>Whether a dialog or sheet dims the screen (a <see cref="ModalScrim"/> is active): keys meant for the screen under it rest.</summary>
    public bool ModalUp => _modalsUp > 0;

    /// <summary>Finds 3D objects under touches that miss the UI (colliders through the main camera by default); null sends such touches nowhere.</summary>
    public IScenePointerRaycaster? SceneRaycaster { get; set; } = new PhysicsPointerRaycaster();

    public static PointerEventSystem For(World world) => world.PointerEvents;

    internal void ModalOpened() => _modalsUp++;

    internal void ModalClosed() => _modalsUp = Math.Max(0, _modalsUp - 1);

    public static void Process(World world, IReadOnlyList<Touch> touches) => For(world).Process(touches);

    /// <summary>
    /// Feeds this frame's input (the world calls it right after reading input): the touches, the
    /// mouse wheel over the UI under the mouse, and typed text, Backspace, Enter and Escape for the
    /// focused field.
    /// </summary>
    public void ProcessInput()
    {
        var input = World.Input;
        Process(input.Touches);
        if (input.WheelDelta != 0f)
        {
            Scroll(input.MousePosition, input.WheelDelta);
        }

        if (FocusedField is not { } field)
        {
            return;
        }

        // a backend may deliver these keys as characters too; then the characters carry them
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            field.Type(typed);
        }

        if (input.GetKeyDown(Key.Backspace) && !typed.Contains('\b'))
        {
            field.Backspace();
        }

        if (input.GetKeyDown(Key.Enter) && !typed.Contains('\n') && !typed.Contains('\r'))
        {
            field.Type("\n");
        }

        if (input.GetKeyDown(Key.Escape))
        {
            field.Blur();
        }
    }

    /// <summary>Handles this frame's touches in order; only the primary finger drives the pointer.</summary>
    public void Process(IReadOnlyList<Touch> touches)
    {
        // by index, so no enumerator is boxed every frame
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.FingerId != PrimaryFingerId)
            {
                continue;
            }

            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // a lost end of the previous press must not leave a button held
                    Release(canceled: true);
                    Press(touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(touch.Position);
                    break;
                case TouchPhase.Ended:
                    Move(touch.Position);
                    Release(canceled: false);
                    break;
                case TouchPhase.Canceled:
                    Release(canceled: true);
                    break;
            }
        }
    }

    /// <summary>Ends the press in progress without a click (the app lost focus, a dialog took over).</summary>
    public void Cancel() => Release(canceled: true);

    /// <summary>A mouse wheel turned over <paramref name="screenPoint"/> by <paramref name="notches"/> (positive away from the user).</summary>
    public void Scroll(Vector2 screenPoint, float notches)
    {
        var hit = UIRaycaster.Raycast(World, screenPoint);
        if (hit is null)
        {
            return;
        }

        var data = new PointerEventData
        {
            PointerId = PrimaryFingerId,
            Position = screenPoint,
            PressPosition = screenPoint,
            ScrollDelta = notches,
            UIHit = hit,
        };
        Dispatch<IScrollHandler>(FindTarget<IScrollHandler>(hit.Value.GameObject), data, static (h, e) => h.OnScroll(e));
    }

    /// <summary>Whether a wheel turned over <paramref name="screenPoint"/> would reach a scroll handler (so the input state makes no wheel pinch).</summary>
    public bool HandlesScrollAt(Vector2 screenPoint) =>
        UIRaycaster.Raycast(World, screenPoint) is { } hit && FindTarget<IScrollHandler>(hit.GameObject) is not null;

    internal void SetFocus(InputField field)
    {
        if (ReferenceEquals(FocusedField, field))
        {
            return;
        }

        var previous = FocusedField;
        FocusedField = field;
        previous?.Blur();
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(FocusedField, field))
        {
            FocusedField = null;
        }
    }

    private void Press(Vector2 position)
    {
        var data = new PointerEventData { PointerId = PrimaryFingerId, Position = position, PressPosition = position };
        data.UIHit = UIRaycaster.Raycast(World, position);
        if (data.UIHit is null)
        {
            data.SceneHit = SceneRaycaster?.Raycast(World, position);
        }

        _press = data;
        var hit = data.HitObject;

        // a press anywhere but on the focused field ends its editing
        if (FocusedField is { } focused && (hit is null || !hit.Transform.IsChildOf(focused.Transform)))
        {
            focused.Blur();
        }

        if (hit is null)
        {
            _clickTarget = null;
            return;
        }

        _clickTarget = FindTarget<IPointerClickHandler>(hit);
        data.PressTarget = FindTarget<IPointerDownHandler>(hit);
        Dispatch<IPointerDownHandler>(data.PressTarget, data, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 position)
    {
        if (_press is not { } data || position == data.Position)
        {
            return;
        }

        data.Delta = position - data.Position;
        data.Position = position;
        data.MaxTravel = Math.Max(data.MaxTravel, Vector2.Distance(position, data.PressPosition));
        if (!data.IsDragging && data.MaxTravel > TapSlopPixels && data.HitObject is { } hit && FindTarget<IDragHandler>(hit) is { } dragTarget)
        {
            data.IsDragging = true;
            data.DragTarget = dragTarget;
            ReleasePressTarget(data);
            Dispatch<IBeginDragHandler>(dragTarget, data, static (h, e) => h.OnBeginDrag(e));
        }

        if (data.IsDragging)
        {
            Dispatch<IDragHandler>(data.DragTarget, data, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(bool canceled)
    {
        if (_press is not { } data)
        {
            return;
        }

        _press = null;
        var clickTarget = _clickTarget;
        _clickTarget = null;
        ReleasePressTarget(data);
        if (data.IsDragging)
        {
            data.IsDragging = false;
            Dispatch<IEndDragHandler>(data.DragTarget, data, static (h, e) => h.OnEndDrag(e));
            return;
        }

        if (canceled || clickTarget == null || data.MaxTravel > TapSlopPixels)
        {
            return;
        }

        if (ReferenceEquals(FindTarget<IPointerClickHandler>(HitAt(data)), clickTarget))
        {
            Dispatch<IPointerClickHandler>(clickTarget, data, static (h, e) => h.OnPointerClick(e));
        }
    }

    private void ReleasePressTarget(PointerEventData data)
    {
        var target = data.PressTarget;
        data.PressTarget = null;
        Dispatch<IPointerUpHandler>(target, data, static (h, e) => h.OnPointerUp(e));
    }

    // what is under the finger where it lifted, looked up the same way the press was
    private GameObject? HitAt(PointerEventData data)
    {
        if (data.UIHit is not null)
        {
            return UIRaycaster.Raycast(World, data.Position)?.GameObject;
        }

        return data.SceneHit is null ? null : SceneRaycaster?.Raycast(World, data.Position)?.GameObject;
    }

    private static GameObject? FindTarget<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(GameObject gameObject) where T : class
    {
        // by index: asked for every object under a moving finger, and the list's enumerator would be boxed
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is T && IsLive(component))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : !component.IsDestroyed && component.GameObject.ActiveInHierarchy;

    private void Dispatch<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        // a destroyed object compares equal to null
        if (target == null)
        {
            return;
        }

        foreach (var component in target.Components.ToArray())
        {
            if (component is not T handler || !IsLive(component))
            {
                continue;
            }

            try
            {
                send(handler, data);
            }
            catch (Exception e)
            {
                World.Logger.Exception(e, $"in {component.GetType().Name} pointer handler on \"{target.Name}\"");
            }
        }
    }
}
