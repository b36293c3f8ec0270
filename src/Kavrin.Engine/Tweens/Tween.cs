using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Tweens;

/// <summary>
/// Handle to one running tween, made by <see cref="TweenManager"/>. The setters return the handle so a
/// tween can be configured in one expression.
/// </summary>
public sealed class Tween
{
    // receives eased progress 0..1; at exactly 1 it writes the end value itself, not an interpolation of it
    private readonly Action<float> _apply;
    private readonly List<Action> _onComplete = [];
    private readonly List<Action> _onUpdate = [];
    private Ease _ease = Ease.OutQuad;
    private float _delayLeft;
    private Func<bool>? _isAlive;

    internal Tween(Action<float> apply, float duration)
    {
        _apply = apply;
        Duration = duration;
        IsActive = true;
    }

    /// <summary>True from creation until the tween completes, is killed or its link reports the owner gone.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True once the end value has been reached, by running out or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete { get; private set; }

    public float Duration { get; }

    /// <summary>Seconds spent tweening, not counting the delay; never more than <see cref="Duration"/>.</summary>
    public float Elapsed { get; private set; }

    public object? Target { get; private set; }

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A tween delay must be a number.");
        }

        _delayLeft = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Tags the tween so <see cref="TweenManager.Kill(object, bool)"/> can stop every tween on one object.</summary>
    public Tween SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>
    /// Ties the tween to an owner's lifetime: once <paramref name="isAlive"/> returns false the tween is dropped
    /// without touching the value or running its completion, since the owner is gone.
    /// </summary>
    public Tween SetLink(Func<bool> isAlive)
    {
        _isAlive = isAlive;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete.Add(callback);
        return this;
    }

    /// <summary>Runs after every value change made by an advance.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate.Add(callback);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (!complete)
        {
            IsActive = false;
            return;
        }

        try
        {
            // a dead owner must not be written to, even on the way out
            if (!IsOwnerAlive())
            {
                IsActive = false;
                return;
            }

            // no update callbacks here: a kill from inside one would otherwise re-enter it
            Elapsed = Math.Max(0f, Duration);
            _apply(1f);
            Complete();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    internal void Advance(float deltaSeconds)
    {
        try
        {
            if (!IsOwnerAlive())
            {
                IsActive = false;
                return;
            }

            if (_delayLeft > 0f)
            {
                // time left over after the delay runs into the tween, so frame size does not shift the timing
                var consumed = Math.Min(_delayLeft, deltaSeconds);
                _delayLeft -= consumed;
                deltaSeconds -= consumed;
                if (_delayLeft > 0f)
                {
                    return;
                }
            }

            if (!(Duration > 0f))
            {
                Finish();
                return;
            }

            Elapsed = Math.Min(Duration, Elapsed + deltaSeconds);
            if (Elapsed >= Duration)
            {
                Finish();
                return;
            }

            _apply(Easing.Evaluate(_ease, Elapsed / Duration));
            RunUpdates();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private bool IsOwnerAlive() => _isAlive is null || _isAlive();

    private void Finish()
    {
        Elapsed = Math.Max(0f, Duration);
        _apply(1f);
        RunUpdates();

        // an update callback may have killed the tween; then its completion must not run here
        if (IsActive)
        {
            Complete();
        }
    }

    private void Complete()
    {
        // marked finished before the callbacks, so one that kills or inspects this tween sees it done
        IsActive = false;
        IsComplete = true;
        foreach (var callback in _onComplete)
        {
            callback();
        }
    }

    private void RunUpdates()
    {
        foreach (var callback in _onUpdate)
        {
            callback();
            if (!IsActive)
            {
                return;
            }
        }
    }

    private void Fail(Exception e)
    {
        IsActive = false;
        var on = Target is null ? "" : $" on {Target.GetType().Name}";
        Log.Error($"Tween{on} failed and was killed: {e.GetType().Name}: {e.Message}");
    }
}
