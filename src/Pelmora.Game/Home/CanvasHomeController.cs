using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Home;

/// <summary>
/// The first screen of every level: the progress strip, the start button and the ways to settings, the wardrobe,
/// the rank view and Christmas mode. Starting destroys it; the next level's scene load brings a new one.
/// </summary>
public sealed class CanvasHomeController : CanvasBase
{
    public const string GameSceneName = "Scenes/Game";

    /// <summary>How far the start button moves down in Christmas mode, clear of the bag path.</summary>
    public const float XmasStartButtonDrop = 200f;

    public Transform? startBtn;
    public GameObject? xmasBtn;
    public GameObject[] commonObjects = Array.Empty<GameObject>();
    public GameObject[] christmasObjects = Array.Empty<GameObject>();
    public GameObject? btnSkip;
    public GameObject? levelProgressArea;
    public GameObject? xmasMark;
    public Transform? skinBtn;
    public List<Sprite> bordIcons = new();

    /// <summary>Whether the skip button is offered; debug builds only.</summary>
    internal static Func<bool> IsDebugBuild { get; set; } = () => CorvalaApi.IsDebugBuild;

    protected override void Start()
    {
        UpdateShow();
        if (LocalArchive.IsPlayingXmas && startBtn is not null)
            startBtn.LocalPosition -= new Vector3(0, XmasStartButtonDrop, 0);

        AddOnShowCallback(() => levelProgressArea?.SetActive(true));
        AddOnHideCallback(() => levelProgressArea?.SetActive(false));
        btnSkip?.SetActive(IsDebugBuild());
        xmasMark?.SetActive(LocalArchive.CurrentXmasLevel < LevelConfigLoader.XmasLevelCount);
        BgmController.Instance?.EnterHome();
    }

    /// <summary>Normal or Christmas furniture; the Christmas entry only once the player has three levels behind her.</summary>
    public void UpdateShow()
    {
        var xmas = LocalArchive.IsPlayingXmas;
        foreach (var go in commonObjects) go?.SetActive(!xmas);
        foreach (var go in christmasObjects) go?.SetActive(xmas);
        if (!xmas) xmasBtn?.SetActive(LocalArchive.CurrentLevel > 2);
    }

    public void OnStartBtnClick()
    {
        Log.Info("点击了开始按钮");
        GameObject.Destroy(GameObject);
        LikeAndDiamondSystem.OnStart();
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnStartBtnClick, bordIcons);
        VibratorController.GameVibratorSuperWeak();
        CorvalaAppInteraction.GameEnterLevel(LocalArchive.CurrentLevel + 1);
        EventLogController.LogEvent(CustomLog.custom_tap_start);
    }

    public void OnSettingBtnClick() => GetInstance<CanvasSettingController>()?.Show();

    public void OnSkinColorBtnClick()
    {
        GetInstance<CanvasSkinColorController>()?.Show();
        EventLogController.LogEvent(CustomLog.custom_skin_color_entry_click);
    }

    public void OnRankBtnClick()
    {
        Log.Info("切换至排名界面");
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowRank, null);
        Hide();
        GetInstance<Battle.CanvasEffectController>()?.Hide();
        GetInstance<CanvasObtainDiamondController>()?.Hide();
        StaticCanvasController.ShowRankCanvas(BackFromRank, true);
    }

    private void BackFromRank()
    {
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.HideRank, null);
        GetInstance<Progression.CanvasDanScheduleController>()?.Hide();
        GetInstance<Battle.CanvasEffectController>()?.Show();
        GetInstance<CanvasObtainDiamondController>()?.Show();
        if (IsAlive(this))
        {
            Show();
            UpdateShow();
        }

        AdsSystem.GameShowInterstitialAd(AdLog.interstitial_rank_to_home);
    }

    /// <summary>Enters (true) or leaves (false) Christmas mode: the scene reloads with the other levels and backdrop.</summary>
    public void ChangeScene(bool toXmas)
    {
        if (toXmas) EventLogController.LogEvent(CustomLog.custom_christmas_entry_click);
        GetInstance<CanvasLoadingController>()?.Show();
        LocalArchive.IsPlayingXmas = toXmas;
        _ = SceneManager.LoadSceneAsync(GameSceneName);
    }

    /// <summary>Debug: counts the current level as finished and reloads straight into the next.</summary>
    public void OnSkipButtonClick()
    {
        LocalArchive.CurrentLevel += 1;
        LocalArchive.IsPlayingLevelSpecial = false;
        _ = SceneManager.LoadSceneAsync(GameSceneName);
    }
}
