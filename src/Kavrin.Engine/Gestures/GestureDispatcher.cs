using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Gestures;

/// <summary>
/// The registered recognizers (<see cref="World.Gestures"/>), fed this frame's touches right after input is read,
/// before any Update, so handlers and Update code see the same frame's deltas.
/// </summary>
public sealed class GestureDispatcher(ScreenInfo screen, Logger? logger = null)
{
    private readonly List<GestureRecognizer> _recognizers = [];

    // this frame's recognizers, kept between frames so the copy allocates nothing
    private readonly List<GestureRecognizer> _walking = [];

    public int Count => _recognizers.Count;

    /// <summary>While true the recognizers see no fingers: a sheet laid over the screen starts no gesture and ends a running one.</summary>
    public bool Held { get; set; }

    /// <summary>Registers a recognizer; returns false (and changes nothing) if it is already registered.</summary>
    public bool Add(GestureRecognizer recognizer)
    {
        ArgumentNullException.ThrowIfNull(recognizer);
        if (_recognizers.Contains(recognizer))
        {
            return false;
        }

        _recognizers.Add(recognizer);
        return true;
    }

    /// <summary>Unregisters and resets a recognizer; it hears nothing more, even later this frame.</summary>
    public bool Remove(GestureRecognizer recognizer)
    {
        ArgumentNullException.ThrowIfNull(recognizer);
        if (!_recognizers.Remove(recognizer))
        {
            return false;
        }

        recognizer.Reset();
        return true;
    }

    public bool Contains(GestureRecognizer recognizer) => _recognizers.Contains(recognizer);

    public void Process(IReadOnlyList<Touch> touches)
    {
        if (_recognizers.Count == 0)
        {
            return;
        }

        if (Held)
        {
            touches = [];
        }

        // handlers may add or remove recognizers: new ones start next frame, removed ones are skipped now
        _walking.Clear();
        _walking.AddRange(_recognizers);
        try
        {
            foreach (var recognizer in _walking)
            {
                if (!_recognizers.Contains(recognizer))
                {
                    continue;
                }

                try
                {
                    recognizer.Process(touches, screen);
                }
                catch (Exception e) when (logger is not null)
                {
                    logger.Exception(e, $"in {recognizer.GetType().Name} gesture handling");
                }
            }
        }
        finally
        {
            _walking.Clear();
        }
    }
}
