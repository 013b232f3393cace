using Newtonsoft.Json;

namespace Pelmora.Engine.Assets;

/// <summary>The whole of <c>assets/catalog.json</c>.</summary>
internal sealed class CatalogFile
{
    [JsonProperty("version")] public int Version { get; set; }

    [JsonProperty("entries")] public List<CatalogEntry> Entries { get; set; } = new();
}
