using System.Numerics;

namespace Module2;

/// <summary>
/// One node of the exported room in world terms: its pose relative to its parent, and optionally a mesh whose
/// vertices go through <see cref="MeshTransform"/> first (identity for a mesh shared as it is).
/// </summary>
public sealed record ExportNode(
    string Name,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    ExportMesh? Mesh,
    Matrix4x4 MeshTransform,
    IReadOnlyList<ExportNode> Children);
