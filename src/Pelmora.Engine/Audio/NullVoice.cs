/*
 * Carries one silent voice's settings and timing, which outside callers can read but not set.
 */
namespace Pelmora.Engine.Audio;

/// <summary>A voice of the <see cref="NullAudioDevice"/>, open to inspection.</summary>
public sealed class NullVoice
{
    internal NullVoice(AudioClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
    }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    public float Volume { get; internal set; }

    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Paused { get; internal set; }

    internal float Until { get; set; }

    /// <summary>
    /// Seconds left when paused; resuming adds them to the current time to rebuild Until.
    /// </summary>
    internal float Remaining { get; set; }
}
