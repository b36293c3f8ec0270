using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Tweens;

/// <summary>
/// Owns the running tweens and moves them on by game time, once per frame. Not thread-safe: tweens are made,
/// killed and advanced on the main loop.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];
    private bool _advancing;

    /// <summary>Tweens that have neither finished nor been killed, including ones still waiting out a delay.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, static (start, end, t) => start + (end - start) * t);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, Vector2.Lerp);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, Vector3.Lerp);

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        To(getter, setter, endValue, duration, Vector4.Lerp);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, Color.Lerp);

    /// <summary>Rotates along the great arc, always the short way round.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        var start = getter();

        // q and -q are the same rotation; picking the one on start's side keeps the arc under 180 degrees
        var near = Quaternion.Dot(start, endValue) < 0f ? Quaternion.Negate(endValue) : endValue;
        return Add(t => setter(t >= 1f ? endValue : Quaternion.Slerp(start, near, t)), duration);
    }

    // the last step sets the end value exactly, whatever the blend gives at 1
    private Tween To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> blend)
    {
        var start = getter();
        return Add(t => setter(t >= 1f ? endValue : blend(start, endValue, t)), duration);
    }

    /// <summary>Moves every tween on; ones made during this call start with the next one.</summary>
    public void Advance(float deltaSeconds)
    {
        if (_advancing)
        {
            throw new InvalidOperationException("TweenManager.Advance was called from inside a tween callback.");
        }

        // game time only runs forward; a bad frame time must not wind tweens back
        if (!(deltaSeconds > 0f))
        {
            deltaSeconds = 0f;
        }

        _advancing = true;
        try
        {
            // the count is fixed first, so tweens appended by callbacks wait for the next frame
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsActive)
                {
                    tween.Advance(deltaSeconds);
                }
            }
        }
        finally
        {
            _advancing = false;
            _tweens.RemoveAll(t => !t.IsActive);
        }
    }

    public void KillAll()
    {
        foreach (var tween in _tweens)
        {
            tween.Kill();
        }

        Sweep();
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/> (by reference) and returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        // a snapshot, because completion callbacks may make or kill tweens while we go
        var matches = _tweens.Where(t => t.IsActive && ReferenceEquals(t.Target, target)).ToArray();
        var killed = 0;
        foreach (var tween in matches)
        {
            if (tween.IsActive)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        Sweep();
        return killed;
    }

    private Tween Add(Action<float> apply, float duration)
    {
        if (float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween duration must be a number.");
        }

        var tween = new Tween(apply, duration);
        _tweens.Add(tween);
        return tween;
    }

    private void Sweep()
    {
        // during an advance the walk is by index, so removal waits until it ends
        if (!_advancing)
        {
            _tweens.RemoveAll(t => !t.IsActive);
        }
    }
}
