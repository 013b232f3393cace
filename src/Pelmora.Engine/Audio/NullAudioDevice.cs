namespace Pelmora.Engine.Audio;

/// <summary>Silent audio: remembers what would play, for headless runs and tests.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (AudioClip Clip, float Volume, bool Loop, float Until)> _voices = new();
    private int _next = 1;

    public bool IsReady => true;

    public IReadOnlyCollection<AudioClip> Playing => _voices.Values.Select(v => v.Clip).ToArray();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _next++;
        _voices[id] = (clip, volume, loop, Time.UnscaledTime + clip.Length);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Time.UnscaledTime < v.Until);

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var id in _voices.Where(p => !p.Value.Loop && Time.UnscaledTime >= p.Value.Until).Select(p => p.Key).ToArray())
            _voices.Remove(id);
    }
}
