/*
 * Checks the life of a particle system: how many particles are born, when they die, and how
 * playing, pausing, stopping and copying behave. Emitter builds a system whose particles stay put
 * and live long, so the live count equals the number emitted and can be worked out from rate,
 * bursts and time. Tests adjust the returned system before the first step, then advance the loop
 * in eighths of a second and compare counts, states or positions. Time scale and world gravity are
 * static engine state that belongs to the loop each test creates first.
 */
using System.Numerics;
using Pelmora.Engine.Particles;

namespace Pelmora.Engine.Tests.Particles;

public class ParticleSystemTests
{
    // Steps of 1/8 s add up exactly in floats, so counts at cycle edges are not left to rounding.
    private const float Frame = 0.125f;

    /// <summary>A still, long-lived emitter: every particle it ever emitted is still counted.</summary>
    private static ParticleSystem Emitter(float rate, bool loop = true, float duration = 1f, float delay = 0f,
        int max = 10000, float lifetime = 100f, bool playOnAwake = true, params Burst[] bursts)
    {
        var go = new GameObject("Emitter");
        // Inactive while being configured, because activating an object plays its systems at once
        // when they play on awake. The settings must be complete before that happens.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.Main;
        m.Loop = loop;
        m.Duration = duration;
        m.StartDelay = delay;
        m.MaxParticles = max;
        m.StartLifetime = lifetime;
        m.StartSpeed = 0f;
        m.PlayOnAwake = playOnAwake;
        ps.Emission.RateOverTime = rate;
        ps.Emission.SetBursts(bursts);
        // Without a shape or start speed, particles are born at the emitter's origin and stay
        // there, which the position tests rely on.
        ps.Shape.Enabled = false;
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Eight frames make one second. The looping burst runs 20 frames, 2.5 s, so cycles begin at 0,
    /// 1 and 2 s and give 3 × 5. The repeated burst fires at 0, 0.25 and 0.5 s for 3 × 4. A 0.5 s
    /// delay leaves half of the second at 10 per second, giving 5.
    /// </summary>
    public static TheoryData<string, float, bool, float, float, Burst[], int, int> EmissionCases => new()
    {
        // name, rate, loop, duration, delay, bursts, frames, expected count
        { "rate over one second", 10f, true, 1f, 0f, Array.Empty<Burst>(), 8, 10 },
        { "rate over half a second", 10f, true, 1f, 0f, Array.Empty<Burst>(), 4, 5 },
        { "burst at time zero fires on the first frame", 0f, true, 1f, 0f, new[] { new Burst(0f, 5) }, 1, 5 },
        { "burst at 0.5 s not yet due", 0f, true, 1f, 0f, new[] { new Burst(0.5f, 7) }, 3, 0 },
        { "burst at 0.5 s due", 0f, true, 1f, 0f, new[] { new Burst(0.5f, 7) }, 4, 7 },
        { "repeated burst, three cycles", 0f, true, 2f, 0f, new[] { new Burst(0f, 4, 3, 0.25f) }, 8, 12 },
        { "looping burst fires every cycle", 0f, true, 1f, 0f, new[] { new Burst(0f, 5) }, 20, 15 },
        { "non-looping rate stops at the duration", 10f, false, 1f, 0f, Array.Empty<Burst>(), 24, 10 },
        { "start delay holds emission back", 10f, true, 1f, 0.5f, Array.Empty<Burst>(), 8, 5 },
        { "rate and burst together", 4f, true, 1f, 0f, new[] { new Burst(0.25f, 3) }, 8, 7 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Emission_counts_follow_rate_bursts_loops_and_delay(string name, float rate, bool looping, float duration, float delay,
        Burst[] bursts, int frames, int expected)
    {
        using var loop = GameLoop.CreateHeadless();
        var ps = Emitter(rate, looping, duration, delay, bursts: bursts);
        loop.StepFrames(frames, Frame);
        Assert.True(expected == ps.ParticleCount, $"{name}: expected {expected}, got {ps.ParticleCount}");
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_used_up_and_the_cap_holds()
    {
        using var loop = GameLoop.CreateHeadless();
        var ps = Emitter(0f, duration: 5f, lifetime: 1f, bursts: new[] { new Burst(0f, 10) });
        // Seven frames make 0.875 s of a one-second life. The eighth reaches exactly 1 s, and the
        // particles are gone in that same frame.
        loop.StepFrames(7, Frame);
        Assert.Equal(10, ps.ParticleCount);
        loop.Step(Frame);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "a looping system keeps playing with nothing alive");

        // A second at this rate would give 1000 particles, so the cap decides the count. An
        // explicit Emit is held to the same limit.
        var capped = Emitter(1000f, max: 50);
        loop.StepFrames(8, Frame);
        Assert.Equal(50, capped.ParticleCount);
        capped.Emit(10);
        Assert.Equal(50, capped.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, 10, true)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, 0, false)]
    public void Stop_either_lets_particles_live_out_or_clears_them(ParticleSystemStopBehavior how, int alive, bool stillPlaying)
    {
        using var loop = GameLoop.CreateHeadless();
        var ps = Emitter(10f, lifetime: 2f);
        loop.StepFrames(8, Frame);
        Assert.Equal(10, ps.ParticleCount);

        // Emission ends at once in both modes. The system still counts as playing while particles
        // remain, so only the clearing mode reports it as not playing straight away.
        ps.Stop(stopBehavior: how);
        Assert.False(ps.IsEmitting);
        Assert.Equal(alive, ps.ParticleCount);
        Assert.Equal(stillPlaying, ps.IsPlaying);
        loop.StepFrames(4, Frame);
        Assert.True(ps.ParticleCount <= alive, "no particle is born after Stop");

        // The survivors die on schedule and the system then counts as stopped.
        loop.StepFrames(16, Frame);
        // Twenty frames, 2.5 s, have passed since Stop, longer than the 2 s life of even the last
        // particle born.
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        // A stopped system can be played again and emits at its full rate from the start: 10 in
        // the next second.
        ps.Play();
        loop.StepFrames(8, Frame);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_the_particles_and_Play_resumes()
    {
        using var loop = GameLoop.CreateHeadless();
        // Eight per second is one particle per frame, which makes the counts below easy to follow.
        // The start speed is set so that a freeze can be told from a particle that never moves.
        var ps = Emitter(8f);
        ps.Main.StartSpeed = 1f;
        ps.Shape.Enabled = true;
        loop.StepFrames(4, Frame);
        var count = ps.ParticleCount;
        var first = ps.Particles[0].Position;
        ps.Pause();
        loop.StepFrames(8, Frame);
        Assert.False(ps.IsPlaying);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(first, ps.Particles[0].Position);
        ps.Play();
        loop.StepFrames(4, Frame);
        Assert.True(ps.IsPlaying);
        // Four frames after resuming add four. The eight paused frames must not be made up for in
        // a burst.
        Assert.Equal(count + 4, ps.ParticleCount);
        Assert.NotEqual(first, ps.Particles[0].Position);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    public void A_non_looping_system_finishes_once_and_applies_its_stop_action(ParticleSystemStopAction action)
    {
        using var loop = GameLoop.CreateHeadless();
        // The particles die at 0.5 s but the cycle lasts 1 s, so an empty system must still play
        // through frame 7 and finish on frame 8.
        var ps = Emitter(0f, loop: false, duration: 1f, lifetime: 0.5f, bursts: new[] { new Burst(0f, 3) });
        ps.StopAction = action;
        var stops = 0;
        ps.Stopped += _ => stops++;

        loop.StepFrames(7, Frame);
        Assert.True(ps.IsPlaying, "the cycle has not run out yet");
        Assert.Equal(0, stops);
        loop.Step(Frame);
        Assert.Equal(1, stops);
        Assert.False(ps.IsPlaying);

        var go = ps.GameObject;
        switch (action)
        {
            case ParticleSystemStopAction.None:
                Assert.True(go.ActiveSelf);
                Assert.False(go.IsDestroyed);
                break;
            case ParticleSystemStopAction.Disable:
                Assert.False(go.ActiveSelf);
                Assert.False(go.IsDestroyed);
                break;
            case ParticleSystemStopAction.Destroy:
                Assert.True(go.IsDestroyed);
                break;
        }

        // Another second shows that the event does not repeat once the system has finished,
        // whatever happened to its object.
        loop.StepFrames(8, Frame);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Activating_an_object_plays_its_systems_that_play_on_awake_and_replays_after_a_disable()
    {
        using var loop = GameLoop.CreateHeadless();
        var effect = new GameObject("UpEffect");
        effect.SetActive(false);
        var ps = effect.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = 0.25f;
        ps.Main.StopAction = ParticleSystemStopAction.Disable;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new Burst(0f, 4));
        var child = new GameObject("Manual");
        child.Transform.SetParent(effect.Transform, false);
        var manual = child.AddComponent<ParticleSystem>();
        manual.Main.PlayOnAwake = false;
        manual.Emission.RateOverTime = 8f;

        // Nothing may play or emit while the object is inactive, even with the loop running.
        loop.StepFrames(4, Frame);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        effect.SetActive(true);
        // Activation starts the system before any step. The child opted out of play on awake, so
        // it stays idle although it was activated as well.
        Assert.True(ps.IsPlaying);
        Assert.False(manual.IsPlaying);
        loop.Step(Frame);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(0, manual.ParticleCount);

        // Playing the parent plays its children with it.
        ps.Play();
        Assert.True(manual.IsPlaying);

        // Played out, it switched itself off; switching it on again starts it afresh.
        loop.StepFrames(4, Frame);
        // Five frames since activation make 0.625 s, past the 0.5 s duration, and the burst's 0.25
        // s lives are over, so the Disable action has been applied.
        Assert.False(effect.ActiveSelf);
        effect.SetActive(true);
        loop.Step(Frame);
        Assert.True(ps.IsPlaying);
        // Exactly 4 again: the time-zero burst fires anew after reactivation, with nothing left
        // from the earlier run.
        Assert.Equal(4, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void Moving_the_object_carries_local_particles_and_leaves_world_particles_behind(ParticleSystemSimulationSpace space, float expectedWorldX)
    {
        using var loop = GameLoop.CreateHeadless();
        var ps = Emitter(0f, bursts: new[] { new Burst(0f, 1) });
        // Set after activation but before the first step, so the burst's particle is already born
        // in the chosen space.
        ps.Main.SimulationSpace = space;
        loop.Step(Frame);
        Assert.Equal(1, ps.ParticleCount);

        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        loop.Step(Frame);
        var p = ps.Particles[0].Position;
        // Position is given in the simulation space, so a local particle must go through the
        // transform before world values are compared.
        var world = space == ParticleSystemSimulationSpace.World ? p : ps.Transform.TransformPoint(p);
        Assert.Equal(expectedWorldX, world.X, 4);

        // Gravity pulls down in the world either way, even when the object is turned over.
        ps.Main.GravityModifier = 1f;
        // After a half turn about Z, the object's own down points up in the world. Gravity applied
        // in local axes without conversion would lift a local particle here. The starting height
        // is read after the turn, so only the fall is measured.
        ps.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        var before = WorldY(ps, space);
        // Half a second at 9.81 is a drop of well over 1 unit, so the 0.5 margin leaves room for
        // the step-wise integration.
        loop.StepFrames(4, Frame);
        Assert.True(WorldY(ps, space) < before - 0.5f, "the particle did not fall");
    }

    /// <summary>
    /// Gives one comparable height for both spaces, taken from the first live particle, so at least
    /// one must be alive.
    /// </summary>
    private static float WorldY(ParticleSystem ps, ParticleSystemSimulationSpace space)
    {
        var p = ps.Particles[0].Position;
        return space == ParticleSystemSimulationSpace.World ? p.Y : ps.Transform.TransformPoint(p).Y;
    }

    [Fact]
    public void Moving_particles_follow_the_shape_direction_and_speed()
    {
        using var loop = GameLoop.CreateHeadless();
        var ps = Emitter(0f, bursts: new[] { new Burst(0f, 20) });
        ps.Shape.Enabled = true;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Radius = 0f;
        ps.Shape.Angle = 20f;
        // Pitching by -90° turns the cone's forward axis, +Z, to point straight up.
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.Main.StartSpeed = 2f;
        loop.Step(Frame);
        Assert.Equal(20, ps.ParticleCount);
        foreach (var p in ps.Particles.ToArray())
        {
            // With speed 2, Y divided by 2 is the cosine of the angle from straight up. The limit
            // uses 20.5°, half a degree of slack for rounding.
            Assert.Equal(2f, p.Velocity.Length(), 3);
            // Turned to point up, every particle leaves upwards within the cone's 20°.
            Assert.True(p.Velocity.Y / 2f >= MathF.Cos(20.5f * Mathf.Deg2Rad), $"velocity {p.Velocity}");
        }
    }

    [Fact]
    public void A_copied_effect_has_its_own_settings_and_particles()
    {
        using var loop = GameLoop.CreateHeadless();
        var ps = Emitter(8f);
        ps.GameObject.AddComponent<ParticleSystemRenderer>();
        loop.StepFrames(4, Frame);
        var copy = GameObject.Instantiate(ps);
        copy.Main.MaxParticles = 2;
        copy.Emission.RateOverTime = 80f;
        // The copy's changes must not show in the source. Shared settings objects would make both
        // of these fail.
        Assert.Equal(10000, ps.Main.MaxParticles);
        Assert.Equal(8f, ps.Emission.RateOverTime.Constant);
        loop.StepFrames(4, Frame);
        // The copy's rate of 80 runs into its own cap of 2, while the original goes from 4 to 8 at
        // one particle per frame.
        Assert.Equal(2, copy.ParticleCount);
        Assert.Equal(8, ps.ParticleCount);
        // With a shared mesh, each renderer would overwrite the other's quads.
        Assert.NotSame(ps.GetComponent<ParticleSystemRenderer>()!.Mesh, copy.GetComponent<ParticleSystemRenderer>()!.Mesh);
    }

    /// <summary>
    /// One real second at 10 per second gives 10 × time scale × simulation speed; with unscaled
    /// time, the time scale drops out.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 10)]
    [InlineData(0f, false, 1f, 0)] // the game is paused: effects on game time freeze
    [InlineData(0f, true, 1f, 10)] // ...unless they run on real time
    [InlineData(0.5f, false, 1f, 5)]
    [InlineData(1f, false, 2f, 20)] // simulation speed runs the effect faster
    public void Effects_run_on_game_time_unless_told_to_use_real_time(float timeScale, bool unscaled, float speed, int expected)
    {
        using var loop = GameLoop.CreateHeadless();
        var ps = Emitter(10f, duration: 10f);
        ps.Main.UseUnscaledTime = unscaled;
        ps.Main.SimulationSpeed = speed;
        // Set after the loop is created, since a new world puts the scale back to 1.
        Time.TimeScale = timeScale;
        loop.StepFrames(8, Frame);
        Assert.Equal(expected, ps.ParticleCount);
    }
}
