/*
 * Pins the order in which a world's cameras and canvases are returned, and that repeated lookups
 * into kept lists allocate nothing. Cameras go by depth and canvases by sort order, with ties
 * settled by scene order, so the tests switch objects off and on to show that the moment of
 * enabling has no say. xUnit creates the class anew for each test, so each one fills the world of
 * its own headless app.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Rendering;

public sealed class CameraLookupTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_main_camera_and_equal_depths_follow_scene_order_not_the_order_cameras_came_on()
    {
        var first = MakeCamera("first", tagged: true);
        var second = MakeCamera("second", tagged: true);
        var other = MakeCamera("other", tagged: false);
        // In a list kept in order of enabling, this would move the first camera behind the others.
        first.Enabled = false;
        first.Enabled = true;

        Assert.Same(first, Camera.MainOf(_app.World));
        Assert.Equal([first, second, other], Camera.AllCameras(_app.World));

        // With the tag taken from the first camera, the second is the only tagged one left, and
        // its lower depth puts it ahead of the two that still tie.
        second.Depth = -1;
        first.Tag = "Untagged";
        Assert.Equal([second, first, other], Camera.AllCameras(_app.World));
        Assert.Same(second, Camera.MainOf(_app.World));
    }

    [Fact]
    public void Canvases_come_by_sort_order_then_hierarchy_order_whatever_order_they_came_on()
    {
        var back = new GameObject(_app.World, "back").AddComponent<Canvas>();
        var front = new GameObject(_app.World, "front").AddComponent<Canvas>();
        var overlay = new GameObject(_app.World, "overlay").AddComponent<Canvas>();
        overlay.SortOrder = 10;
        back.GameObject.SetActive(false);
        back.GameObject.SetActive(true);
        var list = new List<Canvas>();

        Canvas.AllIn(_app.World, list);

        Assert.Equal([back, front, overlay], list);
        Assert.Equal(list, Canvas.AllIn(_app.World));
    }

    [Fact]
    public void Looking_up_cameras_and_canvases_into_a_kept_list_allocates_nothing()
    {
        // Objects with neither a camera nor a canvas, so that a lookup gathering the whole scene
        // would show up in the measurement.
        for (var i = 0; i < 1000; i++)
        {
            new GameObject(_app.World, "filler " + i).AddComponent<MeshRenderer>();
        }

        for (var i = 0; i < 4; i++)
        {
            // Depths run 4, 3, 2, 1, so the sorted order is the reverse of the creation order.
            MakeCamera("camera " + i, tagged: i == 3).Depth = 4 - i;
            new GameObject(_app.World, "canvas " + i).AddComponent<Canvas>().SortOrder = -i;
        }

        var cameras = new List<Camera>();
        var canvases = new List<Canvas>();
        // Lets the lists grow to their final capacity before allocations are counted.
        Run();

        Assert.Equal(0, Allocations.SteadyState(Run));
        // Exactly four names after many lookups also shows that each call replaces the list's
        // content instead of adding to it.
        Assert.Equal(["camera 3", "camera 2", "camera 1", "camera 0"], cameras.Select(c => c.Name));
        Assert.Equal(4, canvases.Count);

        void Run()
        {
            for (var i = 0; i < 20; i++)
            {
                Camera.AllCameras(_app.World, cameras);
                Canvas.AllIn(_app.World, canvases);
                Assert.NotNull(Camera.MainOf(_app.World));
            }
        }
    }

    private Camera MakeCamera(string name, bool tagged)
    {
        var camera = new GameObject(_app.World, name).AddComponent<Camera>();
        if (tagged)
        {
            camera.Tag = Camera.MainCameraTag;
        }

        return camera;
    }
}
