using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Storage;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Automation;

/// <summary>
/// What is on screen, for scripts and the people who write them: every active, visible UI element that
/// draws or handles the pointer, in drawing order, then every named 3D object in view of the main camera. An
/// object with a <see cref="ScreenAlias"/> is listed by its alias, with the item it stands for.
/// Elements faded out by their panel groups, or clipped away by masks or the window edges, are left out;
/// each rectangle is the part of the object on screen.
/// </summary>
public static class ScreenDump
{
    public const string UiKind = "ui";
    public const string SceneKind = "3d";
    public const string SceneComponent = "Object";

    // what a game object is called when nobody named it
    private const string UnnamedObject = "GameObject";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    public static List<ScreenDumpEntry> Collect(World world)
    {
        var entries = new List<ScreenDumpEntry>();
        var window = new Rect(0f, 0f, world.Screen.Width, world.Screen.Height);
        foreach (var canvas in Canvas.AllIn(world))
        {
            CollectUi(world, canvas.GameObject, window, isRoot: true, entries);
        }

        if (Camera.MainOf(world) is { } camera)
        {
            foreach (var root in world.Scenes.AllRoots())
            {
                CollectScene(world, camera, root, window, handlerAbove: false, entries);
            }
        }

        return entries;
    }

    /// <summary>The window size and the entries as indented JSON with camelCase names.</summary>
    public static string ToJson(World world, IReadOnlyList<ScreenDumpEntry> entries) =>
        JsonSerializer.Serialize(new { width = world.Screen.Width, height = world.Screen.Height, objects = entries }, JsonOptions);

    /// <summary>Collects and writes the dump to <paramref name="path"/> through <see cref="AtomicFile"/>, so a reader never sees half of it; failures are logged.</summary>
    public static bool Write(World world, string path)
    {
        try
        {
            // the dump goes wherever it was asked for; only a link at the name itself is refused
            var full = Path.GetFullPath(path);
            AtomicFile.WriteText(full, ToJson(world, Collect(world)), Path.GetDirectoryName(full) ?? full);
            world.Logger.Info($"Wrote the screen dump to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            world.Logger.Error($"The screen dump could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private static void CollectUi(World world, GameObject gameObject, Rect clip, bool isRoot, List<ScreenDumpEntry> into)
    {
        // a nested canvas is visited as a root of its own, in its own sort order
        if (!gameObject.ActiveInHierarchy || (!isRoot && gameObject.GetComponent<Canvas>() is not null))
        {
            return;
        }

        if (gameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask && !TryIntersect(clip, mask.ScreenClipRect, out clip))
        {
            return;
        }

        var group = PanelGroup.Above(gameObject.Transform);
        if ((group?.EffectiveAlpha ?? 1f) <= 0f)
        {
            return;
        }

        if (gameObject.GetComponent<RectTransform>() is { } rect && DescribeUi(gameObject) is var (component, handler, text))
        {
            if (TryIntersect(rect.ScreenRect, clip, out var shown))
            {
                // as a tap at its centre finds it: a control under a scrim or a sheet takes none
                var takesInput = handler is not null && PointerReach.TakesInput(handler, group) && PointerReach.ReachesAt(world, gameObject, rect.ScreenRect.Center);
                into.Add(Entry(world, gameObject, UiKind, component, text, shown, takesInput));
            }
        }

        foreach (var child in gameObject.Transform.Children)
        {
            CollectUi(world, child.GameObject, clip, isRoot: false, into);
        }
    }

    // what the element is, the component that takes the pointer (if any) and what it reads; null for a bare layout box
    private static (string Component, Component? Handler, string? Text)? DescribeUi(GameObject gameObject)
    {
        var handler = PointerReach.HandlerOn(gameObject);
        Graphic? graphic = null;
        foreach (var component in gameObject.Components)
        {
            if (component is Graphic { IsVisible: true } visible)
            {
                graphic = visible;
                break;
            }
        }

        if (handler is null && graphic is null)
        {
            return null;
        }

        var text = handler switch
        {
            Button => gameObject.GetComponentInChildren<Text>()?.Value,
            InputField field => field.IsPassword ? field.TextComponent?.Value : field.Text,
            _ => (graphic as Text)?.Value,
        };
        return ((handler ?? (Component)graphic!).GetType().Name, handler, text);
    }

    /// <summary>Walks a 3D subtree; gives the bounds of what it draws and whether a collider in it can be hit.</summary>
    private static (Bounds? Bounds, bool Hittable) CollectScene(World world, Camera camera, GameObject gameObject, Rect window, bool handlerAbove, List<ScreenDumpEntry> into)
    {
        if (!gameObject.ActiveInHierarchy || gameObject.GetComponent<RectTransform>() is not null || gameObject.GetComponent<Canvas>() is not null)
        {
            return (null, false);
        }

        Bounds? bounds = null;
        var hittable = false;
        var handler = handlerAbove;
        foreach (var component in gameObject.Components)
        {
            if (component is Renderer { IsActiveAndEnabled: true } renderer && camera.DrawsLayer(gameObject.Layer))
            {
                bounds = Encapsulate(bounds, renderer.Bounds);
            }

            hittable |= component is Collider { IsActiveAndEnabled: true, IsTrigger: false };
            handler |= PointerReach.IsPointerHandler(component) && PointerReach.IsLive(component);
        }

        // the parent goes before its parts, though its bounds are known only after them
        var slot = into.Count;
        foreach (var child in gameObject.Transform.Children)
        {
            var (childBounds, childHittable) = CollectScene(world, camera, child.GameObject, window, handler, into);
            if (childBounds is { } b)
            {
                bounds = Encapsulate(bounds, b);
            }

            hittable |= childHittable;
        }

        if (bounds is { } box && (ScreenAlias.Of(gameObject) is not null || gameObject.Name is { Length: > 0 } and not UnnamedObject) && TryProject(camera, box, window, out var screenBox))
        {
            // where tap-ui aims: a tap there must not land on the UI over it
            var middle = camera.WorldToScreenPoint(box.Center);
            var reached = handler && hittable && PointerReach.ReachesScene(world, new Vector2(middle.X, middle.Y));
            into.Insert(slot, Entry(world, gameObject, SceneKind, SceneComponent, null, screenBox, reached));
        }

        return (bounds, hittable);
    }

    // the screen box of the corners in front of the camera, when the box's centre is in front and the box meets the window
    private static bool TryProject(Camera camera, Bounds bounds, Rect window, out Rect screenBox)
    {
        screenBox = default;
        if (camera.WorldToScreenPoint(bounds.Center).Z <= 0f)
        {
            return false;
        }

        Span<Vector2> corners = stackalloc Vector2[8];
        var count = 0;
        var min = bounds.Min;
        var max = bounds.Max;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = camera.WorldToScreenPoint(corner);
            if (p.Z > 0f)
            {
                corners[count++] = new Vector2(p.X, p.Y);
            }
        }

        return TryIntersect(Rect.Bounds(corners[..count]), window, out screenBox);
    }

    // an object an app gave an alias is listed by it, with the item it stands for
    private static ScreenDumpEntry Entry(World world, GameObject gameObject, string kind, string component, string? text, Rect screenBox, bool takesInput) =>
        new(
            ScreenAlias.Of(gameObject) ?? gameObject.Name,
            kind,
            component,
            text,
            Round(screenBox.X),
            Round(world.Screen.Height - screenBox.YMax),
            Round(screenBox.Width),
            Round(screenBox.Height),
            takesInput,
            gameObject.GetComponent<ScreenAlias>()?.Item);

    private static float Round(float value) => MathF.Round(value, 2);

    private static Bounds Encapsulate(Bounds? into, Bounds other)
    {
        if (into is not { } b)
        {
            return other;
        }

        b.Encapsulate(other);
        return b;
    }

    private static bool TryIntersect(Rect a, Rect b, out Rect overlap)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        overlap = Rect.FromMinMax(min, max);
        return max.X > min.X && max.Y > min.Y;
    }
}
