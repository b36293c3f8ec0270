/*
 * Checks when scene loads and unloads take effect, which scenes survive them, and how scene scopes
 * nest. The constructor registers three small scenes whose builders note their name in _built and
 * create one root object, so a test can tell both that a build ran and in which order. Requests
 * made on the manager only queue work, which a later frame carries out; tests step the app to see
 * it happen. The info log serves as a second record of the order of loads and unloads.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Core;

namespace Kavrin.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly List<string> _built = [];

    /// <summary>
    /// Registering only stores the builder. _built stays empty until a load is carried out, which
    /// the first test relies on.
    /// </summary>
    public SceneManagerTests()
    {
        foreach (var name in new[] { "Entry", "Room", "Catalog" })
        {
            Scenes.Register(name, ctx =>
            {
                _built.Add(name);
                ctx.CreateObject(name + " root");
            });
        }
    }

    private SceneManager Scenes => _app.World.Scenes;

    public interface IRoomStyle;

    private sealed class Loft : IRoomStyle;

    private sealed class StyleReader : Component
    {
        [Inject]
        public IRoomStyle Style = null!;
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_load_takes_effect_at_the_start_of_the_next_frame()
    {
        // The request returns at once with an operation to watch. Until the next frame the scene
        // is neither listed nor built, so callers cannot use it straight away.
        var operation = Scenes.LoadScene("Entry");

        Assert.False(Scenes.IsLoaded("Entry"));
        Assert.Null(Scenes.GetScene("Entry"));
        Assert.False(operation.IsDone);
        Assert.Empty(_built);

        _app.Step();

        var entry = Scenes.GetScene("Entry");
        Assert.NotNull(entry);
        Assert.True(entry.IsLoaded);
        Assert.True(Scenes.IsLoaded("Entry"));
        Assert.Same(entry, Scenes.ActiveScene);
        Assert.Equal(["Entry root"], entry.RootObjects.Select(r => r.Name));
        Assert.True(operation.IsDone);
    }

    [Fact]
    public void Single_unloads_the_other_scenes_but_not_what_was_kept_and_additive_adds()
    {
        var entry = _app.Load("Entry");
        var entryRoot = entry.RootObjects[0];
        var kept = new GameObject(_app.World, "kept");
        kept.Child("kept child");
        // Only the child is marked, yet the whole tree must survive: the root object is what ends
        // up in the persistent scene.
        EngineObject.DontDestroyOnLoad(kept.Transform.GetChild(0).GameObject);

        var room = _app.Load("Room");
        // The variable still refers to an object; the engine's own equality makes a destroyed one
        // compare equal to null, which a plain reference check would miss.
        Assert.True(entryRoot == null);
        Assert.False(entry.IsLoaded);
        Assert.False(Scenes.IsLoaded("Entry"));
        Assert.False(kept == null);
        Assert.Same(Scenes.PersistentScene, kept.Scene);

        _app.Load("Catalog", LoadSceneMode.Additive);
        // The persistent scene is not listed among the loaded ones, and an additive load leaves
        // the active scene as it was.
        Assert.Equal(["Room", "Catalog"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Same(room, Scenes.ActiveScene);

        // With a single load the old scene's unload is logged before the new scene's load, so
        // Entry goes first and Room follows.
        Assert.Equal(
            ["Scene \"Entry\" loaded (single)", "Scene \"Entry\" unloaded", "Scene \"Room\" loaded (single)", "Scene \"Catalog\" loaded (additive)"],
            _app.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void UnloadScene_removes_the_scene_and_its_objects_the_next_frame()
    {
        _app.Load("Room");
        var catalog = _app.Load("Catalog", LoadSceneMode.Additive);
        var catalogRoot = catalog.RootObjects[0];

        Scenes.UnloadScene("Catalog");
        // As with loading, the request alone changes nothing; the scene and its objects stay
        // usable until the next frame.
        Assert.True(Scenes.IsLoaded("Catalog"));
        _app.Step();

        Assert.False(Scenes.IsLoaded("Catalog"));
        Assert.False(catalog.IsLoaded);
        Assert.True(catalogRoot == null);
        Assert.True(Scenes.IsLoaded("Room"));
        Assert.Equal("Scene \"Catalog\" unloaded", _app.Log.Texts(LogLevel.Info).Last());

        // a scene that is not loaded is nothing to unload
        var again = Scenes.UnloadScene("Catalog");
        _app.Step();
        // The operation still completes, so code waiting on it does not hang, but no second unload
        // is logged.
        Assert.True(again.IsDone);
        Assert.Equal(1, _app.Log.Texts(LogLevel.Info).Count(t => t.Contains("unloaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unloading_the_active_scene_makes_another_loaded_scene_active()
    {
        _app.Load("Room");
        var catalog = _app.Load("Catalog", LoadSceneMode.Additive);

        Scenes.UnloadScene("Room");
        _app.Step();

        // The active scene must not be left pointing at an unloaded one; Catalog is the only
        // candidate here.
        Assert.Same(catalog, Scenes.ActiveScene);
    }

    [Fact]
    public void Additive_loads_asked_for_in_one_frame_happen_in_order_one_build_a_frame()
    {
        _app.Load("Entry");
        _built.Clear();

        // Three requests enter one queue. The first frame builds Catalog and stops before Room,
        // which also holds back the unload behind it. The second frame builds Room and then
        // unloads Catalog, because an unload is no build and can share the frame.
        Scenes.LoadScene("Catalog", LoadSceneMode.Additive);
        Scenes.LoadScene("Room", LoadSceneMode.Additive);
        var unload = Scenes.UnloadScene("Catalog");
        _app.Step();

        // a scene's build is a frame's work: the second waits, and so does what was asked after it
        Assert.Equal(["Catalog"], _built);
        Assert.Equal(["Entry", "Catalog"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(Scenes.HasPendingChanges);
        Assert.False(unload.IsDone);

        _app.Step();
        Assert.Equal(["Catalog", "Room"], _built);
        Assert.Equal(["Entry", "Room"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(unload.IsDone);
        Assert.Equal(
            ["Scene \"Catalog\" loaded (additive)", "Scene \"Room\" loaded (additive)", "Scene \"Catalog\" unloaded"],
            _app.Log.Texts(LogLevel.Info).TakeLast(3));
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_waits_for_the_next_frame()
    {
        // This builder asks for another scene while its own build is running. Boot must finish
        // loading first, and the single load of Entry then replaces it a frame later.
        Scenes.Register("Boot", _ => Scenes.LoadScene("Entry"));

        _app.Load("Boot");
        Assert.True(Scenes.IsLoaded("Boot"));
        Assert.False(Scenes.IsLoaded("Entry"));

        _app.Step();
        Assert.True(Scenes.IsLoaded("Entry"));
        Assert.False(Scenes.IsLoaded("Boot"));
    }

    [Fact]
    public void A_scene_with_a_parent_scene_resolves_the_bindings_of_that_scene()
    {
        Scenes.Register("Shell", ctx => ctx.Container.Bind<IRoomStyle>().To<Loft>().Single());
        Scenes.Register("Module", ctx => ctx.CreateObject("reader").AddComponent<StyleReader>(), parentScene: "Shell");
        var shell = _app.Load("Shell");

        // Additive keeps Shell loaded; a single load would unload the scene whose scope the module
        // depends on.
        var module = _app.Load("Module", LoadSceneMode.Additive);

        Assert.Same(shell.Scope, module.Scope!.Parent);
        var reader = module.RootObjects[0].GetComponent<StyleReader>()!;
        // Single gives one instance per binding, so sameness proves the reader was served from the
        // parent's scope and not from a fresh Loft.
        Assert.Same(shell.Scope!.Resolve<IRoomStyle>(), reader.Style);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Loading_an_unregistered_scene_throws()
    {
        var error = Assert.Throws<ArgumentException>(() => Scenes.LoadScene("Attic"));

        Assert.Contains("\"Attic\"", error.Message);
        // The name is checked when the load is requested, so a bad one fails at the caller and
        // leaves nothing queued.
        Assert.False(Scenes.HasPendingChanges);
    }
}
