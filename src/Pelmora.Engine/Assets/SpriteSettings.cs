using Newtonsoft.Json;

namespace Pelmora.Engine.Assets;

/// <summary>The optional "sprite" block of a catalogue entry: pivot (0..1), nine-slice border in pixels, pixels per unit.</summary>
public sealed class SpriteSettings
{
    [JsonProperty("pivot")] public float[]? Pivot { get; set; }

    /// <summary>Left, top, right, bottom, in pixels.</summary>
    [JsonProperty("border")] public float[]? Border { get; set; }

    [JsonProperty("ppu")] public float Ppu { get; set; } = 100f;
}
