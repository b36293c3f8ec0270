using System.Collections;
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Routines;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Hears presses and releases on its object's collider (through the pointer event system). After a
/// release that ends a wall drag, <see cref="IsDragging"/> stays set for <see cref="ReleaseDelaySeconds"/>,
/// so the tap that the lifted finger makes is not taken for a selection.
/// </summary>
public abstract class TouchDetector : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float ReleaseDelaySeconds = 0.1f;

    private bool _isDragging;
    private Routine? _pendingRelease;

    /// <summary>Set by a wall drag; cleared <see cref="ReleaseDelaySeconds"/> after the release that ends it.</summary>
    public bool IsDragging
    {
        get => _isDragging;
        set
        {
            _isDragging = value;
            if (value)
            {
                // a drag that starts again outlives the release scheduled by the last one
                CancelPendingRelease();
            }
        }
    }

    /// <summary>Where the last press landed, screen pixels.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Press: nothing of its own beyond remembering where it landed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData) => PressPosition = eventData.Position;

    /// <summary>Release: a drag in progress lets go <see cref="ReleaseDelaySeconds"/> later.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsDragging)
        {
            return;
        }

        CancelPendingRelease();
        if (IsActiveAndEnabled)
        {
            _pendingRelease = StartRoutine(ReleaseLater());
        }
        else
        {
            DelayedRelease();
        }
    }

    public void DelayedRelease() => _isDragging = false;

    protected override void OnDisable()
    {
        // a switched-off detector has no routine left to clear the flag
        CancelPendingRelease();
        _isDragging = false;
    }

    private IEnumerator ReleaseLater()
    {
        yield return new WaitForSeconds(ReleaseDelaySeconds);
        _pendingRelease = null;
        DelayedRelease();
    }

    private void CancelPendingRelease()
    {
        if (_pendingRelease is not null)
        {
            StopRoutine(_pendingRelease);
            _pendingRelease = null;
        }
    }
}
