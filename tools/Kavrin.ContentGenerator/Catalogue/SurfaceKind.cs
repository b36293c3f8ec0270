namespace Kavrin.ContentGenerator.Catalogue;

/// <summary>What a piece's body is mostly made of; picks its relief, its gloss and how its colours are painted.</summary>
internal enum SurfaceKind
{
    /// <summary>Solid or veneered wood: grain in the wood colours, a lacquer with the grain showing through in the others.</summary>
    Wood,

    /// <summary>Woven upholstery.</summary>
    Fabric,

    /// <summary>Painted or lacquered, smooth and a little glossy.</summary>
    Lacquer,

    /// <summary>Bare or plated metal, brushed.</summary>
    Metal,
}
