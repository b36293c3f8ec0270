/*
 * Checks how long signal declarations and subscriptions live when scenes come and go. A project
 * installer sets up the bus and declares one signal, and the room's scene installer declares
 * another on the scene's own bus. The test loads the room, leaves it for an empty scene and loads
 * it again, firing on the project bus in between to see who still hears it.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Injection;

public sealed class SceneSignalTests
{
    public sealed record LightingChanged(float Level);

    public sealed record RoomRearranged;

    private sealed class ProjectSignals : Installer
    {
        public override void InstallBindings()
        {
            Container.InstallSignalBus();
            Container.DeclareSignal<LightingChanged>();
        }
    }

    private sealed class RoomSignals : SceneInstaller
    {
        public override void InstallBindings() => Container.DeclareSignal<RoomRearranged>();
    }

    private sealed class LightListener : Behaviour
    {
        [Inject]
        private SignalBus _bus = null!;

        public List<float> Heard { get; } = [];

        public SignalBus Bus => _bus;

        protected override void Awake() => _bus.Subscribe<LightingChanged>(s => Heard.Add(s.Level));
    }

    [Fact]
    public void Signals_declared_by_a_scene_end_with_it_and_are_declared_afresh_on_the_next_load()
    {
        using var app = new HeadlessApp(
            world =>
            {
                world.Scenes.Register("Entry", _ => { });
                world.Scenes.Register("Room", ctx =>
                {
                    ctx.CreateObject("installer").AddComponent<RoomSignals>();
                    ctx.CreateObject("listener").AddComponent<LightListener>();
                });
            },
            new ProjectSignals());
        var projectBus = app.World.ProjectScope!.Resolve<SignalBus>();

        var room = app.Load("Room");
        // Index 1 is the listener because the room creates the installer object first.
        var listener = room.RootObjects[1].GetComponent<LightListener>()!;
        var roomBus = listener.Bus;
        Assert.NotSame(projectBus, roomBus);
        Assert.Same(roomBus, room.Scope!.Resolve<SignalBus>());
        Assert.True(roomBus.IsDeclared<RoomRearranged>());
        Assert.False(projectBus.IsDeclared<RoomRearranged>());
        // The listener subscribed through the room's bus, yet a signal fired on the project bus
        // reaches it, since LightingChanged is declared there.
        projectBus.Fire(new LightingChanged(0.5f));
        Assert.Equal([0.5f], listener.Heard);

        app.Load("Entry");
        // The listener object can still be read after its scene is gone; an unchanged list shows
        // that its subscription ended with the room.
        projectBus.Fire(new LightingChanged(0.8f));
        Assert.Equal([0.5f], listener.Heard);
        Assert.Throws<ObjectDisposedException>(() => roomBus.IsDeclared<RoomRearranged>());

        var reloaded = app.Load("Room");
        var freshBus = reloaded.Scope!.Resolve<SignalBus>();
        Assert.NotSame(roomBus, freshBus);
        Assert.True(freshBus.IsDeclared<RoomRearranged>());
        Assert.Empty(app.Log.Texts(LogLevel.Error));
    }
}
