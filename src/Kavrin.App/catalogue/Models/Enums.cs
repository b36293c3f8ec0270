namespace Models;

/// <summary>The catalogue's enumerations; the numbers are the ones the catalogue data uses.</summary>
public static class Enums
{
    public enum FurnitureCategory
    {
        Bed = 0,
        Chairs = 1,
        Sofa = 2,
        Nightstand = 3,
        Tables = 4,

        /// <summary>Doors and windows, which the planner sets into its walls; the try-on does not offer them.</summary>
        Openings = 5,

        /// <summary>The pieces the user brought in from their own glTF files.</summary>
        MyPieces = 6,
    }

    public enum FurnitureTextureType
    {
        Diffuse = 0,
        Normal = 1,
        MetallicSmoothness = 2,
    }
}
