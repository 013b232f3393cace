using Pelmora.Engine;
using Pelmora.Engine.Audio;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// The music player: one per run, surviving scene loads. Index 0 of <see cref="clips"/> is the normal track,
/// index 1 the Christmas one. The music switch mutes it rather than stopping it, so switching back on carries on
/// where the track is.
/// </summary>
public sealed class BgmController : Behaviour
{
    public const int NormalTrack = 0;
    public const int XmasTrack = 1;

    private AudioSource? _audioSource;
    private int? _pendingTrack;
    private Core.EventHandler? _onMusicSwitch;
    private Core.EventHandler? _onMusicChange;

    public static BgmController? Instance { get; private set; }

    /// <summary>The two tracks (scene data); an entry stays null until its clip has loaded.</summary>
    public AudioClip?[] clips = new AudioClip?[2];

    /// <summary>The track index playing (or waiting for its clip), -1 before anything was asked for.</summary>
    public int CurrentTrack { get; private set; } = -1;

    public AudioSource? Source => _audioSource;

    /// <summary>Completes when every track has been tried.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    protected override void Awake()
    {
        Instance = this;
        _audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _audioSource.PlayOnAwake = false;
        _audioSource.Loop = true;
        _audioSource.SpatialBlend = 0f;
        GameObject.DontDestroyOnLoad(GameObject);
        _onMusicSwitch = OnMusicSwitch;
        _onMusicChange = OnMusicChange;
        CustomEventManager.Instance.AddListener(SwitchesArchiveController.OnMusicSwitch, _onMusicSwitch);
        CustomEventManager.Instance.AddListener(SwitchesArchiveController.OnMusicChange, _onMusicChange);
    }

    protected override void OnDestroy()
    {
        if (_onMusicSwitch is not null) CustomEventManager.Instance.RemoveListener(SwitchesArchiveController.OnMusicSwitch, _onMusicSwitch);
        if (_onMusicChange is not null) CustomEventManager.Instance.RemoveListener(SwitchesArchiveController.OnMusicChange, _onMusicChange);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Loads the tracks by catalogue key; a track asked for before its clip arrived starts when it does.</summary>
    public Task LoadClips(IReadOnlyList<string> keys) => Loading = LoadAll(keys);

    private async Task LoadAll(IReadOnlyList<string> keys)
    {
        if (clips.Length < keys.Count) Array.Resize(ref clips, keys.Count);
        for (var i = 0; i < keys.Count; i++)
        {
            try
            {
                var clip = await Engine.Assets.Assets.LoadAssetAsync<AudioClip>(keys[i]);
                if (IsDestroyed) return;
                clips[i] = clip;
                if (_pendingTrack == i) PlayTrack(i);
            }
            catch (Exception e)
            {
                Log.Error($"BgmController: music {keys[i]} could not be loaded: {e.Message}");
            }
        }
    }

    /// <summary>Starts the track of the current mode from its beginning (every new home screen calls it).</summary>
    public void EnterHome()
    {
        PlayTrack(LocalArchive.IsPlayingXmas ? XmasTrack : LocalArchive.MusicIndex);
        if (_audioSource is not null) _audioSource.Mute = !SwitchesArchiveController.Music;
    }

    private void OnMusicSwitch(string eventName, object? udata)
    {
        if (_audioSource is not null && udata is bool on) _audioSource.Mute = !on;
    }

    /// <summary>The choice of the settings screen wins whatever the mode.</summary>
    private void OnMusicChange(string eventName, object? udata) => PlayTrack(LocalArchive.MusicIndex);

    private void PlayTrack(int index)
    {
        CurrentTrack = index;
        if (_audioSource is null) return;
        if (index < 0 || index >= clips.Length)
        {
            Log.Error($"BgmController: there is no music track {index}");
            return;
        }

        var clip = clips[index];
        if (clip is null)
        {
            _pendingTrack = index;
            return;
        }

        _pendingTrack = null;
        _audioSource.Clip = clip;
        _audioSource.Play();
        Log.Info($"music: {clip.Name} from the start{(_audioSource.IsPlaying ? "" : " (no sound output)")}");
    }
}
