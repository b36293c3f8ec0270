using System.Numerics;
using Kavrin.Engine.Core;

namespace Module2;

/// <summary>
/// A copy of a mesh as drawn: its vertex arrays (normals, tangents, UVs or colours empty when it has none) and
/// one triangle list and material per drawn sub-mesh, front faces clockwise as in this world.
/// </summary>
public sealed record ExportMesh(
    string Name,
    Vector3[] Positions,
    Vector3[] Normals,
    Vector4[] Tangents,
    Vector2[] UV,
    Color[] Colors,
    int[][] SubMeshes,
    ExportMaterial[] Materials);
