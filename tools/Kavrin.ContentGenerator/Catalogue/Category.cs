namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>The catalogue's categories, by the names the app files pieces under.</summary>
internal static class Category
{
    public const string Bed = "Bed";
    public const string Chairs = "Chairs";
    public const string Sofa = "Sofa";
    public const string Nightstand = "Nightstand";
    public const string Tables = "Tables";

    /// <summary>Doors and windows, which the planner sets into its walls.</summary>
    public const string Openings = "Openings";

    public static readonly IReadOnlyList<string> All = [Bed, Chairs, Sofa, Nightstand, Tables, Openings];
}
