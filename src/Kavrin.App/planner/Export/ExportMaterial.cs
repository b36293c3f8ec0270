using Kavrin.Engine.Core;

namespace Module2;

/// <summary>
/// A material as exported, in this engine's terms: <see cref="BaseColor"/> gamma-encoded like every colour here,
/// <see cref="MetalGloss"/> with metallic in red and smoothness in alpha as the Standard shader reads it.
/// </summary>
public sealed record ExportMaterial(
    string Name,
    Color BaseColor,
    ExportImage? BaseTexture,
    ExportImage? NormalMap,
    float NormalScale,
    ExportImage? MetalGloss,
    float Metallic,
    float Smoothness,
    ExportAlpha Alpha,
    float AlphaCutoff);
