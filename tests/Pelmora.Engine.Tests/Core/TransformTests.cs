/*
 * Checks parenting, child lookup and Euler conversion on small object trees with known poses. The
 * parenting and lookup tests need a live headless loop because they create game objects, while the
 * Euler tests are pure arithmetic. Vector results go through Near, which compares by distance and
 * so tolerates float rounding.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_keeps_or_resets_the_world_pose()
    {
        using var loop = GameLoop.CreateHeadless();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        // The parent is moved, turned and doubled in size, so staying at (1, 2, 3) with world
        // scale 1 means the local values must absorb all three.
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(Vector3.One, kept.Transform.LossyScale);

        var reset = new GameObject("reset");
        reset.Transform.LocalPosition = new Vector3(1, 0, 0);
        reset.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), reset.Transform.LocalPosition);
        // One unit along the parent's x axis, turned 90° about y and doubled.
        Near(parent.Transform.TransformPoint(new Vector3(1, 0, 0)), reset.Transform.Position);
        Assert.Equal(5f + 0f, parent.Transform.Position.X, 3);
    }

    [Fact]
    public void Find_follows_slash_paths_and_children_keep_their_order()
    {
        using var loop = GameLoop.CreateHeadless();
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        var c = new GameObject("c");
        c.Transform.SetParent(root.Transform);

        // The tree is root with children a then c, and b under a, so paths start below the
        // transform that is asked.
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("a/x"));
        Assert.Same(c.Transform, root.Transform.GetChild(1));
        c.Transform.SetSiblingIndex(0);
        Assert.Same(c.Transform, root.Transform.GetChild(0));
        Assert.Same(b, GameObject.Find("root/a/b"));
        // b is a grandchild of root, so this would close the hierarchy into a cycle.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 200, 30)]
    [InlineData(350, 15, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        var q2 = Euler.ToQuaternion(back);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.9999f, $"{back} does not give the same rotation");
        // The angles themselves must return too: 350 has to come back as 350, not as -10.
        Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Euler_order_applies_z_then_x_then_y()
    {
        var q = Euler.ToQuaternion(90, 90, 0);
        // Pitch first sends forward (+Z) down to -Y; the yaw about Y then leaves it there.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        // With the yaw taken first, +X would go to the Z axis, where a roll about Z could not lift
        // it to +Y.
        var r = Euler.ToQuaternion(0, 90, 90);
        // Roll sends +X to +Y; yaw about Y keeps it.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, r));
    }
}
