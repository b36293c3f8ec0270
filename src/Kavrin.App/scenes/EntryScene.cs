/*
 * Assembles the first screen as one horizontal strip of pages in a scroll snap: splash,
 * onboarding, then menu. Build creates the MainMenuView early and fills its fields as the helpers
 * return logos, groups and buttons; OnboardingControls and Menu also write to it directly. The
 * settings page and the notice are added to the canvas after the strip, so they lie above it. The
 * finished view goes to an AppLoader at the end. Page changes and button reactions are not handled
 * here.
 */
using System.Numerics;
using Entry;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Kavrin.App.Scenes;

/// <summary>Builds "Entry": the splash, three onboarding pages with progress marks, and the menu.</summary>
public static class EntryScene
{
    /// <summary>
    /// The position in this array also picks the illustration in OnboardingPage, so reordering the
    /// texts means reordering that switch. OnboardingControls makes a fixed three progress marks,
    /// which must match the number of entries.
    /// </summary>
    private static readonly (string Title, string Body)[] OnboardingTexts =
    [
        ("Try it in your room", "Point your camera at the floor and see a piece of furniture standing there before you buy it."),
        ("True to size", "Every piece is shown at its real size, so you know at once whether it fits and how much room is left."),
        ("Plan the whole room", "Draw your walls, drag the corners, read every length and furnish the room in plan, 3D or walk-through."),
    ];

    /// <summary>
    /// Pages are added in the order they appear in the strip, so moving an AddPage call changes
    /// which page index the view finds there.
    /// </summary>
    public static void Build(SceneBuildContext context)
    {
        var canvas = UIFactory.CreateCanvas(context, "EntryCanvas");
        UIFactory.CreateFill(canvas, "Background").GameObject.AddComponent<Image>().Color = Palette.Paper;

        var viewRect = UIFactory.CreateFill(canvas, "mainMenuView");
        var view = viewRect.GameObject.AddComponent<MainMenuView>();
        var snap = UIFactory.AddScrollSnap(viewRect, "horizontalScrollSnap", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        snap.RectTransform.Fill();
        // pages change only through the view's own steps
        snap.Draggable = false;
        view.horizontalScrollSnap = snap;

        var splash = UIFactory.AddPage(snap, "SplashPage");
        // The splash logo is full size and the menu's is the same drawing at 0.58. The view gets
        // both transforms.
        view.firstLogo = Logo(splash, "firstLogo", Vector2.Zero, 1f).Transform;
        UIFactory.AddText(splash, "Tagline", "Furniture at home before it arrives", AnchorPreset.BottomCenter, new Vector2(0f, 160f), new Vector2(900f, 80f), 40f, TextAnchor.MiddleCenter, Palette.InkSoft);

        // Filled by OnboardingControls and then held by the progress presenter as the same list,
        // not a copy.
        var marks = new List<GameObject>();
        PanelGroup? onboardingGroup = null;
        for (var i = 0; i < OnboardingTexts.Length; i++)
        {
            var page = UIFactory.AddPage(snap, $"OnboardingPage{i + 1}");
            OnboardingPage(page, i);
            // The progress marks and the continue button are made once, as children of the first
            // onboarding page, not once per page.
            if (i == 0)
            {
                onboardingGroup = OnboardingControls(page, view, marks);
            }
        }

        view.onboardingStuffGroup = onboardingGroup;
        var menuPage = UIFactory.AddPage(snap, "MenuPage");
        var menuLogo = Logo(menuPage, "menuLogo", new Vector2(0f, 140f), 0.58f);
        view.menuLogo = menuLogo.Transform;
        view.menuGroup = Menu(menuPage, view);

        // over every page, so it covers the menu whole
        view.settingsView = SettingsPageBuilder.Build(canvas);

        // over the settings page, where most settings are changed
        SettingsNotice.Attach(ModuleControls.Notice(canvas));

        // The loader sits on its own object rather than on the canvas, and gets the view after its
        // fields have been filled.
        var loader = context.CreateObject("AppLoader").AddComponent<AppLoader>();
        loader.mainMenuView = view;
    }

    // the drawing's wall reads 420 cm, or 13' 9", as the planner would show it
    private static void FollowUnits(Text length)
    {
        // Attached to the length label that Art.FloorPlan returns. The third onboarding page and
        // the "Plan a room" card both pass through here, so the two drawings show the same wall
        // length.
        var follower = length.GameObject.AddComponent<LengthText>();
        follower.text = length;
        follower.centimetres = 420;
    }

    private static RectTransform Logo(Component parent, string name, Vector2 position, float scale)
    {
        var logo = UIFactory.CreateRect(parent, name, AnchorPreset.Center, position, new Vector2(640f, 640f));
        Art.LogoMark(logo, "Mark", new Vector2(0f, 90f), 380f);
        UIFactory.AddText(logo, "Wordmark", "Kavrin", AnchorPreset.Center, new Vector2(0f, -200f), new Vector2(640f, 150f), 128f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        // Children are laid out in an unscaled 640-unit box and the root is scaled as a whole, so
        // both logos keep their proportions. At 0.58 the box measures about 371 units and the
        // 380-unit mark about 220.
        logo.Transform.LocalScale = new Vector3(scale);
        return logo;
    }

    private static void OnboardingPage(RectTransform page, int index)
    {
        var stage = UIFactory.AddImage(page, "Illustration", AnchorPreset.Center, new Vector2(0f, 330f), new Vector2(860f, 860f), Palette.Card, 64f);
        switch (index)
        {
            case 0:
                Art.PhoneWithSofa(stage, Vector2.Zero, 700f);
                break;
            case 1:
                Art.MeasuredCabinet(stage, Vector2.Zero, 640f);
                break;
            // Takes index 2 and any higher one, so a further onboarding text would get the floor
            // plan too unless it has its own case.
            default:
                FollowUnits(Art.FloorPlan(stage, new Vector2(0f, -20f), 680f));
                break;
        }

        var (title, body) = OnboardingTexts[index];
        UIFactory.AddText(page, "Title", title, AnchorPreset.Center, new Vector2(0f, -220f), new Vector2(900f, 110f), 72f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        UIFactory.AddText(page, "Body", body, AnchorPreset.Center, new Vector2(0f, -380f), new Vector2(840f, 200f), 42f, TextAnchor.UpperCenter, Palette.InkSoft);
    }

    /// <summary>
    /// Builds the bar with the progress marks and the continue button, adds the covers to the
    /// caller's list and sets the button on the view. The group is switched off here and returned,
    /// so that the view can bring it in.
    /// </summary>
    private static PanelGroup OnboardingControls(RectTransform page, MainMenuView view, List<GameObject> marks)
    {
        var controls = UIFactory.CreateRect(page, "onboardingStuffGroup", AnchorPreset.BottomStretch, new Vector2(0f, 80f), new Vector2(0f, 360f));
        var group = controls.GameObject.AddComponent<PanelGroup>();
        Tools.Extensions.SetActive(group, false);

        var progress = UIFactory.CreateRect(controls, "ProgressMarks", AnchorPreset.TopCenter, new Vector2(0f, -30f), new Vector2(240f, 40f));
        for (var i = 0; i < 3; i++)
        {
            // Centres three marks 80 units apart: -80, 0 and 80 for i = 0, 1 and 2.
            var x = (i - 1) * 80f;
            // Two dots of equal size share each position: teal below, the line colour on top. Only
            // the upper one goes into the list, so hiding it reveals the teal mark. Swapping the
            // two calls would leave the teal dot in front.
            Art.Dot(progress, $"Mark{i}", new Vector2(x, 0f), 30f, Palette.Teal);
            marks.Add(Art.Dot(progress, $"masks[{i}]", new Vector2(x, 0f), 30f, Palette.Line).GameObject);
        }

        var presenter = progress.GameObject.AddComponent<PageProgressPresenter>();
        presenter.masks = marks;

        view.continueButton = UIFactory.AddButton(controls, "continueButton", "Continue", AnchorPreset.BottomCenter, new Vector2(0f, 40f), new Vector2(760f, 150f),
            background: Palette.Teal, fontSize: 52f, cornerRadius: 75f);
        return group;
    }

    private static PanelGroup Menu(RectTransform page, MainMenuView view)
    {
        var menu = UIFactory.CreateFill(page, "menuGroup");
        var group = menu.GameObject.AddComponent<PanelGroup>();
        Tools.Extensions.SetActive(group, false);

        view.menuSettingsButton = SettingsPageBuilder.GearButton(menu, "menuSettingsButton");
        UIFactory.AddText(menu, "Prompt", "What would you like to do?", AnchorPreset.Center, new Vector2(0f, -170f), new Vector2(900f, 90f), 50f, TextAnchor.MiddleCenter, Palette.InkSoft);
        // The order sets the index by which the view reaches a button: 0 is furniture, 1 is
        // planning. The cards are 240 tall and 280 apart, which leaves a gap of 40.
        view.menuButtons =
        [
            MenuCard(menu, "menuButtons[0]", new Vector2(0f, -360f), "Try furniture", "See pieces at true size in your room", sofa: true),
            MenuCard(menu, "menuButtons[1]", new Vector2(0f, -640f), "Plan a room", "Draw walls, measure, furnish", sofa: false),
        ];
        return group;
    }

    /// <summary>
    /// Makes the whole card the button, with its background image as the target graphic. The sofa
    /// flag picks both the badge colour and the drawing on it.
    /// </summary>
    private static Button MenuCard(RectTransform parent, string name, Vector2 position, string title, string subtitle, bool sofa)
    {
        var card = UIFactory.AddImage(parent, name, AnchorPreset.Center, position, new Vector2(900f, 240f), Palette.Card, 48f);
        card.Outline = new Outline(Palette.Line, 3f);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;

        var badge = Art.Box(card, "Icon", new Vector2(-320f, 0f), new Vector2(170f, 170f), sofa ? Palette.Teal : Palette.Terracotta, 44f);
        if (sofa)
        {
            Art.Armchair(badge, new Vector2(0f, 4f), 112f, Palette.Card, Palette.Terracotta);
        }
        else
        {
            FollowUnits(Art.FloorPlan(badge, Vector2.Zero, 110f));
        }

        // The text box is 580 wide around x = 90, so it starts at -200, 35 units right of the
        // icon's edge at -235. Title and subtitle share these values to stay aligned.
        UIFactory.AddText(card, "Title", title, AnchorPreset.Center, new Vector2(90f, 36f), new Vector2(580f, 70f), 54f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        UIFactory.AddText(card, "Subtitle", subtitle, AnchorPreset.Center, new Vector2(90f, -40f), new Vector2(580f, 60f), 36f, TextAnchor.MiddleLeft, Palette.InkSoft);
        Art.Chevron(card, new Vector2(390f, 0f), 50f, Palette.InkSoft, pointsLeft: false);
        return button;
    }
}
