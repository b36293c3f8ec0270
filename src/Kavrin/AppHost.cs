using System.Runtime.InteropServices;
using Kavrin.App;
using Kavrin.Engine;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Device;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Raylib;

namespace Kavrin;

/// <summary>Creates the world for the chosen mode, boots the app in it and runs it until it is asked to stop.</summary>
public sealed class AppHost(LaunchOptions options, string dataDirectory)
{
    public int Run()
    {
        var startup = new StartupTimes();
        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Load(inputFile);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });

        using var world = new World(new WorldOptions { DataDirectory = dataDirectory });
        world.Logger.Info($"Kavrin starting ({(options.Headless ? "headless" : "window")}), data folder {dataDirectory}");
        // until the first frame reports the window, the screen is the size asked for
        world.Screen.Set(options.WindowWidth, options.WindowHeight, ScreenInfo.DefaultDpi);
        ApplyCameraPreset(world);
        world.Assets.RunStore = options.ContentStore;

        // work every run pays once, started on workers now so that no frame waits for it later: the
        // asset readers' and the catalogue reader's first use, the try-on room's pictures, the app's code
        // (the drawing code first: the first frame needs it within a few tens of milliseconds)
        _ = Kavrin.Engine.Assets.AssetWarmup.Start(world);
        KavrinApp.StartWarmUp();
        _ = CodeWarmup.Start(typeof(RaylibBackend).Assembly, typeof(World).Assembly, typeof(KavrinApp).Assembly);

        // opening the window takes longest, so the app boots and steps its first frame on a worker meanwhile;
        // the window then draws a frame that is ready at once
        var windowLog = new HeldLogSink();
        var prepared = options.Headless ? null : Task.Factory.StartNew(() => Prepare(world), TaskCreationOptions.LongRunning);
        using var window = options.Headless ? null : OpenWindow(windowLog);
        var bootFailure = prepared is null ? Boot(world) : prepared.GetAwaiter().GetResult();
        windowLog.Release(world.Logger);
        if (!options.Headless && window is null)
        {
            return 4;
        }

        if (bootFailure is not null)
        {
            world.Logger.Error($"Kavrin could not start: {(bootFailure.InnerException ?? bootFailure).Message}\n{bootFailure}");
            return 1;
        }

        startup.Booted();
        if (window is not null)
        {
            window.Attach(world);
            startup.WindowOpened(window.OpenedAt);
        }

        if (options.ImportFile is { } import)
        {
            Kavrin.App.MyPieces.StartupImport.Start(world, import);
        }

        var player = script is null ? null : new InputScriptPlayer(script, window);
        if (player is not null)
        {
            world.Backend = player;
        }

        var loop = new FrameLoop(world, options.RunForSeconds, () => window?.ShouldClose == true, pace: window is null)
        {
            FrameDrawn = window is null ? null : () => window.DrewLastFrame,
            FixedStep = options.FixedStep,
            BackToBack = options.FixedStep && (window is null || options.Uncapped),
            Stats = new FrameStats { KeepTimeline = options.FrameLog is not null },
            FirstFrameStarting = startup.FirstFrameStarting,
            FirstFrameEnded = window is null ? null : () =>
            {
                startup.FirstFrameEnded(window.LastDrawMilliseconds);
                world.Logger.Info(startup.Summary());
            },
        };
        loop.Run(stop.Token);
        CaptureLastFrame(world, loop);
        world.Logger.Info(loop.Stats.Summary());
        if (world.Assets.RemoteBaseUrl is not null)
        {
            world.Logger.Info(world.Assets.StoreTraffic.Summary());
        }

        WriteFrameLog(world, loop.Stats);
        if (loop.Stats.Skipped > 0)
        {
            world.Logger.Info($"Kept the last image for {loop.Stats.Skipped} unchanged frames");
        }

        world.Logger.Info($"Kavrin stopped after {world.Time.FrameCount} frames ({world.Time.RealtimeSinceStartup:0.0} s)");

        // an unattended run whose script could not be played through fails, so a test sees it at once
        return player is { Failed: true } ? 5 : 0;
    }

    private void WriteFrameLog(World world, FrameStats stats)
    {
        if (options.FrameLog is not { } path)
        {
            return;
        }

        try
        {
            stats.WriteTimeline(path);
            world.Logger.Info($"Wrote the frame timeline to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Logger.Warning($"The frame timeline could not be written to {path}: {e.Message}");
        }
    }

    private static Exception? Boot(World world)
    {
        try
        {
            KavrinApp.Boot(world);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    // the first frame loads the first scene; stepped before the window is attached, it draws nothing
    private static Exception? Prepare(World world)
    {
        var failure = Boot(world);
        if (failure is not null)
        {
            return failure;
        }

        try
        {
            world.Step(0.0);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private RaylibBackend? OpenWindow(HeldLogSink log)
    {
        var logger = new Logger();
        logger.AddSink(log);
        try
        {
            return new RaylibBackend(new RaylibBackendOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                VSync = !options.Uncapped,
                TargetFps = options.Uncapped ? 0 : 60,
                SkipUnchangedFrames = !options.AlwaysRedraw,
                Deterministic = options.FixedStep,
            }, logger);
        }
        catch (Exception e)
        {
            logger.Error($"The window could not be opened: {e.Message}. Is a display available? Use --headless to run without one.");
            return null;
        }
    }

    private void CaptureLastFrame(World world, FrameLoop loop)
    {
        if (options.CaptureFile is not { } path)
        {
            return;
        }

        if (world.ScreenCapture.Grabber is null)
        {
            world.Logger.Warning("--capture needs a window: nothing is drawn without one");
            return;
        }

        // the frame drawn now is the last one; it is read back right after it is drawn
        world.ScreenCapture.Request(image => RaylibBackend.WritePng(image, path));
        loop.Step(1.0 / 60.0);
        world.Logger.Info($"Captured the last frame to {path}");
    }

    private void ApplyCameraPreset(World world)
    {
        var state = options.CameraPermission switch
        {
            "granted" => PermissionState.Granted,
            "denied" => PermissionState.DeniedPermanently,
            "ask" => PermissionState.NotAsked,
            _ => (PermissionState?)null,
        };
        if (state is { } preset)
        {
            world.Permissions.Set(PermissionStore.Camera, preset);
        }
    }
}
