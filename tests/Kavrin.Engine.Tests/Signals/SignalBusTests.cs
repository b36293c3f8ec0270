/*
 * Sets out the contract of the signal bus: signals must be declared before use, handlers run
 * synchronously in subscription order, and a child bus builds on its parent. Handlers append to
 * _calls, whose order and content the tests compare after firing. Two signal types are used, one
 * carrying a name and one empty, to cover firing with and without a payload. The last tests create
 * a second bus on top of _bus to check which bus a declaration, a handler or a fire belongs to.
 */
using Kavrin.Engine.Signals;

namespace Kavrin.Engine.Tests.Signals;

public sealed class SignalBusTests
{
    private sealed record FurnitureMoved(string Name);

    private sealed class SceneLoaded;

    private readonly SignalBus _bus = new();
    private readonly List<string> _calls = [];

    /// <summary>
    /// Each row pairs the expected name with one operation. All of them must throw on an undeclared
    /// signal, including TryUnsubscribe, which otherwise reports an absent handler by returning
    /// false.
    /// </summary>
    public static TheoryData<string, Action<SignalBus>> UsesOfAnUndeclaredSignal => new()
    {
        { nameof(FurnitureMoved), bus => bus.Fire(new FurnitureMoved("sofa")) },
        { nameof(SceneLoaded), bus => bus.Fire<SceneLoaded>() },
        { nameof(FurnitureMoved), bus => bus.Subscribe<FurnitureMoved>(_ => { }) },
        { nameof(SceneLoaded), bus => bus.Subscribe<SceneLoaded>(() => { }) },
        { nameof(FurnitureMoved), bus => bus.Unsubscribe<FurnitureMoved>(_ => { }) },
        { nameof(SceneLoaded), bus => bus.TryUnsubscribe<SceneLoaded>(() => { }) },
    };

    [Theory]
    [MemberData(nameof(UsesOfAnUndeclaredSignal))]
    public void Using_an_undeclared_signal_throws_naming_it(string signalName, Action<SignalBus> act)
    {
        var error = Assert.Throws<SignalException>(() => act(_bus));

        Assert.StartsWith($"Signal '{signalName}' has not been declared", error.Message);
    }

    [Fact]
    public void Fire_calls_both_handler_forms_in_subscription_order_with_the_payload()
    {
        _bus.DeclareSignal<FurnitureMoved>();
        _bus.Subscribe<FurnitureMoved>(s => _calls.Add($"a {s.Name}"));
        // Handlers with and without a payload share one ordered sequence; keeping a separate list
        // for each form would move b to an end.
        _bus.Subscribe<FurnitureMoved>(() => _calls.Add("b"));
        _bus.Subscribe<FurnitureMoved>(s => _calls.Add($"c {s.Name}"));

        _bus.Fire(new FurnitureMoved("lamp"));

        Assert.Equal(["a lamp", "b", "c lamp"], _calls);
    }

    [Fact]
    public void Optional_signal_fires_silently_without_subscribers_and_required_one_throws()
    {
        // Declared without a rule, a signal is optional, so firing it with nobody listening is no
        // error.
        _bus.DeclareSignal<FurnitureMoved>();
        _bus.DeclareSignal<SceneLoaded>(SignalSubscriberRule.Required);

        _bus.Fire(new FurnitureMoved("chair"));
        var error = Assert.Throws<SignalException>(() => _bus.Fire<SceneLoaded>());
        Assert.Contains("SceneLoaded", error.Message);

        _bus.Subscribe<SceneLoaded>(() => _calls.Add("loaded"));
        // The same fire that threw above succeeds once a handler exists, so the rule is evaluated
        // at each fire and not at declaration.
        _bus.Fire<SceneLoaded>();
        Assert.Equal(["loaded"], _calls);
    }

    [Fact]
    public void Declaring_a_signal_twice_on_one_bus_throws()
    {
        _bus.DeclareSignal<FurnitureMoved>();

        // A different rule does not make it a new signal: the repeat is refused instead of
        // replacing the first declaration.
        var error = Assert.Throws<SignalException>(() => _bus.DeclareSignal<FurnitureMoved>(SignalSubscriberRule.Required));
        Assert.Contains("FurnitureMoved", error.Message);
    }

    [Fact]
    public void The_same_handler_is_never_registered_twice()
    {
        _bus.DeclareSignal<FurnitureMoved>();

        // two method-group conversions are different objects but equal delegates
        _bus.Subscribe<FurnitureMoved>(OnMoved);
        var withPayload = Assert.Throws<SignalException>(() => _bus.Subscribe<FurnitureMoved>(OnMoved));
        _bus.Subscribe<FurnitureMoved>(OnAnyMove);
        var withoutPayload = Assert.Throws<SignalException>(() => _bus.Subscribe<FurnitureMoved>(OnAnyMove));
        // The refused attempts must leave the first registrations intact, so each handler runs
        // exactly once.
        _bus.Fire(new FurnitureMoved("desk"));

        Assert.Contains("FurnitureMoved", withPayload.Message);
        Assert.Contains("FurnitureMoved", withoutPayload.Message);
        Assert.Equal(["moved desk", "any"], _calls);
    }

    [Fact]
    public void Unsubscribe_removes_one_handler_and_absent_handlers_throw_or_are_ignored()
    {
        _bus.DeclareSignal<FurnitureMoved>();
        _bus.Subscribe<FurnitureMoved>(OnMoved);
        _bus.Subscribe<FurnitureMoved>(OnAnyMove);

        // This lambda was never subscribed, so there is nothing to match and the Try form answers
        // false; the plain form on the next line throws for the same situation.
        Assert.False(_bus.TryUnsubscribe<FurnitureMoved>(s => _calls.Add("never subscribed")));
        Assert.Throws<SignalException>(() => _bus.Unsubscribe<FurnitureMoved>(() => { }));
        // Neither failed removal may disturb the existing handlers, so both still receive rug.
        _bus.Fire(new FurnitureMoved("rug"));

        _bus.Unsubscribe<FurnitureMoved>(OnMoved);
        Assert.True(_bus.TryUnsubscribe<FurnitureMoved>(OnAnyMove));
        Assert.False(_bus.TryUnsubscribe<FurnitureMoved>(OnAnyMove));
        // Nobody is left to hear this one, and as the signal is optional the fire passes quietly.
        _bus.Fire(new FurnitureMoved("bed"));

        Assert.Equal(["moved rug", "any"], _calls);
    }

    [Fact]
    public void Handlers_added_or_removed_during_a_fire_count_from_the_next_fire()
    {
        _bus.DeclareSignal<FurnitureMoved>();
        void Late() => _calls.Add("late");
        void Second() => _calls.Add("second");
        // In the first fire this handler removes Second and adds Late, yet second still runs and
        // late does not: a fire works on the handlers present when it began. The next fire sees
        // the changed set.
        _bus.Subscribe<FurnitureMoved>(() =>
        {
            _calls.Add("first");
            // The removal succeeds only the first time, which keeps Late from being subscribed
            // again in the second fire, where the duplicate would throw.
            if (_bus.TryUnsubscribe<FurnitureMoved>(Second))
            {
                _bus.Subscribe<FurnitureMoved>(Late);
            }
        });
        _bus.Subscribe<FurnitureMoved>(Second);

        _bus.Fire(new FurnitureMoved("shelf"));
        Assert.Equal(["first", "second"], _calls);

        _calls.Clear();
        _bus.Fire(new FurnitureMoved("shelf"));
        Assert.Equal(["first", "late"], _calls);
    }

    [Fact]
    public void A_throwing_handler_propagates_to_the_firer()
    {
        _bus.DeclareSignal<FurnitureMoved>();
        _bus.Subscribe<FurnitureMoved>(() => throw new InvalidOperationException("handler broke"));
        _bus.Subscribe<FurnitureMoved>(OnAnyMove);

        // The exception arrives with its own type, not wrapped in a SignalException, and ends the
        // fire: the handler subscribed after the failing one never runs.
        var error = Assert.Throws<InvalidOperationException>(() => _bus.Fire(new FurnitureMoved("vase")));

        Assert.Equal("handler broke", error.Message);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_child_sees_its_parents_signals_and_its_own_scope_ends_when_disposed()
    {
        _bus.DeclareSignal<FurnitureMoved>();
        _bus.Subscribe<FurnitureMoved>(s => _calls.Add($"app {s.Name}"));
        var scene = new SignalBus(_bus);
        scene.DeclareSignal<SceneLoaded>();
        scene.Subscribe<SceneLoaded>(() => _calls.Add("scene loaded"));
        // The scene does not declare this signal, so the handler joins the parent's declaration
        // behind the app's. Firing on either bus then runs both, app first.
        scene.Subscribe<FurnitureMoved>(s => _calls.Add($"scene {s.Name}"));

        Assert.True(scene.IsDeclared<FurnitureMoved>());
        // Visibility goes one way: a child finds its parent's declarations, but the parent does
        // not find the child's.
        Assert.False(_bus.IsDeclared<SceneLoaded>());
        Assert.Throws<SignalException>(() => _bus.Fire<SceneLoaded>());
        scene.Fire<SceneLoaded>();
        scene.Fire(new FurnitureMoved("table"));
        _bus.Fire(new FurnitureMoved("chair"));
        Assert.Equal(["scene loaded", "app table", "scene table", "app chair", "scene chair"], _calls);

        // Disposing has to take the scene's handler off the parent, which lives on; otherwise the
        // parent would keep calling into a scene that is gone.
        scene.Dispose();
        _calls.Clear();
        _bus.Fire(new FurnitureMoved("sofa"));

        // the parent keeps its signal, but the scene's handler left with the scene
        Assert.Equal(["app sofa"], _calls);
        Assert.Throws<ObjectDisposedException>(() => scene.Fire<SceneLoaded>());
        Assert.Throws<ObjectDisposedException>(() => scene.IsDeclared<FurnitureMoved>());
        // A second dispose must pass without an exception, unlike other uses of a disposed bus.
        scene.Dispose();
    }

    [Fact]
    public void A_child_may_declare_a_signal_its_parent_has_and_then_fires_only_its_own()
    {
        _bus.DeclareSignal<FurnitureMoved>();
        _bus.Subscribe<FurnitureMoved>(() => _calls.Add("app"));
        using var scene = new SignalBus(_bus);
        // The child's own declaration hides the parent's from here on, with its own rule and its
        // own handlers.
        scene.DeclareSignal<FurnitureMoved>(SignalSubscriberRule.Required);

        // The parent's subscriber does not count towards the child's Required rule, so this throws
        // although the app is listening.
        Assert.Throws<SignalException>(() => scene.Fire(new FurnitureMoved("lamp")));
        scene.Subscribe<FurnitureMoved>(() => _calls.Add("scene"));
        scene.Fire(new FurnitureMoved("lamp"));
        _bus.Fire(new FurnitureMoved("lamp"));

        Assert.Equal(["scene", "app"], _calls);
    }

    /// <summary>
    /// OnMoved and OnAnyMove are named methods so that tests can pass an equal delegate again
    /// later, to subscribe twice or to unsubscribe; two separate lambdas would not match.
    /// </summary>
    private void OnMoved(FurnitureMoved signal) => _calls.Add($"moved {signal.Name}");

    private void OnAnyMove() => _calls.Add("any");
}
