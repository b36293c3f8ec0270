/*
 * Exercises the help sheet over a real module screen, in the try-on and in the planner. HelpWorld
 * loads the module and offers Enter, Leave and OpenWithF1; the tests add key presses, taps and
 * drags and watch both the sheet and the screen beneath. Passing helpSeen keeps the sheet from
 * opening by itself, so that a test controls when it appears. The last tests read the sheet's
 * texts and measure them at several window sizes.
 */
using System.Numerics;
using Kavrin.App.Help;
using Kavrin.Engine.Input;
using Kavrin.Engine.Storage;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.AppShell.Help;

/// <summary>The modules' help sheet: it opens by itself once per module, F1 toggles it, and while it is open the screen below rests.</summary>
[Collection(AppSingletons.Name)]
public sealed class HelpSheetTests
{
    /// <summary>
    /// Each topic is paired with the other's key to show that seeing one module's help does not
    /// mark the other's as seen.
    /// </summary>
    [Theory]
    [InlineData(HelpTopic.TryOn, HelpTopics.TryOnSeenKey, HelpTopics.PlannerSeenKey)]
    [InlineData(HelpTopic.Planner, HelpTopics.PlannerSeenKey, HelpTopics.TryOnSeenKey)]
    public void A_first_visit_opens_the_sheet_once_and_later_visits_and_restarts_do_not(HelpTopic topic, string seenKey, string otherKey)
    {
        // The folder is made here and not by the app, because two worlds in turn must share it to
        // imitate a restart.
        var data = Path.Combine(Path.GetTempPath(), "kavrin-help-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using (var world = new HelpWorld(topic, data))
            {
                // the screen comes up first, and nothing is stored before the sheet shows
                Assert.False(world.Sheet.IsOpen);
                Assert.Equal(0, world.World.Preferences.GetInt(seenKey));
                // The seen mark is checked as soon as the sheet is open, so it has to be stored on
                // showing and not on closing.
                world.App.StepUntil(() => world.Sheet.IsOpen, 3.0, "the sheet opening by itself");
                Assert.Equal(1, world.World.Preferences.GetInt(seenKey));
                Assert.Equal(0, world.World.Preferences.GetInt(otherKey));

                world.App.PressKeys(Key.Escape);
                world.Leave();
                world.Enter();
                // Three seconds is the same limit the first opening was given, so a sheet that was
                // going to open again would have done so.
                world.App.Run(3.0);
                Assert.False(world.Sheet.IsOpen);
            }

            using (var restarted = new HelpWorld(topic, data))
            {
                restarted.App.Run(3.0);
                Assert.False(restarted.Sheet.IsOpen);
            }

            Assert.Contains($"\"{seenKey}\"", File.ReadAllText(Path.Combine(data, Preferences.FileName)));
        }
        finally
        {
            // Both worlds are disposed by their using blocks before this point, so neither is
            // still running over the folder when it goes.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Leaving_before_the_sheet_shows_keeps_it_for_the_next_visit()
    {
        using var world = new HelpWorld(HelpTopic.TryOn);
        // Half the delay is enough to be on the screen but not to see the sheet, so the visit must
        // not count as seen.
        world.App.Run(HelpSheet.FirstVisitDelaySeconds / 2);
        world.Leave();
        Assert.Equal(0, world.World.Preferences.GetInt(HelpTopics.TryOnSeenKey));

        world.Enter();
        world.App.StepUntil(() => world.Sheet.IsOpen, 3.0, "the sheet opening on the next visit");
    }

    [Theory]
    [InlineData("F1", "F1")]
    [InlineData("F1", "Escape")]
    [InlineData("F1", "tap on the sheet")]
    [InlineData("F1", "tap on the back button below")]
    [InlineData("help button", "Escape")]
    public void The_help_button_or_F1_opens_the_sheet_and_F1_Esc_or_any_tap_closes_it_without_leaving(string open, string close)
    {
        using var world = new HelpWorld(HelpTopic.TryOn, helpSeen: true);
        if (close == "tap on the back button below")
        {
            // a wide window leaves the back button beside the sheet, under the backdrop alone
            world.World.Screen.Set(1280, 720, 96f);
        }

        // Set if the view asks to go back to the menu. It catches a tap or an Esc that closes the
        // sheet but also reaches the screen below.
        var left = false;
        world.View.BackToMenu += () => left = true;
        world.App.Run(2.0);
        Assert.False(world.Sheet.IsOpen);
        // The button's position is taken while nothing covers it; the tap later goes to this point
        // and not to the button by name.
        var back = world.App.Locate("backButton");

        if (open == "help button")
        {
            world.App.Tap("helpButton");
            world.App.Run(HelpSheet.OpenSeconds + 0.1);
        }
        else
        {
            world.OpenWithF1();
        }

        Assert.True(world.Sheet.IsOpen);
        // Zero is the sheet's resting position, so this also shows that the slide has finished
        // before the closing input is sent.
        Assert.Equal(Vector2.Zero, world.Sheet.helpSheet!.AnchoredPosition);
        switch (close)
        {
            case "F1":
                world.App.PressKeys(Key.F1);
                break;
            case "Escape":
                world.App.PressKeys(Key.Escape);
                break;
            case "tap on the sheet":
                world.App.Tap("helpSheet");
                break;
            default:
                // First proves that the backdrop is what lies on top at that point. Without this,
                // a layout where the sheet itself covered the button would pass without testing
                // the backdrop.
                Assert.Equal("helpBackdrop", UIRaycaster.Raycast(world.World, back)?.GameObject.Name);
                world.App.Tap(back);
                break;
        }

        // A few frames let the close take effect, and would also let a wrongly passed-on back
        // action show itself.
        world.App.Step(3);
        Assert.False(world.Sheet.IsOpen);
        Assert.False(left);
        Assert.True(world.ModuleLoaded);
    }

    [Fact]
    public void While_the_sheet_is_open_the_phone_keys_and_the_wheel_rest_and_afterwards_they_work_again()
    {
        using var world = new HelpWorld(HelpTopic.TryOn, helpSeen: true);
        world.App.Run(1.0);
        var centre = new Vector2(world.World.Screen.Width / 2f, world.World.Screen.Height / 2f);
        // The starting position is the reference for both halves: W must leave it unchanged under
        // the sheet and change it once the sheet is closed.
        var start = world.Device.Transform.Position;
        world.OpenWithF1();
        // The open sheet claims the wheel at the screen's centre, so that scrolling does not reach
        // what lies below; closing must give it up again.
        Assert.True(world.World.PointerEvents.HandlesScrollAt(centre));

        world.App.HoldKeys(Key.W);
        world.App.Run(0.5);
        // Called with no keys, this releases W. Left held, it would still be down when the sheet
        // closes and blur the second half.
        world.App.HoldKeys();
        Assert.Equal(start, world.Device.Transform.Position);

        world.App.PressKeys(Key.Escape);
        Assert.False(world.World.PointerEvents.HandlesScrollAt(centre));
        world.App.HoldKeys(Key.W);
        world.App.Run(0.5);
        world.App.HoldKeys();
        Assert.NotEqual(start, world.Device.Transform.Position);
    }

    [Fact]
    public void Under_the_planner_sheet_the_view_keys_and_a_drag_in_3D_change_nothing()
    {
        using var world = new HelpWorld(HelpTopic.Planner, helpSeen: true);
        var mover = Module2.MainCameraMover.Instance!;
        // Key 2 selects the 3D view and key 1 the plan. The test begins in 3D because a drag there
        // would turn or move the camera, and a switch by key 1 would show in the mode.
        world.App.PressKeys(Key.Digit2);
        world.App.Run(1.0);
        Assert.Equal(Module2.CameraMode.ThreeD, mover.CurrentMode);
        var camera = world.World.FindObjectOfType<Module2.CameraMovement>()!.cam!.Transform;
        // Copied before the sheet opens, to be compared after the key press and the drag.
        var (position, rotation) = (camera.Position, camera.Rotation);

        world.OpenWithF1();
        world.App.PressKeys(Key.Digit1);
        var centre = new Vector2(world.World.Screen.Width / 2f, world.World.Screen.Height / 2f);
        world.App.Drag(centre, centre + new Vector2(200f, 0f), frames: 20);
        world.App.Run(0.5);
        Assert.Equal(Module2.CameraMode.ThreeD, mover.CurrentMode);
        Assert.Equal(position, camera.Position);
        Assert.Equal(rotation, camera.Rotation);
        Assert.True(world.Sheet.IsOpen, "a drag is not a tap, so the sheet stays");

        world.App.PressKeys(Key.Escape);
        // The same key that did nothing under the sheet now switches to the plan, which proves
        // that the earlier press was held back by the sheet and was not simply without effect.
        world.App.PressKeys(Key.Digit1);
        world.App.Run(1.0);
        Assert.Equal(Module2.CameraMode.Plan, mover.CurrentMode);
    }

    [Theory]
    [InlineData(HelpTopic.TryOn, new[] { "W", "Q", "E", "Shift", "L", "Enter", "Delete", "Esc", "F1" }, new[] { "Ctrl", "Z", "1" })]
    [InlineData(HelpTopic.Planner, new[] { "1", "2", "3", "Ctrl", "Z", "Y", "Shift", "W", "Enter", "Delete", "Esc", "F1" }, new[] { "L", "Q" })]
    public void The_sheet_lists_the_keys_that_act_on_its_screen(HelpTopic topic, string[] shown, string[] absent)
    {
        using var world = new HelpWorld(topic, helpSeen: true);
        world.OpenWithF1();

        // A key cap is a text named "Label" whose grandparent is named "Key". Renaming or
        // regrouping these objects empties the set and fails the superset check.
        var caps = world.Sheet.helpSheet!.GameObject.GetComponentsInChildren<Text>()
            .Where(t => t.GameObject.Name == "Label" && t.Transform.Parent?.Parent?.GameObject.Name == "Key")
            .Select(t => t.Value)
            .ToHashSet();
        // Extra caps are allowed, as long as they are not in the absent list, which holds keys
        // that belong to the other module's screen.
        Assert.Superset(shown.ToHashSet(), caps);
        Assert.Empty(caps.Intersect(absent));
    }

    [Theory]
    [InlineData(HelpTopic.TryOn, new[] { "Ruler button", "Plan this room", "My pieces" })]
    [InlineData(HelpTopic.Planner, new[] { "wall's length", "split", "×", "Doors & windows", "Rooms button" })]
    public void The_sheet_says_what_the_screens_own_controls_do_and_every_line_fits_the_sheet_at_every_size(HelpTopic topic, string[] told)
    {
        using var world = new HelpWorld(topic, helpSeen: true);
        world.OpenWithF1();
        var sheet = world.Sheet.helpSheet!;
        var texts = sheet.GameObject.GetComponentsInChildren<Text>();
        // Each phrase has to occur in at least one "Tip" text, matched by exact case.
        Assert.All(told, words => Assert.Contains(texts, t => t.GameObject.Name == "Tip" && t.Value.Contains(words, StringComparison.Ordinal)));

        // Portrait and landscape, small and large. The same sheet is resized in turn, so its
        // layout must follow a change of window size while open.
        foreach (var (width, height) in new[] { (540, 960), (360, 640), (1280, 720), (960, 540) })
        {
            world.World.Screen.Set(width, height, Kavrin.Engine.Input.ScreenInfo.DefaultDpi);
            world.App.Step();
            var screen = new Rect(0f, 0f, width, height);
            Assert.True(Inside(sheet.ScreenRect, screen), $"the sheet {sheet.ScreenRect} leaves the {width} x {height} window");
            foreach (var text in texts.Where(t => t.Value.Length > 0))
            {
                var rect = text.RectTransform.Rect;
                // Wrapped text is measured at its row's width, so it may only grow in height.
                // Unwrapped text is measured without a limit, so a line that is too long shows up
                // as too wide.
                var needed = text.GetPreferredSize(text.WordWrap ? rect.Width : null);
                Assert.True(needed.X <= rect.Width + 0.01f && needed.Y <= rect.Height + 0.01f, $"\"{text.Value}\" needs {needed}, its row is {rect.Width} x {rect.Height}");
                // Fitting its own row is not enough: the row itself may hang over the sheet's
                // edge, so the screen rectangles are compared too.
                Assert.True(Inside(text.RectTransform.ScreenRect, sheet.ScreenRect), $"\"{text.Value}\" leaves the sheet");
            }
        }
    }

    /// <summary>
    /// The 0.01 tolerance absorbs float rounding in the layout, so edges that coincide count as
    /// inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMin >= outer.YMin - 0.01f && inner.YMax <= outer.YMax + 0.01f;
}
