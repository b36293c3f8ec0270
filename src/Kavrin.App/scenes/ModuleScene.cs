using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Kavrin.App.Scenes;

/// <summary>
/// The two module scenes until their controllers arrive: a camera, a title and a way
/// back, so the flow from the menu through the permission gate can be walked.
/// </summary>
public static class ModuleScene
{
    public static Action<SceneBuildContext> BuildModule(string title, string subtitle) => context =>
    {
        var canvas = UIFactory.CreateCanvas(context, "ModuleCanvas");
        var header = UIFactory.AddImage(canvas, "Header", AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0f, 220f), Palette.Teal);
        UIFactory.AddText(header, "Title", title, AnchorPreset.Stretch, new Vector2(40f, 0f), Vector2.Zero, 60f, TextAnchor.MiddleCenter, Palette.Card, bold: true);
        var back = UIFactory.AddButton(header, "backButton", "", AnchorPreset.MiddleLeft, new Vector2(90f, 0f), new Vector2(120f, 120f),
            background: Palette.TealLight, cornerRadius: 60f);
        Art.Chevron(back, new Vector2(-4f, 0f), 56f, Palette.Teal, pointsLeft: true);
        UIFactory.AddText(canvas, "Subtitle", subtitle, AnchorPreset.Center, Vector2.Zero, new Vector2(860f, 200f), 44f, TextAnchor.MiddleCenter, Palette.Card);
        var module = context.CreateObject("ModuleController").AddComponent<ModuleShell>();
        module.backButton = back;
    };
}
