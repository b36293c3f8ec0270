using System.Numerics;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests;

/// <summary>Drives a headless app as a user would: finds controls by name and taps them with the emulated finger.</summary>
internal static class AppDriver
{
    /// <summary>Presses in one frame and lifts in the next, at the centre of the visible object of that name.</summary>
    public static void Tap(this HeadlessApp app, string name)
    {
        Assert.True(ScreenObjectLocator.TryLocate(app.World, name, out var point), $"\"{name}\" is not on screen");
        app.TapAt(point);
    }

    /// <summary>A tap at a screen point (bottom-left origin).</summary>
    public static void TapAt(this HeadlessApp app, Vector2 screenPoint)
    {
        var screen = app.World.Screen;
        var window = new Vector2(screenPoint.X, screen.Height - screenPoint.Y);
        app.World.Input.Submit(new PointerFrame { MousePosition = window, LeftButton = true, WindowWidth = screen.Width, WindowHeight = screen.Height });
        app.Step();
        app.World.Input.Submit(new PointerFrame { MousePosition = window, LeftButton = false, WindowWidth = screen.Width, WindowHeight = screen.Height });
        app.Step();
    }

    /// <summary>The first object of that name in the loaded and persistent scenes, active or not.</summary>
    public static GameObject Object(this HeadlessApp app, string name)
    {
        foreach (var root in app.World.Scenes.AllRoots())
        {
            if (FindBelow(root, name) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"There is no object named \"{name}\"");
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public static void RunUntil(this HeadlessApp app, Func<bool> condition, double maxSeconds, string what)
    {
        var frames = (int)Math.Ceiling(maxSeconds / app.FrameTime);
        for (var i = 0; i < frames && !condition(); i++)
        {
            app.Step();
        }

        Assert.True(condition(), $"{what} did not happen within {maxSeconds} s");
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work that ends on other threads (decoding,
    /// downloads) and so cannot be counted in frames; fails after <paramref name="patienceSeconds"/> of wall time.
    /// </summary>
    public static void StepUntilDone(this HeadlessApp app, Func<bool> condition, string what, double patienceSeconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < patienceSeconds, $"{what} did not happen in time");
            app.Step();
        }
    }

    /// <summary>Holds <paramref name="keys"/> for one frame and lets them go in the next.</summary>
    public static void PressKeys(this HeadlessApp app, params Key[] keys)
    {
        var screen = app.World.Screen;
        app.World.Input.Submit(new PointerFrame { KeysHeld = new HashSet<Key>(keys), WindowWidth = screen.Width, WindowHeight = screen.Height });
        app.Step();
        app.World.Input.Submit(new PointerFrame { WindowWidth = screen.Width, WindowHeight = screen.Height });
        app.Step();
    }

    public static List<string> Infos(this HeadlessApp app) => [.. app.Log.Texts(LogLevel.Info)];

    private static GameObject? FindBelow(GameObject gameObject, string name)
    {
        if (gameObject.Name == name)
        {
            return gameObject;
        }

        foreach (var child in gameObject.Transform.Children)
        {
            if (FindBelow(child.GameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
