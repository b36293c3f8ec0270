namespace Kavrin.App.Tests.TryOn.InteractablesTests;

public sealed class RotateInteractableTests
{
    [Theory]
    [InlineData(30f, 330f)]
    [InlineData(-45f, 45f)]
    public void Twist_turns_the_model_the_same_way_seen_from_above(float twist, float yaw)
    {
        using var rig = new TryOnRig();

        // counter-clockwise on screen (positive here) lowers the yaw, which is counter-clockwise seen from above
        rig.Twist(twist);

        var angles = rig.Sofa.EulerAnglesWorld;
        Assert.Equal(yaw, angles.Y, 2);
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Z, 3);
        Assert.True(rig.Sofa.Position.Length() < 1e-4f);
    }

    [Fact]
    public void Twist_turns_about_the_model_s_own_up_axis()
    {
        using var rig = new TryOnRig();
        // a model leaning on its side turns about its own up, not the world's
        rig.Sofa.LocalRotation = Kavrin.Engine.Core.EulerAngles.ToQuaternion(0f, 0f, 90f);
        var up = rig.Sofa.Up;

        rig.Twist(30f);

        Assert.True(System.Numerics.Vector3.Distance(up, rig.Sofa.Up) < 1e-4f);
        Assert.Equal(MathF.Cos(MathF.PI / 6f), System.Numerics.Vector3.Dot(System.Numerics.Vector3.UnitZ, rig.Sofa.Forward), 4);
    }
}
