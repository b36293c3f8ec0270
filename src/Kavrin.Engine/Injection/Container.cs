/*
 * Records which type serves each contract and turns those records into objects on request. A
 * lookup climbs from the scope asked towards the root, and the scope holding the binding makes the
 * object through GetInstance and Create; for plain classes Construct then calls back into
 * TryResolve for each dependency. Bindings go in first, then CreateEagerInstances and
 * RunInitializers make the eager, initialisable and tickable objects, and Tick drives the
 * tickables collected. Dispose takes the scope out of the world and releases the disposables it
 * made.
 */
using System.Reflection;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Signals;

namespace Kavrin.Engine.Injection;

/// <summary>
/// A dependency scope: bindings of its own, falling back to its parent. The project scope has no
/// parent; each scene gets a scope whose parent is the project scope or another scene's scope.
/// </summary>
public sealed class Container : IDisposable
{
    private readonly World _world;
    private readonly Scene? _scene;
    private readonly List<Binding> _bindings = [];
    private readonly List<ITickable> _tickables = [];
    private readonly List<ITickable> _ticking = [];
    private readonly List<IDisposable> _ownedDisposables = [];
    private readonly HashSet<Binding> _resolving = [];
    private SignalBus? _ownBus;
    private bool _initialized;

    /// <summary>A scope of <paramref name="world"/>; with no parent and no scene it is the project scope.</summary>
    public Container(World world, Container? parent = null, Scene? scene = null)
    {
        _world = world;
        Parent = parent;
        _scene = scene;
        // The parent is asked only here, so its bus has to be installed before the child scope is
        // made; a bus installed later is not chained to.
        var parentBus = parent?.TryResolve<SignalBus>();
        if (parentBus is not null)
        {
            // each scope declares its own signals, and they end with the scope
            _ownBus = new SignalBus(parentBus);
            Bind<SignalBus>().ToInstance(_ownBus);
        }

        world.AddScope(this);
    }

    public Container? Parent { get; }

    public bool IsDisposed { get; private set; }

    public World World => _world;

    /// <summary>Installs a signal bus into this scope; child scopes get buses chained to it.</summary>
    public void InstallSignalBus()
    {
        // A scope made under a parent with a bus already got its own in the constructor, so this
        // call fails there as well as on a second install.
        if (_ownBus is not null)
        {
            throw new InjectionException("This scope already has a signal bus");
        }

        _ownBus = new SignalBus();
        Bind<SignalBus>().ToInstance(_ownBus);
    }

    /// <summary>Declares a signal on this scope's bus; the declaration ends with the scope.</summary>
    public void DeclareSignal<TSignal>(SignalSubscriberRule rule = SignalSubscriberRule.Optional) =>
        (_ownBus ?? throw new InjectionException($"Cannot declare {typeof(TSignal).Name}: no signal bus is installed")).DeclareSignal<TSignal>(rule);

    /// <summary>
    /// Only records the binding; nothing is created yet. A second binding of the same contract is
    /// accepted here and served by ResolveAll, but a single lookup of that contract throws in
    /// FindLocal.
    /// </summary>
    public BindingBuilder<T> Bind<T>() where T : class => AddBinding<T>([typeof(T)]);

    /// <summary>Binds the type to itself and to every interface it implements.</summary>
    public BindingBuilder<T> BindInterfacesAndSelf<T>() where T : class => AddBinding<T>([typeof(T), .. typeof(T).GetInterfaces()]);

    public BindingBuilder<T> BindInterfaces<T>() where T : class => AddBinding<T>(typeof(T).GetInterfaces());

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type contract) =>
        TryResolve(contract) ?? throw new InjectionException($"Nothing is bound to {contract.Name} in this scope or its parents");

    public T? TryResolve<T>() where T : class => (T?)TryResolve(typeof(T));

    /// <summary>
    /// Gives null when no scope in the chain has the contract. A binding that exists but cannot be
    /// created, or is duplicated within one scope, still throws.
    /// </summary>
    public object? TryResolve(Type contract)
    {
        ThrowIfDisposed();
        // The container and the world answer ahead of the bindings. A constructor asking for
        // Container gets the scope that is creating the object.
        if (contract == typeof(Container))
        {
            return this;
        }

        if (contract == typeof(World))
        {
            return _world;
        }

        for (var scope = this; scope is not null; scope = scope.Parent)
        {
            var binding = scope.FindLocal(contract);
            if (binding is not null)
            {
                // The scope owning the binding creates the object, so its dependencies are looked
                // up from there upwards and not in the child that asked. A project-scope service
                // first asked for by a scene therefore receives the project's SignalBus, not the
                // scene's.
                return scope.GetInstance(binding);
            }
        }

        return null;
    }

    /// <summary>Every instance bound to the contract in this scope and its parents, nearest first.</summary>
    public List<T> ResolveAll<T>() where T : class
    {
        var list = new List<T>();
        for (var scope = this; scope is not null; scope = scope.Parent)
        {
            // Several bindings of one contract in a scope are fine here and come in the order they
            // were bound. With A and B bound here and C in the parent, the list is A, B, C; with
            // none it is empty.
            foreach (var binding in scope._bindings)
            {
                if (binding.Serves(typeof(T)))
                {
                    list.Add((T)scope.GetInstance(binding));
                }
            }
        }

        return list;
    }

    /// <summary>Constructs a plain object, resolving its constructor and its [Inject] members.</summary>
    public T Instantiate<T>(params object[] arguments) where T : class => (T)Construct(typeof(T), arguments);

    /// <summary>Adds a component that is injected before it wakes.</summary>
    public T InstantiateComponent<T>(GameObject gameObject) where T : Component, new()
    {
        // AddComponent runs before Inject, so the lifecycle is held back until the block ends;
        // otherwise the component could wake with its [Inject] members still unset.
        using (_world.Lifecycle.Defer())
        {
            var component = gameObject.AddComponent(new T());
            Inject(component);
            return component;
        }
    }

    /// <summary>Fills the [Inject] fields and properties of an existing object.</summary>
    public void Inject(object target)
    {
        foreach (var member in InjectableMembers.Of(target.GetType()).Members)
        {
            var value = TryResolve(member.Type);
            if (value is null)
            {
                if (member.Optional)
                {
                    continue;
                }

                throw new InjectionException($"Cannot inject {target.GetType().Name}.{member.Name}: nothing is bound to {member.Type.Name}");
            }

            member.Set(target, value);
        }
    }

    public void Tick()
    {
        // a copy, so a tickable bound meanwhile starts next frame; kept between frames so it allocates nothing
        _ticking.Clear();
        _ticking.AddRange(_tickables);
        try
        {
            foreach (var tickable in _ticking)
            {
                try
                {
                    tickable.Tick();
                }
                catch (Exception e)
                {
                    _world.Logger.Exception(e, $"in {tickable.GetType().Name}.Tick");
                }
            }
        }
        finally
        {
            _ticking.Clear();
        }
    }

    /// <summary>Creates the eager instances and initialises this scope; what the project scope does once at start.</summary>
    public void Build()
    {
        CreateEagerInstances();
        RunInitializers();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Set before anything is released, so a Dispose that calls back in returns at once and a
        // late TryResolve or Bind throws.
        IsDisposed = true;
        _world.RemoveScope(this);
        // Newest first. An object is listed once its creation ends, so if making A also makes B
        // for its constructor, the list is B, A, and A is disposed while B still works. A failure
        // is logged and the rest go on.
        foreach (var disposable in Enumerable.Reverse(_ownedDisposables))
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                _world.Logger.Error($"{e.GetType().Name} while disposing {disposable.GetType().Name}: {e.Message}");
            }
        }

        _ownedDisposables.Clear();
        _tickables.Clear();
        _bindings.Clear();
        // The bus was bound as an existing instance, so it is not in the owned list. It goes last
        // because the disposables above may still use it.
        _ownBus?.Dispose();
    }

    internal void InstallSceneInstallers(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            foreach (var installer in root.GetComponentsInChildren<SceneInstaller>(includeInactive: true))
            {
                installer.Install(this);
            }
        }
    }

    internal void InjectScene(Scene scene)
    {
        // Injecting can create an object for a NewComponent binding and attach it as another root,
        // hence the copy. CreateComponent injects such an object itself, so this loop need not
        // visit it.
        foreach (var root in scene.Roots.ToArray())
        {
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (InjectableMembers.Of(component.GetType()).Members.Length > 0)
                {
                    Inject(component);
                }
            }
        }
    }

    internal void CreateEagerInstances()
    {
        // A factory run here may bind more, so a copy is walked. A single object already made as a
        // dependency of an earlier one is reused.
        foreach (var binding in _bindings.ToArray())
        {
            if (binding.IsEager)
            {
                GetInstance(binding);
            }
        }
    }

    internal void RunInitializers()
    {
        if (_initialized)
        {
            return;
        }

        // Set before the work, so a nested call does nothing. Tickables are collected only in this
        // one pass, so a binding has to be in place before it to be ticked.
        _initialized = true;
        var initializables = new List<IInitializable>();
        foreach (var binding in _bindings.ToArray())
        {
            var ticks = binding.Serves(typeof(ITickable));
            var initializes = binding.Serves(typeof(IInitializable));
            if (!ticks && !initializes)
            {
                continue;
            }

            // one instance for both roles, even when the binding is not single
            var instance = GetInstance(binding);
            if (ticks)
            {
                _tickables.Add((ITickable)instance);
            }

            if (initializes)
            {
                initializables.Add((IInitializable)instance);
            }
        }

        // Starts only once the instances above all exist, and follows binding order. A failing
        // Initialize is logged and the others still run.
        foreach (var initializable in initializables)
        {
            try
            {
                initializable.Initialize();
            }
            catch (Exception e)
            {
                _world.Logger.Exception(e, $"in {initializable.GetType().Name}.Initialize");
            }
        }
    }

    private BindingBuilder<T> AddBinding<T>(Type[] contracts) where T : class
    {
        ThrowIfDisposed();
        var binding = new Binding(contracts, typeof(T));
        _bindings.Add(binding);
        return new BindingBuilder<T>(binding);
    }

    /// <summary>
    /// Looks in this scope alone, and goes on after a match so that an ambiguous contract is
    /// reported instead of the first binding winning.
    /// </summary>
    private Binding? FindLocal(Type contract)
    {
        Binding? found = null;
        foreach (var binding in _bindings)
        {
            if (!binding.Serves(contract))
            {
                continue;
            }

            if (found is not null)
            {
                throw new InjectionException($"{contract.Name} is bound more than once in one scope");
            }

            found = binding;
        }

        return found;
    }

    private object GetInstance(Binding binding)
    {
        if (binding.IsSingle && binding.SingleInstance is not null)
        {
            return binding.SingleInstance;
        }

        // The set spans nested calls. When A needs B and B needs A, both are in it as A is asked
        // for again, so Add returns false and the cycle is reported instead of recursing until the
        // stack overflows.
        if (!_resolving.Add(binding))
        {
            throw new InjectionException($"{binding.ConcreteType.Name} depends on itself through its dependencies");
        }

        try
        {
            var instance = Create(binding);
            if (binding.IsSingle)
            {
                binding.SingleInstance = instance;
            }

            // The pattern reads as New or Method, and then IDisposable. Given instances, resources
            // and components are left out of the list. Each disposable made for a non-single
            // binding is added, so it stays referenced until the scope ends.
            if (binding.Source is BindingSource.New or BindingSource.Method && instance is IDisposable disposable)
            {
                _ownedDisposables.Add(disposable);
            }

            return instance;
        }
        finally
        {
            // Also runs when Create throws, so a later attempt is not mistaken for a cycle.
            _resolving.Remove(binding);
        }
    }

    private object Create(Binding binding)
    {
        switch (binding.Source)
        {
            case BindingSource.Instance:
                return binding.Instance!;
            case BindingSource.Method:
                return binding.Method!(this);
            case BindingSource.Resource:
                return LoadResource(binding);
            case BindingSource.NewComponent:
                return CreateComponent(binding);
            default:
                return Construct(binding.ConcreteType, binding.Arguments);
        }
    }

    private object LoadResource(Binding binding)
    {
        // The type is known only at run time, so the generic Load is closed over it by reflection.
        // The lookup goes by name alone and relies on there being a single public Load.
        var load = typeof(Storage.PackagedResources).GetMethod(nameof(Storage.PackagedResources.Load))!.MakeGenericMethod(binding.ConcreteType);
        object? resource;
        try
        {
            resource = load.Invoke(_world.Resources, [binding.ResourcePath!]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InjectionException($"The resource \"{binding.ResourcePath}\" for {binding.ConcreteType.Name} could not be read: {e.InnerException.Message}", e.InnerException);
        }

        return resource ?? throw new InjectionException($"The resource \"{binding.ResourcePath}\" for {binding.ConcreteType.Name} could not be loaded");
    }

    private Component CreateComponent(Binding binding)
    {
        using (_world.Lifecycle.Defer())
        {
            var gameObject = new GameObject(_world, binding.ObjectName ?? binding.ConcreteType.Name);
            // A scope with no scene marks the object to survive scene loads; a scene's scope moves
            // it to its own scene, since a new object may have landed in another.
            if (_scene is null)
            {
                EngineObject.DontDestroyOnLoad(gameObject);
            }
            else if (!ReferenceEquals(gameObject.Scene, _scene))
            {
                _world.Scenes.DetachRoot(gameObject);
                _world.Scenes.AttachRoot(gameObject, _scene);
            }

            // Needs a public parameterless constructor; dependencies come through [Inject] members
            // only.
            var component = (Component)(Activator.CreateInstance(binding.ConcreteType)
                ?? throw new InjectionException($"{binding.ConcreteType.Name} could not be created"));
            gameObject.AddComponent(component);
            Inject(component);
            return component;
        }
    }

    private object Construct(Type type, object[] arguments)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            throw new InjectionException($"{type.Name} is abstract; bind it to a concrete type");
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            throw new InjectionException($"{type.Name} is a component; bind it to a new component or an instance");
        }

        var constructor = ChooseConstructor(type);
        var parameters = constructor.GetParameters();
        var values = new object?[parameters.Length];
        // Each parameter takes the first unused value that fits its type. For a constructor (int
        // width, int height, World world) with arguments 3 and 4, width gets 3, height gets 4 and
        // world comes from the container.
        var unused = arguments.ToList();
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameterType = parameters[i].ParameterType;
            var given = unused.FirstOrDefault(a => parameterType.IsInstanceOfType(a));
            if (given is not null)
            {
                unused.Remove(given);
                values[i] = given;
                continue;
            }

            var resolved = TryResolve(parameterType);
            if (resolved is null && !parameters[i].HasDefaultValue)
            {
                throw new InjectionException($"Cannot construct {type.Name}: nothing is bound to {parameterType.Name} (parameter {parameters[i].Name})");
            }

            values[i] = resolved ?? parameters[i].DefaultValue;
        }

        object instance;
        try
        {
            instance = constructor.Invoke(values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InjectionException($"The constructor of {type.Name} failed: {e.InnerException.Message}", e.InnerException);
        }

        // Runs after the constructor, so constructor code still sees the [Inject] members
        // unfilled.
        Inject(instance);
        return instance;
    }

    /// <summary>
    /// Prefers a public constructor marked [Inject], else the one with the most parameters. With
    /// unmarked constructors of 0 and 2 parameters the second is taken, whether or not its
    /// dependencies are bound.
    /// </summary>
    private static ConstructorInfo ChooseConstructor(Type type)
    {
        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        var marked = constructors.FirstOrDefault(c => c.GetCustomAttribute<InjectAttribute>() is not null);
        return marked
            ?? constructors.OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
            ?? throw new InjectionException($"{type.Name} has no public constructor");
    }

    private void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
    }
}
