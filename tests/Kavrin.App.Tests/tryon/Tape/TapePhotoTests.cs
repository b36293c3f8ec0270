using System.Numerics;
using Kavrin.Engine;
using Kavrin.Engine.Device;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.TryOn.Tape;

/// <summary>A photo of the try-on keeps the tape's measures and leaves out its button and hint.</summary>
[Collection(AppSingletons.Name)]
public sealed class TapePhotoTests
{
    private static readonly string[] Measure = ["tapeBar[0]", "tapeStart[0]", "tapeEnd[0]", "tapeLabelBackground[0]", "tapeLabel[0]"];
    private static readonly string[] Guides = ["tapeHint", "measureButton"];

    [Fact]
    public void The_photo_shows_the_lines_and_their_labels_but_not_the_tape_button_or_its_hint()
    {
        using var rig = new TapeRig();
        var grabber = new SeeingGrabber(rig.TryOn.World);
        rig.TryOn.World.ScreenCapture.Grabber = grabber;
        rig.TapButton();
        rig.Measure(new Vector3(-0.5f, 0f, 0.3f), new Vector3(0.5f, 0f, 0.3f));
        Assert.All(Guides, name => Assert.Contains(name, grabber.Visible()));

        Assert.True(rig.TryOn.View.takeScreenshotButton!.Click());
        rig.TryOn.App.Step(2);

        var shot = Assert.Single(grabber.Shots);
        Assert.All(Measure, name => Assert.Contains(name, shot));
        Assert.All(Guides, name => Assert.DoesNotContain(name, shot));

        // and the tape goes on as it was
        Assert.All(Guides, name => Assert.Contains(name, grabber.Visible()));
        Assert.True(rig.Tape.IsOn);
        // the label over the line's middle is what a tap there finds
        Assert.True(rig.Dumped("tapeLabelBackground[0]")!.TakesInput);
    }

    /// <summary>Notes which of the tape's graphics would be drawn in the frame it grabs.</summary>
    private sealed class SeeingGrabber(World world) : IFrameGrabber
    {
        public List<List<string>> Shots { get; } = [];

        public List<string> Visible() =>
            [.. world.FindObjectsOfType<Graphic>().Where(g => g.IsVisible && Array.Exists([.. Measure, .. Guides], n => n == g.Name)).Select(g => g.Name)];

        public Texture2D Grab()
        {
            Shots.Add(Visible());
            return new Texture2D(2, 2);
        }
    }
}
