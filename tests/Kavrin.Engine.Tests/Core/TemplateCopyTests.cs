/*
 * Checks that TemplateCopy.Instantiate turns an inactive template into an active copy under a
 * given parent. The test builds a three-level tree (Template, Shown, Off) with colliders, a mesh
 * filter and a renderer, copies it once, then walks the copy level by level. Settings must carry
 * over, meshes and materials must be the same instances, and the template itself must stay
 * unchanged.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Core;

public sealed class TemplateCopyTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_copy_of_an_inactive_template_is_shown_with_its_parts_as_they_were_sharing_meshes_and_materials()
    {
        var world = _app.World;
        // Tag, layer, hidden flag, pose and collider values are all set explicitly, so that a
        // field the copy leaves out shows as a difference.
        var template = new GameObject(world, "Template") { Tag = "Outline", Layer = 5, Hidden = true };
        template.Transform.LocalPosition = new Vector3(0f, 0.002f, 0f);
        template.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        template.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        var box = template.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(2f, 1f, 3f);
        box.IsTrigger = true;
        var shown = new GameObject(world, "Shown");
        shown.Transform.SetParent(template.Transform, worldPositionStays: false);
        var mesh = MeshPrimitives.Quad(1f, 1f);
        shown.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material(Shader.Find(Shader.StandardName)!);
        var renderer = shown.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [material];
        renderer.CastShadows = false;
        renderer.Enabled = false;
        var collider = shown.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        collider.TwoSided = false;
        var off = new GameObject(world, "Off");
        off.Transform.SetParent(shown.Transform, worldPositionStays: false);
        // Off is switched off by its own flag, while Shown keeps its flag on and is inactive just
        // through the template. The copy has to keep these two cases apart.
        off.SetActive(false);
        // The template is switched off last, after the whole tree is in place, so the copy starts
        // from an inactive root.
        template.SetActive(false);
        var parent = new GameObject(world, "Parent");

        var copy = TemplateCopy.Instantiate(template, parent.Transform, "Copy");

        Assert.Equal("Copy", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The root is the one object whose own flag changes: off in the template, on in the copy.
        Assert.True(copy.ActiveSelf);
        Assert.Equal(("Outline", 5, true), (copy.Tag, copy.Layer, copy.Hidden));
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        var boxCopy = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((box.Center, box.Size, true), (boxCopy.Center, boxCopy.Size, boxCopy.IsTrigger));

        // Assert.Single returns the one element it finds, so it checks the child count and fetches
        // the child in one step.
        var shownCopy = Assert.Single(copy.Transform.Children).GameObject;
        Assert.Equal("Shown", shownCopy.Name);
        Assert.True(shownCopy.ActiveSelf);
        Assert.Same(mesh, shownCopy.GetComponent<MeshFilter>()!.Mesh);
        var rendererCopy = shownCopy.GetComponent<MeshRenderer>()!;
        Assert.Same(material, Assert.Single(rendererCopy.SharedMaterials));
        // ReceiveShadows was never set and is expected to be true. Next to the two false values it
        // would reveal flags that were mixed up.
        Assert.Equal((false, true, false), (rendererCopy.CastShadows, rendererCopy.ReceiveShadows, rendererCopy.Enabled));
        var colliderCopy = shownCopy.GetComponent<MeshCollider>()!;
        Assert.Same(mesh, colliderCopy.SharedMesh);
        Assert.False(colliderCopy.TwoSided);
        var offCopy = Assert.Single(shownCopy.Transform.Children).GameObject;
        Assert.Equal("Off", offCopy.Name);
        Assert.False(offCopy.ActiveSelf);

        // the template is left as it was
        Assert.False(template.ActiveSelf);
        Assert.Equal("Template", template.Name);
        // A copy made by moving children out of the template, or by adding to it, would change
        // this count.
        Assert.Single(template.Transform.Children);
    }
}
