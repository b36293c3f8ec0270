using System.Numerics;
using AR.Submodules;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.ArCore;

public sealed class OffscreenManagerTests : IDisposable
{
    // the headless window is 540 × 960
    private const float Aspect = 540f / 960f;
    private static readonly Vector2 PointerSize = new(60f, 40f);

    private readonly HeadlessApp _app = ShellApp.Headless();
    private readonly RectTransform _pointer;
    private readonly Transform _target;
    private readonly OffscreenManager _manager;

    public OffscreenManagerTests()
    {
        // the camera at the origin looking along +Z
        var camera = new GameObject(_app.World, "AR Camera").AddComponent<Camera>();
        var canvas = UIFactory.CreateCanvas(_app.World);
        _pointer = UIFactory.CreateRect(canvas, "Pointer", AnchorPreset.Center, Vector2.Zero, PointerSize);
        _target = new GameObject(_app.World, "Sofa01").Transform;

        var host = new GameObject(_app.World, "AR Module");
        host.SetActive(false);
        _manager = host.AddComponent<OffscreenManager>();
        _manager.arCamera = camera;
        _manager.pointer = _pointer;
        host.SetActive(true);
    }

    private bool PointerShown => _pointer.GameObject.ActiveSelf;

    public void Dispose() => _app.Dispose();

    [Theory]
    // left of the view, 1 m up: the ray from the centre leaves through the left edge at 0.5 + aspect / 8
    [InlineData(-4f, 1f, 1f, 0f, 0.5f + Aspect / 8f, 1, 1)]
    // far right and a little down
    [InlineData(8f, -1f, 2f, 1f, 0.5f - Aspect / 16f, -1, 1)]
    // above the view: the top edge, a little right of the middle
    [InlineData(0.5f, 4f, 1f, 0.5f + 1f / (16f * Aspect), 1f, 1, -1)]
    // behind the user and to the right: the bottom edge, on the right
    [InlineData(2f, 0f, -4f, 1f, 0f, -1, 1)]
    // behind the user and to the left: the bottom edge, on the left
    [InlineData(-2f, 0f, -4f, 0f, 0f, 1, 1)]
    // straight behind, on the camera's axis: the bottom middle
    [InlineData(0f, 0f, -3f, 0.5f, 0f, 1, 1)]
    public void Object_out_of_view_puts_the_pointer_where_the_ray_from_the_centre_leaves_the_screen(float x, float y, float z, float edgeX, float edgeY, int signX, int signY)
    {
        _target.Position = new Vector3(x, y, z);
        _manager.TrackObject(_target, true);
        _app.Step();

        Assert.True(PointerShown);
        Assert.Equal(edgeX, _pointer.AnchorMin.X, 4);
        Assert.Equal(edgeY, _pointer.AnchorMin.Y, 4);
        Assert.Equal(_pointer.AnchorMin, _pointer.AnchorMax);
        Assert.Equal((signX, signY), (_manager.SignX, _manager.SignY));

        // pulled in by its size at the right and top edges, pushed towards them elsewhere
        Assert.Equal(new Vector2(PointerSize.X * signX, PointerSize.Y * signY), _pointer.AnchoredPosition);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Pointer_is_hidden_while_the_object_is_in_view_and_placed_at_the_end_of_the_frame()
    {
        Assert.False(PointerShown);
        _target.Position = new Vector3(0f, 0f, 3f);
        _manager.TrackObject(_target, true);
        _app.Step();
        Assert.False(PointerShown);

        // the user turns away: the pointer follows at the end of the next frame, not before
        _target.Position = new Vector3(-4f, 0f, 1f);
        Assert.False(PointerShown);
        _app.Step();
        Assert.True(PointerShown);

        _target.Position = new Vector3(0f, 0f, 3f);
        _app.Step();
        Assert.False(PointerShown);
    }

    [Fact]
    public void Stopping_hides_the_pointer_and_a_second_start_leaves_one_routine_running()
    {
        _target.Position = new Vector3(-4f, 0f, 1f);
        var before = _app.World.Routines.RunningCount;
        _manager.TrackObject(_target, true);
        _manager.Activate();
        _app.Step();
        Assert.Equal(before + 1, _app.World.Routines.RunningCount);
        Assert.True(PointerShown);

        _manager.TrackObject(_target, false);
        Assert.False(PointerShown);
        Assert.Null(_manager.controlledObject);
        _app.Step();
        Assert.False(PointerShown);
        Assert.Equal(before, _app.World.Routines.RunningCount);
    }

    [Fact]
    public void Switching_the_tracked_object_keeps_the_routine_and_a_destroyed_object_hides_the_pointer()
    {
        var lamp = new GameObject(_app.World, "Lamp").Transform;
        lamp.Position = new Vector3(0f, 0f, 3f);
        _target.Position = new Vector3(-4f, 0f, 1f);
        _manager.TrackObject(_target, true);
        _app.Step();
        Assert.True(PointerShown);

        _manager.SetControlledObject(lamp);
        _app.Step();
        Assert.False(PointerShown);
        Assert.True(_manager.IsTracking);

        lamp.Position = new Vector3(4f, 0f, 1f);
        _app.Step();
        Assert.True(PointerShown);
        EngineObject.Destroy(lamp.GameObject);
        _app.Step(2);
        Assert.False(PointerShown);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Switched_off_manager_takes_its_pointer_away()
    {
        _target.Position = new Vector3(-4f, 0f, 1f);
        _manager.TrackObject(_target, true);
        _app.Step();
        Assert.True(PointerShown);

        _manager.GameObject.SetActive(false);
        _app.Step();
        Assert.False(PointerShown);
        Assert.False(_manager.IsTracking);
    }
}
