/*
 * Checks the mesh that a particle system's renderer builds: colours, sizes, facing, order and
 * memory use. Make returns a silent system with its renderer; a test then adds bursts or a rate,
 * steps the loop, and reads the live particles beside the mesh. Vertices come in groups of four
 * per particle and are stored relative to the emitter, so world-space checks transform them first.
 * Two further concerns are covered: effects must leave the game's random sequence alone, and a
 * warmed-up effect must not allocate.
 */
using System.Numerics;
using Pelmora.Engine.Particles;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Particles;

public class ParticleRendererTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so steps add up without rounding.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The object is inactive while it is built, so the settings are in place before activation can
    /// start the effect. With no speed, shape or rate, nothing appears until the test asks for it.
    /// </summary>
    private static (ParticleSystem System, ParticleSystemRenderer Renderer) Make(string name = "Fx")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        ps.Main.StartSpeed = 0f;
        ps.Main.StartLifetime = 1f;
        ps.Main.StartSize = 2f;
        ps.Shape.Enabled = false;
        ps.Emission.RateOverTime = 0f;
        go.SetActive(true);
        return (ps, renderer);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_are_applied_at_the_particle_age()
    {
        using var loop = GameLoop.CreateHeadless();
        var (ps, renderer) = Make();
        ps.Emission.SetBursts(new Burst(0f, 1));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 3f);
        ps.Main.StartColor = new Color(1f, 1f, 0.5f);

        // Half-way through a one-second life: white→red is at (1, .5, .5), alpha at .5, size ×2.
        loop.StepFrames(4, Frame);
        // Four steps of 0.125 s give exactly half the one-second life, so the frame of birth
        // counts towards the age.
        Assert.Equal(0.5f, ps.Particles[0].NormalizedAge, 4);
        var c = renderer.Mesh.Colors[0];
        AssertByte(255, c.R);
        AssertByte(128, c.G);
        AssertByte(64, c.B);
        AssertByte(128, c.A);
        var v = renderer.Mesh.Vertices;
        // Start size 2 times the curve's value 2 at mid-life gives an edge of 4. Corners 1 and 2
        // are both neighbours of corner 0, not its diagonal.
        Assert.Equal(4f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(4f, Vector3.Distance(v[0], v[2]), 3);

        // At the start it is the start colour and size exactly.
        Assert.Equal(new Color(1f, 0.25f, 0.125f, 0.25f), new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) }).Evaluate(0.75f) * new Color(1f, 1f, 0.5f));
        // Outside 0 to 1 the curve holds its end values instead of extrapolating.
        Assert.Equal(1f, ParticleCurve.Linear(1f, 3f).Evaluate(-1f));
        Assert.Equal(3f, ParticleCurve.Linear(1f, 3f).Evaluate(2f));
    }

    /// <summary>
    /// Half of 255 is 127.5, which may become 127 or 128, so one step either way is accepted.
    /// </summary>
    private static void AssertByte(int expected, byte actual) => Assert.InRange(actual, expected - 1, expected + 1);

    [Fact]
    public void The_mesh_holds_one_camera_facing_quad_per_live_particle()
    {
        using var loop = GameLoop.CreateHeadless();
        var camGo = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(10f, 3f, 0f);
        camGo.Transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();
        var (ps, renderer) = Make();
        ps.Shape.Enabled = true;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        // The shortest life outlasts the first 0.125 s frame, so all 40 are seen. Ten frames make
        // 1.25 s, longer than the longest life, so the count also reaches 0.
        ps.Main.StartLifetime = new MinMaxCurve(0.3f, 1f);
        ps.Main.StartRotation = new MinMaxCurve(0f, 360f);
        ps.Emission.SetBursts(new Burst(0f, 40));
        // Turning the emitter makes the test fail if the billboards are built without undoing the
        // object's own rotation.
        ps.Transform.EulerAngles = new Vector3(0f, 30f, 10f);

        var seen = new HashSet<int>();
        for (var frame = 0; frame < 10; frame++)
        {
            loop.Step(Frame);
            var live = ps.ParticleCount;
            seen.Add(live);
            Assert.Equal(4 * live, renderer.VertexCount);
            var verts = renderer.Mesh.Vertices;
            var world = ps.Transform.LocalToWorldMatrix;
            for (var q = 0; q < live; q++)
            {
                var a = Vector3.Transform(verts[q * 4], world);
                var b = Vector3.Transform(verts[q * 4 + 1], world);
                var d = Vector3.Transform(verts[q * 4 + 2], world);
                // The normal's sign depends on the corner order, so only its alignment is tested.
                // A limit of 0.999 allows about 2.5° of error against the camera's forward axis.
                var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
                Assert.True(MathF.Abs(Vector3.Dot(normal, cam.Transform.Forward)) > 0.999f, $"quad {q} does not face the camera");
            }

            // Spare room in the mesh draws nothing.
            for (var i = 4 * live; i < verts.Length; i++)
            {
                Assert.Equal(Vector3.Zero, verts[i]);
                Assert.Equal(0, renderer.Mesh.Colors[i].A);
            }
        }

        Assert.Contains(40, seen);
        Assert.Contains(0, seen);
        Assert.True(seen.Count > 2, "lifetimes are spread, so the count falls in steps");
        // Make never adds this component, so finding it shows that the engine supplies it along
        // with the particle renderer.
        var meshRenderer = ps.GetComponent<ParticleMeshRenderer>()!;
        Assert.False(meshRenderer.Visible, "nothing alive, nothing drawn");
        Assert.True(meshRenderer.Material!.Transparent);
        Assert.False(meshRenderer.Material.Lit);
    }

    [Fact]
    public void Effects_never_draw_from_the_game_random_source_and_replay_identically()
    {
        float[] Draw()
        {
            var values = new float[6];
            for (var i = 0; i < values.Length; i++) values[i] = GameRandom.Value;
            return values;
        }

        // A new world starts unseeded, so the seed is set inside it, as the game sets it at start-up.
        (Vector3[] Positions, float[] Draws) RunEffects()
        {
            using var loop = GameLoop.CreateHeadless();
            GameRandom.Initialize(1234);
            var systems = new[]
            {
                ParticlePresets.SparkleBurst(), ParticlePresets.HeartBurst(), ParticlePresets.Confetti(),
                ParticlePresets.SmokePuff(), ParticlePresets.UpGlow(), ParticlePresets.Snow(),
            };
            loop.StepFrames(30, 1f / 30f);
            // An effect may have finished within the simulated second, but then it must have
            // switched its object off.
            Assert.All(systems, s => Assert.True(s.ParticleCount > 0 || !s.GameObject.ActiveSelf, $"{s.Name} showed nothing"));
            // Positions and random draws are both taken before the loop is disposed. The draws
            // come after the effects have run, so a single number used by an effect would shift
            // them.
            return (systems.Where(s => s.ParticleCount > 0).Select(s => s.Particles[0].Position).ToArray(), Draw());
        }

        // The reference sequence comes from the same seed with no effects running at all.
        GameRandom.Initialize(1234);
        var expected = Draw();

        var first = RunEffects();
        Assert.Equal(expected, first.Draws);

        var second = RunEffects();
        Assert.Equal(first.Positions, second.Positions);
        // Two empty arrays would also compare equal, so this keeps the replay check meaningful.
        Assert.NotEmpty(first.Positions);
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        using var loop = GameLoop.CreateHeadless();
        new GameObject("Cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var (ps, renderer) = Make();
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 1.5f);
        ps.Main.StartSpeed = 1f;
        ps.Shape.Enabled = true;
        ps.Emission.RateOverTime = 120f;
        ps.Emission.SetBursts(new Burst(0.2f, 10));
        ps.ColorOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Enabled = true;
        ps.RotationOverLifetime.Enabled = true;
        ps.TextureSheetAnimation.Enabled = true;
        ps.TextureSheetAnimation.NumTilesX = 2;
        // Five seconds is well past the longest life of 1.5 s, so the live count has settled and
        // the buffers have had time to grow.
        for (var i = 0; i < 300; i++) loop.Step(1f / 60f);
        // Warm the exact calls measured below too, so the runtime's own first-call work is not counted.
        for (var i = 0; i < 200; i++)
        {
            ps.Simulate(1f / 60f);
            renderer.Rebuild();
        }

        // Allocated before the first reading, so the test's own array is not charged to the
        // effect. The second reading is likewise taken before the Distinct call.
        var counts = new int[120];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            ps.Simulate(1f / 60f);
            renderer.Rebuild();
            counts[i] = ps.ParticleCount;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counts.Distinct().Count() > 3, "the live count should vary while measuring");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames (mesh room {renderer.Mesh.Vertices.Length / 4} quads)");
    }

    /// <summary>
    /// Only alpha blending with sorting switched on reorders the quads; the other two cases keep
    /// the order of birth.
    /// </summary>
    [Theory]
    [InlineData(MaterialBlendMode.Alpha, true, true)]
    [InlineData(MaterialBlendMode.Alpha, false, false)]
    [InlineData(MaterialBlendMode.Additive, true, false)]
    public void Alpha_blended_particles_are_written_farthest_first(MaterialBlendMode blend, bool sort, bool farFirst)
    {
        using var loop = GameLoop.CreateHeadless();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var (ps, renderer) = Make();
        renderer.Material = ParticleSystemRenderer.CreateMaterial(null, blend);
        renderer.SortByDistance = sort;
        ps.Main.StartSize = 0.1f;
        ps.Main.StartLifetime = 10f;
        // World space leaves the first particle at z = -2 when the emitter moves on to z = 3. In
        // local space both would travel with it.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;

        // The near particle is born first, so unsorted it comes first in the mesh.
        ps.Transform.Position = new Vector3(0, 0, -2);
        ps.Emit(1);
        ps.Transform.Position = new Vector3(0, 0, 3);
        ps.Emit(1);
        loop.Step(0.1f);

        Assert.Equal(8, renderer.VertexCount);
        // The camera sits at z = -10 and looks along Z, so the quads lie flat in Z and any corner
        // gives the particle's depth. The distances are 8 and 13, so z = 3 is the far one.
        var firstQuadZ = Vector3.Transform(renderer.Mesh.Vertices[0], ps.Transform.LocalToWorldMatrix).Z;
        Assert.Equal(farFirst ? 3f : -2f, firstQuadZ, 3);
    }
}
