/*
 * Drives the screenshot service through a headless app and checks what reaches the gallery album,
 * the log and the on-screen controls. Each test calls Build first, which loads a small scene with
 * a panel, a shutter button and the service, and then takes shots by tapping or by calling the
 * service. FakeGrabber replaces the frame source: at the moment of each grab it notes whether the
 * controls were hidden, then returns a known picture or throws. Dispose removes the pictures
 * directory.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Installers;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Services;

namespace Kavrin.App.Tests.TryOn.ServicesTests;

public sealed partial class ScreenshotCaptureServiceTests : IDisposable
{
    private const string Scene = "TryOnHud";

    private readonly HeadlessApp _app;
    private readonly FakeGrabber _grabber;
    /// <summary>
    /// Set while the scene that Build registers is loading, so this and _controls are null before
    /// Build.
    /// </summary>
    private ScreenshotCaptureService? _service;
    private PanelGroup? _controls;

    public ScreenshotCaptureServiceTests()
    {
        // xUnit makes a new instance of the class for each test, so the random name gives each
        // test a gallery directory of its own.
        _app = ShellApp.Headless(KavrinApp.Configure, new ProjectInstaller(), picturesDirectory: Path.Combine(Path.GetTempPath(), "kavrin-pictures-" + Guid.NewGuid().ToString("N")));
        _grabber = new FakeGrabber(this);
        _app.World.ScreenCapture.Grabber = _grabber;
    }

    private string Album => Path.Combine(_app.World.Gallery.Root, ScreenshotCaptureService.AlbumName);

    private ScreenshotCaptureService Service => _service!;

    private PanelGroup Controls => _controls!;

    public void Dispose()
    {
        // The path is read while the app still exists, and the directory is deleted only after the
        // app is disposed. The existence check matters because Delete throws on a missing
        // directory.
        var root = _app.World.Gallery.Root;
        _app.Dispose();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Two_shots_in_a_row_are_two_pictures_taken_without_the_controls()
    {
        Build(withSnapshot: true);

        _app.Tap("shutterButton");
        _app.Tap("shutterButton");

        var files = Directory.GetFiles(Album).Order().ToList();
        Assert.Equal(2, files.Count);
        Assert.All(files, f => Assert.Matches(GuidPng(), Path.GetFileName(f)));
        Assert.Equal(["hidden", "hidden"], _grabber.ControlsSeen);
        foreach (var file in files)
        {
            var png = PngFile.Read(file);
            Assert.Equal((4, 3), (png.Width, png.Height));
            // the grabbed frame's top row is the picture's top row
            Assert.Equal([255, 0, 0, 255], png.Pixel(3, 0));
            Assert.Equal([0, 0, 255, 255], png.Pixel(0, 2));
        }

        Assert.Equal(1f, Controls.Alpha);
        Assert.True(Controls.Interactable);
        Assert.True(Controls.BlocksRaycasts);
        var shotLines = _app.Infos().Where(t => !t.StartsWith("Scene ", StringComparison.Ordinal)).ToList();
        // File names are random GUIDs, so their sorted order does not tell which shot came first;
        // each save line is only checked for membership in this set.
        var saved = files.Select(f => $"Media save result: True {f}").ToHashSet();
        // Three lines a shot, in the order start, save result, permission, so the second shot
        // begins at index 3.
        Assert.Equal(6, shotLines.Count);
        for (var shot = 0; shot < 2; shot++)
        {
            Assert.Equal("Start screenshot", shotLines[shot * 3]);
            Assert.Contains(shotLines[shot * 3 + 1], saved);
            Assert.Equal("Permission result: Granted", shotLines[shot * 3 + 2]);
        }

        // Indexes 1 and 4 are the two save results; without this check both could name the same
        // file and still pass.
        Assert.NotEqual(shotLines[1], shotLines[4]);
    }

    [Fact]
    public void Two_shots_asked_for_in_one_frame_are_each_saved_once()
    {
        Build(withSnapshot: true);

        // The second request comes with no frame stepped in between; the three steps afterwards
        // give both shots time to finish.
        Service.TakeScreenshot();
        Service.TakeScreenshot();
        _app.Step(3);

        Assert.Equal(2, Directory.GetFiles(Album).Length);
        Assert.Equal(2, _app.Infos().Count(t => t.StartsWith("Media save result: True ", StringComparison.Ordinal)));
        Assert.Equal(1f, Controls.Alpha);
    }

    [Fact]
    public void Without_a_snapshot_component_nothing_happens()
    {
        Build(withSnapshot: false);
        // Drops what loading the scene logged, so the empty log asserted below speaks only for the
        // tap.
        _app.Log.Clear();

        _app.Tap("shutterButton");
        _app.Step(2);

        Assert.Empty(_app.Log.Entries);
        Assert.False(Directory.Exists(Album));
        Assert.Empty(_grabber.ControlsSeen);
        Assert.Equal(1f, Controls.Alpha);
        Assert.True(Controls.Interactable);
    }

    [Fact]
    public void A_capture_that_fails_brings_the_controls_back_and_the_next_shot_works()
    {
        Build(withSnapshot: true);
        _grabber.Fail = true;

        _app.Tap("shutterButton");
        _app.Step();

        Assert.Equal(1f, Controls.Alpha);
        Assert.True(Controls.Interactable);
        // No album exists after the failure, so the single file counted at the end must come from
        // the second shot.
        Assert.False(Directory.Exists(Album));
        Assert.Contains(_app.Log.Texts(LogLevel.Error), t => t.Contains("GPU lost", StringComparison.Ordinal));

        _grabber.Fail = false;
        _app.Tap("shutterButton");
        _app.Step(2);
        Assert.Single(Directory.GetFiles(Album));
        Assert.Single(_app.Infos(), t => t.StartsWith("Media save result: True ", StringComparison.Ordinal));
    }

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.png$")]
    private static partial Regex GuidPng();

    private void Build(bool withSnapshot)
    {
        _app.World.Scenes.Register(Scene, context =>
        {
            var canvas = UIFactory.CreateCanvas(context, "Hud");
            var view = UIFactory.CreateFill(canvas, "mainView");
            _controls = view.GameObject.AddComponent<PanelGroup>();
            var host = context.CreateObject("ScreenshotCapture");
            if (withSnapshot)
            {
                host.AddComponent<ScreenSnapshot>();
            }

            _service = host.AddComponent<ScreenshotCaptureService>();
            _service.mainView = _controls;
            UIFactory.AddButton(view, "shutterButton", "Shot", AnchorPreset.BottomCenter, new Vector2(0, 100), new Vector2(300, 160), _service.TakeScreenshot);
        });
        // Loading runs the callback above, which fills _controls and _service; one frame is
        // stepped before the test goes on.
        _app.Load(Scene);
        _app.Step();
    }

    private sealed class FakeGrabber(ScreenshotCaptureServiceTests owner) : IFrameGrabber
    {
        public List<string> ControlsSeen { get; } = [];

        public bool Fail { get; set; }

        public Texture2D Grab()
        {
            var group = owner.Controls;
            // Hidden needs all three: invisible, not interactable and not blocking raycasts. A
            // panel that only has alpha 0 is noted as shown.
            ControlsSeen.Add(group.Alpha == 0f && !group.Interactable && !group.BlocksRaycasts ? "hidden" : "shown");
            if (Fail)
            {
                throw new InvalidOperationException("GPU lost");
            }

            var frame = new Texture2D(4, 3);
            // Texture rows count from the bottom: y = 2 is the top of the 3 rows and is read back
            // as Pixel(3, 0), while the blue pixel at y = 0 comes back as Pixel(0, 2).
            frame.SetPixel(3, 2, new Color(1f, 0f, 0f));
            frame.SetPixel(0, 0, new Color(0f, 0f, 1f));
            return frame;
        }
    }
}
