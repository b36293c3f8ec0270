/*
 * Checks in a real window what the planner keeps and how the catalogue filters. The room test
 * starts the program twice on one data folder: the first start changes the room and leaves, the
 * second restores it, exports it and switches units, and the label texts of the three dumps are
 * compared with each other. The search test is a single start. The helpers at the end turn a dump
 * into sorted names or texts, so the assertions can rely on fixed positions.
 */
using System.Text.Json;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// What outlives a session, walked through in a real window under Xvfb: a planned room that is there again
/// after a restart, the labels in imperial units, the room exported as a .glb, and the catalogue's search.
/// </summary>
public sealed class KeptRoomFlowTests : IDisposable
{
    /// <summary>
    /// The data folder lives as long as this object, which is why the second start of the room test
    /// finds the room of the first.
    /// </summary>
    private readonly AppProcess _app = new();

    public KeptRoomFlowTests() => _app.PresetPreferences();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_planned_room_is_there_after_a_restart_reads_in_feet_and_is_exported()
    {
        string Dump(string name) => _app.DataFile(name + ".json");
        string Shot(string name) => _app.DataFile(name + ".png");

        // the plan shows 112.4 px a metre at 540 x 960, so 113 px move a corner 1 m
        var first = _app.RunStepped(window: true, 120, "--window", "540x960", "--input", _app.Script($"""
            0 tap-ui menuButtons[1]
            +0 wait wall[1] still 10
            +0 tap-ui wall[1]
            +0 drag-ui point[1] 113 0 1.0
            +0 tap-ui openCatalogButton
            +0 tap-ui itemCard:Bed01_Grey
            +0 tap-ui arPlacementButton
            +0 wait-log 10 ARModuleObjectPlacedSignal Fired!
            +0 wait piece[0]
            +0 wait wall[1] still
            +0 dump {Dump("planned")}
            +0 capture {Shot("planned")}
            +0 tap-ui backButton
            +0 wait menuButtons[1] input 10
            +0 quit
            """));
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}:\n{first.Log}");
        Assert.DoesNotContain("[error]", first.Log);
        var planned = Labels(Dump("planned"));
        // Labels puts the wall labels first, so index 0 is the wall that the dragged corner made 1
        // m longer.
        Assert.Equal("520 cm", planned[0]);

        var room = Path.Combine(_app.DataDirectory, "rooms", "current.json");
        Assert.True(File.Exists(room), "leaving the planner kept the room");
        Assert.Contains("Bed01_Grey", File.ReadAllText(room));

        // Nothing is picked from the catalogue in this script, so piece[0] can only come from the
        // kept room. The restored dump is taken before the units change, because it is compared
        // with the metric labels of the first start.
        var second = _app.RunStepped(window: true, 120, "--window", "540x960", "--input", _app.Script($"""
            0 tap-ui menuButtons[1]
            +0 wait piece[0] 10
            +0 wait wall[1] still
            +0 dump {Dump("restored")}
            +0 capture {Shot("restored")}
            +0 tap-ui exportRoomButton
            +0 wait-log 10 Room exported to
            +0 tap-ui backButton
            +0 tap-ui menuSettingsButton
            +0 tap-ui unitsImperial
            +0 tap-ui backButton
            +0 tap-ui menuButtons[1]
            +0 wait wall[1] still 10
            +0 dump {Dump("imperial")}
            +0 quit
            """));
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}:\n{second.Log}");
        Assert.DoesNotContain("[error]", second.Log);

        // the same corner, and the same bed where it stood
        Assert.Equal(planned, Labels(Dump("restored")));
        // The area from 190 to 350 across and 380 to 580 down is centred on 270, 480, the middle
        // of the 540 x 960 window. A different window size would need other numbers.
        Assert.True(Screenshot.Load(Shot("planned")).Share(190, 380, 350, 580, IsGrey) > 0.4, "the bed lies in the middle of the plan");
        Assert.True(Screenshot.Load(Shot("restored")).Share(190, 380, 350, 580, IsGrey) > 0.4, "the bed is there again after the restart");

        // 520 cm is 204.7 inches, 420 cm 165.4 and 360 cm 141.7; the slanted wall reads what its centimetres make
        var imperial = Labels(Dump("imperial"));
        // Walls are compared by position. 204.7 inches round to 205, which is 17 x 12 + 1. The
        // slanted wall has no fixed figure here, so its expected text is worked out from its own
        // metric label.
        Assert.Equal(["17' 1\"", Feet(planned[1]), "13' 9\"", "11' 10\""], imperial[..4]);
        Assert.EndsWith(" ft²", imperial[4]);
        var squareMetres = double.Parse(planned[4].Replace(" m²", ""), System.Globalization.CultureInfo.InvariantCulture);
        var squareFeet = double.Parse(imperial[4].Replace(" ft²", ""), System.Globalization.CultureInfo.InvariantCulture);
        // The metric label is rounded, so the true area may lie 0.05 to either side. A label of
        // 16.9 m² allows 181.4 to 182.4 ft², at 10.7639 square feet to the square metre.
        Assert.InRange(squareFeet, (squareMetres - 0.05) * 10.7639, (squareMetres + 0.05) * 10.7639);

        var exported = Directory.GetFiles(Path.Combine(_app.PicturesDirectory, "Kavrin"), "room-*.glb");
        var glb = Assert.Single(exported);
        var bytes = File.ReadAllBytes(glb);
        // A binary glTF file begins with these four ASCII bytes, so this tells a real .glb from a
        // file that only has the extension.
        Assert.Equal("glTF"u8.ToArray(), bytes[..4]);
        Assert.Contains(second.Lines, l => l.StartsWith("Room exported to ", StringComparison.Ordinal));
    }

    [Fact]
    public void Typing_in_the_try_on_search_keeps_only_the_matching_sofas()
    {
        string Dump(string name) => _app.DataFile(name + ".json");

        var run = _app.RunStepped(window: true, 120, "--window", "540x960", "--camera-permission", "granted", "--input", _app.Script($"""
            0 tap-ui menuButtons[0]
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Sofa
            +0 tap-ui searchField
            +0 type so
            +0 wait-log 5 Some search here
            +0 dump {Dump("so")}
            +0 type fax
            +0 wait noMatchText
            +0 dump {Dump("none")}
            +0 quit
            """));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");

        // "so" starts "Sofa" in four names, but no word of "Copenhagen Loveseat" (and "Oslo" does not start with it)
        Assert.Equal(["itemCard:Sofa01_Grey", "itemCard:Sofa03_Black", "itemCard:Sofa04_Orange", "itemCard:Sofa05_Grey"], VisibleCards(Dump("so")));
        // An empty list alone could also mean that the catalogue was not open, so the next check
        // asks for the message that nothing matches.
        Assert.Empty(VisibleCards(Dump("none")));
        Assert.Contains(Objects(Dump("none")), o => o.Name == "noMatchText" && o.Text.Contains("No pieces match", StringComparison.Ordinal));
        Assert.True(run.Lines.Count(l => l == "Some search here") >= 2, "every change of the field is logged");
    }

    /// <summary>
    /// Rounds to whole inches before splitting off the feet, so 12 inches carry over: 182 cm is
    /// 71.65 inches, becomes 72 and reads 6' 0", where splitting first would give 5' 12".
    /// </summary>
    private static string Feet(string centimetres)
    {
        var inches = (int)Math.Round(double.Parse(centimetres.Replace(" cm", ""), System.Globalization.CultureInfo.InvariantCulture) / 2.54);
        return $"{inches / 12}' {inches % 12}\"";
    }

    /// <summary>
    /// A medium grey: red from 91 to 209 leaves out white paper and dark lines, and green may
    /// differ from red and from blue by at most 13, which leaves out clear colours.
    /// </summary>
    private static bool IsGrey((byte R, byte G, byte B) c) => c.R is > 90 and < 210 && Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 14;

    private static string[] VisibleCards(string dump) =>
        [.. Objects(dump).Select(o => o.Name).Where(n => n.StartsWith("itemCard:", StringComparison.Ordinal)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Wall labels come first and the area last, so with four walls the area is at index 4. The
    /// names are sorted as text, which matches the wall numbers only up to sizeLabel[9];
    /// sizeLabel[10] would come before sizeLabel[2].
    /// </summary>
    private static string[] Labels(string dump) =>
        [.. Objects(dump)
            .Where(o => o.Name.StartsWith("sizeLabel[", StringComparison.Ordinal) || o.Name == "areaLabel")
            .OrderBy(o => o.Name == "areaLabel" ? 1 : 0)
            .ThenBy(o => o.Name, StringComparer.Ordinal)
            .Select(o => o.Text)];

    private static List<(string Name, string Text)> Objects(string dump)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        // The list is filled before the method returns, since the elements cannot be read once the
        // document is disposed. An object without a text gets an empty string, so callers need no
        // null check.
        return [.. document.RootElement.GetProperty("objects").EnumerateArray()
            .Select(o => (o.GetProperty("name").GetString() ?? "", o.TryGetProperty("text", out var t) ? t.GetString() ?? "" : ""))];
    }
}
