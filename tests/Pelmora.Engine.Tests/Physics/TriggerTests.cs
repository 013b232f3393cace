/*
 * Exercises trigger contacts between runners and trigger volumes in a headless loop. Tests place
 * objects, change transforms or state between steps, and then read the Enter, Stay and Exit
 * strings gathered by the recorder that both helpers attach. Contacts are worked out during a
 * step, so a change shows in the recorders only after the next one. Beyond plain overlap, the
 * cases cover fast movement, removal in the middle of dispatch, throwing handlers, ignored layers
 * and volumes changed by code.
 */
using System.Numerics;
using Pelmora.Engine.Physics;

namespace Pelmora.Engine.Tests.Physics;

using Physics = Pelmora.Engine.Physics.Physics;

public class TriggerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The body is kinematic, so the runner moves only when a test sets its transform. Half-width
    /// is 0.25 for box, sphere and capsule alike, which keeps the touching distances easy to work
    /// out.
    /// </summary>
    private static GameObject Runner(string shape, Vector3 position, bool withBody = true)
    {
        var go = new GameObject("Runner");
        go.Transform.Position = position;
        if (withBody) go.AddComponent<Rigidbody>().IsKinematic = true;
        switch (shape)
        {
            case "box":
                go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                break;
            case "sphere":
                go.AddComponent<SphereCollider>().Radius = 0.25f;
                break;
            case "capsule":
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.25f;
                c.Height = 2f;
                break;
        }

        go.AddComponent<TriggerRecorder>();
        return go;
    }

    /// <summary>
    /// Any kind other than the two in the switch, such as "plain", stays an unscaled unit box
    /// reaching 0.5 from its centre. The name matters because it is what the other side's recorder
    /// writes down.
    /// </summary>
    private static GameObject Volume(string kind, string name = "Station")
    {
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        switch (kind)
        {
            case "scaled":
                // Unit box stretched to 4 along x.
                go.Transform.LocalScale = new Vector3(4f, 1f, 1f);
                break;
            case "rotated":
                // Long along x before turning, so after a quarter turn about y it is long along z.
                box.Size = new Vector3(4f, 1f, 0.2f);
                go.Transform.LocalRotation = Euler.ToQuaternion(0f, 90f, 0f);
                break;
        }

        go.AddComponent<TriggerRecorder>();
        return go;
    }

    /// <summary>
    /// Each pair of positions straddles the touching distance. For the plain box that is 0.5 + 0.25
    /// = 0.75, between 0.7 and 0.8. On the diagonal the gap to the corner is 0.15 * 1.414 = 0.21 at
    /// 0.65, under the radius of 0.25, but 0.28 at 0.7. The scaled box touches up to 2 + 0.25 =
    /// 2.25 along x, and the rotated one up to 0.1 + 0.25 = 0.35.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3> Shapes => new()
    {
        // runner, volume, a position touching the volume, a nearby position that does not
        { "box", "plain", new Vector3(0.7f, 0f, 0f), new Vector3(0.8f, 0f, 0f) },
        { "sphere", "plain", new Vector3(0.7f, 0f, 0f), new Vector3(0.8f, 0f, 0f) },
        // Diagonal: a sphere near the corner misses where its bounding box would still touch.
        { "sphere", "plain", new Vector3(0.65f, 0.65f, 0f), new Vector3(0.7f, 0.7f, 0f) },
        // The capsule's lower cap reaches 1.0 below its centre; a sphere of the same radius would not touch.
        { "capsule", "plain", new Vector3(0f, 1.45f, 0f), new Vector3(0f, 1.55f, 0f) },
        { "sphere", "scaled", new Vector3(2.2f, 0f, 0f), new Vector3(2.3f, 0f, 0f) },
        { "box", "scaled", new Vector3(2.2f, 0f, 0f), new Vector3(0f, 0.8f, 0f) },
        { "sphere", "rotated", new Vector3(0f, 0f, 2.2f), new Vector3(1.5f, 0f, 0f) },
        { "capsule", "rotated", new Vector3(0.3f, 0f, 1.5f), new Vector3(0.4f, 0f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EnterStayExitFollowTheShapes(string runnerShape, string volumeKind, Vector3 touching, Vector3 apart)
    {
        using var loop = GameLoop.CreateHeadless();
        var volume = Volume(volumeKind);
        var runner = Runner(runnerShape, apart);
        var rec = runner.GetComponent<TriggerRecorder>()!;
        var volRec = volume.GetComponent<TriggerRecorder>()!;

        // A first step while apart proves that nearness alone raises nothing, and gives the later
        // move a known start.
        loop.Step(Frame);
        Assert.Empty(rec.Take());

        runner.Transform.Position = touching;
        loop.Step(Frame);
        // The frame of first contact gives Enter alone, without a Stay beside it.
        Assert.Equal(new[] { "Enter:Station" }, rec.Take());
        Assert.Equal(new[] { "Enter:Runner" }, volRec.Take());

        loop.Step(Frame);
        loop.Step(Frame);
        Assert.Equal(new[] { "Stay:Station", "Stay:Station" }, rec.Take());

        runner.Transform.Position = apart;
        loop.Step(Frame);
        Assert.Equal(new[] { "Exit:Station" }, rec.Take());
        // The volume's recorder was not emptied after the two middle steps, so it holds both Stays
        // as well as the Exit.
        Assert.Equal(new[] { "Stay:Runner", "Stay:Runner", "Exit:Runner" }, volRec.Take());

        loop.Step(Frame);
        Assert.Empty(rec.Take());
    }

    /// <summary>
    /// Each row takes away one condition while the shapes fully overlap: first the body, then the
    /// trigger flag.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NoEventsWithoutABodyOrATrigger(bool withBody, bool volumeIsTrigger)
    {
        using var loop = GameLoop.CreateHeadless();
        var volume = Volume("plain");
        volume.GetComponent<BoxCollider>()!.IsTrigger = volumeIsTrigger;
        var runner = Runner("box", Vector3.Zero, withBody);
        loop.StepFrames(3, Frame);
        Assert.Empty(runner.GetComponent<TriggerRecorder>()!.Calls);
        Assert.Empty(volume.GetComponent<TriggerRecorder>()!.Calls);
    }

    [Fact]
    public void BodyOnAParentHearsItsChildCollider()
    {
        using var loop = GameLoop.CreateHeadless();
        Volume("plain");
        var body = new GameObject("Player");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var bodyRec = body.AddComponent<TriggerRecorder>();
        // The child has a collider but no body of its own, so the contact depends on the parent's
        // Rigidbody; parenting is done before the step so that the pair is first seen that way.
        var child = Runner("sphere", Vector3.Zero, withBody: false);
        child.Transform.SetParent(body.Transform);
        loop.Step(Frame);
        Assert.Equal(new[] { "Enter:Station" }, bodyRec.Calls);
        Assert.Equal(new[] { "Enter:Station" }, child.GetComponent<TriggerRecorder>()!.Calls);
    }

    [Fact]
    public void ACopiedRunnerHasContactsOfItsOwn()
    {
        using var loop = GameLoop.CreateHeadless();
        var volume = Volume("plain");
        var original = Runner("box", Vector3.Zero);
        // Copied before any step, so the original has no contact yet. The two runners overlap as
        // well, but neither is a trigger, so they record nothing of each other.
        var copy = GameObject.Instantiate(original);
        copy.Name = "Rival";
        loop.Step(Frame);
        Assert.Equal(new[] { "Enter:Station" }, original.GetComponent<TriggerRecorder>()!.Take());
        Assert.Equal(new[] { "Enter:Station" }, copy.GetComponent<TriggerRecorder>()!.Take());
        // Sorted because the test does not depend on which runner the volume meets first.
        Assert.Equal(new[] { "Enter:Rival", "Enter:Runner" }, volume.GetComponent<TriggerRecorder>()!.Calls.Order());
    }

    [Fact]
    public void FastRunnerCannotTunnelThroughAThinVolume()
    {
        using var loop = GameLoop.CreateHeadless();
        var thin = new GameObject("Station");
        var box = thin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.2f, 2f, 2f);
        // Off the runner's path: the sweep must not report what the runner never passed through.
        var aside = new GameObject("Aside");
        var asideBox = aside.AddComponent<BoxCollider>();
        asideBox.IsTrigger = true;
        asideBox.Size = new Vector3(0.2f, 2f, 2f);
        aside.Transform.Position = new Vector3(0f, 0f, 3f);

        // Contact needs the runner within 0.1 + 0.25 = 0.35 of the volume's centre, and it stands
        // at -2.5 before and 2.5 after, so only the path between touches.
        var runner = Runner("box", new Vector3(-2.5f, 0f, 0f));
        var rec = runner.GetComponent<TriggerRecorder>()!;
        loop.Step(Frame);
        runner.Transform.Position = new Vector3(2.5f, 0f, 0f);
        loop.Step(Frame);
        // The crossing yields Enter in its own frame and Exit in the next, though the runner never
        // rested inside.
        Assert.Equal(new[] { "Enter:Station" }, rec.Take());
        loop.Step(Frame);
        Assert.Equal(new[] { "Exit:Station" }, rec.Take());
        loop.Step(Frame);
        Assert.Empty(rec.Take());
    }

    [Fact]
    public void MovingVolumePastAStillRunnerIsSweptToo()
    {
        using var loop = GameLoop.CreateHeadless();
        var runner = Runner("sphere", Vector3.Zero);
        var volume = Volume("plain");
        volume.GetComponent<BoxCollider>()!.Size = new Vector3(0.1f, 1f, 1f);
        volume.Transform.Position = new Vector3(-3f, 0f, 0f);
        // This step fixes the volume at -3, so the jump to 3 has a starting point to be swept
        // from.
        loop.Step(Frame);
        volume.Transform.Position = new Vector3(3f, 0f, 0f);
        loop.Step(Frame);
        Assert.Equal(new[] { "Enter:Station" }, runner.GetComponent<TriggerRecorder>()!.Calls);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void LeavingTheWorldEndsTheContact(string how)
    {
        using var loop = GameLoop.CreateHeadless();
        var volume = Volume("plain");
        var runner = Runner("box", Vector3.Zero);
        var rec = runner.GetComponent<TriggerRecorder>()!;
        loop.Step(Frame);
        Assert.Equal(new[] { "Enter:Station" }, rec.Take());

        switch (how)
        {
            case "deactivate": volume.SetActive(false); break;
            case "disable collider": volume.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: GameObject.Destroy(volume); break;
        }

        // One step is not enough for all three ways of leaving, since a destroyed volume is still
        // there for the first.
        loop.Step(Frame);
        loop.Step(Frame);
        // Destruction lands at the end of the frame, so that frame still sees one more Stay.
        Assert.Equal(new[] { "Exit:Station" }, rec.Take().Where(c => !c.StartsWith("Stay")));
        if (how == "disable collider")
        {
            // The volume's object is still active, so its own behaviours hear the end too.
            Assert.Equal(new[] { "Enter:Runner", "Exit:Runner" }, volume.GetComponent<TriggerRecorder>()!.Calls);
        }

        // Checks the world's own bookkeeping as well: the pair must be gone, not merely silent.
        Assert.Equal(0, PhysicsWorld.Instance.ContactCount);
    }

    [Fact]
    public void HandlersMayDestroyAndDisableCollidersMidDispatch()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var first = Volume("plain", "First");
        var second = Volume("plain", "Second");
        var runner = Runner("box", Vector3.Zero);
        var rec = runner.GetComponent<TriggerRecorder>()!;
        // Whichever volume is met first removes both: the other's Enter must never arrive, nor an Exit for it.
        rec.OnEnter = other =>
        {
            // The handler changes the world in three ways while calls are still being delivered:
            // the other volume is deactivated, and the met one is both marked for destruction and
            // loses its collider.
            var rest = other.GameObject == first ? second : first;
            rest.SetActive(false);
            GameObject.Destroy(other.GameObject);
            other.Enabled = false;
        };

        loop.Step(Frame);
        var calls = rec.Take();
        // Enter and Exit both arrive within the single step. Either volume may come first, so the
        // expected Exit is built from the Enter that was recorded.
        Assert.Equal(2, calls.Count);
        Assert.StartsWith("Enter:", calls[0]);
        Assert.Equal(calls[0].Replace("Enter:", "Exit:"), calls[1]);
        loop.StepFrames(3, Frame);
        Assert.Empty(rec.Calls);
        Assert.Empty(log.Errors);
        Assert.Equal(0, PhysicsWorld.Instance.ContactCount);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndOthersStillHear()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var volume = Volume("plain");
        var runner = Runner("box", Vector3.Zero);
        // The recorder notes its own call and then throws from the callback; the volume must still
        // get its Enter, and the message must reach the log.
        runner.GetComponent<TriggerRecorder>()!.OnEnter = _ => throw new InvalidOperationException("boom");
        loop.Step(Frame);
        Assert.Equal(new[] { "Enter:Runner" }, volume.GetComponent<TriggerRecorder>()!.Calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void IgnoredLayersNeverMeet()
    {
        using var loop = GameLoop.CreateHeadless();
        // The pair is ignored as (8, 9) and released below as (9, 8), so the rule must hold in
        // either order. After the release an Enter arrives although nothing has moved.
        Physics.IgnoreLayerCollision(8, 9);
        var volume = Volume("plain");
        volume.Layer = 8;
        var runner = Runner("box", Vector3.Zero);
        runner.Layer = 9;
        loop.Step(Frame);
        Assert.Empty(runner.GetComponent<TriggerRecorder>()!.Calls);

        Physics.IgnoreLayerCollision(9, 8, false);
        loop.Step(Frame);
        Assert.Equal(new[] { "Enter:Station" }, runner.GetComponent<TriggerRecorder>()!.Calls);
    }

    [Fact]
    public void ANewWorldForgetsTheLayerMatrix()
    {
        // The using ends the first loop at once, so the setting was made in a world that is gone
        // before the next is created.
        using (GameLoop.CreateHeadless()) Physics.IgnoreLayerCollision(3, 4);
        using var loop = GameLoop.CreateHeadless();
        new GameObject("Probe").AddComponent<SphereCollider>();
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
    }

    [Fact]
    public void GravityPullsANonKinematicBodyIntoAVolumeBelow()
    {
        using var loop = GameLoop.CreateHeadless();
        var floor = Volume("plain", "Floor");
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(10f, 0.2f, 10f);
        var ball = Runner("sphere", new Vector3(0f, 2f, 0f));
        var body = ball.GetComponent<Rigidbody>()!;
        // The helper makes bodies kinematic, so this must be switched off for gravity to move the
        // ball.
        body.IsKinematic = false;
        body.UseGravity = true;
        loop.RunFor(1f, Frame);
        // The floor's underside is at -0.1, so ending below -1 shows that a trigger reports the
        // ball without holding it up.
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.Contains("Enter:Floor", ball.GetComponent<TriggerRecorder>()!.Calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_fast_runner_meets_every_volume_of_a_row_along_any_axis(int axis)
    {
        using var loop = GameLoop.CreateHeadless();
        var along = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        // Gives 3 - 2.8 = 0.2 along the chosen axis and 3 on the other two.
        var thin = Vector3.One * 3f - along * 2.8f;
        // Centres stand at 1, 3, 5 and so on to 79, leaving a gap of 1.8 between neighbours.
        for (var i = 0; i < 40; i++)
        {
            var station = Volume("plain", "Station" + i);
            station.GetComponent<BoxCollider>()!.Size = thin;
            station.Transform.Position = along * (i * 2f + 1f);
        }

        // Starts at -1, clear of the first volume, and after 170 moves of 0.5 ends at 84, past the
        // last one's far face at 79.1.
        var runner = Runner("sphere", -along);
        loop.Step(Frame);
        // 0.5 a frame: faster than a 0.2 volume is thick, so the sweep is what finds most of them.
        for (var f = 0; f < 170; f++)
        {
            runner.Transform.Position += along * 0.5f;
            loop.Step(Frame);
        }

        var enters = runner.GetComponent<TriggerRecorder>()!.Calls.Where(c => c.StartsWith("Enter:")).ToList();
        // Comparing the ordered list catches a missed volume, a repeated Enter and a wrong order
        // at once.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "Enter:Station" + i), enters);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("resized")]
    [InlineData("parent moved")]
    public void A_volume_without_a_body_changed_by_code_is_met_where_it_now_stands(string change)
    {
        using var loop = GameLoop.CreateHeadless();
        var holder = new GameObject("Holder");
        var station = Volume("plain");
        station.Transform.SetParent(holder.Transform, false);
        station.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var runner = Runner("sphere", Vector3.Zero);
        // Quiet frames let the world take in the volume at x = 10 first, so the test fails if that
        // old place is kept after the change.
        loop.StepFrames(3, Frame);
        Assert.Empty(runner.GetComponent<TriggerRecorder>()!.Take());

        switch (change)
        {
            case "moved":
                station.Transform.LocalPosition = Vector3.Zero;
                break;
            case "resized":
                // Half of 21 is 10.5, so the box now spans -0.5 to 20.5 on x and covers the runner
                // while its transform stays put.
                station.GetComponent<BoxCollider>()!.Size = new Vector3(21f, 1f, 1f);
                break;
            default:
                // The station's local position is unchanged; only the parent's -10 brings it to 10
                // - 10 = 0.
                holder.Transform.Position = new Vector3(-10f, 0f, 0f);
                break;
        }

        loop.Step(Frame);
        Assert.Equal(new[] { "Enter:Station" }, runner.GetComponent<TriggerRecorder>()!.Take());
    }
}
