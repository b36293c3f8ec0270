namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>The catalogue's categories, by the names the app files pieces under.</summary>
internal static class Category
{
    public const string Bed = "Bed";
    public const string Chairs = "Chairs";
    public const string Sofa = "Sofa";
    public const string Nightstand = "Nightstand";
    public const string Tables = "Tables";

    public static readonly IReadOnlyList<string> All = [Bed, Chairs, Sofa, Nightstand, Tables];
}
