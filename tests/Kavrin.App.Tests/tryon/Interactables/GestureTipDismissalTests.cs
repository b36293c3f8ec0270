/*
 * Checks that the gesture tip goes away once the user really drags or twists the model, and stays
 * for a touch too small to count. WithTip puts the tip into a scene first and then builds the
 * try-on rig on the same app, so gestures and tip share one world.
 */
using System.Numerics;
using Kavrin.Engine.UI;
using UIAnimations;

namespace Kavrin.App.Tests.TryOn.InteractablesTests;

/// <summary>The tip is a process-wide instance, so these run with the other singleton tests.</summary>
[Collection(AppSingletons.Name)]
public sealed class GestureTipDismissalTests
{
    private static TryOnRig WithTip(out GestureTipAnimation tip)
    {
        var app = ShellApp.Create();
        GestureTipAnimation? made = null;
        // The callback runs only when the scene is loaded, so made is null until the Load call
        // below.
        app.World.Scenes.Register("TipScene", context =>
        {
            var canvas = UIFactory.CreateCanvas(context, "Hud");
            var rect = UIFactory.CreateRect(canvas, "gestureTip", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400));
            rect.GameObject.AddComponent<PanelGroup>();
            made = rect.GameObject.AddComponent<GestureTipAnimation>();
            made.rect = rect;
        });
        app.Load("TipScene");
        tip = made!;
        // The rig takes the app over and disposes it with itself.
        return new TryOnRig(app);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_or_turning_the_model_dismisses_the_tip(bool twist)
    {
        using var rig = WithTip(out var tip);
        // Instance is static, so this makes sure it points to this scene's tip and not to one from
        // an earlier test.
        Assert.Same(tip, GestureTipAnimation.Instance);

        if (twist)
        {
            rig.Twist(20f);
        }
        else
        {
            rig.RecognisedDrag(new Vector2(0f, 60f));
        }

        // the tip fades for a quarter of a second and switches off, long before its own sequence would end
        rig.App.Run(0.4);
        Assert.False(tip.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tip_stays_when_the_finger_does_not_get_past_the_threshold()
    {
        using var rig = WithTip(out var tip);

        // 10 px at 96 dpi is about 0.26 cm, short of the 0.5 cm a drag needs.
        rig.Drag(new Vector2(200f, 200f), new Vector2(10f, 0f));
        rig.App.Run(0.4);

        Assert.True(tip.GameObject.ActiveSelf);
    }
}
