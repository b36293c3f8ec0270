/*
 * Checks which colliders the physics queries leave out and which they report. The main theory puts
 * a near box in front of a far one, hides the near one in one of the Hidden ways, and expects rays
 * and box casts to reach the far one. The other tests cover triggers on request, masks of named
 * layers, the different treatment of the ignore-raycast layer by overlaps and casts, and the
 * persistent scene. Each test case gets a fresh PhysicsScene, since xUnit creates the class anew.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;

namespace Kavrin.Engine.Tests.Physics;

public sealed class QueryFilterTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    /// <summary>
    /// Tests place their targets along +Z and clear of the origin, so this ray enters them from
    /// outside.
    /// </summary>
    private readonly Ray _forward = new(Vector3.Zero, Vector3.UnitZ);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each value needs both an InlineData row and a case in the switch below. Without a case the
    /// near box would stay visible and be hit first.
    /// </summary>
    public enum Hidden
    {
        ColliderDisabled,
        ObjectInactive,
        ParentInactive,
        Trigger,
        IgnoreRaycastLayer,
        MaskedOut,
        Destroyed,
    }

    [Theory]
    [InlineData(Hidden.ColliderDisabled)]
    [InlineData(Hidden.ObjectInactive)]
    [InlineData(Hidden.ParentInactive)]
    [InlineData(Hidden.Trigger)]
    [InlineData(Hidden.IgnoreRaycastLayer)]
    [InlineData(Hidden.MaskedOut)]
    [InlineData(Hidden.Destroyed)]
    public void Rays_and_box_casts_pass_through_colliders_that_do_not_count(Hidden how)
    {
        // The near box starts at z = 2.5 and the far one at z = 7.5, so the near one would win if
        // it still counted.
        var near = _scene.Box("near", new Vector3(0, 0, 3), Vector3.One);
        var far = _scene.Box("far", new Vector3(0, 0, 8), Vector3.One);
        var mask = LayerMask.Everything;
        switch (how)
        {
            case Hidden.ColliderDisabled:
                near.Enabled = false;
                break;
            case Hidden.ObjectInactive:
                near.GameObject.SetActive(false);
                break;
            case Hidden.ParentInactive:
                var parent = new GameObject(_scene.World, "parent");
                // Only the parent is switched off. The near box's own object keeps its active
                // flag, so the query has to respect the whole chain of parents.
                near.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case Hidden.Trigger:
                near.IsTrigger = true;
                break;
            case Hidden.IgnoreRaycastLayer:
                // The mask stays at Everything, so this shows that casts skip the layer even when
                // the mask allows it.
                near.GameObject.Layer = LayerMask.IgnoreRaycastLayer;
                break;
            case Hidden.MaskedOut:
                near.GameObject.Layer = 3;
                // Clears only bit 3, so the far box on layer 0 still passes the mask.
                mask = ~LayerMask.GetMask(3);
                break;
            case Hidden.Destroyed:
                // Destroys the collider but not its game object, and the queries follow with no
                // frame in between.
                EngineObject.DestroyImmediate(near);
                break;
        }

        Assert.True(_scene.Physics.Raycast(_forward, out var hit, layerMask: mask));
        Assert.Same(far, hit.Collider);
        Assert.Equal([far], _scene.Physics.RaycastAll(_forward, layerMask: mask).Select(h => h.Collider));
        Assert.True(_scene.Physics.BoxCast(Vector3.Zero, new Vector3(0.2f), Vector3.UnitZ, out var cast, Quaternion.Identity, layerMask: mask));
        Assert.Same(far, cast.Collider);
        // Trigger, layer and mask are filters of the world query. The collider's own Raycast takes
        // no such arguments, so those three cases are left out.
        if (how is not (Hidden.Trigger or Hidden.IgnoreRaycastLayer or Hidden.MaskedOut))
        {
            // the collider's own test agrees when the collider itself is switched off
            Assert.False(near.Raycast(_forward, 100f, out _));
        }
    }

    [Fact]
    public void Triggers_are_hit_when_asked_for()
    {
        var zone = _scene.Box("zone", new Vector3(0, 0, 3), Vector3.One);
        zone.IsTrigger = true;

        // Triggers are skipped unless hitTriggers is passed, and the overlaps below follow the
        // same default.
        Assert.False(_scene.Physics.Raycast(_forward, out _));
        Assert.True(_scene.Physics.Raycast(_forward, out var hit, hitTriggers: true));
        Assert.Same(zone, hit.Collider);
        Assert.Empty(_scene.Physics.OverlapBox(new Vector3(0, 0, 3), new Vector3(0.2f), Quaternion.Identity));
        Assert.Equal([zone], _scene.Physics.OverlapBox(new Vector3(0, 0, 3), new Vector3(0.2f), Quaternion.Identity, hitTriggers: true));
    }

    [Fact]
    public void A_mask_of_named_layers_picks_only_those_layers()
    {
        // Other tests may register this name too. That is harmless, since a known name returns the
        // same layer.
        var floorLayer = LayerMask.Register("Floor");
        var sofa = _scene.Box("sofa", new Vector3(0, 1, 0), Vector3.One);
        var floor = _scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: floorLayer);
        var panel = _scene.Box("panel", new Vector3(0, 3, 0), Vector3.One, layer: LayerMask.UILayer);
        // Going down, the ray meets the panel at y = 3.5, the sofa at 1.5 and the floor at 0. The
        // floor mask therefore has to look past two nearer boxes.
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);

        Assert.True(_scene.Physics.Raycast(down, out var onFloor, layerMask: LayerMask.GetMask(floorLayer)));
        Assert.Same(floor, onFloor.Collider);
        Assert.True(_scene.Physics.Raycast(down, out var onUi, layerMask: LayerMask.GetMask(floorLayer, LayerMask.UILayer)));
        Assert.Same(panel, onUi.Collider);
        Assert.True(_scene.Physics.Raycast(down, out var onDefault, layerMask: LayerMask.GetMask(LayerMask.DefaultLayer)));
        Assert.Same(sofa, onDefault.Collider);
        // A mask without any bits matches no layer, although three boxes lie on the ray.
        Assert.False(_scene.Physics.Raycast(down, out _, layerMask: LayerMask.Nothing));
    }

    [Fact]
    public void Overlaps_see_the_ignore_raycast_layer_when_the_mask_includes_it_but_casts_never_do()
    {
        var helper = _scene.Box("helper", new Vector3(0, 0, 3), Vector3.One);
        helper.GameObject.Layer = LayerMask.IgnoreRaycastLayer;

        // No mask is given here, so the overlap's default includes the ignore-raycast layer. The
        // next call differs only in removing that bit.
        Assert.True(_scene.Physics.CheckBox(new Vector3(0, 0, 3), new Vector3(0.2f), Quaternion.Identity));
        Assert.False(_scene.Physics.CheckBox(new Vector3(0, 0, 3), new Vector3(0.2f), Quaternion.Identity, ~LayerMask.GetMask(LayerMask.IgnoreRaycastLayer)));
        Assert.False(_scene.Physics.BoxCast(Vector3.Zero, new Vector3(0.2f), Vector3.UnitZ, out _, Quaternion.Identity));
    }

    [Fact]
    public void Colliders_in_the_persistent_scene_count_too()
    {
        var kept = _scene.Box("kept", new Vector3(0, 0, 3), Vector3.One);
        // Moves the object out of the scene it was created in, so the query has to search the
        // persistent scene as well.
        EngineObject.DontDestroyOnLoad(kept.GameObject);

        Assert.True(_scene.Physics.Raycast(_forward, out var hit));
        Assert.Same(kept, hit.Collider);
    }
}
