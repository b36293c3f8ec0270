/*
 * Checks how components and objects are looked up: down a hierarchy, up through the parents,
 * across loaded scenes, and by tag or name. Each test builds a small object tree in a HeadlessApp
 * of its own, switches some objects off and asserts which ones a lookup returns. Marker is the
 * component searched for, and the Child extension hangs each new object under its parent.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Core;

public sealed class LookupTests
{
    private sealed class Marker : Component;

    [Fact]
    public void GetComponentInChildren_searches_depth_first_and_skips_inactive_objects_unless_asked()
    {
        using var app = new HeadlessApp();
        var root = new GameObject(app.World, "root");
        var first = root.Child("first");
        var hidden = first.Child("hidden");
        var second = root.Child("second");
        var deep = first.Child("deep");
        hidden.SetActive(false);
        var hiddenMarker = hidden.AddComponent<Marker>();
        var deepMarker = deep.AddComponent<Marker>();
        second.AddComponent<Marker>();

        // deep wins although second is one level nearer to root, because the whole subtree of
        // first is searched before second. hidden comes even earlier, but it is inactive and so
        // counts only in the includeInactive call.
        Assert.Same(deepMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Count);
        Assert.Equal(3, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);

        var own = root.AddComponent<Marker>();
        // The search starts at the object itself, so root's own marker now comes before those
        // below it.
        Assert.Same(own, root.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void GetComponentInParent_finds_the_nearest_one_from_this_object_up()
    {
        using var app = new HeadlessApp();
        var root = new GameObject(app.World, "root");
        var middle = root.Child("middle");
        var leaf = middle.Child("leaf");
        var rootMarker = root.AddComponent<Marker>();

        Assert.Same(rootMarker, leaf.GetComponentInParent<Marker>());
        var middleMarker = middle.AddComponent<Marker>();
        Assert.Same(middleMarker, leaf.GetComponentInParent<Marker>());
        // No Probe is attached anywhere up the chain, so the search runs past the root and ends in
        // null.
        Assert.Null(leaf.GetComponentInParent<Probe>());
    }

    [Fact]
    public void FindObjectsOfType_covers_every_loaded_scene_and_the_persistent_one()
    {
        using var app = new HeadlessApp();
        app.World.Scenes.Register("Room", ctx => ctx.CreateObject("in room").AddComponent<Marker>());
        app.Load("Room");
        EngineObject.DontDestroyOnLoad(new GameObject(app.World, "kept").AddComponent<Marker>().GameObject);
        var inactive = new GameObject(app.World, "inactive");
        inactive.AddComponent<Marker>();
        inactive.SetActive(false);

        // The names are sorted first, so the test does not depend on the order in which scenes are
        // visited.
        Assert.Equal(["in room", "kept"], app.World.FindObjectsOfType<Marker>().Select(m => m.Name).Order());
        Assert.Equal(3, app.World.FindObjectsOfType<Marker>(includeInactive: true).Count);
        Assert.NotNull(app.World.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Tag_lookups_find_active_objects_only()
    {
        using var app = new HeadlessApp();
        var lamp = new GameObject(app.World, "lamp") { Tag = "Light" };
        var shelf = new GameObject(app.World, "shelf");
        var shelfLamp = shelf.Child("shelf lamp");
        shelfLamp.Tag = "Light";
        var storedLamp = new GameObject(app.World, "stored lamp") { Tag = "Light" };
        storedLamp.SetActive(false);

        Assert.Equal([lamp, shelfLamp], app.World.FindGameObjectsWithTag("Light"));
        Assert.Same(lamp, app.World.FindWithTag("Light"));

        lamp.SetActive(false);
        // shelf lamp is not switched off itself. It must drop out because its parent is inactive,
        // so a lookup that checked just the object's own flag would fail below.
        shelf.SetActive(false);
        Assert.Null(app.World.FindWithTag("Light"));
        Assert.Empty(app.World.FindGameObjectsWithTag("Light"));
        Assert.Null(app.World.Find("stored lamp"));
    }
}
