namespace Pelmora.Engine.Audio;

/// <summary>The ears of the scene (usually on the main camera). Positional sources fade and pan relative to it.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> Listeners = new();
    private static bool _pause;
    private static float _volume = 1f;

    /// <summary>The listener in use: the first one enabled, or null when the scene has none.</summary>
    public static AudioListener? Current => Listeners.Count > 0 ? Listeners[0] : null;

    /// <summary>Holds every source except those that ignore listener pause (menus keep their clicks).</summary>
    public static bool Pause
    {
        get => _pause;
        set
        {
            AudioMixer.Instance.EnsureTicking();
            _pause = value;
        }
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            AudioMixer.Instance.EnsureTicking();
            _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
        }
    }

    protected override void OnEnable()
    {
        AudioMixer.Instance.EnsureTicking();
        if (!Listeners.Contains(this)) Listeners.Add(this);
    }

    protected override void OnDisable() => Listeners.Remove(this);

    internal static void Reset()
    {
        Listeners.Clear();
        _pause = false;
        _volume = 1f;
    }
}
