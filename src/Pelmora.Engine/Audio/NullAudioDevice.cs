namespace Pelmora.Engine.Audio;

/// <summary>Silent audio: remembers what would play, for headless runs and tests.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, NullVoice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next = 1;

    public bool IsReady => true;

    public IReadOnlyCollection<AudioClip> Playing => _voices.Values.Select(v => v.Clip).ToArray();

    /// <summary>Voices started and not yet stopped or run out, paused ones included.</summary>
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _next++;
        _voices[id] = new NullVoice(clip, loop) { Volume = volume, Until = Time.UnscaledTime + clip.Length };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pan = pan;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        v.Remaining = v.Until - Time.UnscaledTime;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        v.Until = Time.UnscaledTime + v.Remaining;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || Time.UnscaledTime < v.Until);

    /// <summary>What a voice would sound like now; null when it is not there.</summary>
    public NullVoice? Voice(int voice) => _voices.GetValueOrDefault(voice);

    public void Update()
    {
        if (_voices.Count == 0) return;
        // Runs every frame of a headless game: the ended voices go through a kept list, not a fresh query.
        _ended.Clear();
        foreach (var (id, v) in _voices)
            if (!v.Loop && !v.Paused && Time.UnscaledTime >= v.Until) _ended.Add(id);
        foreach (var id in _ended) _voices.Remove(id);
    }
}
