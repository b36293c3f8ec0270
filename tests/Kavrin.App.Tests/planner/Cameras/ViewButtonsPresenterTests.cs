/*
 * Checks that digit keys and taps switch the planner's view through the view buttons, and that the
 * buttons' looks and listeners follow. The tests drive the rig of a PlannerCamerasApp and read the
 * result through Current, which derives the view from the buttons themselves and also asserts that
 * their textures agree. A press is one frame with the key held followed by an empty Keys call that
 * releases it, so the next press counts as new.
 */
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

[Collection(AppSingletons.Name)]
public sealed class ViewButtonsPresenterTests : IDisposable
{
    private readonly PlannerCamerasApp _planner = new();

    public void Dispose() => _planner.Dispose();

    private ViewButtonsPresenter Buttons => _planner.Rig.ViewButtons;

    [Theory]
    [InlineData(Key.Digit2, 2, "point3D")]
    [InlineData(Key.Digit3, 3, "fpController")]
    public void A_digit_key_presses_its_view_button_only_while_that_view_is_not_current(Key key, int mode, string anchor)
    {
        Assert.Equal(1, Current());
        // The plan is already current, so its own key must start no move.
        _planner.Keys(Key.Digit1);
        _planner.Keys();
        Assert.False(_planner.Mover.IsMoving);

        _planner.Keys(key);
        _planner.Keys();
        Assert.Equal(mode, Current());
        Assert.True(_planner.Mover.IsMoving);
        // The move has to finish before the camera is compared with its anchor.
        _planner.App.Run(1.2);
        Assert.True(System.Numerics.Vector3.Distance(_planner.Anchor(anchor).Position, _planner.Main.Transform.Position) < 1e-3f);

        _planner.Keys(key);
        _planner.Keys();
        Assert.False(_planner.Mover.IsMoving);

        // digits typed into a text field stay text
        Assert.True(_planner.Field.Focus());
        _planner.Keys(Key.Digit1);
        _planner.Keys();
        Assert.Equal(mode, Current());
        _planner.Field.Blur();

        _planner.Keys(Key.Digit1);
        _planner.Keys();
        Assert.Equal(1, Current());
        Assert.True(_planner.Mover.IsMoving);
    }

    [Fact]
    public void Tapping_a_view_button_switches_to_it_and_the_buttons_are_connected_only_while_the_presenter_is_enabled()
    {
        _planner.App.Tap("view3DButton");
        Assert.Equal(2, Current());
        _planner.App.Run(1.2);
        _planner.App.Tap("viewFPButton");
        Assert.Equal(3, Current());

        Buttons.Enabled = false;
        Assert.All(AllButtons(), b => Assert.Equal(0, b.OnClick.ListenerCount));
        Buttons.Enabled = true;
        // A second off and on shows that enabling does not pile up listeners: the count must be 1,
        // not 2.
        Buttons.Enabled = false;
        Buttons.Enabled = true;
        Assert.All(AllButtons(), b => Assert.Equal(1, b.OnClick.ListenerCount));
    }

    // the one view whose button shows its active look and takes no input, checking the others are all common and usable
    private int Current()
    {
        var buttons = AllButtons();
        var active = new[] { Buttons.active2DSprite, Buttons.active3DSprite, Buttons.activeFPSprite };
        var common = new[] { Buttons.common2DSprite, Buttons.common3DSprite, Buttons.commonFPSprite };
        // Zero means no button found yet; it matches no view, so a caller fails if all three
        // buttons are usable.
        var current = 0;
        for (var i = 0; i < 3; i++)
        {
            var texture = buttons[i].GetComponent<Image>()!.Texture;
            if (!buttons[i].Interactable)
            {
                // Fails on a second disabled button, since the first has already set a number from
                // 1 to 3.
                Assert.Equal(0, current);
                Assert.Same(active[i], texture);
                current = i + 1;
            }
            else
            {
                Assert.Same(common[i], texture);
            }
        }

        return current;
    }

    private Button[] AllButtons() => [Buttons.view2DButton!, Buttons.view3DButton!, Buttons.viewFPButton!];
}
