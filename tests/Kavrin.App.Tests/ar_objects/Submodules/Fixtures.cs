using System.Numerics;
using AR.Models;
using AR.Visuals;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.App.Tests.ArObjects.Submodules;

/// <summary>Scene pieces for the spatial checks: placed furniture as boxes, and detected planes as meshes.</summary>
internal static class Fixtures
{
    /// <summary>A placed piece: a box of <paramref name="size"/> standing with its footprint centred on <paramref name="floorPoint"/>.</summary>
    public static ARObjectModel Furniture(World world, Vector3 floorPoint, Vector3 size, Vector3 positive = default, Vector3 negative = default, string name = "Sofa01")
    {
        var appearance = FurnitureBox.Create(world, name, size, floorPoint);
        var downloaded = appearance.GameObject;

        var model = new GameObject(world, name + " model").AddComponent<ARObjectModel>();
        model.positive = positive;
        model.negative = negative;
        model.Init(name, downloaded, appearance, ARObjectModel.ARObjectType.Furniture);
        model.InitialSetup(model.Transform, true);
        return model;
    }

    /// <summary>
    /// A detected plane lying flat at <paramref name="position"/>: the polygon <paramref name="outline"/> (x, z
    /// around the position) as a fan around a centre vertex, or, with <paramref name="centreFan"/> off, as a
    /// fan from its first corner. Carried by a <see cref="MeshFilter"/> like the tracking layer's planes.
    /// </summary>
    public static Transform Plane(World world, Vector3 position, Vector2[] outline, bool centreFan = true, Quaternion? rotation = null)
    {
        var mesh = new Mesh { Name = "Plane" };
        if (centreFan)
        {
            var vertices = new Vector3[outline.Length + 1];
            var triangles = new int[outline.Length * 3];
            for (var i = 0; i < outline.Length; i++)
            {
                vertices[i + 1] = new Vector3(outline[i].X, 0f, outline[i].Y);
                triangles[i * 3] = 0;
                triangles[i * 3 + 1] = i + 1;
                triangles[i * 3 + 2] = (i + 1) % outline.Length + 1;
            }

            mesh.Vertices = vertices;
            mesh.Triangles = triangles;
        }
        else
        {
            mesh.Vertices = [.. outline.Select(p => new Vector3(p.X, 0f, p.Y))];
            var triangles = new List<int>();
            for (var i = 1; i + 1 < outline.Length; i++)
            {
                triangles.AddRange([0, i, i + 1]);
            }

            mesh.Triangles = [.. triangles];
        }

        var plane = new GameObject(world, "Plane");
        plane.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        plane.AddComponent<MeshFilter>().Mesh = mesh;
        return plane.Transform;
    }

    /// <summary>An axis-aligned rectangle from (minX, minZ) to (maxX, maxZ), clockwise seen from above.</summary>
    public static Vector2[] Rectangle(float minX, float minZ, float maxX, float maxZ) =>
        [new(minX, minZ), new(minX, maxZ), new(maxX, maxZ), new(maxX, minZ)];

    /// <summary>A solid box (an obstacle), with its collider only.</summary>
    public static BoxCollider Obstacle(World world, Vector3 center, Vector3 size)
    {
        var box = new GameObject(world, "Obstacle");
        box.Transform.Position = center;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }
}
