using System.Diagnostics;
using System.Numerics;
using AR;
using AR.Models;
using AR.Visuals;
using Base;
using Installers;
using Kavrin;
using Kavrin.App;
using Kavrin.App.Scenes;
using Kavrin.Engine;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Scenes;
using Kavrin.Raylib;
using Module2;

// The room planner's drawn frame time in a real window: the app's world booted as the executable boots it,
// straight into the planner with fifty packaged chairs in the default room, in the 3D view, timed by the
// executable's own frame loop with nothing holding it back; then a window that only clears, timed the same
// way, for comparison. Writes a PNG of the planner's last frame.
// Usage: dotnet run -c Release --project tools/Kavrin.PlannerSoak [-- SHOT.png]   (needs a display; use xvfb-run)
// The bare window opens in a child process of this program (--bare-window): a second window in one process
// is not safe, the backend keeps the first window's GL entry points.
const int WindowWidth = 540;
const int WindowHeight = 960;
const double SettleSeconds = 2.0;
const double MeasureSeconds = 10.0;
const string Piece = "Chair01_Borrow";
const int Columns = 10;
const int Rows = 5;

// the default room is 4.4 m by 3.8 m, so fifty chairs fit only packed this close: neighbours overlap
const float Spacing = 0.4f;

const string BareWindowArgument = "--bare-window";

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};

var dataRoot = Path.Combine(Path.GetTempPath(), "kavrin-planner-soak-" + Environment.ProcessId);
try
{
    if (args is [BareWindowArgument])
    {
        Console.WriteLine(MeasureBareWindow(dataRoot, stop.Token));
        return 0;
    }

    var shot = Path.GetFullPath(args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "planner-soak-3d.png"));
    var bare = MeasureBareWindowApart(stop.Token);
    var planner = MeasurePlanner(dataRoot, shot, stop.Token);
    Console.WriteLine($"Bare window: {bare}");
    Console.WriteLine($"Planner, 3D view, {Columns * Rows} pieces ({planner.DrawCalls} draw calls a frame): {planner.Summary}");
    Console.WriteLine($"3D view written to {shot}");
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or TimeoutException)
{
    Console.Error.WriteLine($"The soak could not run: {e.Message}");
    return 1;
}
finally
{
    if (Directory.Exists(dataRoot))
    {
        Directory.Delete(dataRoot, recursive: true);
    }
}

static (string Summary, int DrawCalls) MeasurePlanner(string dataDirectory, string shot, CancellationToken stop)
{
    using var world = new World(new WorldOptions { DataDirectory = dataDirectory, LogToFile = false });
    world.Screen.Set(WindowWidth, WindowHeight, ScreenInfo.DefaultDpi);
    using var backend = OpenWindow(world, "Kavrin planner soak");
    KavrinApp.Configure(world);
    world.InstallProject(new ProjectInstaller());

    var assets = world.Assets.InitializeAsync();
    StepUntil(world, () => assets.IsCompleted, "the asset system's start");
    world.Scenes.LoadScene(SceneNames.ARModule);
    world.Step(1.0 / 60.0);
    world.Scenes.LoadScene(SceneNames.Module2, LoadSceneMode.Additive);
    world.Step(1.0 / 60.0);
    var view = world.FindObjectOfType<Module2View>() ?? throw new InvalidOperationException("The planner did not load");
    StepUntil(world, () => BaseModuleAPI.FetchedFurnitureList is not null && view.Walls.Count == 4, "the catalogue and the walls");

    var footprint = PlacePieces(world);
    world.Step(1.0 / 60.0);
    var mover = MainCameraMover.Instance ?? throw new InvalidOperationException("The planner has no camera mover");

    // what the 3D button does: its look and the mover's GoTo3D
    var buttons = world.FindObjectOfType<ViewButtonsPresenter>() ?? throw new InvalidOperationException("The planner has no view buttons");
    buttons.ProcessClick((int)CameraMode.ThreeD);
    Console.WriteLine($"{Columns * Rows} copies of {Piece} ({footprint.X:0.00} m by {footprint.Z:0.00} m each) {Spacing:0.0} m apart; 3D view asked for");

    // the move into the 3D view takes a second; the wait covers it
    new FrameLoop(world, SettleSeconds, () => backend.ShouldClose, pace: false).Run(stop);
    var registered = ARObjectsManager.ARModelTrackablesActive?.Count ?? 0;
    if (view.Walls.Count != 4 || registered != Columns * Rows || mover.CurrentMode != CameraMode.ThreeD || mover.IsMoving)
    {
        throw new InvalidOperationException($"{view.Walls.Count} walls, {registered} registered pieces, view {mover.CurrentMode} (moving: {mover.IsMoving}); 4, {Columns * Rows} and a settled 3D view wanted");
    }

    var loop = new FrameLoop(world, MeasureSeconds, () => backend.ShouldClose, pace: false);
    loop.Run(stop);
    var drawCalls = backend.DrawCalls;

    // read back in the frame after the timed ones, so the write is not timed
    world.ScreenCapture.Request(image => RaylibBackend.WritePng(image, shot));
    loop.Step(1.0 / 60.0);
    if (!File.Exists(shot))
    {
        throw new InvalidOperationException($"The 3D view was not written to {shot}");
    }

    return (loop.Stats.Summary(), drawCalls);
}

// this program again, with the bare window only; its one line of output is the frame timer's summary
static string MeasureBareWindowApart(CancellationToken stop)
{
    var host = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown");
    var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(host) == "dotnet")
    {
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
    }

    start.ArgumentList.Add(BareWindowArgument);
    using var child = Process.Start(start) ?? throw new InvalidOperationException($"{host} did not start");
    using var stopChild = stop.Register(() =>
    {
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // it had ended already
        }
    });
    var output = child.StandardOutput.ReadToEnd();
    if (!child.WaitForExit(TimeSpan.FromSeconds(60)) || child.ExitCode != 0)
    {
        throw new InvalidOperationException($"The bare window's run failed (exit code {(child.HasExited ? child.ExitCode : "none, still running")})");
    }

    return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault()
        ?? throw new InvalidOperationException("The bare window's run printed nothing");
}

static string MeasureBareWindow(string dataDirectory, CancellationToken stop)
{
    // a world with nothing in it: each frame polls the window, clears it and shows it; its log stays off the
    // output, which the parent reads
    using var world = new World(new WorldOptions { DataDirectory = dataDirectory, LogToFile = false, LogToConsole = false });
    using var backend = OpenWindow(world, "Kavrin bare window");
    new FrameLoop(world, SettleSeconds, () => backend.ShouldClose, pace: false).Run(stop);
    var loop = new FrameLoop(world, MeasureSeconds, () => backend.ShouldClose, pace: false);
    loop.Run(stop);
    return loop.Stats.Summary();
}

// as the executable opens it with --uncapped: no vsync and no frame rate cap
static RaylibBackend OpenWindow(World world, string title)
{
    var backend = new RaylibBackend(new RaylibBackendOptions
    {
        Width = WindowWidth,
        Height = WindowHeight,
        Title = title,
        VSync = false,
        TargetFps = 0,
    }, world.Logger);
    backend.Attach(world);
    return backend;
}

// the chairs as a confirmed placement leaves them: dressed with their textures, measured, out of their
// placement root and registered; a grid centred in the room
static Vector3 PlacePieces(World world)
{
    var template = Loaded(world, world.Assets.LoadModel(Piece));
    var albedo = Loaded(world, world.Assets.LoadTexture(Piece + "_Diffuse"));
    var normal = Loaded(world, world.Assets.LoadTexture(Piece + "_Normal"));
    var metal = Loaded(world, world.Assets.LoadTexture(Piece + "_MetallicSmoothness"));
    var root = new GameObject(world, "AR Root");
    var footprint = Vector3.Zero;
    for (var i = 0; i < Columns * Rows; i++)
    {
        var copy = template.Instantiate(world, Guid.NewGuid().ToString("D"));
        var model = copy.AddComponent<ARObjectModel>();
        var appearance = copy.AddComponent<ObjectAppearance>();
        appearance.SetupRenderers(albedo, normal, metal);
        model.Init(Piece, copy, appearance, ARObjectModel.ARObjectType.Furniture);
        root.Transform.Position = new Vector3((i % Columns - (Columns - 1) / 2f) * Spacing, 0f, (i / Columns - (Rows - 1) / 2f) * Spacing);
        model.InitialSetup(root.Transform, worldPositionStays: false);
        copy.Transform.SetParent(null, worldPositionStays: true);
        ARObjectsManager.AddARObject(model);
        footprint = model.SizeWithSafeArea?.MeshLinearSize ?? footprint;
    }

    EngineObject.Destroy(root);
    return footprint;
}

static T Loaded<T>(World world, AssetLoad<T> load)
    where T : class
{
    StepUntil(world, () => load.IsDone, $"the load of {load.Address}");
    return load.Result ?? throw new InvalidOperationException($"The load of {load.Address} failed: {load.Error?.Message}");
}

// loads decode on worker threads and finish on the loop, so frames are stepped until they have
static void StepUntil(World world, Func<bool> done, string what)
{
    var clock = Stopwatch.StartNew();
    while (!done())
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(60))
        {
            throw new TimeoutException($"{what} did not happen within 60 s");
        }

        world.Step(1.0 / 60.0);
    }
}
