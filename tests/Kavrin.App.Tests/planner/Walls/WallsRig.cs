using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

/// <summary>
/// A scene with the planner's walls as the builder makes them, seen from 10 m above by an orthographic main
/// camera (+X right, +Z up the screen, 4.8 m half height, so 100 px a metre in the 540×960 window at 96 dpi),
/// with the tap-to-deselect ground and the undo history on the corners. Fingers are screen pixels (origin
/// bottom left, y up); every call submits one window report and steps one frame.
/// </summary>
internal sealed class WallsRig : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const float OrthographicSize = 4.8f;
    public const float SceneTouchSensitive = 150f;

    public static readonly Vector3[] DefaultCorners =
    [
        new(-2.2f, 0f, -1.9f),
        new(2.2f, 0f, -1.9f),
        new(2.2f, 0f, 1.9f),
        new(-2.2f, 0f, 1.9f),
    ];

    public WallsRig(IReadOnlyList<Vector3>? corners = null)
    {
        App = ShellApp.Headless();

        // the labels' texts are asserted in metric whatever the machine's locale
        World.Preferences.SetString(UnitsSetting.PreferenceKey, UnitsSetting.MetricValue);
        World.Screen.Set(Width, Height, 96f);
        App.Hold([]);
        World.Scenes.Register("WallsRig", context => Build(context, corners ?? DefaultCorners));
        App.Load("WallsRig");
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public Camera Camera { get; private set; } = null!;

    public Canvas Overlay { get; private set; } = null!;

    public RoomWalls Room { get; private set; } = null!;

    public MeshClickDetector Ground { get; private set; } = null!;

    public UserStepHistory History { get; private set; } = null!;

    public IReadOnlyList<WallManager> Walls => Room.Walls;

    public IReadOnlyList<Transform> Points => Room.Points;

    public RoomOutline Outline => Room.Outline;

    public string[] Lengths() => [.. Walls.Select(w => w.sizeLabel!.Value)];

    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where the wall's box is on screen (its centre, half way up).</summary>
    public Vector2 WallAt(int wall) => Screen(Walls[wall].wall!.Position);

    /// <summary>Where the corner's touch sphere is on screen (at the top of the walls).</summary>
    public Vector2 PointAt(int point) => Screen(Points[point].Position + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f));

    public WallTouchDetector Box(int wall) => Walls[wall].wall!.GetComponent<WallTouchDetector>()!;

    public WorldLabel Label(int wall) => Walls[wall].sizeLabel!.GetComponentInParent<WorldLabel>()!;

    public void Press(Vector2 at, params Key[] keys) => App.Hold([(0, at)], keys);

    public void Lift() => App.Hold([]);

    /// <summary>Lets the double-tap window go by, so the next tap is a tap of its own.</summary>
    public void Pause() => App.StepBy(RoomOutline.DoubleTapSeconds + 0.1);

    /// <summary>Where a UI element of that name is on screen, failing the test when none shows.</summary>
    public Vector2 Ui(string name)
    {
        Assert.True(Kavrin.Engine.Automation.ScreenObjectLocator.TryLocate(World, name, takingInput: true, out var at), $"{name} is not on screen taking input");
        return at;
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Lift();
    }

    /// <summary>Presses at <paramref name="from"/>, moves the finger by each step in turn (a frame each) and lifts it.</summary>
    public Vector2 Drag(Vector2 from, params Vector2[] steps) => Drag(from, [], steps);

    /// <summary>As <see cref="Drag(Vector2, Vector2[])"/>, holding <paramref name="keys"/> all the while.</summary>
    public Vector2 Drag(Vector2 from, Key[] keys, params Vector2[] steps)
    {
        Press(from, keys);
        var at = from;
        foreach (var step in steps)
        {
            at += step;
            Press(at, keys);
        }

        Lift();
        return at;
    }

    public static Vector2[] Repeat(Vector2 step, int count) => Enumerable.Repeat(step, count).ToArray();

    public void Dispose() => App.Dispose();

    private void Build(Kavrin.Engine.Scenes.SceneBuildContext context, IReadOnlyList<Vector3> corners)
    {
        var eye = context.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), EulerAngles.ToQuaternion(90f, 0f, 0f));
        Camera = eye.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = OrthographicSize;
        Overlay = UIFactory.CreateCanvas(context, "overlay");
        Room = RoomWallsBuilder.Build(context, Overlay, corners, Camera, SceneTouchSensitive);
        Ground = RoomWallsBuilder.AddGround(context, 40f);
        History = context.CreateObject("history").AddComponent<UserStepHistory>();
        History.keyPoints = [.. Room.Points];
        History.cornerRing = Room.Outline;
        Room.Outline.Changed += () => History.keyPoints = [.. Room.Points];
    }
}
