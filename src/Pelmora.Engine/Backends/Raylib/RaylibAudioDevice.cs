using System.Runtime.InteropServices;
using Pelmora.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>
/// Sound through raylib: short clips are decoded once into a Sound and each play gets its own alias (so
/// the same effect can overlap itself); looping clips stream as music from a native copy of the file.
/// Without a sound card it logs one warning and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly HashSet<string> _failed = new();
    private readonly List<int> _finished = new();
    private int _next = 1;
    private bool _disposed;

    public RaylibAudioDevice()
    {
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady) Log.Warning("no audio device could be opened; the game runs silent");
    }

    public bool IsReady { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady || clip.IsReleased || clip.Data.Length == 0) return 0;
        var ext = NormaliseExtension(clip.Extension);
        if (ext is null)
        {
            Report(clip, $"sound {clip.Name}: unsupported format '{clip.Extension}'");
            return 0;
        }

        volume = Mathf.Clamp01(volume);
        return loop ? PlayMusic(clip, ext, volume) : PlaySound(clip, ext, volume);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Free(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Mathf.Clamp01(volume);
        if (v.IsMusic) SetMusicVolume(v.Music, volume);
        else SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return v.IsMusic ? IsMusicStreamPlaying(v.Music) : IsSoundPlaying(v.Sound);
    }

    public void Update()
    {
        if (!IsReady) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Clip.IsReleased)
            {
                _finished.Add(id);
                continue;
            }

            if (v.IsMusic) UpdateMusicStream(v.Music);
            else if (!IsSoundPlaying(v.Sound)) _finished.Add(id);
        }

        foreach (var id in _finished) Stop(id);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        foreach (var v in _voices.Values) Free(v);
        _voices.Clear();
        foreach (var (clip, s) in _sounds)
        {
            clip.Released -= OnClipReleased;
            UnloadSound(s);
        }

        _sounds.Clear();
        CloseAudioDevice();
        IsReady = false;
    }

    private static string? NormaliseExtension(string ext)
    {
        var e = ext.StartsWith('.') ? ext.ToLowerInvariant() : "." + ext.ToLowerInvariant();
        return e is ".wav" or ".ogg" ? e : null;
    }

    private int PlaySound(AudioClip clip, string ext, float volume)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wave = LoadWaveFromMemory(ext, clip.Data);
            if (!IsWaveValid(wave))
            {
                Report(clip, $"sound {clip.Name} could not be decoded");
                return 0;
            }

            sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(sound))
            {
                Report(clip, $"sound {clip.Name} could not be loaded");
                return 0;
            }

            _sounds[clip] = sound;
            clip.Released += OnClipReleased;
        }

        var alias = LoadSoundAlias(sound);
        SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.PlaySound(alias);
        var id = _next++;
        _voices[id] = new Voice(clip, alias, default, null, 0);
        return id;
    }

    private int PlayMusic(AudioClip clip, string ext, float volume)
    {
        // The stream decodes from this memory while it plays, so it lives until the voice stops.
        var size = clip.Data.Length;
        var data = (byte*)NativeMemory.Alloc((nuint)size);
        clip.Data.AsSpan().CopyTo(new Span<byte>(data, size));
        Music music;
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(ext + "\0"))
            music = LoadMusicStreamFromMemory((sbyte*)type, data, size);
        if (!IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Report(clip, $"music {clip.Name} could not be decoded");
            return 0;
        }

        music.Looping = true;
        SetMusicVolume(music, volume);
        PlayMusicStream(music);
        var id = _next++;
        _voices[id] = new Voice(clip, default, music, (nint)data, size);
        return id;
    }

    private void Free(Voice v)
    {
        if (v.IsMusic)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            NativeMemory.Free((void*)v.MusicData!.Value);
        }
        else
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }
    }

    private void OnClipReleased(AudioClip clip)
    {
        foreach (var (id, v) in _voices.ToArray())
        {
            if (!ReferenceEquals(v.Clip, clip)) continue;
            _voices.Remove(id);
            Free(v);
        }

        if (_sounds.Remove(clip, out var s)) UnloadSound(s);
    }

    private void Report(AudioClip clip, string message)
    {
        if (_failed.Add(clip.Name)) Log.Warning(message);
    }

    private sealed record Voice(AudioClip Clip, Sound Sound, Music Music, nint? MusicData, int MusicSize)
    {
        public bool IsMusic => MusicData.HasValue;
    }
}
