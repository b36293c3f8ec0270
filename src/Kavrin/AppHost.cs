using System.Runtime.InteropServices;
using Kavrin.App;
using Kavrin.Engine;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Device;
using Kavrin.Engine.Input;
using Kavrin.Engine.Loop;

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

        IFrameBackend? backend = null;
        if (!options.Headless)
        {
            world.Logger.Info("No window backend is built in yet; running headless");
        }

        world.Backend = script is null ? backend : new InputScriptPlayer(script, backend);
        try
        {
            KavrinApp.Boot(world);
        }
        catch (Exception e)
        {
            world.Logger.Error($"Kavrin could not start: {(e.InnerException ?? e).Message}\n{e}");
            return 1;
        }

        var frames = new HeadlessRunner(world, options.RunForSeconds).Run(stop.Token);
        world.Logger.Info($"Kavrin stopped after {frames} frames ({world.Time.RealtimeSinceStartup:0.0} s)");
        return 0;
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
