using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>The geometry of one piece: the body every variant colours, and glass if it has any.</summary>
internal sealed record PieceModel(MeshData Body, MeshData? Glass);
