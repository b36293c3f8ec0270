/*
 * Checks that a world's component registries list exactly the components that are enabled, on an
 * active object and not destroyed. The theories run the same steps for several kinds of component,
 * named by strings that the helpers map to a component type and its registry. Each change is
 * followed by a call to Listed, which also checks the registry's own consistency, so a membership
 * error shows at the step that caused it.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Core;

public sealed class ComponentRegistryTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    public static TheoryData<string> Kinds => new() { "collider", "renderer", "camera", "light", "canvas" };

    /// <summary>
    /// These kinds go through SetEnabled; the canvas is covered by the theories that use Kinds. A
    /// new kind needs an arm in Add, Registry and Listed, or the helpers throw.
    /// </summary>
    public static TheoryData<string> Switchable => new() { "collider", "renderer", "camera", "light" };

    [Theory]
    [MemberData(nameof(Switchable))]
    public void A_disabled_component_leaves_its_registry_at_once_and_joins_again_when_enabled(string kind)
    {
        var component = Add(kind, new GameObject(_app.World, kind));
        Assert.True(Listed(component));

        SetEnabled(component, false);
        Assert.False(Listed(component));
        SetEnabled(component, true);
        Assert.True(Listed(component));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Deactivating_the_object_or_a_parent_takes_the_component_out_and_reactivating_brings_it_back(string kind)
    {
        var parent = new GameObject(_app.World, "parent");
        var owner = new GameObject(_app.World, "owner");
        owner.Transform.SetParent(parent.Transform);
        var component = Add(kind, owner);

        owner.SetActive(false);
        Assert.False(Listed(component));
        owner.SetActive(true);
        Assert.True(Listed(component));

        parent.SetActive(false);
        Assert.False(Listed(component));

        // moving out from under the inactive parent makes it active again
        owner.Transform.SetParent(null);
        Assert.True(Listed(component));
        owner.Transform.SetParent(parent.Transform);
        Assert.False(Listed(component));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_component_added_to_an_inactive_object_joins_only_when_the_object_comes_on(string kind)
    {
        var owner = new GameObject(_app.World, "owner");
        owner.SetActive(false);
        var component = Add(kind, owner);
        Assert.False(Listed(component));

        owner.SetActive(true);
        Assert.True(Listed(component));
    }

    /// <summary>
    /// Covers three ways out of a registry: destroying the component itself, destroying a parent of
    /// its object, and destroying at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Destroyed_components_and_objects_leave_their_registry(string kind)
    {
        var alone = Add(kind, new GameObject(_app.World, "alone"));
        var parent = new GameObject(_app.World, "parent");
        var child = new GameObject(_app.World, "child");
        child.Transform.SetParent(parent.Transform);
        var withObject = Add(kind, child);
        var immediate = Add(kind, new GameObject(_app.World, "immediate"));

        EngineObject.Destroy(alone);
        EngineObject.Destroy(parent);
        // Destroy waits for the end of the frame, so the component is still listed until Step has
        // run.
        Assert.True(Listed(alone));
        _app.Step();
        EngineObject.DestroyImmediate(immediate.GameObject);

        Assert.False(Listed(alone));
        Assert.False(Listed(withObject));
        Assert.False(Listed(immediate));
        Assert.Empty(Registry(kind));
    }

    /// <summary>
    /// A second app gives a second world, which would expose a registry shared between worlds.
    /// </summary>
    [Fact]
    public void Only_the_registry_of_the_component_s_own_world_lists_it()
    {
        using var other = new HeadlessApp();
        var here = new GameObject(_app.World, "here").AddComponent<BoxCollider>();
        var there = new GameObject(other.World, "there").AddComponent<BoxCollider>();

        Assert.Equal([here], _app.World.Colliders);
        Assert.Equal([there], other.World.Colliders);
    }

    /// <summary>
    /// Switches 50 colliders on and off at random 200 times, so members leave and rejoin from the
    /// front, middle and back of the registry. The fixed seed repeats the same sequence on each
    /// run.
    /// </summary>
    [Fact]
    public void Many_members_leaving_in_any_order_keep_the_rest_listed()
    {
        var colliders = Enumerable.Range(0, 50).Select(i => new GameObject(_app.World, "c" + i).AddComponent<SphereCollider>()).ToList();
        var random = new Random(11);
        var off = new HashSet<Collider>();
        for (var i = 0; i < 200; i++)
        {
            var c = colliders[random.Next(colliders.Count)];
            c.Enabled = !c.Enabled;
            // The set mirrors the state just toggled. Add succeeds when the collider was on and is
            // now off; when it fails, the collider was already in the set and has just been
            // switched on again, so it is taken out.
            if (!off.Add(c))
            {
                off.Remove(c);
            }
        }

        // Both sides are sorted by their unique names because membership is what counts here, not
        // the order the registry keeps.
        Assert.Equal(colliders.Except(off).OrderBy(c => c.Name), _app.World.Colliders.OrderBy(c => c.Name));
        Assert.All(_app.World.Colliders, c => Assert.True(c.IsActiveAndEnabled));
    }

    private Component Add(string kind, GameObject owner) => kind switch
    {
        "collider" => owner.AddComponent<BoxCollider>(),
        "renderer" => owner.AddComponent<MeshRenderer>(),
        "camera" => owner.AddComponent<Camera>(),
        "light" => owner.AddComponent<Light>(),
        "canvas" => owner.AddComponent<Canvas>(),
        _ => throw new ArgumentException(kind),
    };

    private IEnumerable<Component> Registry(string kind) => kind switch
    {
        "collider" => _app.World.Colliders,
        "renderer" => _app.World.Renderers,
        "camera" => _app.World.Cameras,
        "light" => _app.World.Lights,
        "canvas" => _app.World.Canvases,
        _ => throw new ArgumentException(kind),
    };

    private static void SetEnabled(Component component, bool enabled)
    {
        // Colliders are switched through their own type and the rest through Behaviour, so a
        // component that is neither would fail at the cast.
        if (component is Collider collider)
        {
            collider.Enabled = enabled;
        }
        else
        {
            ((Behaviour)component).Enabled = enabled;
        }
    }

    private bool Listed(Component component) => component switch
    {
        Collider c => Listed(_app.World.Colliders, c),
        Renderer r => Listed(_app.World.Renderers, r),
        Camera c => Listed(_app.World.Cameras, c),
        Light l => Listed(_app.World.Lights, l),
        Canvas c => Listed(_app.World.Canvases, c),
        _ => throw new ArgumentException(component.GetType().Name),
    };

    // counted by a full walk, so a member listed twice or a stale slot shows too
    private static bool Listed<T>(ComponentRegistry<T> registry, T component) where T : Component
    {
        // Compares references, since == on engine objects treats a destroyed one as null. Contains
        // is then held to the result of the walk, so a lookup that disagrees with the enumeration
        // fails too.
        var times = registry.Count(x => ReferenceEquals(x, component));
        Assert.InRange(times, 0, 1);
        Assert.Equal(times == 1, registry.Contains(component));
        return times == 1;
    }
}
