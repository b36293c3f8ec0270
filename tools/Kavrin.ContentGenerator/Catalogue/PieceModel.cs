using Kavrin.ContentGenerator.Geometry;
using Kavrin.ContentGenerator.Textures;

namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>
/// The geometry of one piece: the body every variant colours, and glass if it has any. With glass,
/// the glass samples its tile of the maps and the body keeps clear of it (see <see cref="GlassTile"/>),
/// so no piece can be built with one and not the other.
/// </summary>
internal sealed class PieceModel
{
    public PieceModel(MeshData body, MeshData? glass)
    {
        Body = glass is null ? body : GlassTile.KeepClear(body);
        Glass = glass is null ? null : GlassTile.OnTile(glass);
    }

    public MeshData Body { get; }

    public MeshData? Glass { get; }
}
