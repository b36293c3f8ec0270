using System.Runtime.InteropServices;
using Kavrin;
using Kavrin.App;
using Kavrin.Engine;
using Kavrin.Engine.Storage;

var options = LaunchOptions.Parse(args, out var parseError);
if (options is null)
{
    Console.Error.WriteLine(parseError);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

var dataDirectory = options.DataDirectory is { } chosen
    ? DataFolder.Resolve(["--data-dir", chosen], Environment.GetEnvironmentVariable)
    : DataFolder.Resolve([], Environment.GetEnvironmentVariable);
if (!DataFolder.EnsureWritable(dataDirectory, out var folderError))
{
    Console.Error.WriteLine($"Kavrin cannot keep its data: {folderError}");
    Console.Error.WriteLine("Choose another folder with --data-dir DIR or the KAVRIN_DATA_DIR environment variable.");
    return 3;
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
world.Logger.Info($"Kavrin starting (headless), data folder {dataDirectory}");
if (!options.Headless)
{
    world.Logger.Info("No window backend is built in yet; running headless");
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

var frames = new HeadlessRunner(world, options.RunForSeconds).Run(stop.Token);
world.Logger.Info($"Kavrin stopped after {frames} frames ({world.Time.RealtimeSinceStartup:0.0} s)");
return 0;
