using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Loop;

/// <summary>
/// Decides, once per frame after the late update, whether the frame must be drawn or the last one can
/// stay on screen. It draws when there was input, a tween is running, a scene is about to change, a
/// capture or a camera render is waiting, something asked with <see cref="Invalidate"/>, at least every
/// <see cref="RefreshInterval"/> of real time, or when a digest of what would be drawn (cameras, mesh
/// renderers, lights, ambient light, canvases and their graphics, the screen) differs from the frame
/// last drawn. Only what is drawn counts: an inactive object, or one with nothing drawn below it (a
/// graphic faded out by its colour or a group above it), leaves the digest alone whatever it does.
/// The digest walk allocates nothing.
/// </summary>
public sealed class RedrawPolicy
{
    /// <summary>An uncovered window on a desktop without a compositor needs repainting now and then.</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>The longest an unchanged frame stays on screen before it is drawn again (<see cref="RefreshSeconds"/> by default).</summary>
    public double RefreshInterval { get; init; } = RefreshSeconds;

    private bool _hasDrawn;
    private bool _invalidated;
    private bool _waiting;
    private ulong _drawnSignature;
    private double _drawnAt;

    /// <summary>Draws every frame (for timing what a frame costs).</summary>
    public bool AlwaysRedraw { get; set; }

    /// <summary>
    /// The frame last let be drawn changed nothing: it is only the now-and-then repaint, so the last picture
    /// may be shown again instead of drawn anew.
    /// </summary>
    public bool RefreshOnly { get; private set; }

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
            RefreshOnly = false;
            _hasDrawn = true;
            _invalidated = false;
            _drawnAt = now;
            DrawnFrames++;
            return true;
        }

        _waiting = false;
        var signature = Signature(world);
        var changed = _invalidated || !_hasDrawn || _waiting
            || signature != _drawnSignature
            || world.Input.HasActivity
            || world.Tweens.ActiveCount > 0
            || world.Scenes.HasPendingChanges
            || world.ScreenCapture.HasPendingRequests;
        RefreshOnly = !changed && now - _drawnAt >= RefreshInterval;
        if (!changed && !RefreshOnly)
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

    // An object counts with everything below it only while something there is drawn: a faded-out tip
    // whose shapes still move, or a hidden panel whose texts still change, leaves the digest as it is.
    // Its own place counts whenever something below it is drawn, since that moves with it.
    private void AddObject(ref FrameSignature signature, GameObject gameObject)
    {
        if (AddSubtree(out var subtree, gameObject))
        {
            signature.Add(subtree.Value);
        }
    }

    /// <summary>The digest of an object and all below it, and whether any of it is drawn.</summary>
    private bool AddSubtree(out FrameSignature signature, GameObject gameObject)
    {
        signature = new FrameSignature();
        if (!gameObject.ActiveSelf)
        {
            return false;
        }

        signature.AddIdentity(gameObject);
        var transform = gameObject.Transform;
        signature.Add(gameObject.Layer);
        signature.Add(transform.LocalPosition);
        signature.Add(transform.LocalRotation);
        signature.Add(transform.LocalScale);

        var drawn = false;
        var components = gameObject.Components;
        signature.Add(components.Count);
        for (var i = 0; i < components.Count; i++)
        {
            drawn |= AddComponent(ref signature, components[i]);
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (AddSubtree(out var child, children[i].GameObject))
            {
                signature.Add(child.Value);
                drawn = true;
            }
        }

        return drawn;
    }

    /// <summary>Adds what of the component shows; true when it draws something or shapes how the frame looks.</summary>
    private bool AddComponent(ref FrameSignature signature, Component component)
    {
        if (component is Behaviour behaviour)
        {
            signature.Add(behaviour.Enabled);
        }

        switch (component)
        {
            case Camera camera:
                AddCamera(ref signature, camera);
                return true;
            case MeshFilter filter:
                signature.AddIdentity(filter.Mesh);
                signature.Add(filter.Mesh?.Version ?? 0);
                return false;
            case Renderer renderer:
                AddRenderer(ref signature, renderer);
                return true;
            case Light light:
                signature.Add((int)light.Type);
                signature.Add(light.Color);
                signature.Add(light.Intensity);
                signature.Add(light.Range);
                signature.Add(light.ShadowStrength);
                signature.Add((int)light.Shadows);
                return true;
            case Canvas canvas:
                signature.Add(canvas.SortOrder);
                signature.Add(canvas.ReferenceResolution);
                return false;
            case RectTransform rect:
                signature.Add(rect.AnchorMin);
                signature.Add(rect.AnchorMax);
                signature.Add(rect.Pivot);
                signature.Add(rect.SizeDelta);
                signature.Add(rect.AnchoredPosition);
                return false;
            case PanelGroup group:
                signature.Add(group.Alpha);
                signature.Add(group.IgnoreParentGroups);
                return false;
            case Graphic graphic:
                // a graphic faded out to nothing (its colour, its tint or a group above it) draws nothing
                if (!graphic.IsVisible)
                {
                    return false;
                }

                AddGraphic(ref signature, graphic);
                return true;
            default:
                return false;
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
            signature.Add(materials[i]);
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
