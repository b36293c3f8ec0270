namespace Kavrin.Engine.AR;

/// <summary>The room's painted pictures, in the order <see cref="RoomPaint.Take"/> returns them.</summary>
internal enum RoomPicture
{
    Floor,
    Wallpaper,
    SouthPlaster,
    EastPlaster,
    Rug,
    PlatformFabric,
    TableWood,
    SofaFabric,
    ShelfWood,
}
