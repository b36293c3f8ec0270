using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests;

/// <summary>
/// Drives a headless app as a user would. Taps, drags and keys are the fixture's own (<see cref="HeadlessApp.Tap(string, int)"/>
/// and the rest); these are the older names for them and the look-ups the app's tests share.
/// </summary>
public static class AppDriver
{
    /// <summary>A tap at a screen point (bottom-left origin).</summary>
    public static void TapAt(this HeadlessApp app, Vector2 screenPoint) => app.Tap(screenPoint);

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

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public static void RunUntil(this HeadlessApp app, Func<bool> condition, double maxSeconds, string what) =>
        app.StepUntil(condition, maxSeconds, what);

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
