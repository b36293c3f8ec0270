/*
 * Holds the catalogue as a fixed table of Piece records and looks them up by id. Each row ties an
 * id to a display name, a category, a surface, its colour variants and the method that lays out
 * its geometry. The builders are stored as delegates, so filling the table makes no mesh;
 * ContentFiles.Model calls Build when it exports a piece, and each call makes a new model.
 */
using Kavrin.ContentGenerator.Catalogue;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>Every piece in the catalogue, in the order the catalogue lists them.</summary>
internal static class FurnitureLine
{
    /// <summary>
    /// Ids must be unique, because model and texture paths are made from them: "Bed02" in "Green"
    /// gives the item id Bed02_Green and the file Textures/Bed02_Green_Diffuse.png. Renaming an id
    /// or a colour therefore renames files. Colours have to match Palette's names exactly, case
    /// included, or Palette.Of throws. UnitsPerMetre only scales the mesh on export, so Beds.Tufted
    /// still works in metres and its half width of 0.88 is written as 88.
    /// </summary>
    public static readonly IReadOnlyList<Piece> All =
    [
        new("Bed01", "Aurora Bed", Category.Bed, SurfaceKind.Fabric, ["Grey", "Borrow", "Blue", "Green"], Beds.Panel),
        new("Bed02", "Nordby Bed", Category.Bed, SurfaceKind.Fabric, ["Borrow", "Green", "Blue"], Beds.Channel) { LowerCaseRender = true },
        new("Bed03", "Kyoto Bed", Category.Bed, SurfaceKind.Fabric, ["Grey", "Orange", "White"], Beds.Platform),
        // written in centimetres, as some suppliers deliver their models
        new("Bed04", "Vienna Bed", Category.Bed, SurfaceKind.Fabric, ["Borrow", "Purple", "Blue", "Grey"], Beds.Tufted) { UnitsPerMetre = 100f },
        new("Bed05", "Malmo Bed", Category.Bed, SurfaceKind.Fabric, ["White", "Blue", "Green"], Beds.Bolster),

        new("Chair01", "Lund Dining Chair", Category.Chairs, SurfaceKind.Wood, ["Borrow", "Brown", "Black"], Chairs.WoodDining),
        new("Chair02", "Bergen Armchair", Category.Chairs, SurfaceKind.Fabric, ["Grey", "Orange", "Blue", "Purple"], Chairs.LoungeArmchair),
        new("Chair03", "Aarhus Chair", Category.Chairs, SurfaceKind.Fabric, ["White", "Green", "Red"], Chairs.UpholsteredDining),
        new("Chair04", "Porto Bistro Chair", Category.Chairs, SurfaceKind.Lacquer, ["Black", "White", "Red"], Chairs.Bistro),
        new("Chair05", "Kobe Armchair", Category.Chairs, SurfaceKind.Wood, ["Borrow", "Brown", "Green"], Chairs.WoodArmchair),

        new("Sofa01", "Oslo Sofa", Category.Sofa, SurfaceKind.Fabric, ["Grey", "Borrow", "Blue", "Green"], Sofas.ThreeSeater),
        new("Sofa02", "Copenhagen Loveseat", Category.Sofa, SurfaceKind.Fabric, ["Blue", "Purple", "Grey"], Sofas.Loveseat),
        new("Sofa03", "Milan Sofa", Category.Sofa, SurfaceKind.Fabric, ["Black", "White", "Green"], Sofas.LowWide),
        new("Sofa04", "Helsinki Sofa", Category.Sofa, SurfaceKind.Fabric, ["Orange", "Green", "Borrow", "Red"], Sofas.RolledArm),
        new("Sofa05", "Riga Sofa", Category.Sofa, SurfaceKind.Fabric, ["Grey", "Blue", "Red"], Sofas.Compact) { LowerCaseRender = true },

        new("Nightstand01", "Fjord Nightstand", Category.Nightstand, SurfaceKind.Wood, ["White", "Borrow", "Grey"], Nightstands.TwoDrawer),
        new("Nightstand02", "Sendai Nightstand", Category.Nightstand, SurfaceKind.Wood, ["Brown", "Borrow", "Black"], Nightstands.DrawerAndShelf),
        new("Nightstand03", "Lyon Glass Cabinet", Category.Nightstand, SurfaceKind.Lacquer, ["White", "Black", "Green"], Nightstands.GlassCabinet),
        new("Nightstand04", "Bern Nightstand", Category.Nightstand, SurfaceKind.Wood, ["Brown", "White", "Blue", "Purple"], Nightstands.ThreeDrawer),
        new("Nightstand05", "Tallinn Nightstand", Category.Nightstand, SurfaceKind.Lacquer, ["Orange", "White", "Red"], Nightstands.Round),

        new("Table01", "Uppsala Dining Table", Category.Tables, SurfaceKind.Wood, ["Borrow", "Brown", "White"], Tables.Dining),
        new("Table02", "Nara Glass Coffee Table", Category.Tables, SurfaceKind.Wood, ["Black", "Borrow", "Brown"], Tables.GlassCoffee),
        new("Table03", "Siena Glass Side Table", Category.Tables, SurfaceKind.Metal, ["Black", "Borrow", "White"], Tables.GlassSide),
        new("Table04", "Bruges Coffee Table", Category.Tables, SurfaceKind.Wood, ["Brown", "Borrow", "Grey"], Tables.SlabCoffee),
        new("Table05", "Delft Round Table", Category.Tables, SurfaceKind.Wood, ["White", "Black", "Borrow", "Green"], Tables.RoundPedestal),

        new("Door01", "Single Door", Category.Openings, SurfaceKind.Lacquer, ["White", "Grey"], Openings.SingleDoor),
        new("Door02", "Double Door", Category.Openings, SurfaceKind.Wood, ["Borrow", "White"], Openings.DoubleDoor),
        new("Window01", "Narrow Window", Category.Openings, SurfaceKind.Lacquer, ["White", "Black"], Openings.NarrowWindow),
        new("Window02", "Wide Window", Category.Openings, SurfaceKind.Lacquer, ["White", "Grey"], Openings.WideWindow),
    ];

    /// <summary>
    /// Scans the table in order and compares ids case-sensitively. An unknown id makes First throw
    /// InvalidOperationException instead of returning null, and if two rows shared an id only the
    /// earlier one could be reached.
    /// </summary>
    public static Piece Get(string id) => All.First(p => p.Id == id);
}
