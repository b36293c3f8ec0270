/*
 * Checks when ScreenCapture answers its requests by stepping a headless app one frame at a time.
 * The backend, the grabber and the handlers write into one shared _events list, so its order shows
 * who ran first. A request waits until a frame has been rendered; then a single grab serves the
 * waiting handlers, or the requests are dropped with a log line if no picture can be had.
 * ScreenSnapshot is tested as the component that makes such requests for a game object.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Device;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly List<string> _events = [];

    public ScreenCaptureTests() => _app.World.Backend = new RecordingBackend(_events);

    private ScreenCapture Capture => _app.World.ScreenCapture;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Requests_are_answered_once_with_the_frame_drawn_after_them()
    {
        var grabber = new CountingGrabber(_events);
        Capture.Grabber = grabber;
        Capture.Request(image => _events.Add($"first {image.Width}x{image.Height}"));
        Capture.Request(_ => throw new InvalidOperationException("handler broke"));
        Capture.Request(_ => _events.Add("third"));
        Assert.True(Capture.HasPendingRequests);

        // The first frame renders, grabs and answers; the other two add just "render", so nothing
        // is grabbed when no request is waiting. The throwing handler sits between two good ones
        // to show that "third" still runs.
        _app.Step(3);

        // one grab serves every request of the frame, and a failing handler does not stop the others
        Assert.Equal(["render", "grab", "first 4x2", "third", "render", "render"], _events);
        Assert.False(Capture.HasPendingRequests);
        Assert.Contains("handler broke", Assert.Single(_app.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Without_a_working_grabber_the_request_is_dropped_and_said_so()
    {
        var answered = 0;
        Capture.Request(_ => answered++);
        _app.Step();
        Capture.Grabber = new CountingGrabber(_events, fail: true);
        Capture.Request(_ => answered++);
        _app.Step();
        // A working grabber arrives with no new request. The count staying at 0 shows that the two
        // earlier requests were given up and not kept for a retry.
        Capture.Grabber = new CountingGrabber(_events);
        _app.Step();

        Assert.Equal(0, answered);
        Assert.False(Capture.HasPendingRequests);
        Assert.Contains("without a window", Assert.Single(_app.Log.Texts(LogLevel.Warning)));
        Assert.Contains("GPU lost", Assert.Single(_app.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void A_snapshot_raises_its_event_unless_it_was_destroyed_before_the_frame_was_drawn()
    {
        Capture.Grabber = new CountingGrabber(_events);
        var kept = new GameObject(_app.World, "kept").AddComponent<ScreenSnapshot>();
        var gone = new GameObject(_app.World, "gone").AddComponent<ScreenSnapshot>();
        var taken = new List<string>();
        kept.ScreenshotTaken += _ => taken.Add("kept");
        gone.ScreenshotTaken += _ => taken.Add("gone");

        kept.RequestFullScreenCapture();
        gone.RequestFullScreenCapture();
        // The object goes at once, after its request was queued and before the frame that would
        // answer it, so the capture has to cope with a vanished requester.
        EngineObject.DestroyImmediate(gone.GameObject);
        _app.Step();

        Assert.Equal(["kept"], taken);
    }

    private sealed class RecordingBackend(List<string> events) : IFrameBackend
    {
        public void PollInput(World world)
        {
        }

        public void Render(World world) => events.Add("render");
    }

    private sealed class CountingGrabber(List<string> events, bool fail = false) : IFrameGrabber
    {
        public Texture2D Grab()
        {
            if (fail)
            {
                throw new InvalidOperationException("GPU lost");
            }

            events.Add("grab");
            // Unequal sides, so a swapped width and height would show in the "4x2" event.
            return new Texture2D(4, 2);
        }
    }
}
