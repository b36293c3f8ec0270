using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Module2;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// One data folder whose kept room the real program opens again and again, headless on a fixed step, while
/// its input script edits the room as the pieces come back; most runs are killed with SIGKILL at a random
/// moment. After every run the file must read, hold every piece it held before (the script never deletes or
/// moves a kept one) with the ten first pieces shown, the start must have read the file as it was, and a run
/// that got as far as its screen dump must show exactly the room on disk.
/// </summary>
internal sealed class RoomKillLane
{
    /// <summary>The first ten pieces, one of each item; the script never hides, moves or deletes them.</summary>
    public static readonly string[] Originals =
    [
        "Sofa02_Blue", "Chair04_Black", "Nightstand01_White", "Nightstand02_Brown", "Nightstand03_White",
        "Table01_Borrow", "Table02_Black", "Table03_Black", "Chair02_Grey", "Chair03_White",
    ];

    private const string Placed = "Chair01_Borrow";

    // past this many pieces a placed chair is dropped before it is put down, so the room stays a size that loads quickly
    private const int MostPieces = 20;

    private const string Presets = """{"OnboardingCompleted":{"type":"int","value":1},"HelpSeenModule1":{"type":"int","value":1},"HelpSeenModule2":{"type":"int","value":1}}""";

    private static readonly string ProgramPath = Path.Combine(AppContext.BaseDirectory, "Kavrin.dll");

    private readonly string _data;
    private readonly Random _random;
    private TimeSpan _whole = TimeSpan.FromSeconds(1);
    private TimeSpan _inPlanner = TimeSpan.FromSeconds(0.5);

    public RoomKillLane(string data, int seed)
    {
        _data = data;
        _random = new Random(seed);
        Directory.CreateDirectory(Path.Combine(_data, RoomStore.FolderName));
        File.WriteAllText(Path.Combine(_data, "preferences.json"), Presets);
        File.WriteAllBytes(RoomPath, RoomFileWriter.ToBytes(FirstRoom()));
    }

    public int Kills { get; private set; }

    public int Runs { get; private set; }

    /// <summary>Runs that reached their dump after every piece was back, and so were compared with the file piece by piece.</summary>
    public int ComparedWithDump { get; private set; }

    /// <summary>The first thing found wrong, with what it takes to look into it; null while all is well.</summary>
    public string? Failure { get; private set; }

    private string RoomPath => Path.Combine(_data, RoomStore.FolderName, RoomStore.FileName);

    /// <summary>Runs the program until <paramref name="kills"/> runs were killed, or something is wrong, or the runs are past a bound.</summary>
    public void Run(int kills)
    {
        for (var run = 0; Kills < kills && run < kills * 3 && Failure is null; run++)
        {
            RunOnce(run);
        }
    }

    /// <summary>The ten pieces along the walls of the default room, the middle left free for a chair.</summary>
    private static RoomFile FirstRoom() => new(
        [new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)],
        [.. Originals.Select((id, i) => new RoomPiece(id, Spot(i), i * 36f, Hidden: false))]);

    private static Vector3 Spot(int i) => i < 8
        ? new((i % 4) switch { 0 => -1.7f, 1 => -1.0f, 2 => 1.0f, _ => 1.7f }, 0f, i < 4 ? -1.35f : 1.35f)
        : new(i == 8 ? -1.7f : 1.7f, 0f, 0f);

    private void RunOnce(int run)
    {
        Runs++;
        var before = ReadRoom($"before run {run}");
        if (before is null)
        {
            return;
        }

        var dump = Path.Combine(_data, $"dump-{run}.json");
        var script = Path.Combine(_data, $"script-{run}.txt");
        File.WriteAllText(script, Script(before, dump));

        // the first run goes to its end, and so does one in eight, to be compared with its dump; the others are
        // killed, most once the planner opens, some anywhere from the start
        var mode = run % 8 == 0 ? Kill.Never : _random.Next(6) == 0 ? Kill.FromStart : Kill.InPlanner;
        var (output, exitCode, killed, whole, inPlanner) = Start(script, mode);
        if (!killed)
        {
            // every run that ended by itself times the ones after it, as the room grows and the machine gets busy
            _whole = run == 0 ? whole : (_whole + whole) / 2;
            _inPlanner = run == 0 ? inPlanner : (_inPlanner + inPlanner) / 2;
        }

        if (killed)
        {
            Kills++;
        }
        else if (exitCode != 0)
        {
            Fail(run, $"the run ended with exit code {exitCode}", output);
            return;
        }

        var after = ReadRoom($"after run {run} ({(killed ? "killed" : "not killed")})");
        if (after is null)
        {
            return;
        }

        CheckNothingLost(run, before, after, output);
        CheckStart(run, before, output);
        if (File.Exists(dump))
        {
            CheckDump(run, dump, after, output);
        }
    }

    /// <summary>
    /// Into the planner, then at once, while the kept pieces still arrive: a corner dragged out and back by undo,
    /// redone, dragged along the other axis and undone; a chair placed, undone, redone and undone again (one
    /// that would make the room too big is dropped before it is put down); the dump once all is still; quit.
    /// </summary>
    private string Script(RoomFile room, string dump)
    {
        // the corner is dragged back towards where it started, so the room stays about its size however the kills fall
        var corner = room.Corners[1];
        var dx = corner.X > 2.2f ? -40 : 40;
        var dy = corner.Z < -1.9f ? -40 : 40;
        var place = room.Pieces.Count < MostPieces
            ? """
              +0 wait arPlacementButton input 10
              +0.6 tap-ui arPlacementButton
              +0.05 tap-ui undoButton
              +0.05 tap-ui redoButton
              +0.05 tap-ui undoButton
              """
            : """
              +0 wait deleteObjectButton input 10
              +0.1 tap-ui deleteObjectButton
              """;

        // a chair shown where the new one would stand would keep it from being placed
        var chairInTheWay = room.Pieces.Any(p => !Originals.Contains(p.ItemID) && !p.Hidden);
        var chair = chairInTheWay ? "" : $"""
            +0.05 tap-ui openCatalogButton
            +0.1 tap-ui categoryTab:Chairs
            +0.1 tap-ui itemCard:{Placed}
            {place}
            """;
        return string.Create(CultureInfo.InvariantCulture, $"""
            +0 wait menuButtons[1] input 20
            +0 tap-ui menuButtons[1]
            +0 wait wall[0] input 20
            +0 tap-ui wall[0]
            +0.05 drag-ui point[1] {dx} 0 0.15
            +0.05 tap-ui undoButton
            +0.05 tap-ui redoButton
            +0.05 drag-ui point[1] 0 {dy} 0.15
            +0.05 tap-ui undoButton
            {chair}
            +{1.0 + (0.15 * room.Pieces.Count)} dump {dump}
            +0 quit
            """);
    }

    private enum Kill
    {
        Never,
        FromStart,
        InPlanner,
    }

    private (string Output, int ExitCode, bool Killed, TimeSpan Whole, TimeSpan InPlanner) Start(string script, Kill mode)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramPath, "--headless", "--fixed-step", "--data-dir", _data, "--input", script })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["KAVRIN_PICTURES_DIR"] = Path.Combine(_data, "Pictures");
        start.Environment["LC_ALL"] = "C.UTF-8";
        var output = new StringBuilder();
        var clock = new Stopwatch();
        var openedAt = TimeSpan.Zero;
        using var plannerOpen = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
                if (!plannerOpen.IsSet && e.Data?.Contains("Scene \"Module2\" loaded", StringComparison.Ordinal) == true)
                {
                    openedAt = clock.Elapsed;
                    plannerOpen.Set();
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        clock.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // the moment of the kill is the random part; the run itself is waited on, never slept through
        var killed = false;
        switch (mode)
        {
            case Kill.FromStart:
                killed = KillUnlessEnded(process, Between(TimeSpan.Zero, _whole));
                break;
            case Kill.InPlanner:
                if (plannerOpen.Wait(TimeSpan.FromSeconds(60)))
                {
                    killed = KillUnlessEnded(process, Between(TimeSpan.Zero, _inPlanner));
                }

                break;
        }

        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            killed = false;
            lock (output)
            {
                output.AppendLine("(the run did not end within 60 s and was stopped)");
            }
        }

        process.WaitForExit();
        var whole = clock.Elapsed;
        lock (output)
        {
            return (output.ToString(), killed ? -9 : process.ExitCode, killed, whole, plannerOpen.IsSet ? whole - openedAt : whole);
        }
    }

    private TimeSpan Between(TimeSpan from, TimeSpan to) => from + ((to - from) * _random.NextDouble());

    // SIGKILL: .NET's Kill sends it on Linux, so nothing of the program runs after it
    private static bool KillUnlessEnded(Process process, TimeSpan after)
    {
        if (process.WaitForExit(after))
        {
            return false;
        }

        try
        {
            process.Kill();
            return true;
        }
        catch (InvalidOperationException)
        {
            // it ended on its own in between
            return false;
        }
    }

    private RoomFile? ReadRoom(string when)
    {
        var read = RoomFileReader.Read(File.ReadAllBytes(RoomPath));
        if (read.Status != RoomReadStatus.Read)
        {
            Failure ??= $"{_data}: the room file {when} does not read: {read.Status} {read.Problem}";
            return null;
        }

        return read.Room;
    }

    private void CheckNothingLost(int run, RoomFile before, RoomFile after, string output)
    {
        var left = after.Pieces.ToList();
        foreach (var piece in before.Pieces)
        {
            var match = left.FindIndex(p => p.ItemID == piece.ItemID && Vector3.Distance(p.Position, piece.Position) < 1e-4f
                && MathF.Abs(MathF.IEEERemainder(p.Yaw - piece.Yaw, 360f)) < 1e-3f);
            if (match < 0)
            {
                Fail(run, $"{piece.ItemID} at {piece.Position} was lost: the file held {before.Pieces.Count} pieces before the run and {after.Pieces.Count} after it", output);
                return;
            }

            left.RemoveAt(match);
        }

        if (after.Pieces.FirstOrDefault(p => Originals.Contains(p.ItemID) && p.Hidden) is { } hidden)
        {
            Fail(run, $"{hidden.ItemID} was written hidden, though the user never hid it", output);
        }
    }

    // the start read the file as the run before left it, and brought every piece of it back as itself
    private void CheckStart(int run, RoomFile before, string output)
    {
        var read = output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var expected = $"The room was read from {RoomPath}: {before.Corners.Count} corners and {before.Pieces.Count} pieces.";
        var opened = read.Where(l => l.Contains("The room was read from", StringComparison.Ordinal) || l.Contains("could not be read", StringComparison.Ordinal)).ToArray();
        if (opened.Any(l => !l.EndsWith(expected, StringComparison.Ordinal)))
        {
            Fail(run, $"the start did not open the room last written ({expected})", output);
            return;
        }

        var back = read.Where(l => l.Contains("The kept room is back:", StringComparison.Ordinal)).ToArray();
        if (back.Any(l => !l.EndsWith($"The kept room is back: {before.Pieces.Count} pieces in place, 0 of them as boxes.", StringComparison.Ordinal)))
        {
            Fail(run, $"not every one of the {before.Pieces.Count} kept pieces came back as itself", output);
        }
    }

    // what the app shows once every piece is back and the script is done is the room on disk: the shown pieces and every wall's length
    private void CheckDump(int run, string dump, RoomFile after, string output)
    {
        var back = output.IndexOf("The kept room is back:", StringComparison.Ordinal);
        var wrote = output.IndexOf("Wrote the screen dump", StringComparison.Ordinal);
        if (back < 0 || wrote < back)
        {
            // dumped before the last piece was back: what it shows is not the whole room yet
            return;
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(dump));
        var objects = document.RootElement.GetProperty("objects").EnumerateArray().ToArray();
        var shown = objects.Where(o => o.GetProperty("name").GetString()!.StartsWith("piece[", StringComparison.Ordinal))
            .Select(o => o.GetProperty("item").GetString()!).Order(StringComparer.Ordinal).ToArray();
        var kept = after.Pieces.Where(p => !p.Hidden).Select(p => p.ItemID).Order(StringComparer.Ordinal).ToArray();
        if (!shown.SequenceEqual(kept))
        {
            Fail(run, $"the app shows [{string.Join(", ", shown)}] but the file keeps [{string.Join(", ", kept)}] shown", output);
            return;
        }

        for (var i = 0; i < after.Corners.Count; i++)
        {
            var label = objects.FirstOrDefault(o => o.GetProperty("name").GetString() == $"sizeLabel[{i}]");
            var length = Vector3.Distance(after.Corners[i], after.Corners[(i + 1) % after.Corners.Count]);
            var expected = Math.Truncate(Math.Round((length + 0.2) * 100.0, 3)) - 40.0;
            if (label.ValueKind != JsonValueKind.Object
                || !double.TryParse(label.GetProperty("text").GetString()?.Replace(" cm", "", StringComparison.Ordinal), CultureInfo.InvariantCulture, out var shownLength)
                || Math.Abs(shownLength - expected) > 1.0)
            {
                Fail(run, $"wall {i} shows {(label.ValueKind == JsonValueKind.Object ? label.GetProperty("text").GetString() : "nothing")}, but the corners on disk make it {expected} cm", output);
                return;
            }
        }

        ComparedWithDump++;
    }

    private void Fail(int run, string what, string output) =>
        Failure ??= $"{_data}, run {run}: {what}\nroom on disk:\n{File.ReadAllText(RoomPath)}\noutput:\n{output}";
}
