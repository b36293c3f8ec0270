/*
 * Checks the pose arithmetic of Transform and EulerAngles against values worked out by hand:
 * reparenting, conversion of points, directions and vectors, Euler conventions, and looking at a
 * target. Tests build their transforms in the world of a per-test HeadlessApp, often through
 * MakeParent or MakeNested, and compare through AssertClose and AssertSameRotation, since float
 * results are not exact. The theory data fixes the conventions: left-handed axes with Y up and +Z
 * as forward.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    public static TheoryData<Vector3> Points => new() { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-4.5f, 0.25f, 10) };

    // each row: euler angles, a vector, where the rotation takes it
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
    };

    // each row: euler angles in, the angles read back from their rotation (0..360, pitch within +-90)
    public static TheoryData<Vector3, Vector3> EulerRoundTrips => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(30, 45, 60), new Vector3(30, 45, 60) },
        { new Vector3(-30, -45, -60), new Vector3(330, 315, 300) },
        { new Vector3(10, 200, 350), new Vector3(10, 200, 350) },
        { new Vector3(89, 10, 20), new Vector3(89, 10, 20) },
        { new Vector3(0, 735, 0), new Vector3(0, 15, 0) },
        { new Vector3(120, 0, 0), new Vector3(60, 180, 180) },

        // straight up or down, roll folds into yaw
        { new Vector3(90, 30, 0), new Vector3(90, 30, 0) },
        { new Vector3(90, 30, 20), new Vector3(90, 10, 0) },
        { new Vector3(-90, 30, 20), new Vector3(270, 50, 0) },
    };

    /// <summary>
    /// The vectors have different lengths, so LookRotation has to cope with input that is not
    /// normalised. The last two point straight up and down, where the up hint is parallel to the
    /// direction.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        Vector3.UnitX, -Vector3.UnitZ, new Vector3(1, 1, 1), new Vector3(-2, 0.5f, 0.1f), Vector3.UnitY, new Vector3(0, -3, 0),
    };

    [Fact]
    public void Reparenting_with_world_position_stays_keeps_the_world_pose()
    {
        var parent = MakeParent();
        var child = new GameObject(_app.World, "child").Transform;
        child.Position = new Vector3(5, 0, 0);
        child.Rotation = EulerAngles.ToQuaternion(0, 30, 0);

        child.SetParent(parent, worldPositionStays: true);

        // The parent has scale 2, so keeping a world scale of 1 forces the local scale to 0.5.
        AssertClose(new Vector3(5, 0, 0), child.Position);
        AssertSameRotation(EulerAngles.ToQuaternion(0, 30, 0), child.Rotation);
        AssertClose(Vector3.One, child.LossyScale);
        AssertClose(new Vector3(0.5f), child.LocalScale);
        Assert.Same(parent, child.Parent);
        // The scene lists just parentless objects as roots, so gaining a parent has to remove the
        // child from that list.
        Assert.DoesNotContain(child.GameObject, _app.World.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void Reparenting_without_world_position_stays_keeps_the_local_pose()
    {
        var parent = MakeParent();
        var child = new GameObject(_app.World, "child").Transform;
        child.Position = new Vector3(5, 0, 0);

        // The child is still a root here, so its world position of (5, 0, 0) is also its local
        // one. Under the parent it scales to (10, 0, 0), turns to (0, 0, -10) and moves by (1, 2,
        // 3), which gives (1, 2, -7).
        child.SetParent(parent, worldPositionStays: false);

        AssertClose(new Vector3(5, 0, 0), child.LocalPosition);

        // yaw 90 turns +X to -Z, and the parent doubles the offset
        AssertClose(new Vector3(1, 2, -7), child.Position);
        AssertSameRotation(parent.Rotation, child.Rotation);

        child.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(1, 2, -7), child.Position);
        Assert.Contains(child.GameObject, _app.World.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_descendant()
    {
        var parent = MakeParent();
        var child = parent.GameObject.Child("child").Transform;

        // Allowing this would create a cycle, and a walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other(Vector3 point)
    {
        var leaf = MakeNested();

        var world = leaf.TransformPoint(point);

        AssertClose(point, leaf.InverseTransformPoint(world));

        // scale, then rotate, then move, then the same again for the parent
        var root = leaf.Parent!;
        // The leaf's step is done by hand and the rest is left to the root. For (1, 2, 3): scaling
        // by 0.5 gives (0.5, 1, 1.5), the 30 degree roll gives about (-0.07, 1.12, 1.5), and the
        // local position lifts that to (-0.07, 2.12, 1.5) in the root's space.
        AssertClose(root.TransformPoint(leaf.LocalPosition + Vector3.Transform(point * leaf.LocalScale, leaf.LocalRotation)), world);
    }

    [Fact]
    public void TransformDirection_only_rotates_while_TransformVector_also_scales()
    {
        var parent = new GameObject(_app.World, "parent").Transform;
        parent.LocalScale = new Vector3(2, 3, 4);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        // The position is set so that it would show up if a direction or vector were wrongly moved
        // like a point.
        parent.Position = new Vector3(7, 7, 7);
        var child = parent.GameObject.Child("child").Transform;

        AssertClose(Vector3.UnitX, child.TransformDirection(Vector3.UnitZ));
        AssertClose(Vector3.UnitZ, child.InverseTransformDirection(Vector3.UnitX));
        // The scale acts before the turn: (0, 0, 1) becomes (0, 0, 4), which yaw 90 takes to (4,
        // 0, 0). In the other order the X scale would apply and give 2.
        AssertClose(new Vector3(4, 0, 0), child.TransformVector(Vector3.UnitZ));
        AssertClose(Vector3.UnitX, child.Forward);
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_left_handed_with_y_up(Vector3 angles, Vector3 vector, Vector3 expected)
    {
        var transform = new GameObject(_app.World, "t").Transform;
        transform.EulerAnglesWorld = angles;

        AssertClose(expected, Vector3.Transform(vector, EulerAngles.ToQuaternion(angles)));
        // The transform has no parent, so its world angles alone decide the direction. The row
        // thus checks both the bare conversion and the path through the setter.
        AssertClose(expected, transform.TransformDirection(vector));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-80, 170, 5)]
    [InlineData(15, 0, -120)]
    public void Euler_angles_apply_z_then_x_then_y(float x, float y, float z)
    {
        const float toRadians = MathF.PI / 180f;
        // The rightmost factor applies first, so this product turns about Z, then X, then Y.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * toRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * toRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * toRadians);

        AssertSameRotation(composed, EulerAngles.ToQuaternion(x, y, z));
    }

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void Euler_angles_read_back_from_their_rotation(Vector3 angles, Vector3 expected)
    {
        var read = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(angles));

        // Angles are compared around the circle, because 0 may be read back as a value just under
        // 360.
        Assert.True(
            AngleGap(expected.X, read.X) < 0.01f && AngleGap(expected.Y, read.Y) < 0.01f && AngleGap(expected.Z, read.Z) < 0.01f,
            $"expected {expected}, read {read}");
        Assert.All(new[] { read.X, read.Y, read.Z }, a => Assert.InRange(a, 0f, 360f));
        // The angles read back may differ from those put in, as (120, 0, 0) does from (60, 180,
        // 180), but both must describe the same rotation.
        AssertSameRotation(EulerAngles.ToQuaternion(angles), EulerAngles.ToQuaternion(read));
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotation_turns_forward_to_the_direction_and_keeps_up_upward(Vector3 direction)
    {
        var rotation = EulerAngles.LookRotation(direction, Vector3.UnitY);

        AssertClose(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, rotation));
        // A vertical direction has no horizontal part, so level and upward have no meaning for it,
        // and just the forward check above applies.
        if (MathF.Abs(direction.X) + MathF.Abs(direction.Z) > 0)
        {
            // no roll: right stays level and up keeps pointing up
            Assert.InRange(Vector3.Transform(Vector3.UnitX, rotation).Y, -Tolerance, Tolerance);
            Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y > 0);
        }
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var transform = new GameObject(_app.World, "t").Transform;
        transform.Position = new Vector3(1, 1, 1);

        // The argument is a point, not a direction: (4, 5, 1) minus (1, 1, 1) is (3, 4, 0), of
        // length 5, so forward is (0.6, 0.8, 0).
        transform.LookAt(new Vector3(4, 5, 1));

        AssertClose(new Vector3(0.6f, 0.8f, 0), transform.Forward);
    }

    /// <summary>
    /// The scale is uniform on purpose of the arithmetic: a turned child can then keep its world
    /// scale exactly, which a parent scaled differently per axis would not allow.
    /// </summary>
    private Transform MakeParent()
    {
        var parent = new GameObject(_app.World, "parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = EulerAngles.ToQuaternion(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        return parent;
    }

    /// <summary>
    /// The root's scale differs per axis and both levels are turned, so applying scale and rotation
    /// in the wrong order gives another point.
    /// </summary>
    private Transform MakeNested()
    {
        var root = new GameObject(_app.World, "root").Transform;
        root.Position = new Vector3(3, 0, 1);
        root.LocalEulerAngles = new Vector3(10, 45, 0);
        root.LocalScale = new Vector3(1, 2, 3);
        var leaf = root.GameObject.Child("leaf").Transform;
        leaf.LocalPosition = new Vector3(0, 1, 0);
        leaf.LocalEulerAngles = new Vector3(0, 0, 30);
        leaf.LocalScale = new Vector3(0.5f);
        return leaf;
    }

    /// <summary>
    /// Returns the shorter way round the circle, from 0 to 180. For 359 and 1 the difference is
    /// 358, and 360 - 358 gives 2.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        var gap = MathF.Abs(a - b) % 360f;
        return MathF.Min(gap, 360f - gap);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The dot product is the cosine of half the angle between the rotations, and its sign is
    /// dropped because q and -q turn alike. With a tolerance of 1e-4, rotations up to about 1.6
    /// degrees apart count as the same.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Tolerance, $"expected {expected}, got {actual}");
}
