namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>
/// One piece of furniture: its id (also its model's name), the name shown for every variant, its
/// category, its colour variants and how its model is built. <see cref="UnitsPerMetre"/> is 100 for
/// a model written in centimetres.
/// </summary>
internal sealed record Piece(string Id, string Name, string Category, SurfaceKind Surface, IReadOnlyList<string> Colours, Func<PieceModel> Build)
{
    public float UnitsPerMetre { get; init; } = 1f;

    /// <summary>Whether the preview file uses the lower-case "_render" spelling.</summary>
    public bool LowerCaseRender { get; init; }

    public string ItemId(string colour) => $"{Id}_{colour}";

    public IEnumerable<string> ItemIds => Colours.Select(ItemId);

    public string RenderAddress => Id + (LowerCaseRender ? "_render" : "_Render");
}
