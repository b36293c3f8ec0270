namespace Kavrin.Engine.UI;

public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rect; it only takes touches inside the ellipse.</summary>
    Ellipse,
}
