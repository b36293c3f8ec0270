using System.Collections;
using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Routines;
using Kavrin.Engine.UI;

namespace AR.Submodules;

/// <summary>
/// While it tracks an object, shows a pointer at the edge of the screen towards that object whenever the
/// object is out of the camera's view. The pointer is placed at the end of every frame.
/// </summary>
public sealed class OffscreenManager : Behaviour
{
    /// <summary>The camera that sees the tracked object.</summary>
    public Camera? arCamera;

    /// <summary>The edge pointer.</summary>
    public RectTransform? pointer;

    /// <summary>The object the pointer follows; none until one is tracked.</summary>
    [Optional]
    public Transform? controlledObject;

    private Routine? _process;
    private Vector2 _onScreenPos;
    private Vector2 _pointerSize;

    /// <summary>-1 when the pointer sits on the right edge, so it is pulled in by its width; +1 elsewhere.</summary>
    public int SignX => _onScreenPos.X == 1f ? -1 : 1;

    /// <summary>-1 when the pointer sits on the top edge, so it is pulled in by its height; +1 elsewhere.</summary>
    public int SignY => _onScreenPos.Y == 1f ? -1 : 1;

    public bool IsTracking => _process is { IsDone: false };

    /// <summary>True: track <paramref name="obj"/> and start; false: forget the object, hide the pointer and stop.</summary>
    public void TrackObject(Transform? obj, bool state)
    {
        if (state)
        {
            controlledObject = obj;
            Activate();
        }
        else
        {
            controlledObject = null;
            Deactivate();
        }
    }

    /// <summary>Changes the tracked object without starting or stopping anything.</summary>
    public void SetControlledObject(Transform? obj) => controlledObject = obj;

    /// <summary>Starts tracking the current object; a start while tracking restarts, so one routine runs at most.</summary>
    public void Activate()
    {
        StopRoutine(_process);
        _process = null;
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Off-screen pointer not started: its manager is switched off");
            return;
        }

        _process = StartRoutine(Track());
    }

    public void Deactivate()
    {
        SetPointerShown(false);
        StopRoutine(_process);
        _process = null;
    }

    /// <summary>The point on the screen's edge, in viewport units, where the pointer for a viewport point <paramref name="v"/> out of view goes.</summary>
    private static Vector2 EdgePoint(Vector3 v)
    {
        var a = 2f * (v.X - 0.5f);
        var b = 2f * (v.Y - 0.5f);
        var m = MathF.Max(MathF.Abs(a), MathF.Abs(b));

        // straight behind on the camera's axis there is no direction to go by; the bottom middle is
        // where any object just behind the user points to
        if (!(m > 0f) || !float.IsFinite(m))
        {
            return new Vector2(0.5f, 0f);
        }

        var edge = new Vector2(a / (2f * m) + 0.5f, b / (2f * m) + 0.5f);
        return v.Z < 0f ? new Vector2(1f - edge.X, 0f) : edge;
    }

    protected override void Awake()
    {
        if (pointer != null)
        {
            _pointerSize = pointer.SizeDelta;
            SetPointerShown(false);
        }
    }

    protected override void OnDisable()
    {
        // a switched-off manager leaves no pointer behind on the screen
        if (_process is not null)
        {
            Deactivate();
        }
    }

    private IEnumerator Track()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            PlacePointer();
        }
    }

    private void PlacePointer()
    {
        if (pointer == null)
        {
            return;
        }

        if (arCamera == null || controlledObject == null)
        {
            SetPointerShown(false);
            return;
        }

        var v = arCamera.WorldToViewportPoint(controlledObject.Position);
        if (v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f)
        {
            SetPointerShown(false);
            return;
        }

        _onScreenPos = EdgePoint(v);
        pointer.AnchorMin = _onScreenPos;
        pointer.AnchorMax = _onScreenPos;
        pointer.AnchoredPosition = new Vector2(_pointerSize.X * SignX, _pointerSize.Y * SignY);
        SetPointerShown(true);
    }

    private void SetPointerShown(bool shown)
    {
        if (pointer != null && pointer.GameObject.ActiveSelf != shown)
        {
            pointer.GameObject.SetActive(shown);
        }
    }
}
