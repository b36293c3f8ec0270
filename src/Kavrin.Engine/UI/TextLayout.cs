using System.Numerics;

namespace Kavrin.Engine.UI;

/// <summary>
/// A text broken into lines and placed in its rect. Positions are in the element's local space (relative
/// to its pivot, like <see cref="RectTransform.Rect"/>): each line's box bottom-left corner.
/// </summary>
public sealed record TextLayout(IReadOnlyList<TextLayout.Line> Lines, Vector2 Size, float LineAdvance)
{
    public readonly record struct Line(string Text, Vector2 Position, float Width);
}
