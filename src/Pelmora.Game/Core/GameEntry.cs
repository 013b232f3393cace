using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Scenes;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Core;

/// <summary>
/// Runs the start-up of every load of the game scene: screens, level record and backdrop in place, then the
/// loading screen goes. Steps that belong to the first load of the process run once.
/// </summary>
public sealed class GameEntry : Behaviour
{
    public const string GameValueConfigKey = "GameValueConfig";
    public const string BannerPlacement = "banner_enter_game";
    public const string XmasBgKey = "Scene/Bg_Xmas";

    private static bool _isFirstLoad = true;

    /// <summary>The scene's UI input dispatcher, captured at each start-up.</summary>
    public static EventSystem? CurrentEventSystem { get; private set; }

    /// <summary>Raised once the start-up of a scene load has finished (true) or stopped at a failed step (false).</summary>
    public static event Action<bool>? StartupFinished;

    /// <summary>
    /// One-time steps of other subsystems run on the first load once the level keys are collected (the sound
    /// clips start loading there); not awaited.
    /// </summary>
    public static Action? FirstLoadSteps;

    /// <summary>Hides the loading screen once the backdrop is in place (set by the loading screen's owner).</summary>
    public static Action? HideLoadingScreen;

    /// <summary>True while the last start-up sequence has not finished yet.</summary>
    public static bool IsStarting { get; private set; }

    /// <summary>Background sprite reference (key) used in Christmas mode.</summary>
    public string xmasBg = XmasBgKey;

    private AssetReference? _bgLoaded;
    private Sprite? _bgSprite;
    private readonly List<Sprite> _unlockSprites = new();

    /// <summary>The start-up task of this scene load (tests wait on it).</summary>
    public Task? Startup { get; private set; }

    protected override void Start()
    {
        IsStarting = true;
        Startup = RunStartup();
    }

    protected override void OnDestroy()
    {
        if (_bgSprite is not null) Assets.Release(_bgSprite);
        _bgSprite = null;
        foreach (var sprite in _unlockSprites) Assets.Release(sprite);
        _unlockSprites.Clear();
    }

    /// <summary>Forgets the first-load flag (tests that simulate a fresh process).</summary>
    internal static void ResetProcessState()
    {
        _isFirstLoad = true;
        CurrentEventSystem = null;
        IsStarting = false;
    }

    private async Task RunStartup()
    {
        bool ok;
        try
        {
            await Sequence();
            ok = true;
        }
        catch (Exception e)
        {
            // The sequence ends at the failing step; the loading screen and the input stay as they are.
            Log.Error($"game start-up stopped: {e.Message}");
            ok = false;
        }

        IsStarting = false;
        StartupFinished?.Invoke(ok);
    }

    private async Task Sequence()
    {
        AdsSystem.showInterstitialOnBack = true;
        CurrentEventSystem = EventSystem.Current;
        if (CurrentEventSystem is not null) CurrentEventSystem.Enabled = false;

        if (_isFirstLoad)
        {
            LocalArchive.IsPlayingXmas = false;
            Input.MultiTouchEnabled = false;
            // The loading screen comes first: it covers everything the first load waits for, the game values too.
            if (GameScreens.LoadingScreen is { } loadingKey) await Assets.InstantiateAsync(loadingKey);
            var values = await Assets.LoadAssetAsync<GameValueConfig>(GameValueConfigKey);
            values.Init();
            _isFirstLoad = false;
            await AssetCatalogSystem.Initialize();
            if (!Assets.IsInitialized) throw new InvalidOperationException("the asset catalogue is not available");
            LevelConfigLoader.Initialize();
            FirstLoadSteps?.Invoke();
            if (GameScreens.MusicPlayer is { } musicKey) await Assets.InstantiateAsync(musicKey);
            Timer.PersistenceDelayAction(5f, () => AdsSystem.ToggleBanner(1, BannerPlacement));
        }

        CustomRemoteConfig.Initialize();
        AdsSystem.ToggleBanner(1, BannerPlacement);

        var loads = GameScreens.Keys.Select(k => Assets.InstantiateAsync(k)).ToList();
        foreach (var load in loads) await load;

        ScoreSystem.Init();
        LevelConfigLoader.ReleaseLevelConfigLoaded();
        await LevelConfigLoader.PreLoadLevelConfig();
        await Initialize();

        HideLoadingScreen?.Invoke();

        if (!LocalArchive.Rated && LocalArchive.CurrentLevel == 2)
        {
            LocalArchive.Rated = true;
            CorvalaAppInteraction.GameOpenAppRate();
        }
    }

    /// <summary>Puts the level's backdrop in place (and asks for the unlock animation of new surroundings).</summary>
    internal async Task Initialize()
    {
        if (LocalArchive.IsPlayingXmas)
        {
            var xmas = await LoadBackground(new AssetReference(xmasBg));
            CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnBgChange, new StuBgInfo { index = 6, bg = xmas });
            EnableInput();
            return;
        }

        var config = GameValueConfig.Instance ?? throw new InvalidOperationException("no game values are registered");
        var n = config.surroundingsConfig.Count;
        if (n == 0) throw new InvalidOperationException("the game values list no surroundings");
        var level = LocalArchive.CurrentLevel;
        var index = level / 5 % n;
        var unlock = level % 5 == 0 && level != 0 && !LocalArchive.BgUnlocked.Contains(index);
        if (level % 5 == 0 && _bgSprite is not null)
        {
            Assets.Release(_bgSprite);
            _bgSprite = null;
        }

        var entry = config.surroundingsConfig[index];
        var bg = await LoadBackground(entry.bg);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnBgChange, new StuBgInfo { index = index, bg = bg });
        if (!unlock)
        {
            EnableInput();
            return;
        }

        var bg2 = await LoadUnlockPicture(entry.bg2);
        var sketch = await LoadUnlockPicture(entry.girlSketch);
        CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnSceneUnlock,
            new StuSceneUnlockInfo { index = index, bg = bg, bg2 = bg2, girlSketch = sketch });
    }

    private async Task<Sprite?> LoadBackground(AssetReference? reference)
    {
        _bgLoaded = reference;
        if (reference is null) return null;
        // By key, so this entry holds a handle of its own: the game values' shared reference would give it back
        // on the next scene's load, after this entry has already released it.
        var sprite = await Assets.LoadAssetAsync<Sprite>(reference.RuntimeKey);
        if (_bgSprite is not null) Assets.Release(_bgSprite);
        _bgSprite = sprite;
        return sprite;
    }

    /// <summary>The unlock screen shows these while this scene lives; they go back with this entry.</summary>
    private async Task<Sprite?> LoadUnlockPicture(AssetReference? reference)
    {
        if (reference is null || !reference.IsValid()) return null;
        var sprite = await Assets.LoadAssetAsync<Sprite>(reference.RuntimeKey);
        _unlockSprites.Add(sprite);
        return sprite;
    }

    private static void EnableInput()
    {
        if (CurrentEventSystem is not null) CurrentEventSystem.Enabled = true;
    }
}
