namespace Pelmora.Engine.Audio;

/// <summary>A sound as loaded from the catalogue: the encoded file bytes and what they decode to.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, string extension, float length, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Data = data;
        Extension = extension;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>The encoded file (".wav" or ".ogg"); backends decode it themselves.</summary>
    public byte[] Data { get; private set; }

    public string Extension { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public object? NativeHandle { get; set; }

    public bool IsReleased { get; private set; }

    public event Action<AudioClip>? Released;

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Data = Array.Empty<byte>();
        Released?.Invoke(this);
        Released = null;
    }
}
