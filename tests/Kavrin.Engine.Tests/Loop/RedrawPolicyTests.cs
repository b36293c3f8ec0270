/*
 * Tests when a redraw policy lets a frame be drawn and when it lets the previous picture stand. A
 * small scene is stepped with a backend that asks the policy on each render and counts the frames
 * it allows, so the tests compare draw counts before and after a change. The scene's constructor
 * already steps once, so a test starts with the first draw behind it. Quiet stretches are kept
 * shorter than half a second, because an idle screen is refreshed at that interval and the extra
 * draw would upset the count.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Input;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Loop;

public sealed class RedrawPolicyTests
{
    /// <summary>A window stand-in that draws only when the policy says so, and counts it.</summary>
    private sealed class CountingBackend : IFrameBackend
    {
        public RedrawPolicy Policy { get; } = new();

        public int Draws { get; private set; }

        public void PollInput(World world)
        {
        }

        public void Render(World world)
        {
            // The policy is asked once per rendered frame. A refusal leaves before the count and
            // the cameras' turns, as a real backend that skips drawing would.
            if (!Policy.ShouldRedraw(world))
            {
                return;
            }

            Draws++;
            foreach (var camera in world.FindObjectsOfType<Camera>())
            {
                camera.TakeRenderTurn();
            }
        }
    }

    /// <summary>A small screen with something of every kind the renderer draws.</summary>
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Property initializers run before this body, so the app, backend, mesh and texture
        /// already exist here. The backend is attached before the closing step, which makes that
        /// step the first counted draw.
        /// </summary>
        public Scene()
        {
            var world = App.World;
            world.Backend = Backend;
            Camera = new GameObject(world, "camera").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0f, 1f, -5f);
            var sun = new GameObject(world, "sun").AddComponent<Light>();
            sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.8f, 0f);
            var box = new GameObject(world, "box");
            box.AddComponent<MeshFilter>().Mesh = Mesh;
            Renderer = box.AddComponent<MeshRenderer>();
            Renderer.SharedMaterial = new Material(Shader.Find("Standard")!);
            var canvas = UIFactory.CreateCanvas(world);
            Label = UIFactory.AddText(canvas, "label", "Hello", AnchorPreset.Center, Vector2.Zero, new Vector2(400f, 100f));
            Panel = canvas.GameObject.AddComponent<PanelGroup>();
            Picture = UIFactory.AddImage(canvas, "picture", AnchorPreset.TopLeft, new Vector2(60f, -60f), new Vector2(100f, 100f), Color.White);
            // The same texture is later moved to the box's material by Prepare, so one set of
            // pixels serves both texture cases.
            Picture.Texture = Texture;
            App.Step();
        }

        public HeadlessApp App { get; } = new();

        public CountingBackend Backend { get; } = new();

        public Camera Camera { get; }

        public MeshRenderer Renderer { get; }

        public Mesh Mesh { get; } = MeshPrimitives.Box(Vector3.One);

        public Text Label { get; }

        public Image Picture { get; }

        public PanelGroup Panel { get; }

        public Texture2D Texture { get; } = new(4, 4);

        /// <summary>Steps frames and says how many of them were drawn.</summary>
        public int DrawsOver(int frames)
        {
            // Works on the difference, so draws made earlier by setup or by other calls do not
            // matter. Over one frame the result is 0 or 1.
            var before = Backend.Draws;
            App.Step(frames);
            return Backend.Draws - before;
        }

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// Names the cases that Make carries out. A name added here without a case there ends in its
    /// ArgumentOutOfRangeException, so the two must be kept in step.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "touch", "key", "mouse move", "wheel", "typed text", "focus", "tween", "text", "text size", "camera moved",
        "camera lens", "camera background", "material colour", "material texture pixels", "mesh data", "renderer off",
        "light", "ambient", "image colour", "image texture pixels", "panel alpha", "object hidden", "new object",
        "resize", "render request", "screen capture", "scene load", "invalidate",
    ];

    [Fact]
    public void Steady_frames_are_not_redrawn_after_the_first()
    {
        using var scene = new Scene();

        Assert.Equal(1, scene.Backend.Draws);
        // Twenty frames at 60 a second last a third of a second, which ends before the half-second
        // refresh is due.
        Assert.Equal(0, scene.DrawsOver(20));
        Assert.Equal(20, scene.Backend.Policy.SkippedFrames);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_the_next_frame_and_then_it_settles(string change)
    {
        using var scene = new Scene();
        Prepare(scene, change);
        // Lets whatever Prepare altered be drawn and settle. The next line then proves the screen
        // is quiet, so a later draw can be put down to the change alone.
        scene.DrawsOver(3);
        Assert.Equal(0, scene.DrawsOver(3));

        // Taken before Make because Make steps the app itself, once or twice depending on the
        // change.
        var drawsBefore = scene.Backend.Draws;
        Make(scene, change);
        Assert.True(scene.Backend.Draws > drawsBefore, $"{change} did not draw the frame it happened in");

        // once the change has played out, the screen is left alone again (well before the next half-second refresh)
        scene.DrawsOver(10);
        // The first ten frames leave room for changes that last, such as the tween of 0.1 s, about
        // 6 frames at 60 a second. The second ten must then draw nothing.
        Assert.Equal(0, scene.DrawsOver(10));
    }

    public static TheoryData<string> UnseenChanges => ["faded-out image moved", "faded-out image resized", "text under a faded-out group", "disabled text"];

    [Theory]
    [MemberData(nameof(UnseenChanges))]
    public void What_draws_nothing_can_change_without_a_frame(string change)
    {
        using var scene = new Scene();
        // Hides the element first. That is itself a visible change, so its draw has to be spent
        // before the loop below starts counting.
        switch (change)
        {
            case "faded-out image moved" or "faded-out image resized":
                scene.Picture.Color = Color.White.WithAlpha(0f);
                break;
            case "text under a faded-out group":
                scene.Panel.Alpha = 0f;
                break;
            case "disabled text":
                scene.Label.Enabled = false;
                break;
        }

        scene.DrawsOver(3);
        Assert.Equal(0, scene.DrawsOver(3));
        // Changes the hidden element anew before each of ten frames, so a policy that looked at
        // its position, size or text without regard to visibility would draw.
        for (var i = 0; i < 10; i++)
        {
            switch (change)
            {
                case "faded-out image moved":
                    scene.Picture.RectTransform.AnchoredPosition += new Vector2(5f, 0f);
                    break;
                case "faded-out image resized":
                    scene.Picture.RectTransform.SizeDelta += new Vector2(5f, 5f);
                    break;
                default:
                    // The index makes the text differ on each pass. Repeating one value would
                    // prove nothing, since setting equal text is no change anyway.
                    scene.Label.Value = "Hello " + i;
                    break;
            }

            Assert.Equal(0, scene.DrawsOver(1));
        }

        // shown again, it draws at once
        scene.Picture.Color = Color.White;
        // All three are restored whatever the case was. Those that were never hidden get the value
        // they already had, and the changes fall into one frame, hence a single draw.
        scene.Panel.Alpha = 1f;
        scene.Label.Enabled = true;
        Assert.Equal(1, scene.DrawsOver(1));
    }

    /// <summary>
    /// The parent is transparent but its child is not, so moving the parent shifts something
    /// visible. Skipping the whole branch below a faded-out image would miss that.
    /// </summary>
    [Fact]
    public void A_shown_child_of_a_faded_out_image_moves_with_it()
    {
        using var scene = new Scene();
        scene.Picture.Color = Color.White.WithAlpha(0f);
        var child = UIFactory.AddImage(scene.Picture, "child", AnchorPreset.Center, Vector2.Zero, new Vector2(10f, 10f), Color.Black);
        scene.DrawsOver(3);
        Assert.Equal(0, scene.DrawsOver(3));

        scene.Picture.RectTransform.AnchoredPosition += new Vector2(5f, 0f);
        Assert.Equal(1, scene.DrawsOver(1));

        // With the child faded too, nothing in the branch shows. One frame is stepped to use up
        // the draw that the fading causes, and after it the same move as before costs no draw.
        child.Color = Color.Black.WithAlpha(0f);
        scene.DrawsOver(1);
        scene.Picture.RectTransform.AnchoredPosition += new Vector2(5f, 0f);
        Assert.Equal(0, scene.DrawsOver(1));
    }

    [Fact]
    public void Setting_the_same_text_again_is_no_change()
    {
        using var scene = new Scene();
        // Builds an equal string at run time instead of reusing the literal, so the text has to be
        // compared by content and not by reference.
        scene.Label.Value = string.Concat("Hel", "lo");

        Assert.Equal(0, scene.DrawsOver(5));
    }

    [Fact]
    public void An_idle_screen_is_still_drawn_every_half_second()
    {
        using var scene = new Scene();

        // 1.2 s at 60 frames a second: the first frame, then one at 0.5 s and one at 1.0 s after it
        Assert.Equal(2, scene.DrawsOver(72));
    }

    [Fact]
    public void The_half_second_redraw_of_an_idle_screen_is_a_repaint_only_and_a_change_is_not()
    {
        using var scene = new Scene();
        var policy = scene.Backend.Policy;
        Assert.False(policy.RefreshOnly);

        // the frame half a second after the first is drawn, and nothing in it changed
        var frames = 1;
        // The condition steps one frame before each pass, and the step that draws does not enter
        // the body. Starting from 1 makes up for it: if the 30th step draws, the body has run 29
        // times and frames is 30. The limit of 40 ends the loop if no refresh comes.
        while (scene.DrawsOver(1) == 0 && frames < 40)
        {
            frames++;
        }

        // Half a second at 60 frames a second is 30 frames, with one either way for rounding in
        // the summed frame times.
        Assert.InRange(frames, 29, 31);
        Assert.True(policy.RefreshOnly);

        // A real change after the refresh must clear the flag again, so it describes the latest
        // draw and does not stick.
        scene.Label.Value = "Changed";
        Assert.Equal(1, scene.DrawsOver(1));
        Assert.False(policy.RefreshOnly);
    }

    [Fact]
    public void Always_redraw_draws_every_frame()
    {
        using var scene = new Scene();
        // Set after the first draw, on an idle scene, so that no change can account for the ten
        // draws.
        scene.Backend.Policy.AlwaysRedraw = true;

        Assert.Equal(10, scene.DrawsOver(10));
    }

    [Fact]
    public void The_digest_walk_allocates_nothing()
    {
        using var scene = new Scene();
        var policy = new RedrawPolicy();
        // A first call outside the measured span takes the one-time costs, so the calls below show
        // what a steady frame allocates.
        policy.Signature(scene.App.World);

        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var first = policy.Signature(scene.App.World);
        var second = policy.Signature(scene.App.World);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Nothing changed between the two calls, so the digest has to repeat. A digest that varied
        // by itself would redraw an idle screen.
        Assert.Equal(first, second);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Sets up what a change needs beyond the common scene. It runs before the quiet check, so its
    /// own effects are not mistaken for the change under test.
    /// </summary>
    private static void Prepare(Scene scene, string change)
    {
        switch (change)
        {
            case "material texture pixels":
                scene.Renderer.SharedMaterial!.MainTexture = scene.Texture;
                // Takes the texture off the image, which leaves the box's material as its one user
                // in the scene. New pixels must then be noticed through the material.
                scene.Picture.Texture = null;
                break;
            case "render request":
                scene.Camera.RendersOnRequest = true;
                break;
        }
    }

    /// <summary>
    /// Carries out one named change and ends with a step, so the caller can look at the draw count
    /// at once. Input that is pressed and let go needs a step of its own in between, otherwise the
    /// second submission would come before any frame had seen the first.
    /// </summary>
    private static void Make(Scene scene, string change)
    {
        var app = scene.App;
        var world = app.World;
        switch (change)
        {
            case "touch":
                world.Input.Submit(new PointerFrame { MousePosition = new Vector2(100f, 100f), LeftButton = true });
                app.Step();
                // Keeps the pointer where it was, so the button is what differs from the frame
                // before.
                world.Input.Submit(new PointerFrame { MousePosition = new Vector2(100f, 100f) });
                break;
            case "key":
                world.Input.Submit(new PointerFrame { KeysHeld = new HashSet<Key> { Key.W } });
                app.Step();
                world.Input.Submit(new PointerFrame());
                break;
            case "mouse move":
                world.Input.Submit(new PointerFrame { MousePosition = new Vector2(30f, 40f) });
                break;
            case "wheel":
                world.Input.Submit(new PointerFrame { WheelDelta = 1f });
                break;
            case "typed text":
                world.Input.Submit(new PointerFrame { TypedText = "a" });
                break;
            case "focus":
                world.Input.Submit(new PointerFrame { Focused = false });
                app.Step();
                world.Input.Submit(new PointerFrame { Focused = true });
                break;
            case "tween":
                // nothing drawn changes: the running tween alone keeps frames coming
                var value = 0f;
                world.Tweens.To(() => value, v => value = v, 1f, 0.1f);
                break;
            case "text":
                scene.Label.Value = "Hello!";
                break;
            case "text size":
                scene.Label.FontSize += 2f;
                break;
            case "camera moved":
                scene.Camera.Transform.Position += new Vector3(0.01f, 0f, 0f);
                break;
            case "camera lens":
                scene.Camera.FieldOfView = 50f;
                break;
            case "camera background":
                scene.Camera.BackgroundColor = Color.Black;
                break;
            case "material colour":
                scene.Renderer.SharedMaterial!.Color = new Color(1f, 0f, 0f);
                break;
            case "material texture pixels":
                scene.Texture.SetPixel(1, 1, Color.Black);
                scene.Texture.Apply();
                break;
            case "mesh data":
                // The vertices stay as they are. Marking the mesh as changed has to be enough to
                // cause a draw.
                scene.Mesh.MarkChanged();
                break;
            case "renderer off":
                scene.Renderer.Enabled = false;
                break;
            case "light":
                world.FindObjectOfType<Light>()!.Intensity = 0.5f;
                break;
            case "ambient":
                RenderSettings.For(world).AmbientIntensity = 0.5f;
                break;
            case "image colour":
                scene.Picture.Color = Color.Black;
                break;
            case "image texture pixels":
                scene.Texture.SetPixel(0, 0, Color.Black);
                scene.Texture.Apply();
                break;
            case "panel alpha":
                scene.Panel.Alpha = 0.5f;
                break;
            case "object hidden":
                scene.Picture.GameObject.SetActive(false);
                break;
            case "new object":
                // The object carries no component that draws, yet its arrival counts as a change.
                _ = new GameObject(world, "late");
                break;
            case "resize":
                world.Input.Submit(new PointerFrame { WindowWidth = 600, WindowHeight = 900 });
                break;
            case "render request":
                scene.Camera.RequestRender();
                break;
            case "screen capture":
                world.ScreenCapture.Request(_ => { });
                break;
            case "scene load":
                world.Scenes.Register("Other", _ => { });
                world.Scenes.LoadScene("Other", Engine.Scenes.LoadSceneMode.Additive);
                break;
            case "invalidate":
                scene.Backend.Policy.Invalidate();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        app.Step();
    }
}
