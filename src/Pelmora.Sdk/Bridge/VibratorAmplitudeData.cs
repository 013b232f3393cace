using Newtonsoft.Json;

namespace Pelmora.Sdk.Bridge;

/// <summary>A vibration waveform: alternating on/off segment lengths (ms) with their strengths.</summary>
public class VibratorAmplitudeData
{
    [JsonProperty("timings")] public List<int> timings = new();

    [JsonProperty("amplitudes")] public List<int> amplitudes = new();

    /// <summary>Index to repeat from, -1 for no repeat.</summary>
    [JsonProperty("repeat")] public int repeat = -1;

    public void SetTimings(List<int> value) => timings = value;

    public List<int> GetTimings() => timings;

    public void SetAmplitudes(List<int> value) => amplitudes = value;

    public List<int> GetAmplitudes() => amplitudes;

    public void SetRepeat(int value) => repeat = value;

    public int GetRepeat() => repeat;

    public static VibratorAmplitudeData BuildNormalData(int verbDuration, int waitDuration, int amplitude, bool isRepeat) => new()
    {
        timings = new List<int> { verbDuration, waitDuration },
        amplitudes = new List<int> { amplitude, 0 },
        repeat = isRepeat ? 0 : -1,
    };

    /// <summary>A silent one-segment waveform that stops a repeating vibration.</summary>
    public static VibratorAmplitudeData BuildCancelData() => new()
    {
        timings = new List<int> { 100 },
        amplitudes = new List<int> { 0 },
        repeat = -1,
    };
}
