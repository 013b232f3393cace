using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmora.Engine;
using Pelmora.Engine.Physics;

namespace Pelmora.Bench;

/// <summary>
/// One headless frame of trigger detection: a level's two runners passing a long row of station volumes, and a
/// crowded scene where every collider moves every frame (the sweep runs for all of them). Budget per frame, the
/// whole headless step included: the runner case under 0.1 ms, the crowd under 1 ms, and no more than a few
/// hundred bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Frame = 1f / 60f;

    private GameLoop _loop = null!;
    private Transform[] _movers = Array.Empty<Transform>();
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private int _hits;

    [GlobalSetup(Target = nameof(TwoRunnersPast200Volumes))]
    public void SetupRunners()
    {
        _loop = GameLoop.CreateHeadless();
        for (var i = 0; i < 200; i++)
        {
            var station = new GameObject("Station" + i);
            var box = station.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 3f, 0.2f);
            station.Transform.Position = new Vector3(0f, 0f, i * 5f);
            station.AddComponent<Counter>().Owner = this;
        }

        _movers = new Transform[2];
        _velocities = new Vector3[2];
        for (var i = 0; i < 2; i++)
        {
            var runner = new GameObject("Runner" + i);
            runner.AddComponent<Rigidbody>().IsKinematic = true;
            var capsule = runner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.6f;
            runner.Transform.Position = new Vector3(i * 1.5f - 0.75f, 0f, 0f);
            _movers[i] = runner.Transform;
            // Fast enough to cross a 0.2 volume between frames: the sweep has work to do.
            _velocities[i] = new Vector3(0f, 0f, 30f);
        }

        _loop.Step(Frame);
    }

    [GlobalSetup(Target = nameof(FiveHundredMovingColliders))]
    public void SetupCrowd()
    {
        _loop = GameLoop.CreateHeadless();
        var random = new Random(7);
        const int count = 500;
        _movers = new Transform[count];
        _velocities = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("Body" + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 60f, 0f, random.NextSingle() * 60f);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            if (i % 2 == 0) go.AddComponent<Rigidbody>().IsKinematic = true;
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = i % 4 < 2;
            _movers[i] = go.Transform;
            _velocities[i] = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 12f;
        }

        _loop.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public int TwoRunnersPast200Volumes()
    {
        for (var i = 0; i < _movers.Length; i++)
        {
            var t = _movers[i];
            var p = t.Position + _velocities[i] * Frame;
            // Back to the start at the end of the row, so every iteration is a frame of the same kind.
            if (p.Z > 1000f) p.Z = 0f;
            t.Position = p;
        }

        _loop.Step(Frame);
        return _hits;
    }

    [Benchmark]
    public int FiveHundredMovingColliders()
    {
        for (var i = 0; i < _movers.Length; i++)
        {
            var t = _movers[i];
            var p = t.Position + _velocities[i] * Frame;
            // Bounce inside the field so the density stays the same.
            if (p.X < 0f || p.X > 60f) _velocities[i].X = -_velocities[i].X;
            if (p.Z < 0f || p.Z > 60f) _velocities[i].Z = -_velocities[i].Z;
            t.Position = p;
        }

        _loop.Step(Frame);
        return _movers.Length;
    }

    private sealed class Counter : Behaviour, ITriggerEnterHandler
    {
        public PhysicsBench? Owner { get; set; }

        public void OnTriggerEnter(Collider other)
        {
            if (Owner is not null) Owner._hits++;
        }
    }
}
