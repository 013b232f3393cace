using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// Sound effects: every clip labelled "Audios" is loaded once per run, and each effect plays as a short-lived
/// positional sound that rides along with the main camera, so it is always heard at full volume.
/// </summary>
public static class SoundController
{
    public const string AudiosLabel = "Audios";
    public const string OneShotObjectName = "One shot audio custom";

    private static bool _initialized;
    private static Task _loading = Task.CompletedTask;

    /// <summary>Loaded clips by name; fills once and is never emptied.</summary>
    public static Dictionary<string, AudioClip> DicAudioClips { get; } = new(StringComparer.Ordinal);

    /// <summary>Raised with the name of every effect actually started (tests and the autoplay log listen).</summary>
    public static event Action<AudiosName>? ClipPlayed;

    /// <summary>Completes when every clip has been tried; the start-up sequence does not wait for it.</summary>
    public static Task Loading => _loading;

    /// <summary>Loads every sound clip, one after another; only the first call of the process does anything.</summary>
    public static Task Initialize()
    {
        if (_initialized) return _loading;
        _initialized = true;
        _loading = LoadAll();
        return _loading;
    }

    private static async Task LoadAll()
    {
        if (!AssetCatalogSystem.GetLocationsByLabel(AudiosLabel, typeof(AudioClip), out var keys) || keys is null)
        {
            Log.Error($"SoundController: the catalogue lists no \"{AudiosLabel}\" clips; the game plays no sound effects");
            return;
        }

        // Keys that name no effect sort last instead of failing the whole list.
        keys.Sort((a, b) => Order(a).CompareTo(Order(b)));
        foreach (var key in keys)
        {
            try
            {
                DicAudioClips[key] = await Engine.Assets.Assets.LoadAssetAsync<AudioClip>(key);
            }
            catch (Exception e)
            {
                // One broken clip only silences itself.
                Log.Error($"SoundController: clip {key} could not be loaded: {e.Message}");
            }
        }
    }

    private static int Order(string key) => Enum.TryParse<AudiosName>(key, false, out var n) && Enum.IsDefined(n) ? (int)n : int.MaxValue;

    /// <summary>Plays one effect at the main camera, if its clip has loaded and the sound switch is on.</summary>
    public static void PlayClip(AudiosName audioClipName, bool ignoreTimeScale = true)
    {
        if (!DicAudioClips.TryGetValue(audioClipName.ToString(), out var clip)) return;
        if (!SwitchesArchiveController.Sound) return;
        var at = Camera.Main is { } cam && Component.IsAlive(cam) ? cam.Transform.Position : Vector3.Zero;
        if (PlayClipAtPoint(clip, at, 1f, ignoreTimeScale) is not null) ClipPlayed?.Invoke(audioClipName);
    }

    /// <summary>
    /// A fire-and-forget sound object at <paramref name="position"/>, destroyed after the clip's length in game time
    /// (scaled by the time scale unless <paramref name="ignoreTimeScale"/>, so a slowed game does not cut it short).
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip clip, Vector3 position, float volume, bool ignoreTimeScale)
    {
        var go = new GameObject(OneShotObjectName);
        go.Transform.Position = position;
        go.AddComponent<AudiosPositionController>();
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        var length = clip.Length;
        if (!ignoreTimeScale) length = MathF.Max(length * Time.TimeScale, 0.01f);
        Timer.DelayAction(length, () => GameObject.Destroy(go), autoDestroyOwner: source);
        return source;
    }

    /// <summary>Forgets the clips and the once-per-run flag (tests start a new run with it).</summary>
    internal static void Reset()
    {
        _initialized = false;
        _loading = Task.CompletedTask;
        DicAudioClips.Clear();
        ClipPlayed = null;
    }
}
