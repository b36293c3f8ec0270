using Kavrin.Engine.Input;

namespace Kavrin.Engine.Gestures;

/// <summary>
/// Watches the touches a <see cref="GestureDispatcher"/> hands it each frame and raises
/// <see cref="GestureRecognizedEvent"/> whenever it has a new delta to report.
/// </summary>
public abstract class GestureRecognizer
{
    /// <summary>Raised on every frame with a new delta; read the subclass's delta properties inside.</summary>
    public event Action<GestureRecognizer>? GestureRecognizedEvent;

    /// <summary>Raised once when a gesture that had reported stops (its touches left the allowed count).</summary>
    public event Action<GestureRecognizer>? GestureEndedEvent;

    public GestureState State { get; private set; }

    public bool IsInProgress => State is GestureState.Began or GestureState.Changed;

    /// <summary>Forgets any touches being followed; the next ones start a fresh gesture.</summary>
    public void Reset()
    {
        State = GestureState.Possible;
        OnReset();
    }

    internal void Process(IReadOnlyList<Touch> touches, ScreenInfo screen)
    {
        if (State == GestureState.Ended)
        {
            State = GestureState.Possible;
        }

        ProcessTouches(touches, screen);
    }

    protected static bool IsDown(in Touch touch) => touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Called once a frame with every touch, lifted ones included.</summary>
    protected abstract void ProcessTouches(IReadOnlyList<Touch> touches, ScreenInfo screen);

    protected abstract void OnReset();

    /// <summary>Marks the gesture begun or changed and raises the recognised event; call after the deltas are set.</summary>
    protected void Report()
    {
        State = IsInProgress ? GestureState.Changed : GestureState.Began;
        GestureRecognizedEvent?.Invoke(this);
    }

    /// <summary>Ends a gesture under way (raising the ended event); one that never reported just goes back to Possible.</summary>
    protected void Finish()
    {
        if (!IsInProgress)
        {
            State = GestureState.Possible;
            return;
        }

        State = GestureState.Ended;
        GestureEndedEvent?.Invoke(this);
    }
}
