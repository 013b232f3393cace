/*
 * Shows the result when OnEnd arrives, pays out a win and takes the player back into the game
 * scene. On a win, StartMove sweeps the pointer while Update reads the multiplier beneath it; a
 * claim or a watched video then leads through ObtainCoins to AfterPayout. Meanwhile PrepareSpecial
 * loads the next special level's pictures in the background, and OnEndContinue uses its outcome to
 * choose between the progress screen and the next level. The scene reload goes through
 * LoadGameScene, whose _leaving flag lets only the first request through.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Progression;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Battle;

/// <summary>
/// The end of the level. A win pays diamonds through a sweeping multiplier (claim ×1, or the band under the pointer
/// after a video), then the tower and the dan screen follow and, on the way out, the progress toward the next special
/// level. A loss is recorded and offers only the try-again button. Every way out reloads the game scene.
/// </summary>
public sealed class CanvasEndController : CanvasBase
{
    public const string GameSceneName = "Scenes/Game";
    public const string MultipleVideoChannel = "video_multiple_coin";
    public const string UnlockThemeVideoChannel = "video_unlock_theme";
    public const string NextLevelInterstitial = "interstitial_next_level";
    public const string RetryInterstitial = "interstitial_retry";
    /// <summary>
    /// The sweep ends coincide with the outer borders of the bands in MultipleAt, which are written
    /// there as separate literals. Move one and the other must follow, or the pointer would travel
    /// through positions that have no band.
    /// </summary>
    public const float PointerLeft = -320f;
    public const float PointerRight = 320f;
    public const float PointerY = -15f;

    public Text? textCoinAmount;
    public Text? textMultipleCoinAmount;
    public RectTransform? indicator;
    public GameObject? endEffect;
    public GameObject? titleWin;
    public GameObject? titleLost;
    public RectTransform? multiArea;
    public RectTransform? buttonArea;
    public GameObject? nextButton;
    public GameObject? tryAgainButton;

    /// <summary>The claim and multiply buttons inside the multiplier area (scene data).</summary>
    public Button? claimBtn;
    public Button? multipleBtn;

    /// <summary>Optional: both sides' counted totals, shown beside the loss title.</summary>
    public Text? textSelfTotal;
    public Text? textRivalTotal;

    /// <summary>
    /// Starts at 2, the band at the pointer's starting position, so there is a valid multiplier
    /// before Update first reads one.
    /// </summary>
    private int _currentMultiple = 2;
    private Sequence? _indicatorSequence;
    private bool _completed;
    private int _baseCoinAmount;
    private bool _isPlayingSpecial;
    private Dictionary<string, Sprite>? _specialLevelImages;
    /// <summary>
    /// Together with _specialFailed this gives three states. While both are false the pictures are
    /// still loading and OnEndContinue ignores the press; prepared opens the progress screen;
    /// failed goes straight to the next level.
    /// </summary>
    private bool _specialPrepared;
    private bool _specialFailed;
    private string _specialThemeName = "";
    /// <summary>
    /// Set once a payout begins and cleared only by StartMove, so a claim press and a late video
    /// reply cannot both pay for the same win.
    /// </summary>
    private bool _paying;
    private bool _leaving;

    public int CurrentMultiple => _currentMultiple;

    public int BaseCoinAmount => _baseCoinAmount;

    public bool Completed => _completed;

    public bool SpecialPrepared => _specialPrepared;

    /// <summary>The scene is being reloaded for the next level or a retry.</summary>
    public bool Leaving => _leaving;

    protected override void Awake()
    {
        base.Awake();
        claimBtn?.OnClick.AddListener(OnClaimBtnClick);
        multipleBtn?.OnClick.AddListener(OnMultipleBtnClick);
        nextButton?.GetComponent<Button>()?.OnClick.AddListener(OnNextButtonClick);
        tryAgainButton?.GetComponent<Button>()?.OnClick.AddListener(OnTryAgainButtonClick);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnEnd, OnEnd);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnEndContinue, OnEndContinue);
    }

    protected override void OnDestroy()
    {
        // The event manager is reached through a shared instance, so without this it would go on
        // calling a destroyed screen.
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnEnd, OnEnd);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnEndContinue, OnEndContinue);
        _indicatorSequence?.Kill();
        // Needed even after a way out has released the pictures: a preparation that finishes
        // between that release and the destruction stores a new set.
        ReleaseSpecialImages();
        base.OnDestroy();
    }

    /// <summary>The multiplier under a pointer position; null outside the bar (the multiplier then stays).</summary>
    public static int? MultipleAt(float x) => x switch
    {
        >= -320f and < -278f => 2,
        >= -278f and < -183f => 3,
        >= -183f and < -86f => 4,
        >= -86f and < 79f => 5,
        >= 79f and < 175f => 4,
        >= 175f and < 270f => 3,
        >= 270f and <= 320f => 2,
        _ => null,
    };

    protected override void Update()
    {
        if (!IsShow || multiArea is null || !multiArea.GameObject.ActiveInHierarchy || _completed || indicator is null) return;
        // Each band includes its left border, so x = 78.9 gives 5 and x = 79 gives 4. Positions
        // outside -320 to 320 give null and keep the last multiplier.
        if (MultipleAt(indicator.LocalPosition.X) is { } m) _currentMultiple = m;
        if (textMultipleCoinAmount is not null) textMultipleCoinAmount.Content = string.Format("{0}", _currentMultiple * _baseCoinAmount);
    }

    private void OnEnd(string eventName, object? udata)
    {
        // Must come before the check below, because a win sets _isPlayingSpecial in here. The
        // preparation is not awaited, so the result is on screen while the pictures load.
        Show(ScoreSystem.IsWin());
        if (LevelConfigLoader.NoUnlockedSpecialLevel || _isPlayingSpecial) return;
        _ = PrepareSpecial();
    }

    /// <summary>Shows the result: the multiplier on a win, the try-again button on a loss.</summary>
    public void Show(bool win)
    {
        // Every result starts with the exit ad allowed; a rewarded video watched to success
        // switches it off again, so the player is not shown a second ad on leaving.
        AdsSystem.showInterstitialOnBack = true;
        titleWin?.SetActive(win);
        titleLost?.SetActive(!win);
        multiArea?.GameObject.SetActive(win);
        RectTransform? pop;
        if (win)
        {
            // Copied before OnLevelComplete runs, so the later checks still refer to the level
            // just played, whatever that call does to the archive.
            _isPlayingSpecial = LocalArchive.IsPlayingLevelSpecial;
            endEffect?.SetActive(true);
            buttonArea?.GameObject.SetActive(false);
            LevelConfigLoader.OnLevelComplete();
            StartMove();
            SoundController.PlayClip(AudiosName.Firework, true);
            CorvalaAppInteraction.GameCompleteLevel(LocalArchive.CurrentLevel, true, "");
            pop = multiArea;
        }
        else
        {
            endEffect?.SetActive(false);
            if (textSelfTotal is not null) textSelfTotal.Content = ScoreSystem.GetScoreSum(true).ToString();
            if (textRivalTotal is not null) textRivalTotal.Content = ScoreSystem.GetScoreSum(false).ToString();
            // The choice panel subtracts this from CurrentLevel to pick the rival's weights. On a
            // retry of the same level the difference is 0, which selects the row 0.1 / 0.9 and
            // makes the rival favour its second-ranked option.
            LocalArchive.LastLoseLevel = LocalArchive.CurrentLevel;
            buttonArea?.GameObject.SetActive(true);
            nextButton?.SetActive(false);
            tryAgainButton?.SetActive(true);
            CorvalaAppInteraction.GameExitLevel(LocalArchive.CurrentLevel + 1);
            pop = buttonArea;
        }

        if (pop is not null)
        {
            // Stops a pop that is still running, which would otherwise keep driving the scale
            // alongside the new one.
            pop.DOKill();
            pop.LocalScale = Vector3.Zero;
            pop.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }

        Show();
    }

    private void StartMove()
    {
        _completed = false;
        _paying = false;
        // The sequence loops without end, so an earlier one has to be killed or two would move the
        // same pointer.
        _indicatorSequence?.Kill();
        if (indicator is not null)
        {
            indicator.LocalPosition = new Vector3(PointerLeft, PointerY, 0);
            // One lap takes 3.6 seconds, 1.8 each way, and ends where it began, so restarting the
            // loop causes no visible jump.
            _indicatorSequence = Tweens.Sequence()
                .Append(indicator.DOLocalMove(new Vector3(PointerRight, PointerY, 0), 1.8f).SetEase(Ease.InOutQuart))
                .Append(indicator.DOLocalMove(new Vector3(PointerLeft, PointerY, 0), 1.8f).SetEase(Ease.InOutQuart))
                .SetLoops(-1, LoopType.Restart)
                .SetUpdate(true);
        }

        // The amount paid at ×1. A score sum of 35 and a reward of 18 give 35 + 18 + 100 = 153;
        // the fixed 100 is paid even when the other two are zero.
        _baseCoinAmount = ScoreSystem.GetScoreSum(true) + LikeAndDiamondSystem.GetDiamondRewardAmount() + 100;
        if (textCoinAmount is not null) textCoinAmount.Content = _baseCoinAmount.ToString();
    }

    public void OnClaimBtnClick()
    {
        // A claim is also accepted while a video request is open; it pays ×1, and the video's
        // reply then finds _paying set and does nothing.
        if (_paying) return;
        _indicatorSequence?.Pause();
        ObtainCoins(1);
        VibratorController.GameVibratorWeak();
    }

    public void OnMultipleBtnClick()
    {
        if (_paying) return;
        // Holds the pointer in its band while the video plays. Update keeps running but reads the
        // same position, so the callback pays the multiplier the player pressed on.
        _indicatorSequence?.Pause();
        var corvala = CorvalaSystem.Instance;
        if (corvala is null)
        {
            // No video can be offered without the bridge, so the sweep resumes and the player can
            // still claim.
            _indicatorSequence?.Play();
            return;
        }

        corvala.GameShowRewardVideoAd(MultipleVideoChannel, (success, _) =>
        {
            // The reply may come after the screen is gone or after a claim has already paid; in
            // both cases it must change nothing.
            if (!IsAlive(this) || _paying) return;
            if (success == 1)
            {
                AdsSystem.showInterstitialOnBack = false;
                ObtainCoins(_currentMultiple);
                return;
            }

            // The video was not completed: the sweep continues from where it stopped and the
            // player may try again or claim.
            _indicatorSequence?.Play();
            _completed = false;
        });
    }

    /// <summary>Pays m × the base in ten flying diamonds; the last one sets the exact total so no remainder is lost.</summary>
    private void ObtainCoins(int m)
    {
        _paying = true;
        // Stops Update from rewriting the multiplied amount once the payout is fixed.
        _completed = true;
        multiArea?.GameObject.SetActive(false);
        nextButton?.SetActive(true);
        tryAgainButton?.SetActive(false);
        var payout = m * _baseCoinAmount;
        // Taken before the first diamond lands, since each arrival raises the same DiamondAmount.
        var final = payout + LocalArchive.DiamondAmount;
        var diamonds = CanvasObtainDiamondController.DiamondNum > 0 ? CanvasObtainDiamondController.DiamondNum : 10;
        // Integer division drops the remainder. With a base of 153 at ×3 the payout is 459, ten
        // diamonds carry 45 each, and the missing 9 come only with the final total.
        var step = payout / diamonds;
        Log.Info($"end screen: paying {payout} diamonds (×{m}) in {diamonds} steps of {step}");
        Action arrival = () => LocalArchive.DiamondAmount += step;
        Action landed = () =>
        {
            // Assigns the total instead of adding to it, so nothing else may change DiamondAmount
            // while the diamonds fly: that change would be overwritten here.
            LocalArchive.DiamondAmount = final;
            AfterPayout();
        };
        if (!CustomEventManager.Instance.HasListeners(CustomUIEventNames.OnObtainDiamonds))
        {
            // Without the diamond screen nothing would fly; the diamonds arrive at once so the level still ends.
            Log.Warning("no diamond screen to fly the payout; it is paid at once");
            for (var i = 0; i < diamonds; i++) arrival();
            landed();
            return;
        }

        // The order in the list matters: first the step that adds one diamond's share, then the
        // closing action that sets the total and moves the flow on.
        CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnObtainDiamonds,
            new StuDiamondCollect { positionFrom = Vector3.Zero, callbacks = new List<Action> { arrival, landed } });
    }

    private void AfterPayout()
    {
        // These levels skip the tower, the dan screen and the special-level progress, and go
        // directly to the next load.
        if (LocalArchive.IsPlayingXmas)
        {
            var count = LevelConfigLoader.XmasLevelCount;
            // The mode ends when a full round is done: with 5 levels, at level 5, 10 and so on.
            // The count is tested first because a remainder by zero would throw.
            if (count > 0 && LocalArchive.CurrentXmasLevel % count == 0) LocalArchive.IsPlayingXmas = false;
            OnNextButtonClick();
            return;
        }

        var loading = CanvasBase.GetInstance<CanvasLoadingController>();
        if (loading is not null)
        {
            loading.Show();
            // Covers the change of screens for 0.4 seconds of real time. The loading screen may be
            // destroyed in the meantime, hence the check before hiding it.
            this.DelayAction(0.4f, () =>
            {
                if (IsAlive(loading)) loading.Hide();
            }, useRealTime: true);
        }

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowTower);
        var hasRankScreen = CanvasBase.GetInstance<CanvasDanScheduleController>() is not null;
        // OnNextButtonClick is handed over as the callback and may also be called directly below;
        // LoadGameScene turns away any call after the first.
        StaticCanvasController.ShowRankCanvas(OnNextButtonClick, false);
        Hide();
        // Without the dan screen there is no new-battle button to leave by; the game goes on to the next level.
        if (!hasRankScreen) OnNextButtonClick();
    }

    public void OnNextButtonClick()
    {
        // The load is requested first because its result is the gate: a repeated press returns
        // here and cannot show another ad.
        if (!LoadGameScene()) return;
        if (AdsSystem.showInterstitialOnBack) AdsSystem.GameShowInterstitialAd(NextLevelInterstitial);
        ReleaseSpecialImages();
    }

    public void OnTryAgainButtonClick()
    {
        if (!LoadGameScene()) return;
        VibratorController.GameVibratorWeak();
        // Unlike the way to the next level, a retry asks for its ad without looking at
        // showInterstitialOnBack.
        AdsSystem.GameShowInterstitialAd(RetryInterstitial);
        ReleaseSpecialImages();
    }

    private void OnEndContinue(string eventName, object? udata)
    {
        if (LevelConfigLoader.NoUnlockedSpecialLevel || _isPlayingSpecial || _specialFailed)
        {
            OnNextButtonClick();
            return;
        }

        // Still loading: the press is dropped, and the player can press again once the pictures
        // are there.
        if (!_specialPrepared) return;
        var schedule = CanvasBase.GetInstance<CanvasSubjectScheduleController>();
        // A second press of the new-battle button while the progress is up does not start it over.
        if (schedule is { IsShow: true }) return;
        var k = (GameValueConfig.Instance ?? new GameValueConfig()).specialLevelOffset;
        if (schedule is null || k <= 0)
        {
            Log.Error(schedule is null ? "the special-level progress screen is not registered; going on to the next level" : "specialLevelOffset must be above 0");
            OnNextButtonClick();
            return;
        }

        // Levels played since the last unlock, capped at k so the bar cannot pass 100. With k = 5,
        // current level 13 and last unlock at 10, s is 3.
        var s = Math.Min(LocalArchive.CurrentLevel - LocalArchive.SpecialLevelLastUnlockLevel, k);
        schedule.SetCallbacks(() => UnlockByVideo(schedule, s, k), OnNextButtonClick, UnlockSpecialLevel);
        schedule.GetPicImages(_specialLevelImages ?? new Dictionary<string, Sprite>(), _specialThemeName);
        // The bar grows by this level's share only: for s = 3 and k = 5 it runs from 40 to 60.
        // Both formulas divide as floats; in integers 3 / 5 would be 0.
        schedule.StartScheduleValue = (s - 1f) / k * 100f;
        schedule.EndScheduleValue = (float)s / k * 100f;
        schedule.SetMiddleScheduleValue(schedule.StartScheduleValue);
        schedule.Show();
        schedule.RunSchedule(null);
    }

    private void UnlockByVideo(CanvasSubjectScheduleController schedule, int s, int k)
    {
        var corvala = CorvalaSystem.Instance;
        corvala?.GameShowRewardVideoAd(UnlockThemeVideoChannel, (success, _) =>
        {
            if (success != 1 || !IsAlive(this) || !IsAlive(schedule)) return;
            AdsSystem.showInterstitialOnBack = false;
            // The buttons go before the bar moves, so no other way out can be pressed during the
            // run that the video has paid for.
            schedule.HideButtons();
            schedule.EndScheduleValue = 100f;
            // Continues from where the first run stopped, so with s = 3 and k = 5 the bar now goes
            // from 60 to 100.
            schedule.StartScheduleValue = (float)s / k * 100f;
            schedule.SetMiddleScheduleValue(schedule.StartScheduleValue);
            schedule.RunSchedule(null);
        });
    }

    private void UnlockSpecialLevel()
    {
        // Tested before the archive is touched. The same test inside LoadGameScene would come too
        // late to keep a second call from counting the unlock twice.
        if (_leaving) return;
        LocalArchive.SpecialLevelUnlocked += 1;
        // Restarts the count toward the following special level, since OnEndContinue measures its
        // progress from this value. The archive is written before the load so that the reloaded
        // scene finds it up to date.
        LocalArchive.SpecialLevelLastUnlockLevel = LocalArchive.CurrentLevel;
        LocalArchive.IsPlayingLevelSpecial = true;
        LoadGameScene();
        ReleaseSpecialImages();
        if (AdsSystem.showInterstitialOnBack) AdsSystem.GameShowInterstitialAd(NextLevelInterstitial);
    }

    /// <summary>Loading screen, input off, and the game scene again; false when a load is already under way.</summary>
    private bool LoadGameScene()
    {
        if (_leaving) return false;
        // Nothing in this class clears the flag again, so once a load has been requested this
        // instance stays closed to further exits.
        _leaving = true;
        CanvasBase.GetInstance<CanvasLoadingController>()?.Show();
        if (EventSystem.Current is { } input) input.Enabled = false;
        // Not awaited: the method returns while the scene is still loading, which leaves the
        // callers time to ask for an ad and release the pictures.
        _ = SceneManager.LoadSceneAsync(GameSceneName);
        return true;
    }

    /// <summary>Loads the next special level's three pictures and its theme name, one after the other.</summary>
    private async Task PrepareSpecial()
    {
        _specialPrepared = false;
        var values = GameValueConfig.Instance ?? new GameValueConfig();
        // The number already unlocked doubles as the index of the next one. With three configs and
        // three unlocked, index 3 lies past the end and counts as a failure.
        var index = LocalArchive.SpecialLevelUnlocked;
        if (index < 0 || index >= values.specialLevelConfigs.Count)
        {
            _specialFailed = true;
            return;
        }

        var config = values.specialLevelConfigs[index];
        // Kept local until the preparation is done: the screen may die while a picture is still loading.
        var images = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var theme = "";
        var failed = false;
        try
        {
            // A missing or invalid reference is skipped without failing the preparation, so the
            // set may hold fewer than three pictures. A load that throws does fail it.
            foreach (var (name, reference) in new[] { ("Bottom", config.iconBottom), ("Middle", config.iconMiddle), ("Top", config.iconTop) })
                if (reference is not null && reference.IsValid()) images[name] = await Assets.LoadAssetAsync<Sprite>(reference.RuntimeKey);
            if (config.levelConfig is not null && config.levelConfig.IsValid())
            {
                var level = await Assets.LoadAssetAsync<LevelConfig>(config.levelConfig.RuntimeKey);
                theme = level.theme;
                // Read only for its caption; the preparation of that level loads it again when it is played.
                Assets.Release(level);
            }
        }
        catch (Exception e)
        {
            // Without its pictures the progress cannot be shown; the way out then goes straight to the next level.
            Log.Error($"the next special level could not be prepared: {e.Message}");
            failed = true;
        }

        // If the screen died during a load, OnDestroy has already run and could not see this local
        // set, so it is released here. After a failure the same applies to the pictures loaded
        // before the error.
        if (IsDestroyed || failed)
        {
            foreach (var sprite in images.Values) Assets.Release(sprite);
            _specialFailed = failed;
            return;
        }

        // The previous set is released before the field is replaced, as its sprites could no
        // longer be reached afterwards.
        ReleaseSpecialImages();
        _specialLevelImages = images;
        _specialThemeName = theme;
        _specialPrepared = true;
    }

    private void ReleaseSpecialImages()
    {
        // Clearing the field below makes repeated calls harmless, which matters because both the
        // exits and OnDestroy come through here.
        if (_specialLevelImages is null) return;
        foreach (var sprite in _specialLevelImages.Values) Assets.Release(sprite);
        _specialLevelImages = null;
    }
}
