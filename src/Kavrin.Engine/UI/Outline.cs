using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>A border drawn inside the shape's edge, <see cref="Width"/> canvas units wide.</summary>
public readonly record struct Outline(Color Color, float Width);
