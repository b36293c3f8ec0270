/*
 * Owns a headless app and builds ready-made box, sphere and mesh colliders in its world. Each
 * shortcut first has Place create the positioned game object, then adds the collider and sets its
 * shape. The app lives until Dispose, so the test that creates an instance must also dispose it.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Physics;

/// <summary>A headless world with shortcuts for placing colliders.</summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly HeadlessApp _app = new();

    public World World => _app.World;

    public PhysicsWorld Physics => _app.World.Physics;

    /// <summary>
    /// A positive angle turns +Z towards +X: Yaw(90) takes (0, 0, 1) to (1, 0, 0).
    /// </summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, Vector3? scale = null, int layer = 0)
    {
        var go = Place(name, position, rotation, scale, layer);
        var box = go.AddComponent<BoxCollider>();
        // Size is in local units and the object's scale multiplies it: size 1 with scale 2 is 2
        // wide in the world.
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, Vector3? scale = null, int layer = 0)
    {
        var go = Place(name, position, null, scale, layer);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public MeshCollider MeshObject(string name, Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var go = Place(name, position, rotation, scale, 0);
        var collider = go.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    /// <summary>Two triangles making a 2 × 2 square in the XZ plane around the origin, front faces up.</summary>
    public static Mesh FloorQuad()
    {
        // Both triangles share the diagonal x = z. Triangle 0 covers the side where z is larger,
        // triangle 1 the side where x is larger.
        var mesh = new Mesh
        {
            // seen from above (+Y) with +Z up the page, 0 → 1 → 2 runs clockwise
            Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Rotation and scale are nullable because Quaternion.Identity and Vector3.One are not
    /// compile-time constants and cannot be default arguments. The object has no parent, so its
    /// local values are also its world values.
    /// </summary>
    private GameObject Place(string name, Vector3 position, Quaternion? rotation, Vector3? scale, int layer)
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go;
    }
}
