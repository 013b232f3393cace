/*
 * Checks ray casts and overlap probes against colliders whose surfaces can be worked out by hand.
 * Each test opens a headless loop, places colliders through one helper and queries them straight
 * away, without stepping a frame. Expected distances follow from rays that mostly start at z = -10
 * and run along +z, so a surface at z = -1 is hit at 9.
 */
using System.Numerics;
using Pelmora.Engine.Physics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Physics;

using Physics = Pelmora.Engine.Physics.Physics;

public class QueryTests
{
    /// <summary>
    /// Sizes are chosen so that the reach from the centre is a simple number. The kind also names
    /// the object, and a kind outside the switch would get no collider, so the forced non-null
    /// return would hand back null.
    /// </summary>
    private static Collider Place(string kind, Vector3 position, int layer = 0)
    {
        var go = new GameObject(kind) { Layer = layer };
        go.Transform.Position = position;
        switch (kind)
        {
            case "box":
                go.AddComponent<BoxCollider>().Size = new Vector3(2f);
                break;
            case "rotated box":
                go.AddComponent<BoxCollider>().Size = new Vector3(2f);
                go.Transform.LocalRotation = Euler.ToQuaternion(0f, 45f, 0f);
                break;
            case "scaled sphere":
                // Radius 0.5 times scale 2 reaches 1 unit, the same as the box; ignoring the scale
                // would give a hit at 9.5 instead of 9.
                go.AddComponent<SphereCollider>().Radius = 0.5f;
                go.Transform.LocalScale = new Vector3(2f);
                break;
            case "capsule":
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                // Height includes the round caps, so the capsule reaches 4 / 2 = 2 along its axis
                // and only 0.5 across it.
                c.Height = 4f;
                c.Direction = CapsuleDirection.Z;
                break;
            case "capsule across":
                var side = go.AddComponent<CapsuleCollider>();
                side.Radius = 0.5f;
                side.Height = 4f;
                side.Direction = CapsuleDirection.X;
                break;
        }

        return go.GetComponent<Collider>()!;
    }

    [Theory]
    [InlineData("box", 9f)]
    [InlineData("rotated box", 8.5858f)] // corner first: 10 - sqrt(2)
    [InlineData("scaled sphere", 9f)]
    [InlineData("capsule", 8f)] // end cap reaches 2 toward the ray
    [InlineData("capsule across", 9.5f)] // side of the body
    public void RayHitsTheNearSurface(string kind, float distance)
    {
        using var loop = GameLoop.CreateHeadless();
        var target = Place(kind, Vector3.Zero);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(-10f + distance, hit.Point.Z, 3);
        // The bound is loose for the rotated box, whose faces are turned 45 degrees and have a
        // normal z of about -0.707.
        Assert.True(hit.Normal.Z < -0.5f, $"normal {hit.Normal} should face the ray");
    }

    [Fact]
    public void RayTakesTheNearestWithinRangeAndMask()
    {
        using var loop = GameLoop.CreateHeadless();
        // The near box's face is at z = -1, distance 9; the far one's is at 6 - 1 = 5, distance
        // 15.
        var near = Place("box", new Vector3(0f, 0f, 0f), layer: 5);
        var far = Place("box", new Vector3(0f, 0f, 6f));
        var ray = new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        // The mask has one bit per layer; clearing bit 5 hides the near box, while the far one on
        // layer 0 is still seen.
        Assert.True(Physics.Raycast(ray, out hit, 100f, ~(1 << 5)));
        Assert.Same(far, hit.Collider);
        Assert.Equal(15f, hit.Distance, 3);
        // 8.9 ends the ray just short of the first face at 9.
        Assert.False(Physics.Raycast(ray, out _, 8.9f));
        Assert.Equal(new[] { 9f, 15f }, Physics.RaycastAll(ray).Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void RayStartingInsideOrMissingFindsNothing()
    {
        using var loop = GameLoop.CreateHeadless();
        Place("box", Vector3.Zero);
        // Three ways to miss: starting at the box's centre, passing at y = 5 over a top at y = 1,
        // and pointing away.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 5f, -10f), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void OverlapsFindWhatTheProbeTouches()
    {
        using var loop = GameLoop.CreateHeadless();
        var box = Place("box", Vector3.Zero);
        var rotated = Place("rotated box", new Vector3(5f, 0f, 0f));
        var trigger = Place("scaled sphere", new Vector3(0f, 0f, 5f));
        trigger.IsTrigger = true;

        // The probe spans x from 0.9 to 2.9: it overlaps the box, which ends at 1, and stops
        // before the rotated one at about 3.586.
        Assert.Equal(new Collider[] { box }, Physics.OverlapSphere(new Vector3(1.9f, 0f, 0f), 1f));
        // The rotated box's corner reaches 5 - 1.414 on x; unturned, it would begin only at 4.
        Assert.Equal(new Collider[] { rotated }, Physics.OverlapBox(new Vector3(3.55f, 0f, 0f), new Vector3(0.1f)));
        // ~1 clears layer 0, where the rotated box lives, so the same probe comes back empty.
        Assert.Empty(Physics.OverlapBox(new Vector3(3.55f, 0f, 0f), new Vector3(0.1f), Quaternion.Identity, ~1));
        // The trigger's surface is at z = 5 + 1 = 6 and the probe starts at 6.5 - 0.6 = 5.9.
        Assert.Equal(new Collider[] { trigger }, Physics.OverlapSphere(new Vector3(0f, 0f, 6.5f), 0.6f));
        Physics.QueriesHitTriggers = false;
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 6.5f), 0.6f));
    }
}
