using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmora.Engine;
using Pelmora.Engine.Particles;
using Pelmora.Engine.Rendering;

namespace Pelmora.Bench;

/// <summary>
/// A busy battle moment: 20 looping effects of about 200 particles each, simulated and rebuilt into their
/// camera-facing meshes every frame. Budget: a frame well under 1 ms and no allocation at all once the
/// effects are running (the memory column must read "-").
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private const int Systems = 20;

    private GameLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = GameLoop.CreateHeadless();
        var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 4, -12);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        for (var i = 0; i < Systems; i++)
        {
            var go = new GameObject("Fx" + i);
            go.SetActive(false);
            go.Transform.Position = new Vector3(i % 5 * 2 - 4, 0, i / 5 * 2);
            var ps = go.AddComponent<ParticleSystem>();
            var m = ps.Main;
            m.Loop = true;
            m.Duration = 2f;
            // 100 a second for about two seconds each: around 200 alive, never the same count two frames running.
            m.StartLifetime = new MinMaxCurve(1.5f, 2.5f);
            m.StartSpeed = new MinMaxCurve(0.5f, 2f);
            m.StartSize = new MinMaxCurve(0.1f, 0.3f);
            m.StartRotation = new MinMaxCurve(0f, 360f);
            m.GravityModifier = 0.1f;
            m.MaxParticles = 400;
            m.SimulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.Emission.RateOverTime = 100f;
            ps.Emission.SetBursts(new Burst(0.5f, 10));
            ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
            ps.ColorOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 0.3f);
            ps.RotationOverLifetime.Enabled = true;
            go.AddComponent<ParticleSystemRenderer>().Material = ParticleSystemRenderer.CreateMaterial(null, MaterialBlendMode.Additive);
            go.SetActive(true);
        }

        // Long enough for every mesh to have grown to its working size.
        for (var i = 0; i < 600; i++) _loop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Step(1f / 60f);
}
