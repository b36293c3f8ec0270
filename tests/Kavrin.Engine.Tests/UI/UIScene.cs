using System.Numerics;
using Kavrin.Engine.Input;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

/// <summary>
/// A headless world with a 540 x 960 window (canvas scale 0.5, so the canvas is 1080 x 1920 units and a
/// canvas unit is half a pixel) and one canvas, plus a finger to drive the pointer system.
/// </summary>
internal sealed class UIScene : IDisposable
{
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    public UIScene()
    {
        World.Screen.Set(ScreenWidth, ScreenHeight, 96f);
        Canvas = UIFactory.CreateCanvas(World, "Canvas");
    }

    public HeadlessApp App { get; } = new();

    public World World => App.World;

    public Canvas Canvas { get; }

    public PointerEventSystem Pointer => PointerEventSystem.For(World);

    public void Down(Vector2 screen) => Send(screen, TouchPhase.Began);

    public void MoveTo(Vector2 screen) => Send(screen, TouchPhase.Moved);

    public void Up(Vector2 screen) => Send(screen, TouchPhase.Ended);

    public void Tap(Vector2 screen)
    {
        Down(screen);
        Up(screen);
    }

    /// <summary>Presses, moves in <paramref name="steps"/> frames (stepping the world between them) and lifts at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        for (var i = 1; i <= steps; i++)
        {
            App.Step();
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }

        Up(to);
    }

    public void Send(Vector2 screen, TouchPhase phase, int finger = 0) =>
        Pointer.Process([new Touch(finger, screen, Vector2.Zero, phase)]);

    public void Dispose() => App.Dispose();
}
