/*
 * Plays one script through the app process and then judges that single run from two sides. The log
 * must hold the expected lines in the expected order, and the captures and the saved photo must
 * show the right colours at the spot where the piece stands. The steps build on each other: the
 * piece that is recoloured, photographed and deleted is the one placed earlier, so a step that
 * fails early spoils the checks after it. The colour predicates at the end serve the capture
 * checks through Share.
 */
namespace Kavrin.EndToEnd.Tests;

/// <summary>The try-on walked through in a real window under Xvfb: scan, pick, place, move, recolour, photograph, delete, leave.</summary>
public sealed class TryOnFlowTests : IDisposable
{
    /// <summary>The try-on plays no haptics in its first 30 s after launch, so the script starts once they are awake.</summary>
    private const int HapticsAwakeSeconds = 30;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test gets its own process
    /// wrapper and folders, and Dispose releases them when it ends.
    /// </summary>
    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_sofa_is_placed_moved_recoloured_photographed_and_deleted()
    {
        // Has to come before the run: the script goes straight for the menu and has no steps to
        // tap through the onboarding pages.
        _app.PresetPreferences();
        var room = Shot("room");
        var aim = Shot("aim");
        var recoloured = Shot("recoloured");
        var deleted = Shot("deleted");

        // a short turn left finds open floor for a loveseat, and a sweep while it is aimed grows the floor plane
        var run = _app.RunStepped(window: true, 180, "--camera-permission", "granted", "--input", _app.Script($"""
            {HapticsAwakeSeconds} tap-ui menuButtons[0]
            +0 wait openCatalogButton input still 20
            +0 capture {room}
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Sofa
            +0 key LeftArrow 0.12
            +0.12 tap-ui itemCard:Sofa02_Blue
            +0 wait SelectionOutline 10
            +0 key LeftArrow 0.4
            +0.4 key RightArrow 0.8
            +0.8 key LeftArrow 0.4
            +0.4 wait SelectionOutline still 10
            +0 wait arPlacementButton input 30
            +0 capture {aim}
            +0 tap-ui arPlacementButton
            +0 wait-log 10 ARModuleObjectPlacedSignal Fired!
            +0 tap-ui piece[0]
            +0 wait-log 5 is selected: True
            +0 drag 270 420 250 420 0.6
            +0 key LeftControl 1.0
            +0 drag 380 420 372 436 0.8
            +0 tap-ui openButtonObject
            +0 tap-ui colorDot:Purple
            +0 wait TargetFX
            +0 wait SelectionOutline
            +0 capture {recoloured}
            +0 tap-ui closeButtonObject
            +0 tap-ui arPlacementButton
            +0 wait-log 10 User confirmed placement
            +0 tap-ui takeScreenshotButton
            +0 wait-log 10 Media save result:
            +0 tap-ui piece[0]
            +0 tap-ui deleteObjectButton
            +0 wait-log 5 is selected: False
            +0 capture {deleted}
            +0 tap-ui backButton
            +0 wait menuButtons[0] input 10
            +0 quit
            """));

        // Checked first and with the whole log in the message, so that a script that stopped
        // halfway is reported as such and not as a missing capture or a wrong colour.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        // Each search starts from the hit before it, so the indexes form a chain. The confirmation
        // text is logged twice, and the second search starts at the later selection so that it
        // finds the one after the move.
        var confirmed = run.IndexOf("User confirmed placement");
        var placed = run.IndexOf("ARModuleObjectPlacedSignal Fired!", confirmed);
        // With no match FirstOrDefault yields the default tuple, whose index is 0. That cannot
        // pass for a hit, because the chain below demands an index above placed, which itself must
        // be above 0.
        var haptic = run.Lines.Select((l, i) => (l, i)).FirstOrDefault(p => p.i > placed && p.l.StartsWith("Haptic pattern Success", StringComparison.Ordinal)).i;
        var moved = run.Lines.Select((l, i) => (l, i)).FirstOrDefault(p => p.i > haptic && p.l.EndsWith("is selected: True", StringComparison.Ordinal)).i;
        var reconfirmed = run.IndexOf("User confirmed placement", moved);
        var screenshot = run.IndexOf("Start screenshot", reconfirmed);
        var saved = run.Lines.Select((l, i) => (l, i)).FirstOrDefault(p => p.i > screenshot && p.l.StartsWith("Media save result: True ", StringComparison.Ordinal)).i;
        // The last load counts, so an earlier load of the same scene is not mistaken for the
        // return from the try-on. Last throws if the scene was never loaded.
        var menu = run.Lines.Select((l, i) => (l, i)).Last(p => p.l == "Scene \"Entry\" loaded (single)").i;
        Assert.True(confirmed >= 0 && placed > confirmed && haptic > placed && moved > haptic && reconfirmed > moved && screenshot > reconfirmed && saved > screenshot && menu > saved, run.Log);
        Assert.DoesNotContain("[error]", run.Log);

        // the piece stands at the aim, not only the room
        Assert.True(Share(Screenshot.Load(room), IsBlue) < 0.05, "the room alone has no blue sofa at the aim");
        Assert.True(Share(Screenshot.Load(aim), IsBlue) > 0.3, "the blue loveseat stands at the aim");
        Assert.True(Share(Screenshot.Load(recoloured), IsPurple) > 0.3, "the loveseat turned purple");
        Assert.True(Share(Screenshot.Load(deleted), IsPurple) < 0.05, "the deleted loveseat is gone");

        // one photo, named by a GUID, of the room with the piece and without the controls
        var photo = Assert.Single(Directory.GetFiles(Path.Combine(_app.PicturesDirectory, "Kavrin")));
        // Format "D" accepts only the hyphenated form without braces.
        Assert.True(Guid.TryParseExact(Path.GetFileNameWithoutExtension(photo), "D", out _), photo);
        Assert.EndsWith(".png", photo);
        var picture = Screenshot.Load(photo);
        // The photo has the window's size, which is what lets the window coordinates below be used
        // on it unchanged.
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(Share(picture, IsPurple) > 0.3, "the photo shows the purple loveseat");
        Assert.False(IsTeal(picture.At(270, 846)), "the screenshot button's bar is not in the photo");
    }

    /// <summary>
    /// Blue must lead both other channels, so light greys fail: (40, 70, 130) passes, (130, 130,
    /// 130) does not.
    /// </summary>
    private static bool IsBlue((byte R, byte G, byte B) c) => c.B > 110 && c.B > c.R + 50 && c.B > c.G + 40;

    /// <summary>
    /// Green must lie more than 40 below the weaker of red and blue: (120, 50, 110) passes because
    /// 90 &lt; 110, while (120, 80, 110) fails because 120 is not.
    /// </summary>
    private static bool IsPurple((byte R, byte G, byte B) c) => c.R > 70 && c.B > 70 && c.G + 40 < Math.Min(c.R, c.B);

    private static bool IsTeal((byte R, byte G, byte B) c) => Math.Abs(c.R - 0x16) < 20 && Math.Abs(c.G - 0x65) < 20 && Math.Abs(c.B - 0x62) < 20;

    // the share of sampled pixels around the aim, above the bottom bar, that match
    private static double Share(Screenshot shot, Func<(byte R, byte G, byte B), bool> match) => shot.Share(60, 200, 380, 480, match, step: 8);

    /// <summary>
    /// Captures go to the data directory, apart from the Kavrin pictures folder, where exactly one
    /// file is expected.
    /// </summary>
    private string Shot(string name) => Path.Combine(_app.DataDirectory, name + ".png");
}
