/*
 * Parses the options, then takes one of three paths: --index replays a single input in this
 * process, --child runs one reader over its inputs, and otherwise the program starts itself once
 * per reader and adds up the results. A child sends its table row and then its finding lines on
 * standard output, and marked lines on standard error: "@" with an input's index, "=" with the
 * closing figures. The child branch writes that format and the loop over the names parses it, so
 * the two must change together. The exit code is 0 when nothing was found, 1 for findings and 2
 * for an unknown option or reader; a child that finishes returns 0 even with findings, because the
 * parent judges by the figures.
 */
using System.Diagnostics;
using System.Globalization;
using Kavrin.Fuzz;

// dotnet run -c Release --project tools/Kavrin.Fuzz -- [--per-reader N] [--seed S] [--reader NAME] [--index I [--write FILE]]
// Each reader runs in a child process of its own, so a reader that takes the process down (a stack overflow)
// is reported as a crash at the input it was reading, and the other readers still run.
var perReader = FuzzRunner.DefaultPerReader;
var seed = 1;
int? index = null;
string? reader = null;
string? write = null;
var child = false;
for (var i = 0; i < args.Length; i++)
{
    // Moves the loop's own i onto the value, so the loop's next step goes past it: for "--seed 7"
    // the 7 is never looked at as an option. When the value is missing, i has not moved yet and
    // the message names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--per-reader":
            perReader = int.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        case "--reader":
            reader = Value();
            break;
        case "--index":
            index = int.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        case "--write":
            write = Value();
            break;
        case "--child":
            child = true;
            break;
        case "--help" or "-h":
            Console.WriteLine("Kavrin.Fuzz [--per-reader N (default 2000)] [--seed S (default 1)] [--reader NAME] [--index I [--write FILE]]");
            Console.WriteLine("readers: " + string.Join(", ", ReaderTargets.Names));
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; see --help");
            return 2;
    }
}

if (reader is not null && !ReaderTargets.Names.Contains(reader))
{
    Console.Error.WriteLine($"Unknown reader \"{reader}\"; the readers are {string.Join(", ", ReaderTargets.Names)}");
    return 2;
}

var content = ReaderTargets.FindContentRoot();
if (index is { } only)
{
    // one input again, with the whole exception
    var target = ReaderTargets.Create(reader ?? ReaderTargets.Names[0], content);
    var input = Mutator.Make(target, seed, only);
    // Written before the reader runs, since a replay has no child process around it: if the input
    // takes the process down, the file is already on disk.
    if (write is not null)
    {
        File.WriteAllBytes(write, input);
    }

    var single = FuzzRunner.Run(target, seed, 1, only);
    Console.WriteLine(ReaderReport.Header);
    Console.WriteLine(single.Row);
    Console.Write(single.Details());
    return single.Unexpected + single.Hangs == 0 ? 0 : 1;
}

if (child)
{
    // the parent reads the index of each input from the error stream and the figures from its last line
    var report = FuzzRunner.Run(ReaderTargets.Create(reader!, content), seed, perReader, starting: i => Console.Error.WriteLine("@" + i));
    Console.WriteLine(report.Row);
    Console.Write(report.Details());
    // Has to stay the last thing a child writes: the parent takes a missing "=" line as a crash. A
    // run of 2000 inputs with 3 unexpected exceptions and no hang gives "=2000 3 0".
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"={report.Inputs} {report.Unexpected} {report.Hangs}"));
    return 0;
}

Console.WriteLine($"seed {seed}, {perReader:N0} inputs per reader, {FuzzRunner.HangLimit.TotalSeconds:F0} s each at most, each reader in a process of its own");
Console.WriteLine("peak MB: the working set after an input; alloc MB: the most one input allocated; slowest ms: the longest one input took; at: which input");
Console.WriteLine(ReaderReport.Header);
var names = reader is null ? ReaderTargets.Names : [reader];
var details = new List<string>();
long inputs = 0, unexpected = 0, hangs = 0, crashes = 0;
foreach (var name in names)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
    // Started through the dotnet host, the process path is the host and not this program, so the
    // assembly has to come first among the arguments.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
    {
        start.ArgumentList.Add(typeof(ReaderReport).Assembly.Location);
    }

    foreach (var argument in new[] { "--child", "--reader", name, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--per-reader", perReader.ToString(CultureInfo.InvariantCulture) })
    {
        start.ArgumentList.Add(argument);
    }

    using var process = Process.Start(start)!;
    var lastIndex = -1;
    string? figures = null;
    var errors = new List<string>();
    // Both streams are drained at the same time: read one after the other, a child blocked on the
    // full pipe of the second would never close the first, and both processes would wait forever.
    var errorReader = Task.Run(() =>
    {
        while (process.StandardError.ReadLine() is { } line)
        {
            if (line.StartsWith('@'))
            {
                lastIndex = int.Parse(line.AsSpan(1), CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith('='))
            {
                figures = line[1..];
            }
            else if (errors.Count < 20)
            {
                errors.Add(line);
            }
        }
    });
    var output = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    process.WaitForExit();
    // The process can have exited while its last error lines are still unread, so lastIndex,
    // figures and errors are complete only after this wait.
    errorReader.Wait();
    if (figures is not null && output.Length > 0)
    {
        Console.WriteLine(output[0]);
        details.AddRange(output.Skip(1));
        var parts = figures.Split(' ').Select(p => long.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        inputs += parts[0];
        unexpected += parts[1];
        hangs += parts[2];
    }
    else
    {
        // A crashed reader adds nothing to the input total. Its index stays -1 if the child died
        // before it announced an input.
        crashes++;
        Console.WriteLine($"{name,-14} crashed at input {lastIndex} (exit code {process.ExitCode})");
        details.Add($"  {name} --seed {seed} --index {lastIndex}: the process died: {string.Join(" | ", errors.Take(5))}");
    }
}

foreach (var line in details)
{
    Console.WriteLine(line);
}

Console.WriteLine($"total: {inputs:N0} inputs, {unexpected} unexpected, {hangs} hangs, {crashes} crashes");
return unexpected + hangs + crashes == 0 ? 0 : 1;
