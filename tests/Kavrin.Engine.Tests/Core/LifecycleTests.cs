/*
 * Pins down the order and number of lifecycle calls a behaviour gets as it is added, enabled,
 * hidden, shown and destroyed. Most tests attach probes that append "name.Stage" to a shared list,
 * run frames with Step and compare the list with the expected calls. Clearing the list between
 * phases leaves only the calls of the next phase. Two local behaviours serve other ends: one
 * throws in a chosen stage, the other counts calls without building strings.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly List<string> _calls = [];

    private sealed class Thrower(string failingStage, List<string> calls) : Behaviour
    {
        protected override void Awake() => Run(nameof(Awake));

        protected override void OnEnable() => Run(nameof(OnEnable));

        protected override void Start() => Run(nameof(Start));

        protected override void Update() => Run(nameof(Update));

        protected override void LateUpdate() => Run(nameof(LateUpdate));

        protected override void OnDisable() => Run(nameof(OnDisable));

        protected override void OnDestroy() => Run(nameof(OnDestroy));

        private void Run(string stage)
        {
            // Recorded before the throw, so the failing stage is in the list too and can be
            // counted against the logged errors.
            calls.Add($"thrower.{stage}");
            if (stage == failingStage)
            {
                throw new InvalidOperationException("broken " + stage);
            }
        }
    }

    /// <summary>
    /// Keeps plain numbers instead of strings, because an allocation made here would show up in the
    /// measurement.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        public int Updates { get; private set; }

        protected override void OnEnable() => Enables++;

        protected override void Update() => Updates++;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Hiding_and_showing_an_object_again_calls_its_tree_without_allocating()
    {
        using var app = new HeadlessApp();
        var parent = new GameObject(app.World, "parent");
        var child = new GameObject(app.World, "child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var counters = new[] { parent.AddComponent<Counter>(), parent.AddComponent<Counter>(), child.AddComponent<Counter>() };
        app.Step();

        void Toggle()
        {
            parent.SetActive(false);
            parent.SetActive(true);
            app.Step();
        }

        // One round before measuring lets first-use work, such as compiling the methods, happen
        // outside the count.
        Toggle();
        var allocated = Allocations.SteadyState(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                Toggle();
            }
        });

        Assert.Equal(0L, allocated);
        // The round before measuring and at least 50 within it give 51 disables or more. Adding
        // the component enabled it once already, hence one more enable than disables, and the
        // first Step puts the updates at 52 or more.
        Assert.All(counters, c => Assert.True(c.Disables >= 51 && c.Enables == c.Disables + 1 && c.Updates > 51, $"{c.Enables} enables, {c.Disables} disables, {c.Updates} updates"));
    }

    [Fact]
    public void Added_to_an_active_object_it_wakes_and_enables_at_once_and_starts_before_its_first_update()
    {
        using var app = new HeadlessApp();

        app.World.AddProbe("a", _calls);
        Assert.Equal(["a.Awake", "a.OnEnable"], _calls);

        app.Step(2);

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], _calls);
    }

    [Fact]
    public void A_component_added_during_update_starts_and_updates_the_next_frame()
    {
        using var app = new HeadlessApp();
        var spawned = false;
        var spawner = new GameObject(app.World, "spawner");
        // The flag limits the spawning to the first Update; without it each frame would add
        // another object.
        spawner.AddProbe(_calls, stage =>
        {
            if (stage == "Update" && !spawned)
            {
                spawned = true;
                new GameObject(app.World, "b").AddProbe(_calls);
            }
        });
        _calls.Clear();

        app.Step();
        // The new component wakes and enables inside the call that adds it, but Start, Update and
        // even this frame's LateUpdate pass it by. In the next frame its Start comes before all
        // updates, the spawner's included.
        Assert.Equal(["spawner.Start", "spawner.Update", "b.Awake", "b.OnEnable", "spawner.LateUpdate"], _calls);
        _calls.Clear();

        app.Step();
        Assert.Equal(["b.Start", "spawner.Update", "b.Update", "spawner.LateUpdate", "b.LateUpdate"], _calls);
    }

    /// <summary>
    /// Awake is put off while the object is inactive, and switching on the parent is enough to
    /// trigger it, at once and not at the next frame.
    /// </summary>
    [Fact]
    public void On_an_inactive_object_it_wakes_when_the_object_is_first_activated_through_its_parent()
    {
        using var app = new HeadlessApp();
        var parent = new GameObject(app.World, "parent");
        parent.SetActive(false);
        var child = parent.Child("child");
        child.AddProbe(_calls);
        app.Step();
        Assert.Empty(_calls);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], _calls);
        app.Step();
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], _calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_until_it_is_active_again()
    {
        using var app = new HeadlessApp();
        var parent = new GameObject(app.World, "parent");
        var child = parent.Child("child");
        var inactiveGrandchild = child.Child("grandchild");
        inactiveGrandchild.SetActive(false);
        var probe = child.AddProbe(_calls);
        inactiveGrandchild.AddProbe(_calls);
        app.Step();
        _calls.Clear();

        parent.SetActive(false);
        // The child's own flag stays on while its parent is off, which is how it comes back
        // without being activated itself.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["child.OnDisable"], _calls);
        app.Step(3);
        // The single update is from the Step before the parent was switched off; the three frames
        // since added none.
        Assert.Equal(1, probe.Updates);

        parent.SetActive(true);
        app.Step();

        // no second Awake or Start, and the grandchild stays asleep since it is inactive itself
        Assert.Equal(["child.OnDisable", "child.OnEnable", "child.Update", "child.LateUpdate"], _calls);
    }

    [Fact]
    public void A_disabled_behaviour_does_not_update_and_picks_up_again_when_enabled()
    {
        using var app = new HeadlessApp();
        var probe = app.World.AddProbe("a", _calls);
        app.Step();
        _calls.Clear();

        probe.Enabled = false;
        app.Step(2);
        Assert.Equal(["a.OnDisable"], _calls);
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        app.Step();
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], _calls);
    }

    /// <summary>
    /// Awake depends on the object being active, not on the behaviour being enabled. OnEnable comes
    /// with the switch to enabled, and Start waits for the frame after it.
    /// </summary>
    [Fact]
    public void A_behaviour_disabled_before_it_is_added_wakes_without_enabling()
    {
        using var app = new HeadlessApp();
        var probe = new Probe(_calls) { Enabled = false };

        new GameObject(app.World, "a").AddComponent(probe);
        app.Step();
        Assert.Equal(["a.Awake"], _calls);

        probe.Enabled = true;
        app.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], _calls);
    }

    /// <summary>
    /// The inactive object's probe never got Awake, so it gets no OnDestroy either. Clearing the
    /// list drops the Awake and OnEnable of the active case.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "a.OnDisable", "a.OnDestroy" })]
    [InlineData(false, new string[0])]
    public void OnDestroy_runs_only_for_a_component_that_woke(bool active, string[] expected)
    {
        using var app = new HeadlessApp();
        var gameObject = new GameObject(app.World, "a");
        gameObject.SetActive(active);
        gameObject.AddProbe(_calls);
        _calls.Clear();

        EngineObject.DestroyImmediate(gameObject);

        Assert.Equal(expected, _calls);
    }

    /// <summary>
    /// Throws in one stage per case and checks that the error is logged with its type, stage and
    /// object, while a neighbour gets its full set of calls as if nothing had happened.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_a_lifecycle_method_is_logged_and_the_others_go_on(string stage)
    {
        using var app = new HeadlessApp();
        var thrower = new GameObject(app.World, "bad").AddComponent(new Thrower(stage, _calls));
        var neighbour = app.World.AddProbe("good", _calls);
        app.Step(2);
        EngineObject.Destroy(thrower.GameObject);
        EngineObject.Destroy(neighbour.GameObject);
        // Destruction waits for the end of this frame, so both behaviours update a third time
        // before they are disabled and destroyed.
        app.Step();

        var errors = app.Log.Texts(LogLevel.Error).ToList();
        Assert.NotEmpty(errors);
        // One error for each call that threw: a failing Awake gives one, a failing Update three,
        // one for each frame.
        Assert.Equal(_calls.Count(c => c == $"thrower.{stage}"), errors.Count);
        Assert.All(errors, e => Assert.StartsWith($"InvalidOperationException in Thrower.{stage} on \"bad\": broken {stage}", e));
        Assert.Equal(
            ["good.Awake", "good.OnEnable", "good.Start", "good.Update", "good.LateUpdate", "good.Update", "good.LateUpdate", "good.Update", "good.LateUpdate", "good.OnDisable", "good.OnDestroy"],
            _calls.Where(c => c.StartsWith("good.", StringComparison.Ordinal)));

        // the failing stage does not take the thrower's own later stages down with it
        Assert.Contains("thrower.OnDestroy", _calls);
        // Holds for each failing stage, so a throw in Awake, OnEnable or Start does not keep the
        // behaviour from updating, and a throw in Update does not switch it off for later frames.
        Assert.Equal(3, _calls.Count(c => c == "thrower.Update"));
    }
}
