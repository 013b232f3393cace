using System.Runtime.InteropServices;
using Pelmora.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>
/// Sound through raylib: short clips are decoded once and played from a small pool of Sounds per clip
/// (so the same effect can overlap itself; raylib's sound aliases report themselves as never playing);
/// looping clips stream as music from a native copy of the file.
/// Without a sound card it logs one warning and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxInstancesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly HashSet<AudioClip> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _finished = new();
    private int _next = 1;
    private bool _disposed;

    public RaylibAudioDevice()
    {
        // Without a sound card the sound stack and the window library's own log print many lines; the one
        // warning below says all the player needs to know.
        AlsaQuiet.Install();
        SetTraceLogLevel(TraceLogLevel.Error);
        try { InitAudioDevice(); }
        finally { SetTraceLogLevel(TraceLogLevel.Warning); }
        IsReady = IsAudioDeviceReady();
        if (!IsReady) Log.Warning("no audio device could be opened; the game runs silent");
    }

    public bool IsReady { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady || clip.IsReleased || clip.Data.Length == 0 || _broken.Contains(clip)) return 0;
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

    public void SetPan(int voice, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // raylib counts pan from the right: 1 is full left, 0.5 the centre.
        var p = 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;
        if (v.IsMusic) SetMusicPan(v.Music, p);
        else SetSoundPan(v.Sound, p);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) SetMusicPitch(v.Music, pitch);
        else SetSoundPitch(v.Sound, pitch);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsMusic) PauseMusicStream(v.Music);
        else PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsMusic) ResumeMusicStream(v.Music);
        else ResumeSound(v.Sound);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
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

            // A paused sound reports itself as not playing; it is held, not finished.
            if (v.IsMusic) UpdateMusicStream(v.Music);
            else if (!v.Paused && !IsSoundPlaying(v.Sound)) _finished.Add(id);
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
            s.Unload();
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
        if (!_sounds.TryGetValue(clip, out var pool))
        {
            var wave = LoadWaveFromMemory(ext, clip.Data);
            if (!IsWaveValid(wave))
            {
                Report(clip, $"sound {clip.Name} could not be decoded");
                return 0;
            }

            pool = new ClipSounds(wave);
            _sounds[clip] = pool;
            clip.Released += OnClipReleased;
        }

        var sound = default(Sound);
        var found = false;
        foreach (var instance in pool.Instances)
        {
            if (IsSoundPlaying(instance) || IsHeld(instance)) continue;
            sound = instance;
            found = true;
            break;
        }

        if (!found && pool.Instances.Count < MaxInstancesPerClip)
        {
            sound = LoadSoundFromWave(pool.Wave);
            if (!IsSoundValid(sound))
            {
                Report(clip, $"sound {clip.Name} could not be loaded");
                return 0;
            }

            pool.Instances.Add(sound);
            found = true;
        }

        if (!found)
        {
            // Every copy is busy: the oldest one starts over, as a real mixer steals its oldest voice.
            sound = pool.Instances[0];
            pool.Instances.RemoveAt(0);
            pool.Instances.Add(sound);
        }

        // The copy may still be listed under an earlier voice that has finished or is being stolen.
        foreach (var (oldId, old) in _voices.ToArray())
            if (!old.IsMusic && SameSound(old.Sound, sound)) _voices.Remove(oldId);

        StopSound(sound);
        SetSoundVolume(sound, volume);
        Raylib_cs.Raylib.PlaySound(sound);
        var id = _next++;
        _voices[id] = new Voice(clip, sound, default, null, 0);
        return id;
    }

    private bool IsHeld(Sound sound)
    {
        foreach (var v in _voices.Values)
            if (v.Paused && !v.IsMusic && SameSound(v.Sound, sound)) return true;
        return false;
    }

    private static bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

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
            // The Sound belongs to the clip's pool and is reused by the next play.
            StopSound(v.Sound);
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

        if (_sounds.Remove(clip, out var s)) s.Unload();
    }

    private void Report(AudioClip clip, string message)
    {
        // A clip that failed once fails again: remember it, and say so only once.
        if (_broken.Add(clip)) Log.Warning(message);
    }

    private sealed class ClipSounds
    {
        public ClipSounds(Wave wave) => Wave = wave;

        public Wave Wave { get; }

        public List<Sound> Instances { get; } = new();

        public void Unload()
        {
            foreach (var s in Instances) UnloadSound(s);
            Instances.Clear();
            UnloadWave(Wave);
        }
    }

    private sealed record Voice(AudioClip Clip, Sound Sound, Music Music, nint? MusicData, int MusicSize)
    {
        public bool IsMusic => MusicData.HasValue;

        public bool Paused { get; set; }
    }
}
