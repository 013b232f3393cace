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

    /// <summary>Called once per frame (streams music buffers).</summary>
    void Update();
}
