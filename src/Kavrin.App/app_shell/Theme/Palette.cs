/*
 * Holds the colours that the drawings and pages share, so changing one here recolours every use of
 * it. Some pairs depend on contrast: the settings page puts `Card` text on a `Teal` button for the
 * chosen units.
 */
using Kavrin.Engine.Core;

namespace Kavrin.App.Theme;

/// <summary>The app's colours: warm paper, deep teal, terracotta and charcoal.</summary>
public static class Palette
{
    public static readonly Color Paper = Color.FromBytes(0xF7, 0xF3, 0xEE);
    public static readonly Color Card = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color Teal = Color.FromBytes(0x16, 0x65, 0x62);
    public static readonly Color TealLight = Color.FromBytes(0xD5, 0xE8, 0xE5);
    public static readonly Color Terracotta = Color.FromBytes(0xD9, 0x77, 0x4B);
    public static readonly Color Sand = Color.FromBytes(0xE9, 0xDC, 0xC9);
    public static readonly Color Wood = Color.FromBytes(0xB9, 0x87, 0x5B);
    public static readonly Color Ink = Color.FromBytes(0x23, 0x28, 0x2D);
    public static readonly Color InkSoft = Color.FromBytes(0x6B, 0x72, 0x7A);
    public static readonly Color Line = Color.FromBytes(0xD9, 0xD4, 0xCC);
    /// <summary>
    /// The fourth channel, 0.55, is the opacity, so a little under half of what lies beneath still
    /// shows.
    /// </summary>
    public static readonly Color Scrim = new(0.08f, 0.1f, 0.12f, 0.55f);
}
