/*
 * Checks how drags move the placed sofa: the threshold, the scale and heading, and when the mover
 * listens at all. TryOnRig turns pixel paths into frames of finger input, and the tests read the
 * sofa's position afterwards. Selecting and deselecting adds and removes the gesture recognizers,
 * so their count in the world is checked too.
 */
using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.App.Tests.TryOn.InteractablesTests;

public sealed class MoveInteractableTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");
    }

    [Fact]
    public void Drag_under_half_a_centimetre_does_not_move()
    {
        using var rig = new TryOnRig();

        // 18 px at 96 dpi is just under 0.5 cm
        rig.Drag(new Vector2(200f, 200f), new Vector2(0f, 18f));

        Assert.Equal(Vector3.Zero, rig.Sofa.Position);
    }

    /// <summary>
    /// 150 px make a metre, so 75 px give 0.5 m. At yaw 90 an upward drag goes along +X and a
    /// rightward one along -Z; at yaw -90 forward is -X, so 300 px down gives +2 on X. Pitch
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 150f, 0f, 1f)]
    [InlineData(0f, 40f, 0f, 150f, 0f, 1f)]
    [InlineData(0f, 0f, 75f, 0f, 0.5f, 0f)]
    [InlineData(90f, 0f, 0f, 150f, 1f, 0f)]
    [InlineData(90f, 0f, 150f, 0f, 0f, -1f)]
    [InlineData(-90f, 25f, 0f, -300f, 2f, 0f)]
    public void Drag_moves_over_the_floor_a_metre_per_150_px_along_the_camera_heading(float yaw, float pitch, float dx, float dy, float x, float z)
    {
        using var rig = new TryOnRig();
        rig.Camera.Transform.Rotation = EulerAngles.ToQuaternion(pitch, yaw, 0f);

        // The 20 px spent on passing the threshold add no distance: the expected positions count
        // only the drag given here.
        rig.RecognisedDrag(new Vector2(dx, dy));

        AssertNear(new Vector3(x, 0f, z), rig.Sofa.Position);
    }

    [Fact]
    public void Deselected_model_ignores_drags_and_twists()
    {
        using var rig = new TryOnRig();
        rig.Select.Deselect();

        rig.RecognisedDrag(new Vector2(0f, 150f));
        rig.Twist(30f);

        Assert.Equal(Vector3.Zero, rig.Sofa.Position);
        Assert.Equal(Quaternion.Identity, rig.Sofa.Rotation);
        Assert.Equal(0, rig.World.Gestures.Count);
    }

    [Fact]
    public void Each_reselection_registers_the_same_two_recognizers_once()
    {
        using var rig = new TryOnRig();
        // A tap selects only after landing, so the taps below would do nothing in the air.
        rig.Select.InAir = false;
        Assert.Equal(2, rig.World.Gestures.Count);

        for (var i = 0; i < 2; i++)
        {
            rig.Select.Deselect();
            Assert.Equal(0, rig.World.Gestures.Count);
            rig.TapCentre();
            // The second tap hits a model that is already selected and must not add recognizers
            // again.
            rig.TapCentre();
            Assert.True(rig.Select.IsSelected);
            Assert.Equal(2, rig.World.Gestures.Count);
        }

        // one handler per recognizer: a doubled subscription would move two metres
        rig.RecognisedDrag(new Vector2(0f, 150f));
        AssertNear(new Vector3(0f, 0f, 1f), rig.Sofa.Position);
    }

    [Fact]
    public void Switched_off_mover_stops_hearing_drags_until_switched_on()
    {
        using var rig = new TryOnRig();

        rig.Model.MoveInteractable!.Enabled = false;
        rig.RecognisedDrag(new Vector2(0f, 150f));
        Assert.Equal(Vector3.Zero, rig.Sofa.Position);

        rig.Model.MoveInteractable.Enabled = true;
        rig.RecognisedDrag(new Vector2(0f, 150f));
        // Exactly one metre: the drag made while switched off is not caught up later.
        AssertNear(new Vector3(0f, 0f, 1f), rig.Sofa.Position);
    }
}
