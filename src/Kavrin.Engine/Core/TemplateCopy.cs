using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Core;

/// <summary>
/// Copies a template object (a plane or point visual, a selection outline) with its children: names, tags,
/// layers, local poses, active flags, and the engine's drawing and collider components with their settings.
/// Other components are not copied; the engine has no general way to copy a behaviour.
/// </summary>
public static class TemplateCopy
{
    /// <summary>An active copy of <paramref name="template"/> under <paramref name="parent"/> (even when the template itself is kept inactive).</summary>
    public static GameObject Instantiate(GameObject template, Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        var copy = Copy(template, parent);
        copy.Name = name;
        return copy;
    }

    private static GameObject Copy(GameObject source, Transform parent)
    {
        var go = new GameObject(parent.GameObject.World, source.Name) { Tag = source.Tag, Layer = source.Layer, Hidden = source.Hidden };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var component in source.Components)
        {
            switch (component)
            {
                case MeshFilter filter:
                    go.AddComponent<MeshFilter>().Mesh = filter.Mesh;
                    break;
                case MeshRenderer renderer:
                    var drawn = go.AddComponent<MeshRenderer>();
                    drawn.SharedMaterials = renderer.SharedMaterials;
                    drawn.CastShadows = renderer.CastShadows;
                    drawn.ReceiveShadows = renderer.ReceiveShadows;
                    drawn.Enabled = renderer.Enabled;
                    break;
                case BoxCollider box:
                    var boxCopy = go.AddComponent<BoxCollider>();
                    boxCopy.Center = box.Center;
                    boxCopy.Size = box.Size;
                    boxCopy.IsTrigger = box.IsTrigger;
                    boxCopy.Enabled = box.Enabled;
                    break;
                case MeshCollider mesh:
                    var meshCopy = go.AddComponent<MeshCollider>();
                    meshCopy.SharedMesh = mesh.SharedMesh;
                    meshCopy.TwoSided = mesh.TwoSided;
                    meshCopy.IsTrigger = mesh.IsTrigger;
                    meshCopy.Enabled = mesh.Enabled;
                    break;
            }
        }

        foreach (var child in source.Transform.Children)
        {
            Copy(child.GameObject, go.Transform).SetActive(child.GameObject.ActiveSelf);
        }

        return go;
    }
}
