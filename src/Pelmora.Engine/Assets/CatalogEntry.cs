using Newtonsoft.Json;

namespace Pelmora.Engine.Assets;

/// <summary>One line of <c>assets/catalog.json</c>: what a key names, where its file is and its labels.</summary>
public sealed class CatalogEntry
{
    [JsonProperty("key")] public string Key { get; set; } = "";

    /// <summary>"texture", "sprite", "audio", "json", "model", "screen", "prefab", "animation" (a clip) or "animator" (a controller).</summary>
    [JsonProperty("type")] public string Type { get; set; } = "";

    /// <summary>Path under assets/; empty for templates made by registered builders.</summary>
    [JsonProperty("file")] public string? File { get; set; }

    [JsonProperty("labels")] public List<string> Labels { get; set; } = new();

    [JsonProperty("sprite")] public SpriteSettings? Sprite { get; set; }

    public override string ToString() => $"{Key} ({Type}, {File})";
}
