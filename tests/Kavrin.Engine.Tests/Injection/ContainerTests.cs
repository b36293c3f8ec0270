/*
 * Tests the injection container through a HeadlessApp, which builds a project scope from an
 * installer and a child scope for each loaded scene. The nested types are small services and
 * components that record what happened to them: whether they were constructed, injected before
 * Awake, initialised, ticked or disposed. Tests bind them, load scenes or step frames, then read
 * those records and compare instances by reference. Made is the shared log of constructed objects,
 * so it has to be bound wherever Clock or Planner is built.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Injection;

public sealed class ContainerTests
{
    public interface IClock;

    public interface IPricing;

    /// <summary>Every object that registers here was constructed by the container.</summary>
    public sealed class Made
    {
        public List<object> Instances { get; } = [];

        /// <summary>
        /// Counts with a type test, so asking for an interface would count its implementations too.
        /// </summary>
        public int Count<T>() => Instances.Count(i => i is T);
    }

    public sealed class Clock : IClock
    {
        /// <summary>
        /// Needing Made gives Clock a dependency of its own, so resolving IClock also exercises
        /// constructor injection.
        /// </summary>
        public Clock(Made made) => made.Instances.Add(this);
    }

    public sealed class Pricing : IPricing;

    /// <summary>
    /// Takes two services, so a test can check that both arguments come from the bindings.
    /// </summary>
    public sealed class Quote(IClock clock, IPricing pricing)
    {
        public IClock Clock { get; } = clock;

        public IPricing Pricing { get; } = pricing;
    }

    /// <summary>
    /// The injected field is private and declared in the base, where reflection over Chair alone
    /// would not return it; the container has to walk up the base types.
    /// </summary>
    public abstract class FurnitureBase : Behaviour
    {
        [Inject]
        private IClock _clock = null!;

        public IClock ClockFromBase => _clock;
    }

    public sealed class Chair : FurnitureBase
    {
        [Inject]
        public IPricing Pricing { get; set; } = null!;

        public bool InjectedBeforeAwake { get; private set; }

        /// <summary>
        /// Records the state at the moment of waking. Checking the members after the load could not
        /// show whether injection came first.
        /// </summary>
        protected override void Awake() => InjectedBeforeAwake = ClockFromBase is not null && Pricing is not null;
    }

    public sealed class Lamp : Behaviour
    {
        /// <summary>
        /// A public field, where Chair has a property, so both kinds of member are covered.
        /// </summary>
        [Inject]
        public IClock Clock = null!;

        public bool InjectedBeforeAwake { get; private set; }

        protected override void Awake() => InjectedBeforeAwake = Clock is not null;
    }

    public sealed class OptionalPricing
    {
        /// <summary>
        /// Kept in a static so the test can tell an untouched field from one filled with another
        /// Pricing.
        /// </summary>
        public static readonly IPricing Fallback = new Pricing();

        [Inject(Optional = true)]
        public IPricing Pricing = Fallback;
    }

    public sealed class Planner : IInitializable, ITickable
    {
        /// <summary>
        /// Asking for Container hands over the scope itself, which Initialize later queries.
        /// </summary>
        public Planner(Made made, Container scope)
        {
            made.Instances.Add(this);
            Scope = scope;
        }

        public Container Scope { get; }

        public int Initialized { get; private set; }

        public int Ticks { get; private set; }

        public bool SawLaterBinding { get; private set; }

        public void Initialize()
        {
            Initialized++;
            // True only if initialisation waits until the installer has finished, because the test
            // binds IPricing after the planner.
            SawLaterBinding = Scope.TryResolve<IPricing>() is not null;
        }

        public void Tick() => Ticks++;
    }

    public sealed class Disposable : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Filled from JSON whose keys are in lower case, so reading it relies on matching names
    /// without regard to case.
    /// </summary>
    public sealed class SofaSpec
    {
        public string Name = "";

        public int Seats;
    }

    /// <summary>
    /// Lets a test write its bindings as a lambda instead of declaring an installer class.
    /// </summary>
    private sealed class InlineInstaller(Action<Container> install) : Installer
    {
        public override void InstallBindings() => install(Container);
    }

    /// <summary>
    /// Made comes along because Clock's constructor asks for it; without it, resolving IClock would
    /// fail.
    /// </summary>
    private static void BindClock(Container c)
    {
        c.Bind<Made>().ToSelf().Single();
        c.Bind<IClock>().To<Clock>().Single();
    }

    /// <summary>
    /// Scenes are registered through configure, and install fills the project scope. The caller
    /// owns the app and must dispose it.
    /// </summary>
    private static HeadlessApp App(Action<Container> install, Action<World>? configure = null, string? contentRoot = null) =>
        new(configure, new InlineInstaller(install), contentRoot: contentRoot);

    [Fact]
    public void The_project_scope_is_built_once_and_is_the_parent_of_scene_scopes()
    {
        using var app = App(BindClock, world => world.Scenes.Register("Room", _ => { }));
        var project = app.World.ProjectScope!;

        // A second project install is refused, so the scope that scenes have as their parent can't
        // be swapped out.
        Assert.Throws<InvalidOperationException>(() => app.World.InstallProject(new InlineInstaller(_ => { })));

        var room = app.Load("Room");
        Assert.Null(project.Parent);
        Assert.Same(project, room.Scope!.Parent);
        // The room binds nothing itself, so its lookup goes up to the parent and finds the same
        // single instance.
        Assert.Same(project.Resolve<IClock>(), room.Scope.Resolve<IClock>());
    }

    [Fact]
    public void Bindings_serve_an_instance_the_bound_type_or_a_concrete_one_with_its_dependencies()
    {
        var pricing = new Pricing();
        using var app = App(c =>
        {
            c.Bind<Made>().ToSelf().Single();
            c.Bind<IPricing>().ToInstance(pricing);
            c.Bind<IClock>().To<Clock>().Single();
            // Neither Single nor Eager, so the quote is built on request, while the clock and
            // pricing it receives are the shared ones.
            c.Bind<Quote>().ToSelf();
        });
        var scope = app.World.ProjectScope!;

        var quote = scope.Resolve<Quote>();

        Assert.Same(pricing, scope.Resolve<IPricing>());
        Assert.IsType<Clock>(scope.Resolve<IClock>());
        Assert.Same(scope.Resolve<IClock>(), quote.Clock);
        Assert.Same(pricing, quote.Pricing);
        // Nothing in the installer binds Container or World; the scope supplies them on its own.
        Assert.Same(scope, scope.Resolve<Container>());
        Assert.Same(app.World, scope.Resolve<World>());
    }

    /// <summary>
    /// The numbers are clocks constructed once the scope is built, then after two resolves. Eager
    /// gives 1 and 1, so it implies sharing as well as early creation.
    /// </summary>
    [Theory]
    [InlineData("transient", 0, 2)]
    [InlineData("single", 0, 1)]
    [InlineData("eager", 1, 1)]
    public void Single_shares_one_instance_and_eager_makes_it_when_the_scope_is_built(string kind, int madeAtBuild, int madeAfterTwoUses)
    {
        var made = new Made();
        using var app = App(c =>
        {
            // Bound to an instance the test holds, so it can count clocks without resolving
            // anything.
            c.Bind<Made>().ToInstance(made);
            var binding = c.Bind<IClock>().To<Clock>();
            _ = kind switch
            {
                "single" => binding.Single(),
                "eager" => binding.Eager(),
                _ => binding,
            };
        });
        var scope = app.World.ProjectScope!;
        // Must run before the first Resolve, which would construct a clock and hide the difference
        // between lazy and eager.
        Assert.Equal(madeAtBuild, made.Count<Clock>());

        var first = scope.Resolve<IClock>();
        var second = scope.Resolve<IClock>();

        Assert.Equal(madeAfterTwoUses, made.Count<Clock>());
        Assert.Equal(madeAfterTwoUses == 1, ReferenceEquals(first, second));
    }

    [Fact]
    public void Scene_components_get_their_inject_members_before_they_wake_even_private_ones_in_a_base_class()
    {
        using var app = App(BindClock, world => world.Scenes.Register("Room", ctx =>
        {
            // Pricing is bound in the scene and the clock in the project, so one chair draws on
            // both scopes.
            ctx.Container.Bind<IPricing>().To<Pricing>().Single();
            ctx.CreateObject("chair").AddComponent<Chair>();
            var stored = ctx.CreateObject("stored");
            // Deactivated before the component is added, to show that injection doesn't depend on
            // the object being active. Its members are therefore checked directly below, not
            // through the Awake flag.
            stored.SetActive(false);
            stored.AddComponent<Chair>();
        }));

        var room = app.Load("Room");

        var chair = room.RootObjects[0].GetComponent<Chair>()!;
        var stored = room.RootObjects[1].GetComponent<Chair>()!;
        Assert.True(chair.InjectedBeforeAwake);
        Assert.Same(app.World.ProjectScope!.Resolve<IClock>(), chair.ClockFromBase);
        Assert.Same(room.Scope!.Resolve<IPricing>(), stored.Pricing);
        Assert.NotNull(stored.ClockFromBase);
        // Scene build failures are logged rather than thrown, so an empty error log is part of the
        // result.
        Assert.Empty(app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_missing_binding_throws_naming_the_type_and_an_optional_member_is_left_alone()
    {
        // Only Made is bound, so both the clock and the pricing are missing, in the project scope
        // and in the room.
        using var app = App(c => c.Bind<Made>().ToSelf().Single(), world => world.Scenes.Register("Room", ctx => ctx.CreateObject("chair").AddComponent<Chair>()));
        var scope = app.World.ProjectScope!;

        Assert.Contains("IPricing", Assert.Throws<InjectionException>(() => scope.Resolve<IPricing>()).Message);
        // Instantiate and Inject work on types that were never bound themselves, yet their
        // dependencies still have to be.
        Assert.Contains("IClock", Assert.Throws<InjectionException>(() => scope.Instantiate<Quote>()).Message);
        Assert.Contains("IClock", Assert.Throws<InjectionException>(() => scope.Inject(new Lamp())).Message);
        Assert.Null(scope.TryResolve<IPricing>());

        var optional = scope.Instantiate<OptionalPricing>();
        Assert.Same(OptionalPricing.Fallback, optional.Pricing);

        // in a scene build the failure is logged rather than thrown at the frame
        app.Load("Room");
        // One log entry must hold both parts: the scene that failed, and the member with the type
        // it lacked.
        Assert.Contains(app.Log.Texts(LogLevel.Error), e => e.StartsWith("Scene \"Room\" could not be built", StringComparison.Ordinal) && e.Contains("Chair.Pricing: nothing is bound to IPricing"));
    }

    [Fact]
    public void A_new_component_binding_makes_an_injected_component_on_its_own_object_in_the_scene()
    {
        // Eager makes the lamp during the scene build with no one asking for it. Its clock comes
        // from the parent scope.
        using var app = App(BindClock, world => world.Scenes.Register("Room", ctx => ctx.Container.Bind<Lamp>().ToNewComponent("Desk lamp").Eager()));

        var room = app.Load("Room");

        var lamp = room.Scope!.Resolve<Lamp>();
        Assert.Equal("Desk lamp", lamp.GameObject.Name);
        Assert.Same(room, lamp.GameObject.Scene);
        Assert.True(lamp.InjectedBeforeAwake);
    }

    [Fact]
    public void A_new_component_bound_in_the_project_scope_survives_scene_loads()
    {
        using var app = App(
            c =>
            {
                BindClock(c);
                c.Bind<Lamp>().ToNewComponent().Eager();
            },
            world =>
            {
                world.Scenes.Register("Entry", _ => { });
                world.Scenes.Register("Room", _ => { });
            });
        // Taken before any scene is loaded, so the checks after two loads concern this same lamp.
        var lamp = app.World.ProjectScope!.Resolve<Lamp>();

        app.Load("Entry");
        app.Load("Room");

        Assert.False(lamp == null);
        // Components made by the project scope live in the persistent scene, which loading another
        // scene leaves in place.
        Assert.Same(app.World.Scenes.PersistentScene, lamp.GameObject.Scene);
        Assert.True(lamp.InjectedBeforeAwake);
    }

    [Fact]
    public void A_resource_binding_reads_the_json_file_under_the_content_root()
    {
        // A fresh GUID keeps runs that share the temp folder from touching each other's files.
        var contentRoot = Path.Combine(Path.GetTempPath(), "kavrin-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentRoot, "Resources", "catalog"));
        try
        {
            File.WriteAllText(Path.Combine(contentRoot, "Resources", "catalog", "sofa.json"), """{ "name": "Corner sofa", "seats": 4 }""");
            // Declared inside the try, so the app is disposed before the finally block deletes the
            // folder it reads from.
            using var app = App(
                c =>
                {
                    c.Bind<SofaSpec>().ToResource("catalog/sofa").Single();
                    // No such file exists, yet the app still starts: a resource is read on
                    // resolve, and the error then names the path.
                    c.Bind<Made>().ToResource("catalog/missing");
                },
                contentRoot: contentRoot);
            var scope = app.World.ProjectScope!;

            var sofa = scope.Resolve<SofaSpec>();

            Assert.Equal("Corner sofa", sofa.Name);
            Assert.Equal(4, sofa.Seats);
            Assert.Contains("catalog/missing", Assert.Throws<InjectionException>(() => scope.Resolve<Made>()).Message);
        }
        finally
        {
            Directory.Delete(contentRoot, recursive: true);
        }
    }

    [Fact]
    public void Initializables_run_once_after_the_scope_is_built_and_tickables_tick_once_a_frame()
    {
        var made = new Made();
        using var app = App(c =>
        {
            c.Bind<Made>().ToInstance(made);
            // Registers the planner under its own type and its interfaces; with Single, they must
            // lead to one object.
            c.BindInterfacesAndSelf<Planner>().ToSelf().Single();

            // bound after the planner, and still there when it initialises
            c.Bind<IPricing>().To<Pricing>().Single();
        });
        var scope = app.World.ProjectScope!;

        // The planner hasn't been resolved by the test yet, so the container must have created and
        // scheduled it by itself.
        app.Step(3);

        var planner = scope.Resolve<Planner>();
        Assert.Same(planner, scope.Resolve<ITickable>());
        Assert.Same(planner, scope.Resolve<IInitializable>());
        Assert.Equal(1, made.Count<Planner>());
        Assert.Equal(1, planner.Initialized);
        Assert.True(planner.SawLaterBinding);
        Assert.Equal(3, planner.Ticks);
    }

    [Fact]
    public void A_binding_that_is_not_single_still_ticks_the_instance_it_initialised()
    {
        var made = new Made();
        using var app = App(c =>
        {
            c.Bind<Made>().ToInstance(made);
            // Without Single, each resolve could build another planner, so one initialised and a
            // different one ticked is the mistake guarded against.
            c.BindInterfaces<Planner>().ToSelf();
        });

        app.Step(2);

        // Found through Made instead of the container, since a resolve could construct another
        // planner. Assert.Single also proves that only one was ever made.
        var planner = Assert.IsType<Planner>(Assert.Single(made.Instances));
        Assert.Equal(1, planner.Initialized);
        Assert.Equal(2, planner.Ticks);
    }

    [Fact]
    public void Unloading_a_scene_disposes_its_scope_and_what_the_scope_made()
    {
        // Passed in with ToInstance, so the scope merely borrows it and must not dispose it.
        var lent = new Disposable();
        Container? roomScope = null;
        using var app = App(c => c.Bind<Disposable>().ToSelf().Single(), world =>
        {
            world.Scenes.Register("Entry", _ => { });
            world.Scenes.Register("Room", ctx =>
            {
                ctx.Container.Bind<IDisposable>().To<Disposable>().Eager();
                ctx.Container.Bind<Disposable>().ToInstance(lent);
                roomScope = ctx.Container;
            });
        });
        // Resolved up front, so the project scope really has an instance that unloading the room
        // could wrongly dispose.
        var projectOwned = app.World.ProjectScope!.Resolve<Disposable>();
        app.Load("Room");
        // The room binds IDisposable to a type it constructs itself, which makes this the instance
        // the scope owns.
        var owned = (Disposable)roomScope!.Resolve<IDisposable>();

        // Loading Entry replaces Room, and that unload is what disposes the room's scope.
        app.Load("Entry");

        Assert.True(roomScope.IsDisposed);
        Assert.True(owned.Disposed);
        Assert.False(lent.Disposed);
        Assert.False(projectOwned.Disposed);
        Assert.Throws<ObjectDisposedException>(() => roomScope.Resolve<IDisposable>());

        // Called by hand so the result can be checked; the using declaration disposes the app
        // again at the end, so a second call has to be harmless.
        app.Dispose();
        Assert.True(projectOwned.Disposed);
    }
}
