using System.Numerics;
using Kavrin.App.Tests.TryOn.Module1Tests;
using Kavrin.Engine.Automation;
using Module1;

namespace Kavrin.App.Tests.TryOn.Tape;

/// <summary>The try-on with its first scan done and the floor grown a little, tapped at points of the room through the AR camera.</summary>
public sealed class TapeRig : IDisposable
{
    public TapeRig()
    {
        TryOn.ScanRoom();
        TryOn.App.Run(2.0);
    }

    public TryOnApp TryOn { get; } = new();

    public TapeMeasure Tape => TryOn.View.tapeMeasure!;

    /// <summary>Where <paramref name="world"/> is on screen (pixels, origin bottom left).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var screen = TryOn.Device.Camera!.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f && screen.X > 0f && screen.X < TryOn.World.Screen.Width && screen.Y > 0f && screen.Y < TryOn.World.Screen.Height, $"{world} is off screen at {screen}");
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A tap on the room at <paramref name="world"/>.</summary>
    public void TapAt(Vector3 world) => TryOn.App.Tap(ScreenOf(world));

    public void TapButton() => TryOn.App.Tap("measureButton");

    /// <summary>A tape line from <paramref name="from"/> to <paramref name="to"/>, both tapped on the room.</summary>
    public TapeLine Measure(Vector3 from, Vector3 to)
    {
        var before = Tape.Lines.Count;
        TapAt(from);
        TapAt(to);
        Assert.Equal(before + 1, Tape.Lines.Count);
        return Tape.Lines[^1];
    }

    /// <summary>The on-screen entry of that name, as a script's dump lists it; null when it is not on screen.</summary>
    public ScreenDumpEntry? Dumped(string name) => ScreenDump.Collect(TryOn.World).FirstOrDefault(e => e.Name == name);

    public void Dispose() => TryOn.Dispose();
}
