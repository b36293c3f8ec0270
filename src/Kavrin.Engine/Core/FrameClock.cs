namespace Kavrin.Engine.Core;

/// <summary>
/// The loop's clock. Game time follows <see cref="TimeScale"/>; real time does not. Tests step it by hand
/// through the world, the app from a stopwatch.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Game seconds since start, as a double so long runs keep their precision.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the application started, unaffected by the time scale.</summary>
    public double RealtimeSinceStartup => UnscaledTimeAsDouble;

    /// <summary>The number of the current frame: 1 during the first step, 0 before any.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative");
            }

            _timeScale = value;
        }
    }

    internal void Advance(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds))
        {
            realDeltaSeconds = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)realDeltaSeconds;
        UnscaledTimeAsDouble += realDeltaSeconds;
        var gameDelta = realDeltaSeconds * _timeScale;
        DeltaTime = (float)gameDelta;
        TimeAsDouble += gameDelta;
    }
}
