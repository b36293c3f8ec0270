using Kavrin.ContentGenerator.Catalogue;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>Every piece in the catalogue, in the order the catalogue lists them.</summary>
internal static class FurnitureLine
{
    public static readonly IReadOnlyList<Piece> All =
    [
        new("Bed01", "Aurora Bed", Category.Bed, SurfaceKind.Fabric, ["Grey", "Beige", "Navy", "Green"], Beds.Panel),
        new("Bed02", "Nordby Bed", Category.Bed, SurfaceKind.Fabric, ["Beige", "Olive", "Blue"], Beds.Channel) { LowerCaseRender = true },
        new("Bed03", "Kyoto Bed", Category.Bed, SurfaceKind.Fabric, ["Grey", "Terracotta", "White"], Beds.Platform),
        // written in centimetres, as some suppliers deliver their models
        new("Bed04", "Vienna Bed", Category.Bed, SurfaceKind.Fabric, ["Beige", "Pink", "Blue", "Grey"], Beds.Tufted) { UnitsPerMetre = 100f },
        new("Bed05", "Malmo Bed", Category.Bed, SurfaceKind.Fabric, ["White", "Navy", "Olive"], Beds.Bolster),

        new("Chair01", "Lund Dining Chair", Category.Chairs, SurfaceKind.Wood, ["Oak", "Walnut", "Black"], Chairs.WoodDining),
        new("Chair02", "Bergen Armchair", Category.Chairs, SurfaceKind.Fabric, ["Grey", "Terracotta", "Navy", "Yellow"], Chairs.LoungeArmchair),
        new("Chair03", "Aarhus Chair", Category.Chairs, SurfaceKind.Fabric, ["Beige", "Green", "Red"], Chairs.UpholsteredDining),
        new("Chair04", "Porto Bistro Chair", Category.Chairs, SurfaceKind.Lacquer, ["Black", "White", "Red"], Chairs.Bistro),
        new("Chair05", "Kobe Armchair", Category.Chairs, SurfaceKind.Wood, ["Oak", "Walnut", "Olive"], Chairs.WoodArmchair),

        new("Sofa01", "Oslo Sofa", Category.Sofa, SurfaceKind.Fabric, ["Grey", "Beige", "Navy", "Green"], Sofas.ThreeSeater),
        new("Sofa02", "Copenhagen Loveseat", Category.Sofa, SurfaceKind.Fabric, ["Blue", "Pink", "Grey"], Sofas.Loveseat),
        new("Sofa03", "Milan Sofa", Category.Sofa, SurfaceKind.Fabric, ["Black", "White", "Olive"], Sofas.LowWide),
        new("Sofa04", "Helsinki Sofa", Category.Sofa, SurfaceKind.Fabric, ["Terracotta", "Olive", "Beige", "Yellow"], Sofas.RolledArm),
        new("Sofa05", "Riga Sofa", Category.Sofa, SurfaceKind.Fabric, ["Grey", "Navy", "Red"], Sofas.Compact) { LowerCaseRender = true },

        new("Nightstand01", "Fjord Nightstand", Category.Nightstand, SurfaceKind.Wood, ["White", "Oak", "Grey"], Nightstands.TwoDrawer),
        new("Nightstand02", "Sendai Nightstand", Category.Nightstand, SurfaceKind.Wood, ["Walnut", "Oak", "Black"], Nightstands.DrawerAndShelf),
        new("Nightstand03", "Lyon Glass Cabinet", Category.Nightstand, SurfaceKind.Lacquer, ["White", "Black", "Green"], Nightstands.GlassCabinet),
        new("Nightstand04", "Bern Nightstand", Category.Nightstand, SurfaceKind.Wood, ["Brown", "Beige", "Navy", "Pink"], Nightstands.ThreeDrawer),
        new("Nightstand05", "Tallinn Nightstand", Category.Nightstand, SurfaceKind.Lacquer, ["Yellow", "White", "Terracotta"], Nightstands.Round),

        new("Table01", "Uppsala Dining Table", Category.Tables, SurfaceKind.Wood, ["Oak", "Walnut", "White"], Tables.Dining),
        new("Table02", "Nara Glass Coffee Table", Category.Tables, SurfaceKind.Wood, ["Black", "Oak", "Brown"], Tables.GlassCoffee),
        new("Table03", "Siena Glass Side Table", Category.Tables, SurfaceKind.Metal, ["Black", "Yellow", "White"], Tables.GlassSide),
        new("Table04", "Bruges Coffee Table", Category.Tables, SurfaceKind.Wood, ["Walnut", "Oak", "Grey"], Tables.SlabCoffee),
        new("Table05", "Delft Round Table", Category.Tables, SurfaceKind.Wood, ["White", "Black", "Oak", "Olive"], Tables.RoundPedestal),
    ];

    public static Piece Get(string id) => All.First(p => p.Id == id);
}
