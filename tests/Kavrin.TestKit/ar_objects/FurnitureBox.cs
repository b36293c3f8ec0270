using System.Numerics;
using AR.Visuals;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.App.Tests.ArObjects;

/// <summary>A piece of furniture as the catalogue loads it, without its files: a root with a box collider and one box part standing on its pivot.</summary>
public static class FurnitureBox
{
    private static readonly Texture2D Texture = new(2, 2);

    /// <summary>The root, at <paramref name="floorPoint"/>, and its appearance set up with blank textures; the caller adds the model it wants.</summary>
    public static ObjectAppearance Create(World world, string name, Vector3 size, Vector3 floorPoint = default)
    {
        var root = new GameObject(world, name);
        root.Transform.Position = floorPoint;
        root.AddComponent<BoxCollider>();
        var body = new GameObject(world, "Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
        body.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(size);
        body.AddComponent<MeshRenderer>();
        var appearance = root.AddComponent<ObjectAppearance>();
        appearance.SetupRenderers(Texture, Texture, Texture);
        return appearance;
    }
}
