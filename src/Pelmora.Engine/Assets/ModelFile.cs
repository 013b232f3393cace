using Newtonsoft.Json;

namespace Pelmora.Engine.Assets;

/// <summary>A model record written by the content tool: nodes listed parent before child.</summary>
internal sealed class ModelFile
{
    [JsonProperty("name")] public string Name { get; set; } = "";

    [JsonProperty("nodes")] public List<ModelNode> Nodes { get; set; } = new();
}

internal sealed class ModelNode
{
    [JsonProperty("name")] public string Name { get; set; } = "";

    [JsonProperty("parent")] public int Parent { get; set; } = -1;

    [JsonProperty("position")] public float[]? Position { get; set; }

    /// <summary>Euler degrees.</summary>
    [JsonProperty("rotation")] public float[]? Rotation { get; set; }

    [JsonProperty("scale")] public float[]? Scale { get; set; }

    /// <summary>Path under assets/ of an OBJ file.</summary>
    [JsonProperty("mesh")] public string? Mesh { get; set; }

    [JsonProperty("material")] public ModelMaterial? Material { get; set; }
}

internal sealed class ModelMaterial
{
    [JsonProperty("color")] public string? Color { get; set; }

    /// <summary>Catalogue key of a texture entry.</summary>
    [JsonProperty("texture")] public string? Texture { get; set; }

    /// <summary>Catalogue key of a second texture carried as "_MixTex" (the face's skin mask).</summary>
    [JsonProperty("maskTexture")] public string? MaskTexture { get; set; }

    [JsonProperty("lit")] public bool Lit { get; set; } = true;

    [JsonProperty("transparent")] public bool Transparent { get; set; }
}
