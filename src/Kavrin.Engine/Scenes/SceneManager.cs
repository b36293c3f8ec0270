using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;

namespace Kavrin.Engine.Scenes;

/// <summary>
/// Scenes of one world. Loads and unloads are queued and take effect at the start of the next frame,
/// in the order they were asked for.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private const string PlaceholderSceneName = "Untitled";

    private readonly World _world;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<PendingSceneChange> _pending = [];
    private Scene? _building;
    private int _nextHandle = 1;

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene(PersistentSceneName, _nextHandle++) { IsLoaded = true };
        var placeholder = new Scene(PlaceholderSceneName, _nextHandle++) { IsLoaded = true };
        _loaded.Add(placeholder);
        ActiveScene = placeholder;
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Where objects marked to survive scene loads live.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene that new objects go to (outside a scene build).</summary>
    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public bool HasPendingChanges => _pending.Count > 0;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public void Register(string name, Action<SceneBuildContext> build, string? parentScene = null) =>
        Register(new SceneDefinition(name, build, parentScene));

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public bool IsLoaded(string name) => _loaded.Any(s => s.Name == name);

    public Scene? GetScene(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Queues a load; it happens at the start of the next frame.</summary>
    public SceneOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_definitions.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named \"{name}\" is registered", nameof(name));
        }

        var op = new SceneOperation(name);
        _pending.Add(new PendingSceneChange(name, mode, Unload: false, op));
        return op;
    }

    /// <summary>Queues an unload; it happens at the start of the next frame. Unloading a scene that is not loaded completes with nothing done.</summary>
    public SceneOperation UnloadScene(string name)
    {
        var op = new SceneOperation(name);
        _pending.Add(new PendingSceneChange(name, LoadSceneMode.Additive, Unload: true, op));
        return op;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            throw new ArgumentException($"{scene} is not loaded", nameof(scene));
        }

        ActiveScene = scene;
    }

    /// <summary>Every root object of the loaded scenes and of the persistent scene.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                yield return root;
            }
        }

        foreach (var root in PersistentScene.Roots.ToArray())
        {
            yield return root;
        }
    }

    /// <summary>Where a scene comes in a walk of <see cref="AllRoots"/>: loaded scenes in load order, the persistent one last.</summary>
    internal int OrderOf(Scene scene)
    {
        var index = _loaded.IndexOf(scene);
        return index >= 0 ? index : ReferenceEquals(scene, PersistentScene) ? _loaded.Count : int.MaxValue;
    }

    internal void ProcessPending()
    {
        // changes asked for while these are made (by a scene's build or initialisers) wait for the next frame,
        // and so does every load after the first: one scene's build is a frame's work, so entering a module
        // of two scenes spreads over two frames
        var batch = _pending.ToArray();
        _pending.Clear();
        var built = false;
        for (var i = 0; i < batch.Length; i++)
        {
            var change = batch[i];
            if (change.Unload)
            {
                var scene = GetScene(change.Name);
                if (scene is not null)
                {
                    Unload(scene);
                }
            }
            else if (built)
            {
                // this and what follows keep their order ahead of anything asked for meanwhile
                _pending.InsertRange(0, batch[i..]);
                return;
            }
            else
            {
                Load(_definitions[change.Name], change.Mode);
                built = true;
            }

            change.Operation.Complete();
        }
    }

    internal void AdoptNewRoot(GameObject gameObject)
    {
        var scene = _building ?? ActiveScene ?? PersistentScene;
        AttachRoot(gameObject, scene);
    }

    internal void AttachRoot(GameObject gameObject, Scene scene)
    {
        scene.Roots.Add(gameObject);
        gameObject.Transform.SetSceneRecursive(scene);
    }

    internal void DetachRoot(GameObject gameObject) => gameObject.Scene?.Roots.Remove(gameObject);

    internal void MoveToPersistent(GameObject root)
    {
        if (ReferenceEquals(root.Scene, PersistentScene))
        {
            return;
        }

        DetachRoot(root);
        AttachRoot(root, PersistentScene);
    }

    internal void UnloadAll()
    {
        foreach (var scene in _loaded.ToArray())
        {
            Unload(scene);
        }

        foreach (var root in PersistentScene.Roots.ToArray())
        {
            _world.Lifecycle.DestroyNow(root);
        }
    }

    private void Load(SceneDefinition definition, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in _loaded.ToArray())
            {
                Unload(scene);
            }
        }

        var parentScope = _world.ProjectScope;
        if (definition.ParentScene is not null)
        {
            var parent = GetScene(definition.ParentScene);
            if (parent?.Scope is not null)
            {
                parentScope = parent.Scope;
            }
            else
            {
                _world.Logger.Warning($"Scene \"{definition.Name}\" is loaded without \"{definition.ParentScene}\"; its scope falls back to the project scope");
            }
        }

        var loaded = new Scene(definition.Name, _nextHandle++) { IsLoaded = true };
        var scope = new Container(_world, parentScope, loaded);
        loaded.Scope = scope;
        _loaded.Add(loaded);
        if (mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = loaded;
        }

        var previous = _building;
        _building = loaded;
        try
        {
            using (_world.Lifecycle.Defer())
            {
                try
                {
                    definition.Build(new SceneBuildContext(_world, loaded, scope));
                    scope.InstallSceneInstallers(loaded);
                    scope.InjectScene(loaded);
                    scope.CreateEagerInstances();
                }
                catch (Exception e)
                {
                    _world.Logger.Error($"Scene \"{definition.Name}\" could not be built: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }

            scope.RunInitializers();
        }
        finally
        {
            _building = previous;
        }

        _world.Logger.Info($"Scene \"{definition.Name}\" loaded ({(mode == LoadSceneMode.Single ? "single" : "additive")})");
        SceneLoaded?.Invoke(loaded, mode);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            _world.Lifecycle.DestroyNow(root);
        }

        scene.Scope?.Dispose();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        }

        if (_definitions.ContainsKey(scene.Name))
        {
            _world.Logger.Info($"Scene \"{scene.Name}\" unloaded");
            SceneUnloaded?.Invoke(scene);
        }
    }

    private sealed record PendingSceneChange(string Name, LoadSceneMode Mode, bool Unload, SceneOperation Operation);
}
