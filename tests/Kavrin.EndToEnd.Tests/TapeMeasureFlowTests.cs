using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kavrin.App.Scenes;
using Kavrin.Engine.AR;
using Kavrin.Engine.Testing;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// The measuring tape in a real window: two measures of the simulated room read its true sizes, the photo keeps
/// them, a tap on one removes it and Esc puts the tape away.
/// </summary>
public sealed class TapeMeasureFlowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    // what the label of a measure may be off by
    private const double Tolerance = 0.02;

    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Two_measures_read_the_rugs_width_and_its_distance_from_the_wall_and_stay_in_the_photo()
    {
        File.WriteAllText(Path.Combine(_app.DataDirectory, "preferences.json"), """{"OnboardingCompleted":{"type":"int","value":1},"HelpSeenModule1":{"type":"int","value":1},"HelpSeenModule2":{"type":"int","value":1}}""");
        var room = KnownRoom.Measure();
        var measured = Path.Combine(_app.DataDirectory, "measured.json");
        var removed = Path.Combine(_app.DataDirectory, "removed.json");
        var shot = Path.Combine(_app.DataDirectory, "measured.png");

        // the tape comes with the other buttons once the first scan has found the floor; the floor then grows to
        // the far wall while the camera looks on from where it starts
        var run = _app.Run(window: true, 240, "--window", $"{Width}x{Height}", "--camera-permission", "granted", "--fixed-step", "--uncapped", "--input", _app.Script($"""
            0 wait menuButtons[0] input 10
            +0 tap-ui menuButtons[0]
            +0 wait measureButton input 30
            +3 tap-ui measureButton
            +0 wait-log 5 Tape mode on
            +0 tap {room.RugLeft}
            +0 wait-log 5 Tape point set on a plane
            +0 tap {room.RugRight}
            +0 wait-log 5 Tape line 0 measured
            +0 tap {room.WallFoot}
            +0 wait-log 5 Tape point set on a plane
            +0 tap {room.RugEdge}
            +0 wait-log 5 Tape line 1 measured
            +0.5 dump {measured}
            +0 capture {shot}
            +0 tap-ui takeScreenshotButton
            +0 wait-log 5 Media save result: True
            +0.5 tap-ui tapeLabelBackground[0]
            +0 wait-log 5 Tape line 0 removed
            +0.2 dump {removed}
            +0 key Escape
            +0 wait-log 5 Tape mode off
            +0.2 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);

        var labels = Objects(measured);
        AssertReads(room.RugWidth, Text(labels, "tapeLabel[0]"), "the rug's far edge");
        AssertReads(room.RugToWall, Text(labels, "tapeLabel[1]"), "the rug's far edge to the north wall");

        // the photo has the measures and none of the controls: the label's card is white, the hint's place is not dark
        var photo = Screenshot.Load(Assert.Single(Directory.GetFiles(Path.Combine(_app.PicturesDirectory, "Kavrin"))));
        var window = Screenshot.Load(shot);
        var label = Box(labels, "tapeLabelBackground[1]");
        var hint = Box(labels, "tapeHintPanel");
        foreach (var picture in new[] { window, photo })
        {
            picture.AssertColour((int)(label.X + (label.Width * 0.1)), (int)(label.Y + (label.Height * 0.5)), (255, 255, 255), 20, "the second measure's label");
        }

        // above the hint's letters, inside its card
        var (hintX, hintY) = ((int)(hint.X + (hint.Width * 0.5)), (int)(hint.Y + 5));
        Assert.True(IsDark(window.At(hintX, hintY)), $"the hint shows in the window: {window.At(hintX, hintY)}");
        Assert.False(IsDark(photo.At(hintX, hintY)), $"the hint is not in the photo: {photo.At(hintX, hintY)}");

        // the tapped line went and the other took its name
        var after = Objects(removed);
        Assert.Equal(Text(labels, "tapeLabel[1]"), Text(after, "tapeLabel[0]"));
        Assert.DoesNotContain(after, o => o.GetProperty("name").GetString() == "tapeLabel[1]");
        var order = new[] { "Tape mode on", "Tape line 0 measured", "Tape line 1 measured", "Media save result: True", "Tape line 0 removed", "Tape mode off" }
            .Select(t => run.Lines.ToList().FindIndex(l => l.StartsWith(t, StringComparison.Ordinal))).ToList();
        Assert.True(order.All(i => i >= 0) && order.SequenceEqual(order.Order()), string.Join(", ", order) + "\n" + run.Log);
    }

    private static void AssertReads(double metres, string? text, string what)
    {
        Assert.NotNull(text);
        Assert.EndsWith(" cm", text);
        var shown = double.Parse(text[..^3], CultureInfo.InvariantCulture) / 100.0;
        Assert.True(Math.Abs(shown - metres) <= Tolerance, $"{what}: the tape reads {text}, the room has {metres * 100:0.0} cm");
    }

    private static bool IsDark((byte R, byte G, byte B) c) => c.R < 90 && c.G < 90 && c.B < 90;

    private static List<JsonElement> Objects(string dump)
    {
        Assert.True(File.Exists(dump), $"no dump at {dump}");
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        return [.. document.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.Clone())];
    }

    private static JsonElement Find(List<JsonElement> objects, string name) =>
        objects.FirstOrDefault(o => o.GetProperty("name").GetString() == name) is { ValueKind: JsonValueKind.Object } found
            ? found
            : throw new Xunit.Sdk.XunitException($"\"{name}\" is not in the dump");

    private static string? Text(List<JsonElement> objects, string name) =>
        Find(objects, name).TryGetProperty("text", out var text) ? text.GetString() : null;

    private static (double X, double Y, double Width, double Height) Box(List<JsonElement> objects, string name)
    {
        var o = Find(objects, name);
        return (o.GetProperty("x").GetDouble(), o.GetProperty("y").GetDouble(), o.GetProperty("width").GetDouble(), o.GetProperty("height").GetDouble());
    }

    /// <summary>
    /// The try-on's room as its seed builds it, seen through the phone camera where it starts, in a window of the
    /// test's size: where to tap (window pixels, "X Y") for the rug's far corners, a point of the north wall's
    /// foot and the point of the rug's far edge straight in front of it, and the true distances between them.
    /// </summary>
    private sealed record KnownRoom(string RugLeft, string RugRight, string WallFoot, string RugEdge, double RugWidth, double RugToWall)
    {
        // inside the floor's edge at the wall by this much, so the tap lands on the detected floor
        private const float WallInset = 0.005f;

        private const float WallFootX = -0.5f;

        public static KnownRoom Measure()
        {
            using var engine = new HeadlessApp();
            engine.World.Screen.Set(Width, Height, 96f);
            var rig = ArRigBuilder.Build(engine.World, ARModuleScene.RoomSeed);
            engine.Step();
            var surfaces = rig.Room.Surfaces;
            var rug = surfaces.Single(s => s.Name == "Rug");
            var wall = surfaces.Single(s => s.Name == "North Wall").Pose.Position.Z;

            // the rug lies a few millimetres above the floor: its corners are measured where they stand on it
            var corners = rug.Polygon.Select(p => rug.ToWorld(p) with { Y = 0f }).ToList();
            var far = corners.Max(c => c.Z);
            var edge = corners.Where(c => MathF.Abs(c.Z - far) < 1e-4f).OrderBy(c => c.X).ToList();
            Assert.Equal(2, edge.Count);
            var foot = new Vector3(WallFootX, 0f, wall - WallInset);
            var onEdge = new Vector3(WallFootX, 0f, far);
            Assert.InRange(WallFootX, edge[0].X, edge[1].X);

            string Tap(Vector3 world)
            {
                var screen = rig.Camera.WorldToScreenPoint(world);
                Assert.InRange(screen.X, 0f, Width);
                Assert.InRange(screen.Y, 0f, Height);
                return string.Create(CultureInfo.InvariantCulture, $"{screen.X:0.00} {Height - screen.Y:0.00}");
            }

            return new KnownRoom(Tap(edge[0]), Tap(edge[1]), Tap(foot), Tap(onEdge), Vector3.Distance(edge[0], edge[1]), wall - far);
        }
    }
}
