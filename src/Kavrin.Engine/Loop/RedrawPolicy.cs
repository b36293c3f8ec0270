using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Loop;

/// <summary>
/// Decides, once per frame after the late update, whether the frame must be drawn or the last one can
/// stay on screen. It draws when there was input, a tween is running, a scene is about to change, a
/// capture or a camera render is waiting, something asked with <see cref="Invalidate"/>, at least every
/// <see cref="RefreshSeconds"/> of real time, or when a digest of what would be drawn (cameras, mesh
/// renderers, lights, ambient light, canvases and their graphics, the screen) differs from the frame
/// last drawn. The digest walk allocates nothing.
/// </summary>
public sealed class RedrawPolicy
{
    /// <summary>An uncovered window on a desktop without a compositor needs repainting now and then.</summary>
    public const double RefreshSeconds = 0.5;

    private bool _hasDrawn;
    private bool _invalidated;
    private bool _waiting;
    private ulong _drawnSignature;
    private double _drawnAt;

    /// <summary>Draws every frame (for timing what a frame costs).</summary>
    public bool AlwaysRedraw { get; set; }

    /// <summary>Frames this policy let be drawn.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames it kept the last image for.</summary>
    public int SkippedFrames { get; private set; }

    /// <summary>Makes the next frame draw (a backend resource that became ready, a repaint the window asked for).</summary>
    public void Invalidate() => _invalidated = true;

    /// <summary>True when this frame has to be drawn; it is then taken as drawn.</summary>
    public bool ShouldRedraw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var now = world.Time.RealtimeSinceStartup;
        if (AlwaysRedraw)
        {
            // every frame is drawn, so what it would draw need not be summed up
            _hasDrawn = true;
            _invalidated = false;
            _drawnAt = now;
            DrawnFrames++;
            return true;
        }

        _waiting = false;
        var signature = Signature(world);
        var redraw = _invalidated || !_hasDrawn || _waiting
            || signature != _drawnSignature
            || now - _drawnAt >= RefreshSeconds
            || world.Input.HasActivity
            || world.Tweens.ActiveCount > 0
            || world.Scenes.HasPendingChanges
            || world.ScreenCapture.HasPendingRequests;
        if (!redraw)
        {
            SkippedFrames++;
            return false;
        }

        _hasDrawn = true;
        _invalidated = false;
        _drawnSignature = signature;
        _drawnAt = now;
        DrawnFrames++;
        return true;
    }

    /// <summary>The digest of what a frame of <paramref name="world"/> would draw now.</summary>
    public ulong Signature(World world)
    {
        var signature = new FrameSignature();
        var screen = world.Screen;
        signature.Add(screen.Width);
        signature.Add(screen.Height);
        signature.Add(screen.Dpi);

        var settings = RenderSettings.For(world);
        signature.Add(settings.AmbientSkyColor);
        signature.Add(settings.AmbientGroundColor);
        signature.Add(settings.AmbientIntensity);
        signature.Add(settings.ShadowSoftness);
        signature.Add(settings.ShadowDistance);

        // the whole graph, not the world's typed lists: layout boxes, panel groups and graphics have none,
        // and a walk that only reads is cheap next to a drawn frame
        var scenes = world.Scenes.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            AddScene(ref signature, scenes[i]);
        }

        AddScene(ref signature, world.Scenes.PersistentScene);
        return signature.Value;
    }

    private void AddScene(ref FrameSignature signature, Scenes.Scene scene)
    {
        signature.AddIdentity(scene);
        var roots = scene.Roots;
        signature.Add(roots.Count);
        for (var i = 0; i < roots.Count; i++)
        {
            AddObject(ref signature, roots[i]);
        }
    }

    private void AddObject(ref FrameSignature signature, GameObject gameObject)
    {
        signature.AddIdentity(gameObject);
        signature.Add(gameObject.ActiveSelf);
        if (!gameObject.ActiveSelf)
        {
            return;
        }

        var transform = gameObject.Transform;
        signature.Add(gameObject.Layer);
        signature.Add(transform.LocalPosition);
        signature.Add(transform.LocalRotation);
        signature.Add(transform.LocalScale);

        var components = gameObject.Components;
        signature.Add(components.Count);
        for (var i = 0; i < components.Count; i++)
        {
            AddComponent(ref signature, components[i]);
        }

        var children = transform.Children;
        signature.Add(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            AddObject(ref signature, children[i].GameObject);
        }
    }

    private void AddComponent(ref FrameSignature signature, Component component)
    {
        if (component is Behaviour behaviour)
        {
            signature.Add(behaviour.Enabled);
        }

        switch (component)
        {
            case Camera camera:
                AddCamera(ref signature, camera);
                break;
            case MeshFilter filter:
                signature.AddIdentity(filter.Mesh);
                signature.Add(filter.Mesh?.Version ?? 0);
                break;
            case Renderer renderer:
                AddRenderer(ref signature, renderer);
                break;
            case Light light:
                signature.Add((int)light.Type);
                signature.Add(light.Color);
                signature.Add(light.Intensity);
                signature.Add(light.Range);
                signature.Add(light.ShadowStrength);
                signature.Add((int)light.Shadows);
                break;
            case Canvas canvas:
                signature.Add(canvas.SortOrder);
                signature.Add(canvas.ReferenceResolution);
                break;
            case RectTransform rect:
                signature.Add(rect.AnchorMin);
                signature.Add(rect.AnchorMax);
                signature.Add(rect.Pivot);
                signature.Add(rect.SizeDelta);
                signature.Add(rect.AnchoredPosition);
                break;
            case PanelGroup group:
                signature.Add(group.Alpha);
                signature.Add(group.IgnoreParentGroups);
                break;
            case Graphic graphic:
                AddGraphic(ref signature, graphic);
                break;
        }
    }

    private void AddCamera(ref FrameSignature signature, Camera camera)
    {
        signature.Add(camera.FieldOfView);
        signature.Add(camera.Orthographic);
        signature.Add(camera.OrthographicSize);
        signature.Add(camera.NearClipPlane);
        signature.Add(camera.FarClipPlane);
        signature.Add(camera.Depth);
        signature.Add((int)camera.ClearFlags);
        signature.Add(camera.BackgroundColor);
        signature.Add(camera.BackgroundTexture);
        signature.Add(camera.TargetTexture);
        signature.Add(camera.CullingMask);
        signature.Add(camera.RendersOnRequest);
        if (camera.IsActiveAndEnabled
            && ((camera.RendersOnRequest && camera.RenderRequested) || camera.TargetTexture is { HasPendingReadbacks: true }))
        {
            _waiting = true;
        }
    }

    private static void AddRenderer(ref FrameSignature signature, Renderer renderer)
    {
        signature.Add(renderer.CastShadows);
        signature.Add(renderer.ReceiveShadows);
        var materials = renderer.CurrentMaterials;
        signature.Add(materials.Count);
        for (var i = 0; i < materials.Count; i++)
        {
            var material = materials[i];
            signature.AddIdentity(material);
            signature.Add(material.Version);
            signature.AddIdentity(material.Shader);
            foreach (var texture in material.TextureValues)
            {
                signature.Add(texture);
            }
        }
    }

    private static void AddGraphic(ref FrameSignature signature, Graphic graphic)
    {
        signature.Add(graphic.Color);
        signature.Add(graphic.StateTint);
        switch (graphic)
        {
            case Image image:
                signature.Add(image.Texture);
                signature.Add((int)image.Shape);
                signature.Add(image.CornerRadius);
                signature.Add(image.Outline.HasValue);
                if (image.Outline is { } border)
                {
                    signature.Add(border.Color);
                    signature.Add(border.Width);
                }

                break;
            case RawImage raw:
                signature.Add(raw.Texture);
                signature.Add(raw.UVRect.X);
                signature.Add(raw.UVRect.Y);
                signature.Add(raw.UVRect.Width);
                signature.Add(raw.UVRect.Height);
                break;
            case Text text:
                signature.Add(text.Value);
                signature.Add(text.FontSize);
                signature.Add((int)text.Alignment);
                signature.Add(text.Bold);
                signature.Add(text.WordWrap);
                signature.Add(text.WrapWidth ?? -1f);
                signature.Add(text.LineSpacing);
                signature.AddIdentity(text.Measurer);
                break;
        }
    }
}
