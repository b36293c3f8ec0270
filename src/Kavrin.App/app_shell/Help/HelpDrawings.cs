using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.Help;

/// <summary>The help sheet's small pictures of how the mouse makes touches, and its key caps, from rounded shapes.</summary>
public static class HelpDrawings
{
    /// <summary>Height of a key cap, canvas units.</summary>
    public const float CapHeight = 60f;

    private static readonly Color FingerHalo = Color.Lerp(Palette.Terracotta, Palette.Card, 0.65f);

    private enum MousePart
    {
        LeftButton,
        Wheel,
    }

    /// <summary>A mouse with its left button lit beside a screen with one finger and the trail of its drag.</summary>
    public static void OneFinger(Component parent, Vector2 centre, float height)
    {
        var u = height / 10f;
        Mouse(parent, centre + new Vector2(-3.6f * u, 0f), 8.4f * u, MousePart.LeftButton);
        var screen = Screen(parent, centre + new Vector2(3.4f * u, 0f), u);
        for (var i = 0; i < 3; i++)
        {
            Passive(Art.Dot(screen, "Trail", new Vector2((-1.8f + i * 0.8f) * u, (-2.2f + i * 0.8f) * u), (0.5f + i * 0.15f) * u, FingerHalo));
        }

        Finger(screen, new Vector2(0.8f * u, 0.6f * u), u);
    }

    /// <summary>A Ctrl cap beside a screen with two fingers mirrored about its centre.</summary>
    public static void MirroredFingers(Component parent, Vector2 centre, float height)
    {
        var u = height / 10f;
        Cap(parent, "Ctrl", centre + new Vector2(-3.8f * u, 0f));
        var screen = Screen(parent, centre + new Vector2(3.4f * u, 0f), u);
        Passive(Art.Box(screen, "CentreAcross", Vector2.Zero, new Vector2(1.2f * u, 0.16f * u), Palette.InkSoft, 0f));
        Passive(Art.Box(screen, "CentreDown", Vector2.Zero, new Vector2(0.16f * u, 1.2f * u), Palette.InkSoft, 0f));
        for (var i = -2; i <= 2; i++)
        {
            if (i != 0)
            {
                Passive(Art.Dot(screen, "Mirror", new Vector2(i * 0.6f * u, i * 0.8f * u), 0.22f * u, Palette.InkSoft));
            }
        }

        Finger(screen, new Vector2(1.6f * u, 2.1f * u), u);
        Finger(screen, new Vector2(-1.6f * u, -2.1f * u), u);
    }

    /// <summary>A mouse with its wheel lit beside a screen with two fingers spreading apart.</summary>
    public static void WheelPinch(Component parent, Vector2 centre, float height)
    {
        var u = height / 10f;
        Mouse(parent, centre + new Vector2(-3.6f * u, 0f), 8.4f * u, MousePart.Wheel);
        var screen = Screen(parent, centre + new Vector2(3.4f * u, 0f), u);
        Finger(screen, new Vector2(-1.1f * u, 0f), u);
        Finger(screen, new Vector2(1.1f * u, 0f), u);
        Art.Chevron(screen, new Vector2(-2.2f * u, 0f), 0.9f * u, Palette.Ink, pointsLeft: true);
        Art.Chevron(screen, new Vector2(2.2f * u, 0f), 0.9f * u, Palette.Ink, pointsLeft: false);
    }

    // a mouse seen from above, with one part lit in teal
    private static void Mouse(Component parent, Vector2 centre, float height, MousePart lit)
    {
        var u = height / 10f;
        var body = Passive(Art.Box(parent, "Mouse", centre, new Vector2(6.4f * u, 10f * u), Palette.Card, 3.2f * u));
        body.Outline = new Outline(Palette.Ink, 0.35f * u);
        if (lit == MousePart.LeftButton)
        {
            // kept inside the body's rounded top
            Passive(Art.Box(body, "LeftButton", new Vector2(-1.5f * u, 2.3f * u), new Vector2(2.2f * u, 3f * u), Palette.Teal, 1.1f * u));
        }

        Passive(Art.Box(body, "ButtonLine", new Vector2(0f, 0.4f * u), new Vector2(6f * u, 0.3f * u), Palette.Ink, 0f));
        Passive(Art.Box(body, "ButtonSplit", new Vector2(0f, 2.7f * u), new Vector2(0.3f * u, 4.6f * u), Palette.Ink, 0f));
        var wheel = lit == MousePart.Wheel ? Palette.Teal : Palette.Ink;
        Passive(Art.Box(body, "Wheel", new Vector2(0f, 2.6f * u), new Vector2(1.1f * u, 2.2f * u), wheel, 0.55f * u));
    }

    /// <summary>A key cap with <paramref name="label"/> centred on <paramref name="centre"/>; returns its width.</summary>
    public static float Cap(Component parent, string label, Vector2 centre)
    {
        var width = CapWidth(label);
        var cap = Passive(Art.Box(parent, "keyCap", centre, new Vector2(width, CapHeight), Palette.Paper, 12f));
        cap.Outline = new Outline(Palette.Line, 3f);
        if (ArrowTurn(label) is { } turn)
        {
            // the font has no up and down arrows, so every arrow is a turned chevron
            var holder = UIFactory.CreateRect(cap, "Arrow", AnchorPreset.Center, Vector2.Zero, new Vector2(CapHeight));
            holder.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, turn);
            Art.Chevron(holder, Vector2.Zero, 26f, Palette.Ink, pointsLeft: true);
        }
        else
        {
            var text = UIFactory.AddText(cap, "Label", label, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 30f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
            text.WordWrap = false;
        }

        return width;
    }

    public static float CapWidth(string label) => ArrowTurn(label) is null ? MathF.Max(CapHeight, 30f + label.Length * 19f) : CapHeight;

    private static float? ArrowTurn(string label) => label switch
    {
        HelpTopics.Left => 0f,
        HelpTopics.Right => 180f,
        HelpTopics.Up => -90f,
        HelpTopics.Down => 90f,
        _ => null,
    };

    // the window the touches land in, 5.4 by 8 units
    private static Image Screen(Component parent, Vector2 centre, float u)
    {
        var screen = Passive(Art.Box(parent, "Screen", centre, new Vector2(5.4f * u, 8.4f * u), Palette.Paper, 0.8f * u));
        screen.Outline = new Outline(Palette.Line, 0.3f * u);
        return screen;
    }

    private static void Finger(Component parent, Vector2 position, float u)
    {
        var halo = Passive(Art.Dot(parent, "FingerHalo", position, 2.2f * u, FingerHalo));
        Passive(Art.Dot(halo, "Finger", Vector2.Zero, 1.2f * u, Palette.Terracotta));
    }

    // the pictures take no touches of their own: a tap on them is a tap on the sheet
    private static Image Passive(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
