using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Core;

/// <summary>
/// Cached world poses against the same formulas worked out afresh from the local poses, compared
/// exactly: a cache that missed a change (or changed the arithmetic) shows as a different value.
/// </summary>
public sealed class TransformCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case, each seed
    /// included, starts with an empty world.
    /// </summary>
    private readonly HeadlessApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Moving_a_parent_moves_a_grandchild_32_levels_down_that_was_read_before()
    {
        var chain = Chain(32);
        var deepest = chain[^1];
        // This check also fills the caches, because it reads every pose property it compares.
        // Without a read before the change there would be no old value to go stale, and the test
        // would prove nothing.
        AssertFresh(deepest);

        chain[0].LocalPosition = new Vector3(3, -1, 2);
        AssertFresh(deepest);
        chain[10].LocalRotation = EulerAngles.ToQuaternion(10, 50, -20);
        AssertFresh(deepest);
        chain[20].LocalScale = new Vector3(2, 0.5f, 1.5f);
        AssertFresh(deepest);

        // twice without a read between: the second change finds the subtree stale already
        chain[5].LocalPosition += Vector3.UnitX;
        chain[5].LocalPosition += Vector3.UnitY;
        AssertFresh(deepest);
        // Guards against a hollow pass in which the pose never reaches the end of the chain and
        // everything compared is zero.
        Assert.NotEqual(Vector3.Zero, deepest.Position);
    }

    [Fact]
    public void A_child_read_again_after_only_its_parent_was_read_still_follows_a_second_move()
    {
        var chain = Chain(3);
        AssertFresh(chain[2]);

        chain[0].LocalPosition = new Vector3(1, 0, 0);
        // Reading just the middle transform leaves a mixed state: chain[1] is up to date again
        // while chain[2] is still stale from the first move. The second move has to reach chain[2]
        // all the same.
        AssertFresh(chain[1]);
        chain[0].LocalRotation = EulerAngles.ToQuaternion(0, 90, 0);

        AssertFresh(chain[2]);
    }

    [Fact]
    public void Reparenting_moves_the_cached_subtree_to_its_new_parent()
    {
        var a = Chain(2);
        var b = Chain(2);
        // The turn and the scale of 3 make b[1] differ clearly from a[1], so a pose still cached
        // from the old parent cannot match by chance.
        b[1].LocalRotation = EulerAngles.ToQuaternion(0, 45, 0);
        b[1].LocalScale = new Vector3(3, 3, 3);
        var child = new GameObject(_app.World, "child").Transform;
        child.SetParent(a[1], worldPositionStays: false);
        var grandchild = new GameObject(_app.World, "grandchild").Transform;
        grandchild.SetParent(child, worldPositionStays: false);
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        AssertFresh(grandchild);

        child.SetParent(b[1], worldPositionStays: false);
        AssertFresh(grandchild);

        // With worldPositionStays the local pose is recomputed so that the world position holds.
        // That goes through rounding, hence a small tolerance here instead of exact equality.
        var before = grandchild.Position;
        child.SetParent(a[0], worldPositionStays: true);
        AssertFresh(grandchild);
        Assert.True(Vector3.Distance(before, grandchild.Position) < 1e-4f);

        // With no parent and the local pose kept, child's local pose becomes its world pose.
        child.SetParent(null, worldPositionStays: false);
        AssertFresh(grandchild);
    }

    [Fact]
    public void Setting_a_child_after_its_parent_moved_uses_the_parent_where_it_is_now()
    {
        var chain = Chain(3);
        // These reads cache the world pose under the old parent pose. A setter that converted to
        // local space with that stale parent would put the transform in the wrong place.
        _ = chain[2].Position;
        _ = chain[2].Rotation;

        chain[0].LocalPosition = new Vector3(5, 0, 0);
        chain[0].LocalRotation = EulerAngles.ToQuaternion(0, 90, 0);
        chain[2].Position = new Vector3(1, 2, 3);
        chain[2].Rotation = EulerAngles.ToQuaternion(0, 30, 0);

        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), chain[2].Position) < 1e-4f);
        // A quaternion and its negation are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(0, 30, 0), chain[2].Rotation)) > 1 - 1e-5f);
        AssertFresh(chain[2]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2026)]
    public void Any_mix_of_pose_changes_reparenting_and_reads_matches_a_fresh_computation(int seed)
    {
        // A fixed seed gives the same sequence of steps on each run, so a failure can be repeated.
        var random = new Random(seed);
        var nodes = Enumerable.Range(0, 12).Select(i => new GameObject(_app.World, "n" + i).Transform).ToList();
        for (var i = 1; i < nodes.Count; i++)
        {
            // Next(i) yields 0 to i - 1, so each node hangs under an earlier one. That gives a
            // single tree rooted at n0, without cycles.
            nodes[i].SetParent(nodes[random.Next(i)], worldPositionStays: false);
        }

        for (var step = 0; step < 600; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0:
                    node.LocalPosition = RandomVector(random, 4f);
                    break;
                case 1:
                    node.LocalRotation = EulerAngles.ToQuaternion(RandomVector(random, 180f));
                    break;
                case 2:
                    // Each component stays between 0.5 and 1.5, so a scale is never zero or
                    // negative and the matrices can be inverted.
                    node.LocalScale = Vector3.One + RandomVector(random, 0.5f);
                    break;
                case 3:
                    var parent = nodes[random.Next(nodes.Count)];
                    // A parent picked from below node would close a cycle, which SetParent rejects
                    // with an exception.
                    if (!parent.IsChildOf(node))
                    {
                        node.SetParent(random.Next(4) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                    }

                    break;
                case 4:
                    node.Position = RandomVector(random, 4f);
                    break;
                // About one step in six reads, so several changes usually pile up on stale caches
                // between checks.
                default:
                    AssertFresh(node);
                    break;
            }
        }

        // Many nodes may have changed since they were last read, so each one is checked at the
        // end.
        foreach (var node in nodes)
        {
            AssertFresh(node);
        }
    }

    /// <summary>
    /// The first transform keeps its default pose and each later one gets the same small offset and
    /// turn relative to the one before. Chain(3) gives a root, a child and a grandchild at indexes
    /// 0 to 2.
    /// </summary>
    private List<Transform> Chain(int length)
    {
        var chain = new List<Transform>();
        for (var i = 0; i < length; i++)
        {
            var t = new GameObject(_app.World, "level " + i).Transform;
            if (i > 0)
            {
                t.SetParent(chain[^1], worldPositionStays: false);
                t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
                t.LocalRotation = EulerAngles.ToQuaternion(3, 7, 1);
            }

            chain.Add(t);
        }

        return chain;
    }

    /// <summary>
    /// NextDouble lies in 0 to 1, which is stretched to -1 to 1 and then scaled: 0.75 with range 4
    /// gives 0.5 * 4 = 2.
    /// </summary>
    private static Vector3 RandomVector(Random random, float range) =>
        new((float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range);

    /// <summary>
    /// Assert.Equal is exact here, so the helpers below must use the same operations in the same
    /// order as Transform. A rearrangement that is equal on paper can differ in the last bit and
    /// fail.
    /// </summary>
    private static void AssertFresh(Transform t)
    {
        var matrix = FreshMatrix(t);
        Assert.Equal(matrix, t.LocalToWorldMatrix);
        // When the matrix cannot be inverted, the identity is the expected result.
        Assert.Equal(Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity, t.WorldToLocalMatrix);
        Assert.Equal(t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, FreshMatrix(t.Parent)), t.Position);
        Assert.Equal(FreshRotation(t), t.Rotation);
        Assert.Equal(FreshScale(t), t.LossyScale);
    }

    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale,
    /// rotation, translation, then the parent's matrix, up to the root.
    /// </summary>
    private static Matrix4x4 FreshMatrix(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * FreshMatrix(t.Parent);
    }

    /// <summary>
    /// In a quaternion product the right operand applies first, so the local turn comes before the
    /// parent's. The result is normalised at each level below the root; a root returns its local
    /// rotation untouched.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Scales are multiplied per axis and rotations between the levels are ignored.
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.Parent is null ? t.LocalScale : FreshScale(t.Parent) * t.LocalScale;
}
