/*
 * Compares the world poses a Transform returns with poses worked out afresh from the local values
 * up the chain of parents. The tests first read poses so that kept values exist, then change an
 * object or its parent, then read again without running a frame in between, except where a
 * destroyed object has to leave the scene. Recomputed and RecomputedRotation supply the expected
 * values. Comparison is exact, without tolerance, so these helpers must perform the same
 * operations in the same order as Transform.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Core;

/// <summary>World poses kept between reads must follow every change of the object or a parent at once.</summary>
public class WorldPoseTests
{
    // The world pose worked out from scratch up the parents, in the same order of operations (nothing kept).
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
    /// <summary>
    /// System.Numerics transforms row vectors, so the local matrix stands on the left and the
    /// parent's is applied after it.
    /// </summary>
    private static Matrix4x4 Recomputed(Transform t) => t.Parent is null ? Local(t) : Local(t) * Recomputed(t.Parent);
    /// <summary>
    /// Quaternion products apply the right-hand factor first, so here the parent stands on the
    /// left, the reverse of the matrix order. The result is normalized at each level below the
    /// root; leaving that out could change the last bits and fail the exact comparison.
    /// </summary>
    private static Quaternion RecomputedRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(RecomputedRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Each string gives one run of the theory and must match a case of its switch; an unmatched
    /// one throws instead of passing without a change.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "root placed in world", "arm moved", "arm turned",
        "muzzle moved", "arm to other, pose kept", "arm to other, locals kept", "muzzle to root", "arm to no parent",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_pose_read_right_after_a_change_is_the_recomputed_one(string change)
    {
        var world = new World();
        var root = world.CreateObject("root").Transform;
        var other = world.CreateObject("other").Transform;
        // Builds the chain root, arm, muzzle, with "other" standing apart as a second possible
        // parent. A change to root must therefore reach the muzzle through two levels.
        var arm = world.CreateObject("arm", root).Transform;
        var muzzle = world.CreateObject("muzzle", arm).Transform;
        root.LocalPosition = new Vector3(3f, 0f, -2f);
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        other.LocalPosition = new Vector3(-5f, 1f, 4f);
        other.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.2f, 0f);
        other.LocalScale = new Vector3(2f, 1f, 0.5f);
        arm.LocalPosition = new Vector3(0.4f, 1.2f, 0.1f);
        arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.4f, 0f);
        muzzle.LocalPosition = new Vector3(0f, 0f, 0.8f);

        // Read everything first, so any kept pose is filled before the change.
        foreach (var t in new[] { root, other, arm, muzzle }) _ = (t.Position, t.Rotation, t.LocalToWorldMatrix, t.Forward);

        switch (change)
        {
            case "root moved": root.LocalPosition += new Vector3(1f, 0f, 2f); break;
            case "root turned": root.LocalRotation = Quaternion.CreateFromYawPitchRoll(2.1f, 0f, 0.3f); break;
            case "root scaled": root.LocalScale = new Vector3(1.5f, 0.5f, 3f); break;
            // Sets a world position; root has no parent, so its local position becomes the same.
            // For the arm below, the setter has to convert through its parent.
            case "root placed in world": root.Position = new Vector3(9f, 2f, 9f); break;
            case "arm moved": arm.Position = new Vector3(7f, 7f, 7f); break;
            case "arm turned": arm.Rotation = Quaternion.CreateFromYawPitchRoll(-0.9f, 0.1f, 0f); break;
            case "muzzle moved": muzzle.LocalPosition = new Vector3(0.2f, -0.1f, 1.5f); break;
            // Keeping the world pose means that the arm's local values are rewritten. The expected
            // pose is built from the locals as they stand after the call.
            case "arm to other, pose kept": arm.SetParent(other); break;
            case "arm to other, locals kept": arm.SetParent(other, worldPositionStays: false); break;
            case "muzzle to root": muzzle.SetParent(root, worldPositionStays: false); break;
            case "arm to no parent": arm.SetParent(null, worldPositionStays: false); break;
            default: throw new ArgumentException(change);
        }

        // Checks all four objects, so that those the change should leave alone are covered as well
        // as those it moves.
        foreach (var t in new[] { root, other, arm, muzzle })
        {
            var expected = Recomputed(t);
            Assert.Equal(Local(t), t.LocalMatrix);
            Assert.Equal(expected, t.LocalToWorldMatrix);
            // Takes the local position through the parent's matrix instead of reading the
            // translation out of the full product, as the two can differ in the last bits.
            var expectedPosition = t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, Recomputed(t.Parent));
            Assert.Equal(expectedPosition, t.Position);
            Assert.Equal(RecomputedRotation(t), t.Rotation);
            // Forward is the +Z axis turned by the world rotation alone; scale has no part in it.
            Assert.Equal(Vector3.Transform(Vector3.UnitZ, RecomputedRotation(t)), t.Forward);
        }
    }

    /// <summary>
    /// The moved level is the root (0), a middle one (2) or the tip itself (5).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Deep_chain_read_from_the_tip_after_a_parent_moves_is_the_recomputed_one_at_every_level(int movedLevel)
    {
        // The tip read first works out and keeps the levels above it on its way (their world and local matrices);
        // each kept value must be the one its own level would have worked out, and go stale with any change above it.
        var world = new World();
        var chain = new Transform[6];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = world.CreateObject($"level{i}", i == 0 ? null : chain[i - 1]).Transform;
            chain[i].LocalPosition = new Vector3(0.3f * i, 1f, -0.2f * i);
            chain[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f + 0.1f * i, 0.05f * i, 0f);
            chain[i].LocalScale = new Vector3(1f + 0.1f * i, 1f, 0.9f);
        }
        var tip = chain[^1];
        _ = (tip.Position, tip.Rotation);

        // Position and rotation both change with no read in between, so the next read meets two
        // changes at once.
        chain[movedLevel].LocalPosition += new Vector3(1.5f, -0.5f, 2f);
        chain[movedLevel].LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.3f, 0.1f);

        for (int read = 0; read < 2; read++) // worked out, then kept
        {
            Assert.Equal(Vector3.Transform(tip.LocalPosition, Recomputed(tip.Parent!)), tip.Position);
            // Goes from the tip up to the root, so a parent is checked after its children have
            // already made use of it.
            for (int i = chain.Length - 1; i >= 0; i--)
            {
                Assert.Equal(Local(chain[i]), chain[i].LocalMatrix);
                Assert.Equal(Recomputed(chain[i]), chain[i].LocalToWorldMatrix);
                Assert.Equal(RecomputedRotation(chain[i]), chain[i].Rotation);
            }
        }
    }

    [Fact]
    public void A_destroyed_object_keeps_no_stale_pose()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform).Transform;
        child.LocalPosition = Vector3.UnitX;
        // Fills the kept position while the parent is still in the scene; without this read
        // nothing could go stale.
        _ = child.Position;
        world.Destroy(root);
        world.Step(1f / 60f); // it leaves the scene at the end of the frame
        root.Transform.LocalPosition = new Vector3(0f, 5f, 0f); // no longer stamped by the world's clock
        // The root is neither turned nor scaled, so the child's (1, 0, 0) and the root's (0, 5, 0)
        // simply add up.
        Assert.Equal(new Vector3(1f, 5f, 0f), child.Position);
    }
}
