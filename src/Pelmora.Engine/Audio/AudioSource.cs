using System.Numerics;

namespace Pelmora.Engine.Audio;

/// <summary>
/// Plays a clip from an object: the main voice (<see cref="Play"/>, looping or not) plus any number of overlapping
/// one-shots. Positional sources (<see cref="SpatialBlend"/> toward 1) fade with distance from the
/// <see cref="AudioListener"/> and pan to its side. Disabling or destroying the source silences all of it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private List<(int Voice, float Scale, AudioClip Clip)> _shots = new(4);
    private IAudioDevice? _device;
    private int _voice;
    private AudioClip? _voiceClip;
    private bool _paused;
    private bool _devicePaused;
    private bool _warnedNoClip;
    private float _time;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0.01f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it: unmuting carries on where it is.</summary>
    public bool Mute { get; set; }

    /// <summary>Start <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = plain stereo at full volume, 1 = fully positional; values between blend the two.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> holds everything else.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while the main voice or a one-shot is sounding (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_device is null || _devicePaused) return false;
            if (_voice != 0 && _device.IsPlaying(_voice)) return true;
            foreach (var s in _shots)
                if (_device.IsPlaying(s.Voice)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main voice's clip (wrapping for a loop).</summary>
    public float Time => _time;

    internal bool HasVoices => _voice != 0 || _shots.Count > 0;

    internal int MainVoice => _voice;

    internal IReadOnlyList<int> OneShotVoices => _shots.Select(s => s.Voice).ToArray();

    public void Play()
    {
        StopMain();
        var clip = Clip;
        if (!CanPlay(clip, out var device)) return;
        if (_device is not null && !ReferenceEquals(_device, device)) ForgetVoices();
        _paused = false;
        _time = 0f;
        _voice = device.Play(clip!, 0f, Loop);
        if (_voice == 0) return;
        // A held source holds its new voice too, until the pause state next changes.
        if (_devicePaused) device.Pause(_voice);
        _device = device;
        _voiceClip = clip;
        AudioMixer.Instance.Track(this);
        Apply(device, AudioListener.Current);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_device is not null)
            foreach (var s in _shots) _device.Stop(s.Voice);
        _shots.Clear();
        _paused = false;
        _devicePaused = false;
        AudioMixer.Instance.Untrack(this);
    }

    public void Pause()
    {
        if (!HasVoices) return;
        _paused = true;
        if (_device is not null) ApplyPause(_device);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_device is not null) ApplyPause(_device);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, out var device)) return;
        if (_device is not null && !ReferenceEquals(_device, device)) ForgetVoices();
        var voice = device.Play(clip!, 0f, false);
        if (voice == 0) return;
        if (_devicePaused) device.Pause(voice);
        _device = device;
        _shots.Add((voice, float.IsNaN(volumeScale) ? 0f : MathF.Max(volumeScale, 0f), clip!));
        AudioMixer.Instance.Track(this);
        Apply(device, AudioListener.Current);
    }

    /// <summary>Volume factor for a listener at <paramref name="distance"/>, before the spatial blend.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode rolloff)
    {
        var min = MathF.Max(minDistance, 1e-4f);
        var max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloffMode.Linear)
            return max <= min ? 0f : Mathf.Clamp01(1f - (distance - min) / (max - min));
        return min / MathF.Min(distance, max);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    private protected override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        // A copy starts silent: the voices belong to the original.
        _shots = new List<(int Voice, float Scale, AudioClip Clip)>(4);
        _device = null;
        _voice = 0;
        _voiceClip = null;
        _paused = false;
        _devicePaused = false;
        _time = 0f;
    }

    internal void Mix(IAudioDevice? device, AudioListener? listener)
    {
        if (device is null || !ReferenceEquals(device, _device) || !IsActiveAndEnabled)
        {
            if (device is not null && ReferenceEquals(device, _device)) Stop();
            else ForgetVoices();
            return;
        }

        if (_voice != 0 && (_voiceClip is null || _voiceClip.IsReleased)) StopMain();
        if (_voice != 0 && !_devicePaused && !device.IsPlaying(_voice)) _voice = 0;
        for (var i = _shots.Count - 1; i >= 0; i--)
        {
            var s = _shots[i];
            if (s.Clip.IsReleased || (!_devicePaused && !device.IsPlaying(s.Voice)))
            {
                device.Stop(s.Voice);
                _shots.RemoveAt(i);
            }
        }

        if (!HasVoices)
        {
            _devicePaused = false;
            return;
        }

        Apply(device, listener);
        if (_voice != 0 && !_devicePaused && _voiceClip is not null)
        {
            _time += Engine.Time.UnscaledDeltaTime * _pitch;
            var length = _voiceClip.Length;
            if (length > 0f) _time = Loop ? _time % length : MathF.Min(_time, length);
        }
    }

    /// <summary>Drops voice handles without touching a device they no longer belong to.</summary>
    internal void ForgetVoices()
    {
        _voice = 0;
        _voiceClip = null;
        _shots.Clear();
        _device = null;
        _paused = false;
        _devicePaused = false;
    }

    private void Apply(IAudioDevice device, AudioListener? listener)
    {
        var (gain, pan) = Spatialise(listener);
        if (_voice != 0)
        {
            device.SetVolume(_voice, gain);
            device.SetPan(_voice, pan);
            device.SetPitch(_voice, _pitch);
        }

        foreach (var s in _shots)
        {
            device.SetVolume(s.Voice, Mathf.Clamp01(gain * s.Scale));
            device.SetPan(s.Voice, pan);
            device.SetPitch(s.Voice, _pitch);
        }

        ApplyPause(device);
    }

    private void ApplyPause(IAudioDevice device)
    {
        var hold = _paused || (AudioListener.Pause && !IgnoreListenerPause) || !Application.HasFocus;
        if (hold == _devicePaused) return;
        _devicePaused = hold;
        if (_voice != 0)
        {
            if (hold) device.Pause(_voice);
            else device.Resume(_voice);
        }

        foreach (var s in _shots)
        {
            if (hold) device.Pause(s.Voice);
            else device.Resume(s.Voice);
        }
    }

    private (float Gain, float Pan) Spatialise(AudioListener? listener)
    {
        if (Mute) return (0f, 0f);
        var gain = _volume * AudioListener.Volume;
        var blend = Mathf.Clamp01(SpatialBlend);
        // Without a listener there is nowhere to hear from: positional sources play as plain stereo.
        if (blend <= 0f || listener is null || !IsAlive(listener)) return (gain, 0f);
        var offset = Transform.Position - listener.Transform.Position;
        var distance = offset.Length();
        var fade = Attenuation(distance, MinDistance, MaxDistance, RolloffMode);
        gain *= Mathf.LerpUnclamped(1f, fade, blend);
        var pan = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Transform.Right) * blend : 0f;
        return (Mathf.Clamp01(gain), Math.Clamp(pan, -1f, 1f));
    }

    private bool CanPlay(AudioClip? clip, out IAudioDevice device)
    {
        device = null!;
        if (!IsActiveAndEnabled) return false;
        if (clip is null)
        {
            if (!_warnedNoClip) Log.Warning($"audio source on {GameObject.Name} has no clip to play");
            _warnedNoClip = true;
            return false;
        }

        if (clip.IsReleased || clip.Data.Length == 0)
        {
            AudioMixer.Instance.WarnUnplayable(clip);
            return false;
        }

        var d = AudioMixer.Device;
        if (d is null) return false;
        AudioMixer.Instance.EnsureTicking();
        device = d;
        return true;
    }

    private void StopMain()
    {
        if (_voice != 0) _device?.Stop(_voice);
        _voice = 0;
        _voiceClip = null;
        _time = 0f;
    }
}
