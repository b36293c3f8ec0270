using Kavrin.Engine.Core;

namespace Kavrin.ContentGenerator.Furniture;

/// <summary>
/// Vertex colours that multiply the variant's texture, so parts of one body read as different
/// materials: darker legs and plinths, lighter bedding, grey metal fittings.
/// </summary>
internal static class Tints
{
    public static readonly Color Main = Color.White;
    public static readonly Color Frame = new(0.80f, 0.80f, 0.80f);
    public static readonly Color Shade = new(0.90f, 0.90f, 0.90f);
    public static readonly Color Inside = new(0.66f, 0.66f, 0.66f);
    public static readonly Color Legs = new(0.30f, 0.26f, 0.23f);
    public static readonly Color Metal = new(0.62f, 0.62f, 0.64f);
}
