using System.Runtime.InteropServices;
using Kavrin.App;
using Kavrin.Engine;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Device;
using Kavrin.Engine.Input;
using Kavrin.Raylib;

namespace Kavrin;

/// <summary>Creates the world for the chosen mode, boots the app in it and runs it until it is asked to stop.</summary>
public sealed class AppHost(LaunchOptions options, string dataDirectory)
{
    public int Run()
    {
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

        using var window = options.Headless ? null : OpenWindow(world);
        if (!options.Headless && window is null)
        {
            return 4;
        }

        var player = script is null ? null : new InputScriptPlayer(script, window);
        if (player is not null)
        {
            world.Backend = player;
        }

        try
        {
            KavrinApp.Boot(world);
        }
        catch (Exception e)
        {
            world.Logger.Error($"Kavrin could not start: {(e.InnerException ?? e).Message}\n{e}");
            return 1;
        }

        var loop = new FrameLoop(world, options.RunForSeconds, () => window?.ShouldClose == true, pace: window is null);
        loop.Run(stop.Token);
        CaptureLastFrame(world, loop);
        world.Logger.Info(loop.Stats.Summary());
        world.Logger.Info($"Kavrin stopped after {world.Time.FrameCount} frames ({world.Time.RealtimeSinceStartup:0.0} s)");

        // an unattended run whose script could not be played through fails, so a test sees it at once
        return player is { Failed: true } ? 5 : 0;
    }

    private RaylibBackend? OpenWindow(World world)
    {
        try
        {
            var backend = new RaylibBackend(new RaylibBackendOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                VSync = !options.Uncapped,
                TargetFps = options.Uncapped ? 0 : 60,
            }, world.Logger);
            backend.Attach(world);
            return backend;
        }
        catch (Exception e)
        {
            world.Logger.Error($"The window could not be opened: {e.Message}. Is a display available? Use --headless to run without one.");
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
