/*
 * Builds finished particle effects from code alone. The public methods differ in the name, blend
 * mode and settings callback they pass to Build, which creates an inactive object, adds the system
 * and its renderer, runs the callback and then activates the object if asked. Snow loops until
 * stopped from outside; the others emit for one cycle, finish when their last particle dies and
 * then carry out the given stop action. FadeOut is the shared alpha curve for effects that
 * dissolve over the second half of each life.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Particles;

/// <summary>
/// Ready-made effects built in code. Each returns its system on a new object under <paramref name="parent"/>;
/// with <c>play</c> false the object is left inactive, and activating it later starts the effect. Pass the
/// picture to draw (the game names its own, e.g. a sparkle for <see cref="SparkleBurst"/>) or null for plain quads.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Emitting along local +Z turned to point up.</summary>
    private static readonly Vector3 PointUp = new(-90f, 0f, 0f);

    /// <summary>A quick additive flash of sparkles flying out in every direction.</summary>
    public static ParticleSystem SparkleBurst(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("SparkleBurst", parent, texture, MaterialBlendMode.Additive, play, ps =>
        {
            var m = ps.Main;
            // Emission ends after 0.6 s, but sparkles live up to 0.9 s, so the stop action waits
            // for the last of them to die.
            m.Duration = 0.6f;
            m.Loop = false;
            m.StartLifetime = new MinMaxCurve(0.4f, 0.9f);
            m.StartSpeed = new MinMaxCurve(1.5f, 4f);
            m.StartSize = new MinMaxCurve(0.2f, 0.5f);
            m.StartRotation = new MinMaxCurve(0f, 360f);
            m.StartColor = new MinMaxGradient(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.7f, 0.9f));
            // The cap must stay above the burst size, because Emit drops whatever does not fit; 30
            // sparkles leave room here.
            m.MaxParticles = 64;
            m.StopAction = stopAction;
            // The module's default rate is not zero, so it has to be cleared for the burst to be
            // the sole source.
            ps.Emission.RateOverTime = 0f;
            ps.Emission.SetBursts(new Burst(0f, 30));
            ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
            ps.Shape.Radius = 0.2f;
            FadeOut(ps);
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 0.2f);
        });

    /// <summary>Hearts popping up and out, growing in then fading.</summary>
    public static ParticleSystem HeartBurst(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("HeartBurst", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.Main;
            m.Duration = 1f;
            m.Loop = false;
            m.StartLifetime = new MinMaxCurve(0.8f, 1.2f);
            m.StartSpeed = new MinMaxCurve(1.5f, 3f);
            m.StartSize = new MinMaxCurve(0.3f, 0.6f);
            m.StartRotation = new MinMaxCurve(-20f, 20f);
            m.StartColor = new MinMaxGradient(new Color(1f, 0.45f, 0.65f), new Color(1f, 0.2f, 0.45f));
            // 0.3 of 9.81 pulls down at about 2.9 units per second squared, so a heart leaving
            // straight up at 1.5 starts to sink after roughly half a second.
            m.GravityModifier = 0.3f;
            m.MaxParticles = 32;
            m.StopAction = stopAction;
            ps.Emission.RateOverTime = 0f;
            ps.Emission.SetBursts(new Burst(0f, 12));
            ps.Shape.ShapeType = ParticleSystemShapeType.Hemisphere;
            ps.Shape.Radius = 0.3f;
            // Hemispheres emit along +Z, so without this turn the hearts would leave sideways.
            ps.Shape.Rotation = PointUp;
            FadeOut(ps);
            ps.SizeOverLifetime.Enabled = true;
            // The size overshoots to 1.15 at a fifth of the life before settling, which makes the
            // pop. A heart of start size 0.5 goes from 0.2 to 0.575, then 0.5, and ends at 0.45.
            ps.SizeOverLifetime.Size = new ParticleCurve(new Vector2(0f, 0.4f), new Vector2(0.2f, 1.15f), new Vector2(0.35f, 1f), new Vector2(1f, 0.9f));
        });

    /// <summary>Confetti shot upwards that tumbles down under gravity.</summary>
    public static ParticleSystem Confetti(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("Confetti", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.Main;
            m.Duration = 2.5f;
            m.Loop = false;
            m.StartLifetime = new MinMaxCurve(1.8f, 2.5f);
            m.StartSpeed = new MinMaxCurve(5f, 8f);
            m.StartSize = new MinMaxCurve(0.25f, 0.45f);
            m.StartRotation = new MinMaxCurve(0f, 360f);
            // The confetti picture carries its own colours; only a light tint varies it.
            m.StartColor = new MinMaxGradient(Color.White, new Color(1f, 0.85f, 0.95f));
            // At about 5.9 units per second squared, pieces shot straight up at 5 to 8 peak after
            // roughly 0.85 to 1.36 s. The shortest life is 1.8 s, so they still have time to fall.
            m.GravityModifier = 0.6f;
            // In world space, pieces already in the air do not follow the object if it moves.
            m.SimulationSpace = ParticleSystemSimulationSpace.World;
            m.MaxParticles = 128;
            m.StopAction = stopAction;
            ps.Emission.RateOverTime = 0f;
            // Both bursts can be alive together, since the second comes at 0.3 s and lives last at
            // least 1.8 s; their 90 pieces must fit under MaxParticles.
            ps.Emission.SetBursts(new Burst(0f, 60), new Burst(0.3f, 30));
            ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
            ps.Shape.Angle = 30f;
            ps.Shape.Radius = 0.4f;
            ps.Shape.Rotation = PointUp;
            ps.RotationOverLifetime.Enabled = true;
            // The range spans zero, so some pieces spin one way and some the other.
            ps.RotationOverLifetime.AngularVelocity = new MinMaxCurve(-360f, 360f);
            ps.ColorOverLifetime.Enabled = true;
            // Stays opaque until 80% of the life, later than FadeOut does: a piece living 2 s
            // fades during its last 0.4 s.
            ps.ColorOverLifetime.Color = new Gradient(
                new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(0f, 1f) });
        });

    /// <summary>A soft grey puff that swells as it thins out.</summary>
    public static ParticleSystem SmokePuff(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("SmokePuff", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.Main;
            m.Duration = 0.5f;
            m.Loop = false;
            m.StartLifetime = new MinMaxCurve(1f, 1.6f);
            m.StartSpeed = new MinMaxCurve(0.3f, 0.8f);
            m.StartSize = new MinMaxCurve(0.5f, 0.8f);
            m.StartRotation = new MinMaxCurve(0f, 360f);
            // Already translucent at birth; the fade multiplies this 0.7, so three quarters
            // through its life a puff is at 0.35.
            m.StartColor = new Color(0.85f, 0.85f, 0.88f, 0.7f);
            m.MaxParticles = 16;
            m.StopAction = stopAction;
            ps.Emission.RateOverTime = 0f;
            ps.Emission.SetBursts(new Burst(0f, 8));
            ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
            ps.Shape.Radius = 0.3f;
            ps.RotationOverLifetime.Enabled = true;
            ps.RotationOverLifetime.AngularVelocity = new MinMaxCurve(-30f, 30f);
            FadeOut(ps);
            ps.SizeOverLifetime.Enabled = true;
            // Doubling the size while the alpha falls makes the puff seem to disperse; a start
            // size of 0.8 ends at 1.6.
            ps.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 2f);
        });

    /// <summary>Golden glows rising from a ring at the feet: the upgrade effect around a character.</summary>
    public static ParticleSystem UpGlow(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("UpGlow", parent, texture, MaterialBlendMode.Additive, play, ps =>
        {
            var m = ps.Main;
            m.Duration = 1.2f;
            m.Loop = false;
            m.StartLifetime = new MinMaxCurve(0.6f, 1.1f);
            // With no start speed the circle's outward direction has no effect, and the rise comes
            // from VelocityOverLifetime.Y below.
            m.StartSpeed = 0f;
            m.StartSize = new MinMaxCurve(0.25f, 0.5f);
            m.StartColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.95f, 0.7f));
            m.MaxParticles = 96;
            m.StopAction = stopAction;
            // 40 per second over 1.2 s adds about 48 glows to the burst of 16, so some 64 are
            // emitted in all, under the cap of 96.
            ps.Emission.RateOverTime = 40f;
            ps.Emission.SetBursts(new Burst(0f, 16));
            ps.Shape.ShapeType = ParticleSystemShapeType.Circle;
            ps.Shape.Radius = 0.6f;
            // Births fall in the outer fifth of the radius, between 0.48 and 0.6, which leaves the
            // middle of the ring empty.
            ps.Shape.RadiusThickness = 0.2f;
            // The circle lies in the local XY plane; a quarter turn about X lays it flat on the
            // ground plane.
            ps.Shape.Rotation = new Vector3(90f, 0f, 0f);
            ps.VelocityOverLifetime.Enabled = true;
            ps.VelocityOverLifetime.Y = new MinMaxCurve(1.5f, 3f);
            FadeOut(ps);
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 0.4f);
        });

    /// <summary>Endless gentle snowfall over a wide area, already falling when it starts.</summary>
    public static ParticleSystem Snow(Transform? parent = null, Texture2D? texture = null, bool play = true, float width = 12f) =>
        Build("Snow", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.Main;
            m.Duration = 5f;
            m.Loop = true;
            // Prewarming simulates one 5 s cycle when play begins, so about 200 flakes exist at
            // once. They are placed by the object's transform at that moment and, being in world
            // space, do not follow later moves; to position the object first, build with play
            // false.
            m.Prewarm = true;
            m.StartLifetime = 7f;
            m.StartSpeed = 0f;
            m.StartSize = new MinMaxCurve(0.06f, 0.16f);
            m.StartRotation = new MinMaxCurve(0f, 360f);
            m.StartColor = new Color(1f, 1f, 1f, 0.9f);
            m.SimulationSpace = ParticleSystemSimulationSpace.World;
            // At 40 per second and 7 s of life the count levels off near 280, so 400 does not cut
            // the fall short.
            m.MaxParticles = 400;
            ps.Emission.RateOverTime = 40f;
            ps.Shape.ShapeType = ParticleSystemShapeType.Box;
            // A thin slab centred on the object, so half the width lies to either side.
            ps.Shape.Scale = new Vector3(width, 0.1f, width);
            ps.VelocityOverLifetime.Enabled = true;
            ps.VelocityOverLifetime.X = new MinMaxCurve(-0.2f, 0.2f);
            // Over 7 s a flake drops between 4.2 and 8.4 units, which bounds how high above the
            // view the object can sit.
            ps.VelocityOverLifetime.Y = new MinMaxCurve(-1.2f, -0.6f);
            ps.RotationOverLifetime.Enabled = true;
            ps.RotationOverLifetime.AngularVelocity = new MinMaxCurve(-45f, 45f);
        });

    private static void FadeOut(ParticleSystem ps)
    {
        // White colour keys leave the start colour unchanged, so this affects alpha alone: full
        // until half the life, 0.5 at three quarters, 0 at the end.
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });
    }

    private static ParticleSystem Build(string name, Transform? parent, Texture2D? texture, MaterialBlendMode blend, bool play,
        Action<ParticleSystem> configure)
    {
        // Built inactive so the settings are all in place before the first OnEnable plays it.
        var go = new GameObject(name);
        // Must come before AddComponent, or the system could start with default settings.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.Material = ParticleSystemRenderer.CreateMaterial(texture, blend);
        // Runs after both components exist and before activation, because prewarm, delay and
        // capacity are read when play begins.
        configure(ps);
        // PlayOnAwake keeps its default of true, so when play is false a later activation starts
        // the effect through OnEnable.
        if (play) go.SetActive(true);
        return ps;
    }
}
