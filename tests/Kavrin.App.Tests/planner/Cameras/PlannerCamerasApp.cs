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

    /// <summary>Holds the first finger (Ctrl adds the mirrored second one) at a screen point for one frame.</summary>
    public void Finger(Vector2 screenPoint, bool down = true, bool mirrored = false, params Key[] keys)
    {
        var screen = World.Screen;
        World.Input.Submit(new PointerFrame
        {
            MousePosition = new Vector2(screenPoint.X, screen.Height - screenPoint.Y),
            LeftButton = down,
            Control = mirrored,
            KeysHeld = keys.Length == 0 ? PointerFrame.NoKeys : new HashSet<Key>(keys),
            WindowWidth = screen.Width,
            WindowHeight = screen.Height,
        });
        App.Step();
    }

    /// <summary>Presses, moves in even steps over <paramref name="frames"/> frames and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        Finger(from);
        for (var i = 1; i <= frames; i++)
        {
            Finger(Vector2.Lerp(from, to, i / (float)frames));
        }

        Finger(to, down: false);
    }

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

    public void Keys(params Key[] keys)
    {
        var screen = World.Screen;
        World.Input.Submit(new PointerFrame
        {
            MousePosition = new Vector2(-100f, -100f),
            KeysHeld = keys.Length == 0 ? PointerFrame.NoKeys : new HashSet<Key>(keys),
            WindowWidth = screen.Width,
            WindowHeight = screen.Height,
        });
        App.Step();
    }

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
