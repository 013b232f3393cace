using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// A directional light shining along its transform's forward axis. The first enabled light lights the
/// scene; without one a soft default from above-left keeps lit materials readable.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> EnabledList = new();

    public static readonly LightState Default = new(
        Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f)),
        new Color(1f, 0.97f, 0.92f),
        1f,
        new Color(0.48f, 0.46f, 0.56f),
        new Color(0.30f, 0.26f, 0.28f));

    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light from above (faces pointing up get this one).</summary>
    public Color AmbientSky { get; set; } = Default.AmbientSky;

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGround { get; set; } = Default.AmbientGround;

    public static Light? Main => EnabledList.Count > 0 ? EnabledList[0] : null;

    /// <summary>What the renderer uses now: the main light's values or <see cref="Default"/>.</summary>
    public static LightState Current
    {
        get
        {
            var light = Main;
            if (light is null) return Default;
            var dir = light.Transform.Forward;
            dir = dir.LengthSquared() < 1e-12f ? Default.Direction : Vector3.Normalize(dir);
            return new LightState(dir, light.Color, light.Intensity, light.AmbientSky, light.AmbientGround);
        }
    }

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);

    internal static void Reset() => EnabledList.Clear();
}
