using Kavrin.ContentGenerator.Geometry;
using Kavrin.ContentGenerator.Textures;

namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>
/// The geometry of one piece: the body every variant colours, and glass if it has any. With glass,
/// the glass samples its tile of the maps and the body keeps clear of it (see <see cref="GlassTile"/>),
/// so no piece can be built with one and not the other.
/// <para>
/// Both are turned half a turn from how the builders lay them out, so the front faces +Z: the app
/// turns a placed piece's +Z towards the user.
/// </para>
/// </summary>
internal sealed class PieceModel
{
    public PieceModel(MeshData body, MeshData? glass)
    {
        body = body.HalfTurned();
        Body = glass is null ? body : GlassTile.KeepClear(body);
        Glass = glass is null ? null : GlassTile.OnTile(glass.HalfTurned());
    }

    public MeshData Body { get; }

    public MeshData? Glass { get; }
}
