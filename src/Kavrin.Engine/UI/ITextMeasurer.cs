using System.Numerics;

namespace Kavrin.Engine.UI;

/// <summary>Measures text as the font draws it. The backend plugs its font into a world with <see cref="World.TextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in the units of <paramref name="fontSize"/>; a line break starts another line.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}
