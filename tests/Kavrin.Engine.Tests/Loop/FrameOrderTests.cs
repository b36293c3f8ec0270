/*
 * Pins the order of the stages inside a single engine frame. Probes for the stages share one list
 * of strings and append a word when the loop reaches them, so the list after a step is the order
 * itself. Everything is registered, posted or queued before the step, and the list must still be
 * empty then, which proves that setup alone runs none of it.
 */
using System.Collections;
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tweens;

namespace Kavrin.Engine.Tests.Loop;

public sealed class FrameOrderTests
{
    private sealed class StageProbe(List<string> calls) : Behaviour
    {
        protected override void Start() => calls.Add("start");

        protected override void Update() => calls.Add("update");

        protected override void LateUpdate() => calls.Add("late update");
    }

    private sealed class DestroyProbe(List<string> calls) : Component
    {
        protected override void OnDestroy() => calls.Add("destroy");
    }

    private sealed class TickProbe(List<string> calls) : ITickable
    {
        public void Tick() => calls.Add("tick");
    }

    /// <summary>
    /// Tick is reached through a container binding rather than through a component, so the probe
    /// has to be installed with the project before the app is built.
    /// </summary>
    private sealed class TickInstaller(List<string> calls) : Installer
    {
        public override void InstallBindings() => Container.Bind<ITickable>().ToInstance(new TickProbe(calls));
    }

    [Fact]
    public void A_step_runs_its_stages_in_order()
    {
        var calls = new List<string>();
        using var app = new HeadlessApp(projectInstaller: new TickInstaller(calls));
        var world = app.World;
        // Supplies the "input" and "render" entries, which no probe in this class adds.
        world.Backend = new Core.RecordingBackend(calls);
        world.Scenes.Register("Extra", _ => calls.Add("scene load"));
        world.Scenes.LoadScene("Extra", LoadSceneMode.Additive);

        var probe = new GameObject(world, "probe").AddComponent(new StageProbe(calls));
        probe.StartRoutine(AfterUpdate(calls));
        probe.StartRoutine(AtEndOfFrame(calls));
        world.SynchronizationContext.Post(_ => calls.Add("continuation"), null);
        probe.Transform.TweenPosition(Vector3.One, 1f).OnUpdate(() => calls.Add("tween"));
        // Destruction is requested before the step yet expected as the very last entry, since it
        // is carried out at the end of the frame.
        EngineObject.Destroy(new GameObject(world, "doomed").AddComponent(new DestroyProbe(calls)).GameObject);
        Assert.Empty(calls);

        app.Step();

        Assert.Equal(
            ["input", "scene load", "start", "tick", "update", "routine", "continuation", "tween", "late update", "render", "end of frame", "destroy"],
            calls);
    }

    private static IEnumerator AfterUpdate(List<string> calls)
    {
        // Gives up the first turn, so the word is added when the routine is resumed after Update.
        yield return null;
        calls.Add("routine");
    }

    private static IEnumerator AtEndOfFrame(List<string> calls)
    {
        yield return WaitForEndOfFrame.Instance;
        calls.Add("end of frame");
    }
}
