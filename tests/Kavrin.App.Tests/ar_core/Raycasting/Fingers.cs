using System.Numerics;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore.Raycasting;

/// <summary>Real fingers for a headless app in the default 540 × 960 portrait window, given in screen pixels (origin bottom left).</summary>
internal static class Fingers
{
    public const int Width = 540;
    public const int Height = 960;

    public static readonly Vector2 Centre = new(Width / 2, Height / 2);

    /// <summary>Reports these fingers (none lifts them all) and steps one frame.</summary>
    public static void Touch(HeadlessApp app, params (int Id, Vector2 At)[] fingers)
    {
        app.World.Screen.Set(Width, Height, 96f);
        app.Hold(fingers);
    }
}
