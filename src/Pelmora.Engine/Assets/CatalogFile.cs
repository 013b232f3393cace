using Newtonsoft.Json;

namespace Pelmora.Engine.Assets;

/// <summary>The whole of <c>assets/catalog.json</c>.</summary>
internal sealed class CatalogFile
{
    [JsonProperty("version")] public int Version { get; set; }

    /// <summary>Null when the file has no list (missing, or written as null): such a file is refused, not read as empty.</summary>
    [JsonProperty("entries")] public List<CatalogEntry?>? Entries { get; set; }
}
