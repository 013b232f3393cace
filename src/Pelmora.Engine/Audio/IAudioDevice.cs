namespace Pelmora.Engine.Audio;

/// <summary>Sound output: one-shot effects and looping music voices.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    /// <summary>Starts a voice; returns a handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Stereo position of a voice: -1 full left, 0 centre, 1 full right. Devices without panning ignore it.</summary>
    void SetPan(int voice, float pan) { }

    /// <summary>Playback speed of a voice (1 = as recorded). Devices without pitch control ignore it.</summary>
    void SetPitch(int voice, float pitch) { }

    /// <summary>Holds a voice where it is; a paused voice does not count as playing and is not reclaimed.</summary>
    void Pause(int voice) { }

    void Resume(int voice) { }

    /// <summary>Called once per frame (streams music buffers).</summary>
    void Update();
}
