/*
 * Counts how often the room camera is due to render as the scene is stepped one frame at a time.
 * Frame steps the scene and then takes the render turn, so its result says whether that step left
 * a render to do; Apply makes one named change between frames. A first Frame is needed before
 * measuring, because a new scene starts with a render due. The size test looks at the texture
 * itself instead of the requests.
 */
using Kavrin.Engine.AR;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Tests.AR;

/// <summary>
/// The room image is drawn again only when what it shows changed. The renderer's part is played by
/// <see cref="Rendering.Camera.TakeRenderTurn"/> after each frame, as the backend calls it.
/// </summary>
public sealed class RoomImageRequestTests
{
    /// <summary>
    /// Each name must have a case in Apply, whose default branch throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Changes => ["pose", "lens", "light switch", "dimmer", "screen size", "rebuild"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_room_image_is_drawn_once_after_a_change_and_not_in_steady_frames(string change)
    {
        using var scene = new ArScene();
        var camera = scene.Rig.RoomCamera.Camera;
        Assert.True(camera.RendersOnRequest);
        Assert.True(Frame(scene), "the first frame draws the room");
        var drawn = camera.RenderCount;

        for (var i = 0; i < 5; i++)
        {
            Assert.False(Frame(scene), $"steady frame {i} asked for a render");
        }

        Assert.Equal(drawn, camera.RenderCount);

        Apply(scene, change);
        Assert.True(Frame(scene), $"{change} did not ask for a render");
        Assert.Equal(drawn + 1, camera.RenderCount);
        Assert.False(Frame(scene), $"{change} asked for a render in the frame after");
        Assert.False(camera.RenderRequested);
    }

    [Fact]
    public void Setting_the_light_to_what_it_already_is_asks_for_nothing()
    {
        using var scene = new ArScene();
        var room = scene.Rig.Room;
        Frame(scene);
        var version = room.Version;

        // A new scene already has the lamp on at full level, so these calls change nothing and
        // must leave the version alone.
        room.SetLightOn(true);
        room.SetLightLevel(1f);

        Assert.Equal(version, room.Version);
        Assert.False(Frame(scene));
    }

    [Fact]
    public void Key_L_asks_for_a_new_image_and_a_disabled_room_camera_asks_again_when_enabled()
    {
        using var scene = new ArScene();
        var roomCamera = scene.Rig.RoomCamera;
        Frame(scene);

        scene.World.Input.Submit(new PointerFrame { KeysHeld = new HashSet<Key> { Key.L } });
        Assert.True(Frame(scene));
        // Releasing the key is not a second press, so this frame has nothing to draw.
        scene.World.Input.Submit(new PointerFrame());
        Assert.False(Frame(scene));

        roomCamera.Enabled = false;
        Frame(scene);
        roomCamera.Enabled = true;
        Assert.True(Frame(scene));
        Assert.Same(roomCamera.Texture, scene.Rig.Camera.BackgroundTexture);
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(1080, 1920, 720, 1280)]
    [InlineData(1440, 900, 720, 450)]
    [InlineData(2000, 3001, 720, 1080)]
    public void The_room_image_is_at_most_720_pixels_wide_with_the_view_aspect(int screenWidth, int screenHeight, int width, int height)
    {
        using var scene = new ArScene();
        scene.World.Screen.Set(screenWidth, screenHeight, ScreenInfo.DefaultDpi);
        scene.Step();

        // A screen wider than 720 is scaled down with its height in proportion: 2000 x 3001 gives
        // 720 x 1080.36, kept as 1080. That rounding is why the aspect is compared to two
        // decimals, where 0.6664 and 0.6667 both become 0.67.
        var texture = scene.Rig.RoomCamera.Texture;
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal((float)screenWidth / screenHeight, (float)texture.Width / texture.Height, 2);
        Assert.Equal((screenWidth, screenHeight), (scene.Rig.Camera.PixelWidth, scene.Rig.Camera.PixelHeight));
    }

    private static bool Frame(ArScene scene)
    {
        // The step comes first so that a change is noticed; taking the turn then uses the request
        // up, which lets the next steady frame return false.
        scene.Step();
        return scene.Rig.RoomCamera.Camera.TakeRenderTurn();
    }

    private static void Apply(ArScene scene, string change)
    {
        var rig = scene.Rig;
        switch (change)
        {
            case "pose":
                rig.Device.SetPose(ArScene.Look(0.5f, -1f, 20f, 25f));
                break;
            case "lens":
                rig.Camera.FieldOfView = 45f;
                break;
            case "light switch":
                rig.Room.SetLightOn(false);
                break;
            case "dimmer":
                rig.Room.SetLightLevel(0.6f);
                break;
            case "screen size":
                scene.World.Screen.Set(600, 1000, ScreenInfo.DefaultDpi);
                break;
            case "rebuild":
                rig.Room.Build(rig.Room.Seed + 1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }
}
