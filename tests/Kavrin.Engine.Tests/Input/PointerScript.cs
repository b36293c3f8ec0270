using System.Numerics;
using Kavrin.Engine.Input;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Input;

/// <summary>
/// Plays window reports into a headless world one frame at a time, the way a backend would: an 800×600
/// window at 96 dpi unless changed. Each call submits a report and steps one frame.
/// </summary>
public sealed class PointerScript : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;

    public PointerScript()
    {
        App = new HeadlessApp();
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public InputState Input => World.Input;

    public IReadOnlyList<Touch> Touches => Input.Touches;

    /// <summary>The held state carried into the next report (wheel and typed text are one-frame only).</summary>
    public PointerFrame Held { get; private set; } = new() { WindowWidth = Width, WindowHeight = Height, Dpi = 96f };

    public void Send(Func<PointerFrame, PointerFrame> change)
    {
        var frame = change(Held);
        Held = frame with { WheelDelta = 0f, TypedText = "" };
        Input.Submit(frame);
        App.Step();
    }

    /// <summary>A frame with nothing submitted.</summary>
    public void Idle(int frames = 1) => App.Step(frames);

    public void Press(float windowX, float windowY) => Send(f => f with { MousePosition = new Vector2(windowX, windowY), LeftButton = true });

    public void MoveTo(float windowX, float windowY) => Send(f => f with { MousePosition = new Vector2(windowX, windowY) });

    public void Release() => Send(f => f with { LeftButton = false });

    /// <summary>Real fingers, given in screen pixels (origin bottom left, y up); none lifts them all.</summary>
    public void Fingers(params (int Id, float X, float Y)[] screenPoints) =>
        Send(f => f with { Touches = [.. screenPoints.Select(p => new WindowTouch(p.Id, p.X, Height - p.Y))] });

    public Touch Finger(int id) => Assert.Single(Touches, t => t.FingerId == id);

    public void Dispose() => App.Dispose();
}
