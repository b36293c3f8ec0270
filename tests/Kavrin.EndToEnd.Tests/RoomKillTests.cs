using System.Diagnostics;
using Xunit.Abstractions;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// The real program, headless on a fixed step, killed with SIGKILL at random moments while its input script
/// drags corners, places a chair, undoes and redoes as the kept pieces come back, and started again each
/// time: no piece is ever lost and every start opens the room last written. Four data folders are worked at
/// once, each by one program at a time; the kill count and the time taken are written to the test's output.
/// </summary>
public sealed class RoomKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 200;
    private const int Lanes = 4;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "kavrin-kills-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    [Fact]
    public void Killed_at_random_moments_while_the_room_comes_back_and_is_edited_no_piece_is_lost_and_every_start_opens_the_last_room_written()
    {
        var clock = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, Lanes).Select(i => new RoomKillLane(Path.Combine(_root, $"lane-{i}"), seed: 2027 + i)).ToArray();

        Parallel.ForEach(lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => lane.Run((Kills + Lanes - 1) / Lanes));

        var kills = lanes.Sum(l => l.Kills);
        output.WriteLine($"{kills} kills in {lanes.Sum(l => l.Runs)} runs, {clock.Elapsed.TotalSeconds:F1} s; {lanes.Sum(l => l.ComparedWithDump)} runs compared piece by piece with what the app showed");
        var failure = lanes.Select(l => l.Failure).FirstOrDefault(f => f is not null);
        Assert.True(failure is null, failure);
        Assert.True(kills >= Kills, $"only {kills} of the runs were killed");

        // the dumps are what prove a start shows the file; a lane that never reached one proved nothing of it
        Assert.All(lanes, l => Assert.True(l.ComparedWithDump > 0, "a lane never got as far as its dump"));
    }
}
