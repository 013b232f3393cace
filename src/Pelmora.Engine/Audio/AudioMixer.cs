namespace Pelmora.Engine.Audio;

/// <summary>
/// Once per frame, just before drawing (and before the device streams its buffers), gives every playing source
/// its volume and pan for where it and the listener stand now, applies listener pause, and lets go of voices
/// that have ended or whose source or clip is gone.
/// </summary>
public sealed class AudioMixer : IFrameService
{
    internal static readonly AudioMixer Instance = new();

    private readonly List<AudioSource> _sources = new(32);
    private readonly HashSet<AudioClip> _warnedClips = new(ReferenceEqualityComparer.Instance);

    private AudioMixer()
    {
    }

    public FramePhase Phase => FramePhase.PreRender;

    /// <summary>The device of the running loop; null when no loop runs.</summary>
    internal static IAudioDevice? Device => GameLoop.Current?.Platform.Audio;

    internal int SourceCount => _sources.Count;

    public void Tick()
    {
        EnsureTicking();
        var device = Device;
        var listener = AudioListener.Current;
        // Index walk: a source may end (and leave the list) while it is mixed.
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            if (i >= _sources.Count) continue;
            var s = _sources[i];
            s.Mix(device, listener);
            // A source that stopped has already left the list on its own.
            if (i < _sources.Count && ReferenceEquals(_sources[i], s) && !s.HasVoices) _sources.RemoveAt(i);
        }
    }

    internal void Track(AudioSource source)
    {
        EnsureTicking();
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Untrack(AudioSource source) => _sources.Remove(source);

    /// <summary>One warning per clip: a sound asked for every frame must not flood the log.</summary>
    internal void WarnUnplayable(AudioClip clip)
    {
        if (_warnedClips.Add(clip)) Log.Warning($"sound {clip.Name} was released or failed to load; nothing plays");
    }

    /// <summary>Ticked from the first use in a world on (the world's reset forgets every frame service).</summary>
    internal void EnsureTicking() => FrameServices.Register(this);

    /// <summary>Forgets every source, listener setting and warning; tests start clean with it.</summary>
    internal void Reset()
    {
        foreach (var s in _sources) s.ForgetVoices();
        _sources.Clear();
        _warnedClips.Clear();
        AudioListener.Reset();
    }
}
