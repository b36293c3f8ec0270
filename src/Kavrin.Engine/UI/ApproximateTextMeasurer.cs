using System.Globalization;
using System.Numerics;

namespace Kavrin.Engine.UI;

/// <summary>
/// A font-free estimate: every character (text element) is 0.52 em wide, 0.55 bold, and a line is 1.2 em
/// high. Enough for layout without a window, and predictable in tests.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.52f;
    public const float BoldCharacterWidth = 0.55f;
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var widest = 0;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            widest = Math.Max(widest, new StringInfo(line).LengthInTextElements);
        }

        var perCharacter = bold ? BoldCharacterWidth : CharacterWidth;
        return new Vector2(widest * perCharacter * fontSize, lines * LineHeight * fontSize);
    }
}
