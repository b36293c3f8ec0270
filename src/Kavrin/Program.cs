/*
 * Takes the command line through a fixed series of checks: arguments, help, display, then a
 * writable data folder. The first to stop the start sets the exit code (2, 0, 6 or 3); otherwise
 * AppHost runs and supplies it.
 */
using Kavrin;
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

// A headless run skips the check, so it starts without a display.
if (!options.Headless && DisplayCheck.FindProblem(Environment.GetEnvironmentVariable) is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 6;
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

return new AppHost(options, dataDirectory).Run();
