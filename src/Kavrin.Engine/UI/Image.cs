using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.UI;

/// <summary>A filled shape, optionally textured and outlined, tinted by its colour.</summary>
public sealed class Image : Graphic
{
    private float _cornerRadius;

    /// <summary>The picture drawn stretched over the rect, or none for a flat colour.</summary>
    public Texture? Texture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Canvas units; used by <see cref="ImageShape.RoundedRectangle"/>.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = Math.Max(0f, value);
    }

    public Outline? Outline { get; set; }

    /// <summary>The radius to draw: 0 unless rounded, and never more than half the shorter side.</summary>
    public float EffectiveCornerRadius
    {
        get
        {
            if (Shape != ImageShape.RoundedRectangle)
            {
                return 0f;
            }

            var size = RectTransform.Rect.Size;
            return Math.Min(_cornerRadius, Math.Max(0f, Math.Min(size.X, size.Y) * 0.5f));
        }
    }

    public override bool HitTest(Vector2 screenPoint)
    {
        if (Shape != ImageShape.Ellipse)
        {
            // rounded corners still take touches: a finger at the corner means this button
            return base.HitTest(screenPoint);
        }

        var rect = RectTransform;
        if (!rect.ScreenPointToLocal(screenPoint, out var local))
        {
            return false;
        }

        var r = rect.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }

        var d = (local - r.Center) / (r.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }
}
