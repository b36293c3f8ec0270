using System.Numerics;

namespace Kavrin.Engine.UI;

/// <summary>
/// Where one element sits: its local rectangle (relative to its pivot), the map from its local space to
/// canvas units, and the canvas's pixels per unit.
/// </summary>
internal readonly record struct UIFrame(Rect Rect, Matrix3x2 ToCanvas, float Scale)
{
    public Matrix3x2 ToScreen => ToCanvas * Matrix3x2.CreateScale(Scale);
}
