using System.Numerics;
using AR.Models;
using Kavrin.App.Tests.ArObjects;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Bench;

/// <summary>Scene pieces shared by the placement benchmarks: furniture as set-up boxes, a detected plane as a triangle fan.</summary>
internal static class BenchPieces
{
    /// <summary>A piece set up as the placement leaves it: a box of <paramref name="size"/> standing on <paramref name="floorPoint"/>, measured with its safe area.</summary>
    public static ARObjectModel Furniture(World world, string name, Vector3 floorPoint, Vector3 size)
    {
        var appearance = FurnitureBox.Create(world, name, size, floorPoint);
        var copy = appearance.GameObject;
        var model = copy.AddComponent<ARObjectModel>();
        model.positive = new Vector3(0.3f, 0f, 0.3f);
        model.negative = new Vector3(0.3f, 0f, 0.3f);
        model.Init(name, copy, appearance, ARObjectModel.ARObjectType.Furniture);
        model.InitialSetup(new GameObject(world, name + " stand").Transform, true);
        return model;
    }

    /// <summary>A flat plane at the origin: a fan of <paramref name="triangles"/> triangles around a centre vertex, out to a circle of <paramref name="radius"/>.</summary>
    public static Transform Plane(World world, int triangles, float radius)
    {
        var vertices = new Vector3[triangles + 1];
        var indices = new int[triangles * 3];
        for (var i = 0; i < triangles; i++)
        {
            // clockwise seen from above, so the fan faces up; turned half a step so that no corner lies on the
            // world axes through the centre, where the edge search finds no crossing
            var angle = -2f * MathF.PI * (i + 0.5f) / triangles;
            vertices[i + 1] = new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = (i + 1) % triangles + 1;
        }

        var plane = new GameObject(world, "Plane");
        plane.AddComponent<MeshFilter>().Mesh = new Mesh { Name = "Plane", Vertices = vertices, Triangles = indices };
        return plane.Transform;
    }
}
