using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Particles;

/// <summary>
/// Ready-made effects built in code. Each returns its system on a new object under <paramref name="parent"/>;
/// with <c>play</c> false the object is left inactive, and activating it later starts the effect. Pass the
/// catalogue picture named by the matching key (e.g. <see cref="SparkleTexture"/>) or null for plain quads.
/// </summary>
public static class ParticlePresets
{
    public const string GlowTexture = "FX/Glow";
    public const string SparkleTexture = "FX/Sparkle";
    public const string HeartTexture = "FX/Heart";
    public const string StarTexture = "FX/Star";
    public const string SmokeTexture = "FX/Smoke";
    public const string DropTexture = "FX/Drop";
    public const string RingTexture = "FX/Ring";
    public const string SnowTexture = "FX/Snow";
    public const string ConfettiTexture = "FX/Confetti";

    /// <summary>Emitting along local +Z turned to point up.</summary>
    private static readonly Vector3 PointUp = new(-90f, 0f, 0f);

    /// <summary>A quick additive flash of sparkles flying out in every direction.</summary>
    public static ParticleSystem SparkleBurst(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("SparkleBurst", parent, texture, MaterialBlendMode.Additive, play, ps =>
        {
            var m = ps.main;
            m.duration = 0.6f;
            m.loop = false;
            m.startLifetime = new MinMaxCurve(0.4f, 0.9f);
            m.startSpeed = new MinMaxCurve(1.5f, 4f);
            m.startSize = new MinMaxCurve(0.2f, 0.5f);
            m.startRotation = new MinMaxCurve(0f, 360f);
            m.startColor = new MinMaxGradient(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.7f, 0.9f));
            m.maxParticles = 64;
            m.stopAction = stopAction;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new Burst(0f, 30));
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 0.2f;
            FadeOut(ps);
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.2f);
        });

    /// <summary>Hearts popping up and out, growing in then fading.</summary>
    public static ParticleSystem HeartBurst(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("HeartBurst", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.main;
            m.duration = 1f;
            m.loop = false;
            m.startLifetime = new MinMaxCurve(0.8f, 1.2f);
            m.startSpeed = new MinMaxCurve(1.5f, 3f);
            m.startSize = new MinMaxCurve(0.3f, 0.6f);
            m.startRotation = new MinMaxCurve(-20f, 20f);
            m.startColor = new MinMaxGradient(new Color(1f, 0.45f, 0.65f), new Color(1f, 0.2f, 0.45f));
            m.gravityModifier = 0.3f;
            m.maxParticles = 32;
            m.stopAction = stopAction;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new Burst(0f, 12));
            ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.shape.radius = 0.3f;
            ps.shape.rotation = PointUp;
            FadeOut(ps);
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = new ParticleCurve(new Vector2(0f, 0.4f), new Vector2(0.2f, 1.15f), new Vector2(0.35f, 1f), new Vector2(1f, 0.9f));
        });

    /// <summary>Confetti shot upwards that tumbles down under gravity.</summary>
    public static ParticleSystem Confetti(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("Confetti", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.main;
            m.duration = 2.5f;
            m.loop = false;
            m.startLifetime = new MinMaxCurve(1.8f, 2.5f);
            m.startSpeed = new MinMaxCurve(5f, 8f);
            m.startSize = new MinMaxCurve(0.25f, 0.45f);
            m.startRotation = new MinMaxCurve(0f, 360f);
            // The confetti picture carries its own colours; only a light tint varies it.
            m.startColor = new MinMaxGradient(Color.White, new Color(1f, 0.85f, 0.95f));
            m.gravityModifier = 0.6f;
            m.simulationSpace = ParticleSystemSimulationSpace.World;
            m.maxParticles = 128;
            m.stopAction = stopAction;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new Burst(0f, 60), new Burst(0.3f, 30));
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.shape.angle = 30f;
            ps.shape.radius = 0.4f;
            ps.shape.rotation = PointUp;
            ps.rotationOverLifetime.enabled = true;
            ps.rotationOverLifetime.angularVelocity = new MinMaxCurve(-360f, 360f);
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient(
                new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(0f, 1f) });
        });

    /// <summary>A soft grey puff that swells as it thins out.</summary>
    public static ParticleSystem SmokePuff(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("SmokePuff", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.main;
            m.duration = 0.5f;
            m.loop = false;
            m.startLifetime = new MinMaxCurve(1f, 1.6f);
            m.startSpeed = new MinMaxCurve(0.3f, 0.8f);
            m.startSize = new MinMaxCurve(0.5f, 0.8f);
            m.startRotation = new MinMaxCurve(0f, 360f);
            m.startColor = new Color(0.85f, 0.85f, 0.88f, 0.7f);
            m.maxParticles = 16;
            m.stopAction = stopAction;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new Burst(0f, 8));
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 0.3f;
            ps.rotationOverLifetime.enabled = true;
            ps.rotationOverLifetime.angularVelocity = new MinMaxCurve(-30f, 30f);
            FadeOut(ps);
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 2f);
        });

    /// <summary>Golden glows rising from a ring at the feet: the upgrade effect around a character.</summary>
    public static ParticleSystem UpGlow(Transform? parent = null, Texture2D? texture = null, bool play = true,
        ParticleSystemStopAction stopAction = ParticleSystemStopAction.Disable) =>
        Build("UpGlow", parent, texture, MaterialBlendMode.Additive, play, ps =>
        {
            var m = ps.main;
            m.duration = 1.2f;
            m.loop = false;
            m.startLifetime = new MinMaxCurve(0.6f, 1.1f);
            m.startSpeed = 0f;
            m.startSize = new MinMaxCurve(0.25f, 0.5f);
            m.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), new Color(1f, 0.95f, 0.7f));
            m.maxParticles = 96;
            m.stopAction = stopAction;
            ps.emission.rateOverTime = 40f;
            ps.emission.SetBursts(new Burst(0f, 16));
            ps.shape.shapeType = ParticleSystemShapeType.Circle;
            ps.shape.radius = 0.6f;
            ps.shape.radiusThickness = 0.2f;
            ps.shape.rotation = new Vector3(90f, 0f, 0f);
            ps.velocityOverLifetime.enabled = true;
            ps.velocityOverLifetime.y = new MinMaxCurve(1.5f, 3f);
            FadeOut(ps);
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.4f);
        });

    /// <summary>Endless gentle snowfall over a wide area, already falling when it starts.</summary>
    public static ParticleSystem Snow(Transform? parent = null, Texture2D? texture = null, bool play = true, float width = 12f) =>
        Build("Snow", parent, texture, MaterialBlendMode.Alpha, play, ps =>
        {
            var m = ps.main;
            m.duration = 5f;
            m.loop = true;
            m.prewarm = true;
            m.startLifetime = 7f;
            m.startSpeed = 0f;
            m.startSize = new MinMaxCurve(0.06f, 0.16f);
            m.startRotation = new MinMaxCurve(0f, 360f);
            m.startColor = new Color(1f, 1f, 1f, 0.9f);
            m.simulationSpace = ParticleSystemSimulationSpace.World;
            m.maxParticles = 400;
            ps.emission.rateOverTime = 40f;
            ps.shape.shapeType = ParticleSystemShapeType.Box;
            ps.shape.scale = new Vector3(width, 0.1f, width);
            ps.velocityOverLifetime.enabled = true;
            ps.velocityOverLifetime.x = new MinMaxCurve(-0.2f, 0.2f);
            ps.velocityOverLifetime.y = new MinMaxCurve(-1.2f, -0.6f);
            ps.rotationOverLifetime.enabled = true;
            ps.rotationOverLifetime.angularVelocity = new MinMaxCurve(-45f, 45f);
        });

    private static void FadeOut(ParticleSystem ps)
    {
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });
    }

    private static ParticleSystem Build(string name, Transform? parent, Texture2D? texture, MaterialBlendMode blend, bool play,
        Action<ParticleSystem> configure)
    {
        // Built inactive so the settings are all in place before the first OnEnable plays it.
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.material = ParticleSystemRenderer.CreateMaterial(texture, blend);
        configure(ps);
        if (play) go.SetActive(true);
        return ps;
    }
}
