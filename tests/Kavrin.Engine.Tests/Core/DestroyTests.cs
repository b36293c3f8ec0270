/*
 * Checks when destruction takes effect and what goes with it. Destroy only marks its target, which
 * lives on until the end of the frame, while DestroyImmediate acts within the call. Probes write
 * each lifecycle call to the shared list, so the tests can compare the exact order of calls, and
 * Step runs the frames in between.
 */
using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Core;

public sealed class DestroyTests
{
    private readonly List<string> _calls = [];

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_the_children()
    {
        using var app = new HeadlessApp();
        var parent = new GameObject(app.World, "parent");
        var child = parent.Child("child");
        var childProbe = child.AddProbe(_calls);
        var stillThereInLateUpdate = false;
        // The probe passes the name of each stage to this callback, so the object destroys itself
        // in Update and is looked at again in LateUpdate of the same frame.
        parent.AddProbe(_calls, stage =>
        {
            if (stage == "Update")
            {
                EngineObject.Destroy(parent);
            }
            else if (stage == "LateUpdate")
            {
                stillThereInLateUpdate = parent != null && child != null && parent.GetComponent<Probe>() != null;
            }
        });
        app.Step();

        Assert.True(stillThereInLateUpdate);
        // Engine objects overload ==, so a destroyed one equals null although the reference still
        // points to an object, as the "is null" check below shows.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(childProbe == null);
        Assert.False(parent is null);
        Assert.True(parent.IsDestroyed);
        Assert.DoesNotContain(parent, app.World.Scenes.ActiveScene!.RootObjects);
        // Disabling goes from parent to child, destroying from child to parent.
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "child.OnDestroy", "parent.OnDestroy"], _calls.TakeLast(4));

        _calls.Clear();
        app.Step();
        Assert.Empty(_calls);
    }

    [Fact]
    public void Destroying_an_object_stops_the_routines_of_its_behaviours()
    {
        using var app = new HeadlessApp();
        var host = new GameObject(app.World, "host").Child("child").AddComponent(new Host());
        var steps = 0;
        var routine = host.StartRoutine(Count(() => steps++));
        app.Step(2);

        EngineObject.Destroy(host.Transform.Parent!.GameObject);
        app.Step();
        // Counted after the frame of the destruction, since the routine may still run once within
        // it.
        var stepsAtDestroy = steps;
        app.Step(3);

        Assert.Equal(stepsAtDestroy, steps);
        Assert.True(routine.IsStopped);
        Assert.Equal(0, app.World.Routines.RunningCount);
    }

    [Fact]
    public void DestroyImmediate_takes_effect_at_once()
    {
        using var app = new HeadlessApp();
        var gameObject = new GameObject(app.World, "a");
        gameObject.AddProbe(_calls);

        EngineObject.DestroyImmediate(gameObject);

        Assert.True(gameObject == null);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], _calls);
        app.Step();
        Assert.Equal(4, _calls.Count);
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component_at_the_end_of_the_frame()
    {
        using var app = new HeadlessApp();
        var gameObject = new GameObject(app.World, "a");
        var probe = gameObject.AddProbe(_calls);
        app.Step();

        EngineObject.Destroy(probe);
        Assert.Same(probe, gameObject.GetComponent<Probe>());
        app.Step();

        Assert.True(probe == null);
        Assert.Null(gameObject.GetComponent<Probe>());
        Assert.False(gameObject.IsDestroyed);
        // Skips the five calls of the first frame: Awake, OnEnable, Start, Update and LateUpdate.
        // The second frame still updates the probe before it is removed.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], _calls.Skip(5));
    }

    [Fact]
    public void Destroying_a_transform_is_refused_at_the_call_and_the_rest_of_the_frame_goes_on()
    {
        using var app = new HeadlessApp();
        var gameObject = new GameObject(app.World, "a");
        var other = new GameObject(app.World, "b");

        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(gameObject.Transform));
        EngineObject.Destroy(other);
        app.Step();

        Assert.True(other == null);
        Assert.False(gameObject.IsDestroyed);
    }

    /// <summary>
    /// Never ends by itself, so it stops only when something outside stops it.
    /// </summary>
    private static IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }
}
