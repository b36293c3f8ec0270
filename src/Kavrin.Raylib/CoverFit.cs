using System.Numerics;

namespace Kavrin.Raylib;

/// <summary>The part of an image that fills a target without stretching: the middle, cropped on the long side.</summary>
public static class CoverFit
{
    /// <returns>Origin and size of the source rectangle in image pixels.</returns>
    public static (Vector2 Origin, Vector2 Size) SourceRect(Vector2 image, Vector2 target)
    {
        if (image.X <= 0f || image.Y <= 0f || target.X <= 0f || target.Y <= 0f)
        {
            return (Vector2.Zero, image);
        }

        var scale = MathF.Max(target.X / image.X, target.Y / image.Y);
        var size = target / scale;
        return ((image - size) * 0.5f, size);
    }
}
