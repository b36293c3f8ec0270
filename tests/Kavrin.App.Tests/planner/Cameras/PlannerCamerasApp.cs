using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

/// <summary>
/// A module scene holding the default room's four walls, an overlay canvas with a text field, and the
/// camera rig built over them, as the planner lays them out; with fingers and keys to drive it.
/// </summary>
internal sealed class PlannerCamerasApp : IDisposable
{
    public const string SceneName = "PlannerCameras";

    public static readonly Vector2 RoomSize = new(4.4f, 3.8f);

    private static readonly Vector3[] Corners = [new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)];

    private CameraRig? _rig;
    private InputField? _field;

    public PlannerCamerasApp(bool withArScene = false)
    {
        App = ShellApp.Create();
        World.Scenes.Register(SceneName, Build);
        if (withArScene)
        {
            App.Load(Kavrin.App.Scenes.SceneNames.ARModule);
            App.Load(SceneName, LoadSceneMode.Additive);
        }
        else
        {
            App.Load(SceneName);
        }

        // the mover collects the walls and connects the zoom at the end of its first frame
        App.Step();
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public CameraRig Rig => _rig!;

    public MainCameraMover Mover => Rig.Mover;

    public Camera Main => Rig.MainCamera;

    public Transform Anchor(string name) => App.Object(name).Transform;

    public IReadOnlyList<WallManager> Walls => Mover.Walls;

    public InputField Field => _field!;

    public Vector2 ScreenSize => new(World.Screen.Width, World.Screen.Height);

    public static bool ShowsPlanLook(WallManager wall) =>
        wall.wallRenderer!.SharedMaterial is { } look && (ReferenceEquals(look, wall.wall2DMaterial) || ReferenceEquals(look, wall.wall2DSelectedMaterial));

    public void Dispose()
    {
        WallManager.Deselect();
        App.Dispose();
    }

    /// <summary>
    /// Holds the first finger at a screen point for one frame, with a second one mirrored about the window
    /// centre when <paramref name="mirrored"/>; up lifts both where they were.
    /// </summary>
    public void Finger(Vector2 screenPoint, bool down = true, bool mirrored = false, params Key[] keys)
    {
        var mirror = ScreenSize - screenPoint;
        (int, Vector2)[] fingers = !down ? [] : mirrored ? [(0, screenPoint), (1, mirror)] : [(0, screenPoint)];
        App.Hold(fingers, keys);
    }

    /// <summary>Presses, moves in even steps over <paramref name="frames"/> frames and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20) => App.Drag(from, to, frames);

    /// <summary>Holds keys (and nothing else) for about <paramref name="seconds"/>, then lets them go.</summary>
    public void Hold(double seconds, params Key[] keys)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / App.FrameTime));
        for (var i = 0; i < frames; i++)
        {
            Keys(keys);
        }

        Keys();
    }

    /// <summary>Holds exactly these keys, with no finger down, for one frame.</summary>
    public void Keys(params Key[] keys) => App.Hold([], keys);

    /// <summary>Switches the view as the button would and lets the move finish.</summary>
    public void Settle(int mode)
    {
        Rig.ViewButtons.ProcessClick(mode);
        App.Run(1.2);
        Assert.False(Mover.IsMoving);
    }

    private void Build(SceneBuildContext context)
    {
        var canvas = UIFactory.CreateCanvas(context, "PlannerCanvas", sortOrder: 1);
        var overlay = UIFactory.CreateFill(canvas, "mainView");
        _field = UIFactory.AddInputField(overlay, "searchField", "Search", AnchorPreset.BottomCenter, new Vector2(0f, 60f), new Vector2(600f, 100f));
        _rig = CameraRigBuilder.Build(context, overlay, Vector3.Zero, RoomSize);
        RoomWallsBuilder.Build(context, overlay, Corners, _rig.MainCamera, touchSensitive: 100f);
    }
}
