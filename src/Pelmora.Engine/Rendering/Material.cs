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

    /// <summary>
    /// A texture by shader property; "_MainTex" is <see cref="MainTexture"/>, others (a skin mask, say) are carried
    /// for the game's own use and not drawn.
    /// </summary>
    public Texture2D? GetTexture(int propertyId) =>
        propertyId == ShaderProperties.MainTexId ? MainTexture : _textures is not null && _textures.TryGetValue(propertyId, out var t) ? t : null;

    public Texture2D? GetTexture(string name) => GetTexture(ShaderProperties.PropertyToId(name));

    public void SetTexture(int propertyId, Texture2D? texture)
    {
        if (propertyId == ShaderProperties.MainTexId) MainTexture = texture;
        else (_textures ??= new Dictionary<int, Texture2D?>())[propertyId] = texture;
    }

    public void SetTexture(string name, Texture2D? texture) => SetTexture(ShaderProperties.PropertyToId(name), texture);

    public bool HasTexture(int propertyId) => propertyId == ShaderProperties.MainTexId || (_textures?.ContainsKey(propertyId) ?? false);

    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        // A copy that sets its own textures must not change the original's.
        if (_textures is not null) copy._textures = new Dictionary<int, Texture2D?>(_textures);
        return copy;
    }

    private Dictionary<int, Texture2D?>? _textures;
}
