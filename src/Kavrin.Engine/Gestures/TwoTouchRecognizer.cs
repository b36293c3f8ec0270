using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Gestures;

/// <summary>
/// Base for gestures of exactly two fingers: follows the pair (in finger-id order) and asks the subclass
/// to measure each frame in which either finger moved. A new pair re-bases without a report.
/// </summary>
public abstract class TwoTouchRecognizer : GestureRecognizer
{
    private bool _tracking;
    private int _firstId;
    private int _secondId;
    private Vector2 _first;
    private Vector2 _second;

    /// <summary>Midpoint of the two fingers, screen pixels.</summary>
    public Vector2 Centre => (_first + _second) / 2f;

    protected sealed override void ProcessTouches(IReadOnlyList<Touch> touches, ScreenInfo screen)
    {
        ClearDeltas();
        Touch? first = null;
        Touch? second = null;
        var down = 0;
        // by index, so no enumerator is boxed every frame
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (!IsDown(touch))
            {
                continue;
            }

            down++;
            if (first is null || touch.FingerId < first.Value.FingerId)
            {
                second = first;
                first = touch;
            }
            else if (second is null || touch.FingerId < second.Value.FingerId)
            {
                second = touch;
            }
        }

        if (down != 2)
        {
            _tracking = false;
            Finish();
            return;
        }

        var a = first!.Value;
        var b = second!.Value;
        var samePair = _tracking && a.FingerId == _firstId && b.FingerId == _secondId;
        var previousFirst = _first;
        var previousSecond = _second;
        (_tracking, _firstId, _secondId, _first, _second) = (true, a.FingerId, b.FingerId, a.Position, b.Position);
        if (samePair && (a.Position != previousFirst || b.Position != previousSecond) && Measure(previousFirst, previousSecond, a.Position, b.Position))
        {
            Report();
        }
    }

    /// <summary>Sets the deltas for a move of the pair; false when this move gives nothing to report.</summary>
    protected abstract bool Measure(Vector2 previousFirst, Vector2 previousSecond, Vector2 first, Vector2 second);

    /// <summary>Puts the deltas back to "no change" at the start of each frame.</summary>
    protected abstract void ClearDeltas();

    protected sealed override void OnReset()
    {
        _tracking = false;
        ClearDeltas();
    }
}
