using System.Numerics;
using AR.Models;
using AR.Visuals;
using Kavrin.App.Theme;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Module2;

/// <summary>
/// What stands in the room for a kept piece that could not be loaded (its item left the catalogue, or the
/// store did not answer): a plain box of the piece's kept size on its pivot, built like a loaded model, so it
/// is picked up, moved, hidden by undo and deleted like any placed piece and is written as the piece it stands for.
/// </summary>
public static class PlaceholderPiece
{
    /// <summary>The box of a piece kept before sizes were: about a nightstand's.</summary>
    public static readonly Vector3 DefaultSize = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The box for <paramref name="itemId"/>, set up at the origin, unturned and not registered, as
    /// <see cref="Base.BaseModuleAPI.LoadPlacedObject"/> hands a loaded piece over.
    /// </summary>
    public static ARObjectModel Create(World world, string itemId, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(itemId);
        var root = new GameObject(world, Guid.NewGuid().ToString("D"));
        root.AddComponent<BoxCollider>();
        var body = new GameObject(world, "Placeholder");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
        body.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(size);
        body.AddComponent<MeshRenderer>();

        var appearance = root.AddComponent<ObjectAppearance>();
        appearance.SetupRenderers(Plain("Placeholder Diffuse", Palette.Sand), Plain("Placeholder Normal", new Color(0.5f, 0.5f, 1f, 1f)), Plain("Placeholder Metal", Color.Black));
        var model = root.AddComponent<ARObjectModel>();
        model.Init(itemId, root, appearance, ARObjectModel.ARObjectType.Furniture);

        var carrier = new GameObject(world, "Restore Root");
        model.InitialSetup(carrier.Transform, false);
        model.InstanceTransform!.SetParent(null, worldPositionStays: true);
        EngineObject.Destroy(carrier);
        return model;
    }

    private static Texture2D Plain(string name, Color color)
    {
        var texture = new Texture2D(2, 2, name);
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 2; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }

        texture.Apply();
        return texture;
    }
}
