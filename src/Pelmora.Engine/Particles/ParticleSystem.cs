/*
 * Runs one particle effect: a pool of particles, a play state and a set of tunable modules. Play,
 * or OnEnable when PlayOnAwake is set, starts a cycle; Update then calls Step, which emits through
 * EmitOverTime and FireBursts, ages and moves the particles, and calls Finish once emission has
 * ended and nothing is alive. Births go through Emit to Spawn, which takes a point and direction
 * from ShapePoint. Live particles occupy the first _count slots of _particles, and the random
 * draws come from one seeded generator, so their order is part of the result.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>
/// Emits and moves particles for its object; a <see cref="ParticleSystemRenderer"/> on the same object draws
/// them. Visual randomness comes from the system's own generator so effects never disturb
/// <see cref="GameRandom"/> and a run replays the same way.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private static int _seedCounter;

    private Random _random = new(0);
    /// <summary>
    /// The length is the particle cap as of the last EnsureCapacity; slots from _count on hold
    /// stale data.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _cycleTime;
    private float _delayLeft;
    /// <summary>
    /// The fraction of a particle still owed by the rate, carried from step to step.
    /// </summary>
    private float _emitCarry;
    /// <summary>
    /// How often each burst has fired in the current cycle, by its index in Emission.Bursts.
    /// </summary>
    private int[] _burstFired = Array.Empty<int>();

    public MainModule Main { get; private set; } = new();

    public EmissionModule Emission { get; private set; } = new();

    public ShapeModule Shape { get; private set; } = new();

    public VelocityOverLifetimeModule VelocityOverLifetime { get; private set; } = new();

    public ColorOverLifetimeModule ColorOverLifetime { get; private set; } = new();

    public SizeOverLifetimeModule SizeOverLifetime { get; private set; } = new();

    public RotationOverLifetimeModule RotationOverLifetime { get; private set; } = new();

    public TextureSheetAnimationModule TextureSheetAnimation { get; private set; } = new();

    /// <summary>Played and not finished: still emitting, or stopped with particles still alive.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>
    /// Also true during the start delay, since _emitting is set as soon as play begins.
    /// </summary>
    public bool IsEmitting => _playing && _emitting && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Not playing, not paused and nothing alive.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    public ParticleSystemStopAction StopAction
    {
        get => Main.StopAction;
        set => Main.StopAction = value;
    }

    /// <summary>The live particles, oldest first until some die (removal swaps the last one in).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Raised once when a played system has finished (nothing left to emit, nothing alive).</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>The simulation step of this frame, on the clock the system runs on.</summary>
    private float FrameDelta => (Main.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime) * MathF.Max(0f, Main.SimulationSpeed);

    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        ForSelfAndChildren(withChildren, stopBehavior == ParticleSystemStopBehavior.StopEmitting
            ? static ps => ps.StopSelf(false)
            : static ps => ps.StopSelf(true));
    }

    /// <summary>Freezes the particles where they are; <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true)
    {
        // An idle system stays unpaused, so IsStopped remains true for it; loose particles from
        // Emit can be paused even though nothing plays.
        ForSelfAndChildren(withChildren, static ps => ps._paused = ps._playing || ps._count > 0);
    }

    public void Clear(bool withChildren = true)
    {
        // Does not finish the system itself: one that had stopped emitting raises Stopped on its
        // next step.
        ForSelfAndChildren(withChildren, static ps => ps._count = 0);
    }

    /// <summary>Emits particles now, whether or not the system plays; they live out their lives either way.</summary>
    public void Emit(int count)
    {
        // The pool may still be empty if the system has never played, and MaxParticles may have
        // changed since. Particles beyond the cap are dropped, not queued.
        EnsureCapacity();
        var world = Main.SimulationSpace == ParticleSystemSimulationSpace.World;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(world);
    }

    /// <summary>Advances the system by <paramref name="seconds"/> at once, as a frame would.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f) return;
        // One single step, regardless of pause and SimulationSpeed. Particles born in it are aged
        // by the whole of it, so a step longer than their lifetime kills them at once.
        Step(seconds);
    }

    protected override void Awake()
    {
        var n = System.Threading.Interlocked.Increment(ref _seedCounter);
        // The name gives different objects different seeds, and the counter separates systems that
        // share a name. Creating the same systems in the same order after ResetSeeds gives the
        // same seeds.
        _random = new Random(unchecked(StableHash(GameObject.Name) * 31 + n));
    }

    protected override void OnEnable()
    {
        if (Main.PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        // An inactive effect keeps nothing: turning it on again starts it afresh.
        _playing = _emitting = _paused = false;
        // Finish is not called, so disabling raises no Stopped event and runs no stop action.
        _count = 0;
    }

    protected override void Update()
    {
        // Particles from Emit keep moving without play, so a live count is enough to go on.
        if (_paused || (!_playing && _count == 0)) return;
        var dt = FrameDelta;
        if (dt > 0f) Step(dt);
    }

    private protected override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        // Each module is replaced by a copy, so tuning the clone leaves the source's settings
        // alone. A new module needs its own line here.
        Main = Main.Copy();
        Emission = Emission.Copy();
        Shape = Shape.Copy();
        VelocityOverLifetime = VelocityOverLifetime.Copy();
        ColorOverLifetime = ColorOverLifetime.Copy();
        SizeOverLifetime = SizeOverLifetime.Copy();
        RotationOverLifetime = RotationOverLifetime.Copy();
        TextureSheetAnimation = TextureSheetAnimation.Copy();
        // An empty pool makes the clone allocate its own on first use. Cycle time, delay and carry
        // need no reset, because PlaySelf sets them.
        _particles = Array.Empty<Particle>();
        _burstFired = Array.Empty<int>();
        _count = 0;
        _playing = _emitting = _paused = false;
        // Subscribers belong to the source system and must not hear from the clone.
        Stopped = null;
    }

    /// <summary>Makes the seeds of the next systems start over, so a fresh world replays identically.</summary>
    internal static void ResetSeeds() => _seedCounter = 0;

    internal static int SeedsHandedOut => _seedCounter;

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            // A paused run resumes where it was; if only loose particles were paused, a new run
            // starts below.
            if (_playing) return;
        }

        // Playing an emitting system changes nothing. One that is merely dying out starts a new
        // cycle and keeps its remaining particles.
        if (_playing && _emitting) return;
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        // The random number is drawn even for a constant delay, so the later draws do not depend
        // on the mode.
        _delayLeft = MathF.Max(0f, Main.StartDelay.Evaluate(NextFloat()));
        ResetBursts();
        if (Main.Prewarm && Main.Loop && Main.Duration > 0f)
        {
            // A looping effect that should look as if it had been running: one whole cycle, in small steps.
            var delay = _delayLeft;
            // The delay is set aside, or it would swallow some or all of the warm-up; it is put
            // back afterwards and holds up further emission while the warmed particles keep
            // moving.
            _delayLeft = 0f;
            const int steps = 30;
            for (var i = 0; i < steps; i++) Step(Main.Duration / steps);
            _delayLeft = delay;
        }
    }

    private void StopSelf(bool clear)
    {
        if (!_playing && !_paused && _count == 0) return;
        _emitting = false;
        _paused = false;
        if (clear) _count = 0;
        // With particles left, Step calls Finish after the last one dies; otherwise no later step
        // might do it.
        if (_count == 0) Finish();
    }

    private void Step(float dt)
    {
        // Born first, then aged: a burst at the start of a frame is one frame old at its end, so a particle
        // lives exactly its lifetime of simulated time.
        if (_playing && _emitting) EmitOverTime(dt);
        Age(dt);
        // Checked after ageing, so the system finishes in the same step as its last death.
        if (_playing && !_emitting && _count == 0) Finish();
    }

    private void Finish()
    {
        var wasPlaying = _playing;
        _playing = false;
        _emitting = false;
        // Loose particles from Emit end without an event, because nothing was played. The flags
        // are cleared before the event, so a handler sees the system as not playing and may start
        // it again.
        if (!wasPlaying) return;
        Stopped?.Invoke(this);
        switch (Main.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                GameObject.Destroy(GameObject);
                break;
        }
    }

    private void Age(float dt)
    {
        var world = Main.SimulationSpace == ParticleSystemSimulationSpace.World;
        var gravity = Gravity * Main.GravityModifier;
        // Gravity points down in the world, but local particles move in the object's axes. For an
        // object rolled 180 degrees about Z, world down becomes local +Y.
        if (!world && gravity != Vector3.Zero) gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var vol = VelocityOverLifetime.Enabled ? VelocityOverLifetime : null;
        var rol = RotationOverLifetime.Enabled ? RotationOverLifetime : null;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.StartLifetime)
            {
                // The last live particle fills the gap, and i stays put so that the moved one is
                // still aged in this step.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            // Gravity builds up in p.Velocity, while the module's velocity goes into a copy;
            // adding it to p.Velocity would make it accelerate the particle.
            var v = p.Velocity;
            // The particle's stored numbers are reused on each step, so its drift stays steady
            // instead of jittering.
            if (vol is not null) v += new Vector3(vol.X.Evaluate(p.randomA), vol.Y.Evaluate(p.randomB), vol.Z.Evaluate(p.randomC));
            p.Position += v * dt;
            if (rol is not null) p.Rotation += rol.AngularVelocity.Evaluate(p.randomD) * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        if (_delayLeft > 0f)
        {
            // With a delay of 0.05 and steps of 0.02, two steps leave 0.01; the third uses that up
            // and emits for its remaining 0.01.
            if (dt <= _delayLeft)
            {
                _delayLeft -= dt;
                return;
            }

            dt -= _delayLeft;
            _delayLeft = 0f;
            // The first cycle's time-zero bursts belong to the moment the delay runs out.
            FireBursts(-1f, 0f);
        }
        else if (_cycleTime == 0f)
        {
            // The range excludes its start, so time-zero bursts need one that begins below zero.
            // Coming here again at cycle time 0 is harmless, as _burstFired already counts them.
            FireBursts(-1f, 0f);
        }

        // A zero duration would give slices of zero length, and a looping system would never leave
        // the loop.
        var duration = MathF.Max(Main.Duration, 0.0001f);
        while (dt > 0f)
        {
            var t0 = _cycleTime;
            // A step is cut at the cycle's end: 0.5 s with a duration of 0.2 runs as 0.2, 0.2 and
            // 0.1, so no cycle's bursts are skipped.
            var slice = MathF.Min(dt, duration - t0);
            var t1 = t0 + slice;
            dt -= slice;
            if (Emission.Enabled)
            {
                // At 10 per second, a slice of 0.25 s makes 2.5: two are born and 0.5 is carried,
                // so the next such slice yields three. A random rate is drawn once per slice, not
                // per particle.
                _emitCarry += MathF.Max(0f, Emission.RateOverTime.Evaluate(NextFloat())) * slice;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }

            FireBursts(t0, t1);
            _cycleTime = t1;
            if (t1 < duration) break;
            if (!Main.Loop)
            {
                // Only emission ends here; Step finishes the system once the particles are gone.
                _emitting = false;
                break;
            }

            _cycleTime = 0f;
            // The counts must be cleared before firing, or the new cycle's bursts would look
            // already spent.
            ResetBursts();
            FireBursts(-1f, 0f);
        }
    }

    /// <summary>Fires the bursts due in (t0, t1] of the cycle.</summary>
    private void FireBursts(float t0, float t1)
    {
        if (!Emission.Enabled) return;
        var bursts = Emission.Bursts;
        if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        for (var b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            var cycles = System.Math.Max(1, burst.CycleCount);
            var interval = MathF.Max(burst.RepeatInterval, 0.0001f);
            while (_burstFired[b] < cycles)
            {
                // A burst at 0.1 with interval 0.2 and three cycles fires at 0.1, 0.3 and 0.5.
                var at = burst.Time + _burstFired[b] * interval;
                // Leaving out t0 keeps a firing on the border of two slices from happening twice.
                // Firings that fall after the cycle's end are lost when the counts reset.
                if (at > t1 || at <= t0) break;
                _burstFired[b]++;
                // MathF.Round takes halves to the even number, so 2.5 gives 2; negative counts
                // become zero.
                Emit(System.Math.Max(0, (int)MathF.Round(burst.Count.Evaluate(NextFloat()))));
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != Emission.Bursts.Length) _burstFired = new int[Emission.Bursts.Length];
        else Array.Clear(_burstFired);
    }

    private void EnsureCapacity()
    {
        var max = System.Math.Max(0, Main.MaxParticles);
        if (_particles.Length == max) return;
        var grown = new Particle[max];
        // When the cap shrinks, the particles in the highest slots are dropped; when it grows, all
        // survive.
        _count = System.Math.Min(_count, max);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
        if (_burstFired.Length != Emission.Bursts.Length) _burstFired = new int[Emission.Bursts.Length];
    }

    private void Spawn(bool world)
    {
        ShapePoint(out var pos, out var dir);
        // Replays depend on the number and order of draws in this method and ShapePoint; adding or
        // moving one changes the particles that follow.
        var speed = Main.StartSpeed.Evaluate(NextFloat());
        if (world)
        {
            var t = Transform;
            if (Main.ScalingMode == ParticleSystemScalingMode.Shape) pos = Vector3.Transform(pos, t.Rotation) + t.Position;
            else pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
        }

        // The caller must have checked for room. The slot may hold a dead particle, so every field
        // is assigned below.
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = dir * speed;
        p.Age = 0f;
        // The floor keeps the lifetime positive, so age divided by lifetime stays defined.
        p.StartLifetime = MathF.Max(0.0001f, Main.StartLifetime.Evaluate(NextFloat()));
        p.StartSize = Main.StartSize.Evaluate(NextFloat());
        p.StartColor = Main.StartColor.Evaluate(NextFloat());
        p.Rotation = Main.StartRotation.Evaluate(NextFloat());
        p.randomA = NextFloat();
        p.randomB = NextFloat();
        p.randomC = NextFloat();
        p.randomD = NextFloat();
    }

    /// <summary>A birth point and direction in the object's local space.</summary>
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var s = Shape;
        if (!s.Enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }

        var thickness = Mathf.Clamp01(s.RadiusThickness);
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = RandomUnitVector();
                // Mirroring the lower half upwards keeps the directions evenly spread without
                // drawing again.
                if (s.ShapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                pos = dir * s.Radius * RadialFraction(thickness, 3);
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                var a = NextFloat() * MathF.Tau;
                var r = RadialFraction(thickness, 2);
                var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = ring * s.Radius * r;
                // Particles further out lean further out, up to the cone's angle at the rim.
                var spread = MathF.Tan(Mathf.Clamp(s.Angle, 0f, 89.9f) * Mathf.Deg2Rad);
                // At 25 degrees the spread is about 0.466, so a particle at the rim leans 25
                // degrees and one halfway out about 13. With no radius all births share one point,
                // so the lean gets its own draw.
                var lean = s.Radius > 0f ? r : NextFloat();
                dir = Vector3.Normalize(Vector3.UnitZ + ring * spread * lean);
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((NextFloat() - 0.5f) * s.Scale.X, (NextFloat() - 0.5f) * s.Scale.Y, (NextFloat() - 0.5f) * s.Scale.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
            {
                var a = NextFloat() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * s.Radius * RadialFraction(thickness, 2);
                break;
            }
            default:
                // The edge runs along X from -Radius to Radius and emits along +Y, not +Z.
                pos = new Vector3((NextFloat() * 2f - 1f) * s.Radius, 0f, 0f);
                dir = Vector3.UnitY;
                break;
        }

        if (s.Rotation != Vector3.Zero)
        {
            var q = Euler.ToQuaternion(s.Rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }

        // Added after the turn, so Position is measured in the object's axes and Rotation does not
        // swing it round.
        pos += s.Position;
    }

    /// <summary>Distance from the centre as a fraction of the radius, uniform over the shell between 1 - thickness and 1.</summary>
    private float RadialFraction(float thickness, int dimensions)
    {
        var inner = 1f - thickness;
        var innerPow = dimensions == 3 ? inner * inner * inner : inner * inner;
        // Drawing evenly in area or volume and then taking the root avoids crowding near the
        // centre. In two dimensions, thickness 0.2 gives inner 0.8 and a square of 0.64; a draw of
        // 0.5 makes 0.82, whose root is about 0.906. Thickness 0 gives 1.
        var u = innerPow + (1f - innerPow) * NextFloat();
        return dimensions == 3 ? MathF.Cbrt(u) : MathF.Sqrt(u);
    }

    private Vector3 RandomUnitVector()
    {
        // Equal slices of height cover equal areas on a sphere, so an even z with an even angle
        // favours no direction, whereas even latitude angles would crowd the poles.
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// NextDouble stays below 1, but the cast to float can round up to exactly 1.
    /// </summary>
    internal float NextFloat() => (float)_random.NextDouble();

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren) ForChildren(Transform, action);
    }

    private static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            // Descends whether or not this child has a system, so effects nested under plain
            // objects are reached too.
            ForChildren(child, action);
        }
    }

    /// <summary>FNV-1a: string hashes change between runs, this does not.</summary>
    private static int StableHash(string s)
    {
        var h = 2166136261u;
        // Mixes in whole UTF-16 units rather than bytes and relies on the product wrapping at 32
        // bits.
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return unchecked((int)h);
    }
}
