namespace Pelmora.Engine.Rendering;

/// <summary>How a mesh is shaded: a colour, an optional texture and whether light affects it.</summary>
public sealed class Material
{
    public string Name { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Lit materials get simple directional shading; unlit ones draw their colour as is.</summary>
    public bool Lit { get; set; } = true;

    public bool Transparent { get; set; }

    /// <summary>How the surface combines with what is behind it; additive glows never darken.</summary>
    public MaterialBlendMode BlendMode { get; set; } = MaterialBlendMode.Alpha;

    /// <summary>0 is matte; towards 1 the highlight of the light gets smaller and brighter.</summary>
    public float Smoothness { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
