using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kavrin.App.Scenes;
using Kavrin.Engine.AR;
using Kavrin.Engine.Testing;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// "Plan this room" in a real window: the try-on places two chairs, the camera walks round the simulated room to
/// scan its floor, the plan is confirmed, and the planner opens on walls of the room's true inner size with the
/// chairs where they stood.
/// </summary>
public sealed partial class ScanPlanFlowTests : IDisposable
{
    // what a wall's length or a piece's place may be off by, metres
    private const double Tolerance = 0.1;

    private readonly AppProcess _app = new();

    public ScanPlanFlowTests() => _app.PresetPreferences();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_scanned_room_opens_in_the_planner_at_its_true_size_with_the_chairs_where_they_stood()
    {
        var plan = _app.DataFile("plan.json");

        // the chairs go down from where the camera starts (the second 25° to the left); then, a key held at a time
        // (a key line does not hold the script, so each next line waits for it): a turn on the spot, a walk to the
        // middle, a quarter turn to the east, a step north to look along the floor between the sofa and the
        // platform, and a turn there
        var run = _app.RunStepped(window: true, 300, "--window", "540x960", "--camera-permission", "granted", "--input", _app.Script($"""
            0 wait menuButtons[0] input 10
            +0 tap-ui menuButtons[0]
            +0 wait planThisRoomButton input 30
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Chairs
            +0.5 tap-ui itemCard:Chair01_Borrow
            +0 wait arPlacementButton input 30
            +0 tap-ui arPlacementButton
            +0 wait-log 10 User confirmed placement
            +0.5 key LeftArrow 0.333
            +0.5 tap-ui openCatalogButton
            +0.5 tap-ui itemCard:Chair01_Borrow
            +0 wait arPlacementButton input 30
            +0 tap-ui arPlacementButton
            +0 wait-log 10 User confirmed placement
            +0.5 key RightArrow 0.333
            +0.5 key LeftArrow 4.8
            +5 key W 1.6
            +1.8 key RightArrow 1.2
            +1.4 key A 0.63
            +1.8 key RightArrow 4.8
            +5 tap-ui planThisRoomButton
            +0 tap-ui planRoomConfirmButton
            +0 wait-log 10 Scene "Module2" loaded
            +0 wait piece[1] 20
            +0 wait wall[1] still 10
            +0 dump {plan}
            +0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);
        var room = TrueRoom();

        // four walls, two each way, each within 10 cm of the room's inside
        var labels = DumpedScreen.Load(plan).Texts("sizeLabel[");
        Assert.Equal(4, labels.Length);
        var lengths = labels.Select(Centimetres).Order().ToList();
        var expected = new[] { room.Depth, room.Depth, room.Width, room.Width };
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Math.Abs(lengths[i] - expected[i]) <= Tolerance, $"the walls read {string.Join(", ", labels)}; the room is {room.Width} x {room.Depth} m inside");
        }

        // the chairs as they stood in the try-on, and as the planner keeps them: the planner's origin is the room's middle
        var stood = StoodLines().Matches(run.Log).Select(m => (Item: m.Groups[1].Value, At: new Vector2(Number(m.Groups[2]), Number(m.Groups[4])), Yaw: Number(m.Groups[5]))).ToList();
        Assert.Equal(2, stood.Count);
        var kept = KeptPieces();
        Assert.Equal(stood.Select(s => s.Item), kept.Select(k => k.Item));
        foreach (var (before, after) in stood.Zip(kept))
        {
            var expectedAt = before.At - room.Centre;
            Assert.True(Vector2.Distance(expectedAt, after.At) <= Tolerance, $"{after.Item} stands at {after.At} in the plan; it stood at {before.At}, {expectedAt} from the room's middle");
            var turn = ((after.Yaw - before.Yaw + 540f) % 360f) - 180f;
            Assert.True(Math.Abs(turn) <= 2f, $"{after.Item} is turned {after.Yaw}° in the plan, it was {before.Yaw}°");
        }
    }

    [GeneratedRegex(@"Plan this room: piece (\S+) stands at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\) turned (-?[\d.]+)°")]
    private static partial Regex StoodLines();

    private static float Number(Group group) => float.Parse(group.Value, CultureInfo.InvariantCulture);

    private static double Centimetres(string label)
    {
        Assert.EndsWith(" cm", label);
        return double.Parse(label[..^3], CultureInfo.InvariantCulture) / 100.0;
    }

    private List<(string Item, Vector2 At, float Yaw)> KeptPieces()
    {
        // the scanned room is a new room of its own beside the planner's first one
        var rooms = Path.Combine(_app.DataDirectory, "rooms");
        var file = Assert.Single(Directory.GetFiles(rooms, "room-*.json"), f => !f.EndsWith(".history.json", StringComparison.Ordinal));
        Assert.Contains("Scanned room", File.ReadAllText(Path.Combine(rooms, "index.json")));
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        return [.. document.RootElement.GetProperty("pieces").EnumerateArray().Select(p =>
        {
            var position = p.GetProperty("position");
            return (p.GetProperty("ItemID").GetString()!, new Vector2(position.GetProperty("x").GetSingle(), position.GetProperty("z").GetSingle()), p.GetProperty("yaw").GetSingle());
        })];
    }

    /// <summary>The try-on's room as its seed builds it (the AR scene builds it at the world's origin): its inside, from above.</summary>
    private static (float Width, float Depth, Vector2 Centre) TrueRoom()
    {
        using var engine = new HeadlessApp();
        var rig = ArRigBuilder.Build(engine.World, ARModuleScene.RoomSeed);
        engine.Step();
        var inside = rig.Room.Interior;
        return (inside.Size.X, inside.Size.Z, new Vector2(inside.Center.X, inside.Center.Z));
    }
}
