using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Core;

/// <summary>
/// A world's per-type registries, kept in step by the lifecycle: whenever a component is added, switched
/// on or off, its object's activity changes or it is destroyed, it joins or leaves its registry.
/// </summary>
internal sealed class ComponentRegistries
{
    public ComponentRegistry<Collider> Colliders { get; } = new();

    public ComponentRegistry<Renderer> Renderers { get; } = new();

    public ComponentRegistry<Camera> Cameras { get; } = new();

    public ComponentRegistry<Light> Lights { get; } = new();

    public ComponentRegistry<Canvas> Canvases { get; } = new();

    /// <summary>Scratch for UI raycasts, which need the canvases in drawing order.</summary>
    public List<Canvas> RaycastCanvases { get; } = [];

    /// <summary>Brings one component's membership up to date.</summary>
    public void Refresh(Component component)
    {
        if (component is Transform)
        {
            return;
        }

        Refresh(component, !component.DestroyedFlag && component.GameObject.ActiveInHierarchy);
    }

    /// <summary>Brings a subtree up to date after its activity changed; <paramref name="parentActive"/> is whether the object's parent is active in the hierarchy.</summary>
    public void RefreshTree(GameObject gameObject, bool parentActive)
    {
        var active = parentActive && gameObject.ActiveSelf && !gameObject.DestroyedFlag;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Transform)
            {
                Refresh(components[i], active && !components[i].DestroyedFlag);
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshTree(children[i].GameObject, active);
        }
    }

    /// <summary>Takes a destroyed component out of its registry.</summary>
    public void Leave(Component component) => Refresh(component, live: false);

    private void Refresh(Component component, bool live)
    {
        switch (component)
        {
            case Collider collider:
                Colliders.Set(collider, live && collider.Enabled);
                break;
            case Renderer renderer:
                Renderers.Set(renderer, live && renderer.Enabled);
                break;
            case Camera camera:
                Cameras.Set(camera, live && camera.Enabled);
                break;
            case Light light:
                Lights.Set(light, live && light.Enabled);
                break;
            case Canvas canvas:
                Canvases.Set(canvas, live);
                break;
        }
    }
}
