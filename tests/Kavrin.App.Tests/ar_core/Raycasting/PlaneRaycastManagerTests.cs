/*
 * Checks when PlaneRaycastManager raises its static OnTouchARPlane event for touches on the room.
 * The constructor sets up a camera, a box to hit, a button and the manager, and collects the
 * raised poses in a list. The tests advance time past the manager's three second wait, play
 * touches through Fingers.Touch and count the poses.
 */
using System.Numerics;
using AR;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.ArCore.Raycasting;

[Collection(AppSingletons.Name)]
public sealed class PlaneRaycastManagerTests : IDisposable
{
    private static readonly Vector2 ButtonSpot = new(100f, 100f);

    private readonly HeadlessApp _app = ShellApp.Headless();
    private readonly List<Pose> _poses = [];

    /// <summary>A main camera 5 m in front of a wide box, a canvas with a button in the bottom left corner, and the manager.</summary>
    public PlaneRaycastManagerTests()
    {
        var world = _app.World;
        var eye = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -5f);
        eye.AddComponent<Camera>();
        var wall = new GameObject(world, "Room");
        // One metre thick and centred on the origin, so the face towards the camera is at z =
        // -0.5, where the touch must hit.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);

        var canvas = UIFactory.CreateCanvas(world, "AR View");
        Button = UIFactory.AddImage(canvas, "PlaceButton", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(400f, 400f), Color.White);
        new GameObject(world, "Raycaster").AddComponent<PlaneRaycastManager>();
        PlaneRaycastManager.OnTouchARPlane += _poses.Add;
    }

    private Image Button { get; }

    public void Dispose()
    {
        // The event is static and would keep this instance and its list alive, and calling them,
        // after the test.
        PlaneRaycastManager.OnTouchARPlane -= _poses.Add;
        _app.Dispose();
    }

    [Fact]
    public void After_three_seconds_each_new_touch_on_the_room_is_raised_once_with_only_its_point()
    {
        _app.Run(2.9);
        Fingers.Touch(_app, (0, Fingers.Centre));
        Fingers.Touch(_app);
        Assert.Empty(_poses);

        // Brings the total past three seconds. The earlier touch was dropped, not kept for later.
        _app.Run(0.2);
        Fingers.Touch(_app, (0, Fingers.Centre));
        Fingers.Touch(_app, (0, Fingers.Centre));
        // Neither holding nor dragging by 30 pixels counts as a new touch; only lifting and
        // touching again does.
        Fingers.Touch(_app, (0, Fingers.Centre + new Vector2(30f, 0f)));
        var pose = Assert.Single(_poses);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -0.5f), pose.Position) < 1e-3f, $"hit at {pose.Position}");
        Assert.Equal(new Quaternion(0f, 0f, 0f, 0f), pose.Rotation);

        Fingers.Touch(_app);
        Fingers.Touch(_app, (0, Fingers.Centre));
        Assert.Equal(2, _poses.Count);
    }

    [Theory]
    [InlineData("PlaceButton", false)]
    [InlineData("ARPlaneVisual", true)]
    public void A_touch_on_the_interface_is_kept_from_the_room_unless_the_element_is_a_drawn_plane(string elementName, bool raised)
    {
        // Both rows touch the same element at the same spot, so its name alone decides the
        // outcome.
        Button.GameObject.Name = elementName;
        // Without passing the wait, the blocked row would succeed for the wrong reason.
        _app.Run(3.1);

        Fingers.Touch(_app, (0, ButtonSpot));

        Assert.Equal(raised ? 1 : 0, _poses.Count);
    }
}
