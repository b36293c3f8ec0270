namespace Kavrin.Raylib;

/// <summary>One glyph of a laid-out line: where its box lands in window pixels (y down, before any turn) and which atlas texels it shows.</summary>
public readonly record struct GlyphQuad(float Left, float Top, float Right, float Bottom, float U0, float V0, float U1, float V1, float Pen);
