using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Battle;

/// <summary>
/// The station's choice panel: three or four options against a countdown, while the rival picks its own after a
/// random delay, biased toward the weaker option the fresher the player's last loss is. Digits 1–4 select a slot
/// and Enter applies it, for players on a keyboard.
/// </summary>
public sealed class CanvasChoosePanelController : CanvasBase
{
    public const string InterstitialChannel = "interstitial_apply";
    private static readonly string[] StationNames = { "Cheek", "Lip", "Earring", "Hair" };
    private static readonly string[] StationIcons = { "UI/Station_Cheek", "UI/Station_Lip", "UI/Station_Earring", "UI/Station_Hair" };
    private static readonly KeyCode[] SlotKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };

    public RectTransform? chooseGroup;
    public Image? timerProgressBar;
    public RectTransform? choosePanel;

    /// <summary>Optional scene data: the station's name and picture above the row.</summary>
    public Text? stationTitle;
    public Image? stationIcon;

    private readonly List<List<float>> _opponentSelectionRate = new()
    {
        new List<float> { 0.1f, 0.9f },
        new List<float> { 0.2f, 0.8f },
        new List<float> { 0.25f, 0.75f },
    };

    private readonly List<SingleSelectionController> _selections = new();
    private List<SingleTaskConfig> _currentConfig = new();
    private bool _showInterstitial;
    private bool _forceNoInterstitial;
    private Tween? _progressBarTweener;
    private DelayTimer? _opponentMakeDelayTimer;
    private bool _opponentPicked = true;

    public IReadOnlyList<SingleSelectionController> Selections => _selections;

    public IReadOnlyList<SingleTaskConfig> CurrentConfig => _currentConfig;

    /// <summary>The rival's delay is still waiting to fire.</summary>
    public bool OpponentPending => _opponentMakeDelayTimer is { isDone: false };

    public bool ForceNoInterstitial => _forceNoInterstitial;

    protected override void Awake()
    {
        base.Awake();
        if (chooseGroup is not null)
        {
            foreach (var child in chooseGroup.Children)
                _selections.Add(child.GetComponent<SingleSelectionController>() ?? child.GameObject.AddComponent<SingleSelectionController>());
        }
        else
        {
            Log.Error("choice panel has no option row; it cannot open");
        }

        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectionArouse, ShowChoosePanel);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectionApply, OnApply);
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnSelectionArouse, ShowChoosePanel);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnSelectionApply, OnApply);
        _progressBarTweener?.Kill();
        choosePanel?.DOKill();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!IsShow) return;
        var n = System.Math.Min(_currentConfig.Count, _selections.Count);
        for (var i = 0; i < n && i < SlotKeys.Length; i++)
        {
            if (!Input.GetKeyDown(SlotKeys[i])) continue;
            _selections[i].SelectButton?.Press();
            break;
        }
    }

    private void ShowChoosePanel(string eventName, object? udata)
    {
        if (udata is not int s)
        {
            Log.Error($"OnSelectionArouse needs a station index, got {udata ?? "nothing"}");
            return;
        }

        var level = LevelConfig.CurrentLevelConfig;
        if (s < 0 || s >= level.Count)
        {
            Log.Error($"station {s} has no options in the level in play ({level.Count} stations)");
            return;
        }

        // A rival still waiting from the last station (it timed out) picks there before the next one opens.
        if (OpponentPending)
        {
            _opponentMakeDelayTimer!.Cancel();
            OpponentMakeup();
        }

        _opponentPicked = false;
        _showInterstitial = s == 2;
        _currentConfig = level[s];
        LikeAndDiamondSystem.LevelConfig = _currentConfig;
        var n = _currentConfig.Count;
        if (n > _selections.Count) Log.Warning($"station {s} offers {n} options but the panel has {_selections.Count} slots; the rest are not shown");
        for (var i = 0; i < n && i < _selections.Count; i++) _selections[i].SetContent(_currentConfig[i], i);
        if (stationTitle is not null && s < StationNames.Length) stationTitle.Content = StationNames[s];
        if (stationIcon is not null && s < StationIcons.Length) CatalogSprite.Apply(stationIcon, StationIcons[s]);

        _progressBarTweener?.Kill();
        if (timerProgressBar is not null) timerProgressBar.FillAmount = 1f;
        if (choosePanel is not null)
        {
            choosePanel.DOKill();
            choosePanel.LocalScale = System.Numerics.Vector3.Zero;
            choosePanel.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(StartCountdown);
        }
        else
        {
            StartCountdown();
        }

        Show();
        if (LocalArchive.CurrentLevel == 0) EventLogController.FirstLevelSelectionLog(s);

        var scale = n == 4 ? 0.8f : 1f;
        for (var i = 0; i < _selections.Count; i++)
        {
            _selections[i].GameObject.SetActive(i < n);
            _selections[i].Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }

        var layout = chooseGroup?.GetComponent<HorizontalLayoutGroup>();
        if (layout is not null)
        {
            layout.Spacing = n == 4 ? 40 : 60;
            layout.Rebuild();
        }
    }

    private void StartCountdown()
    {
        // Applied while the panel was still growing in: the station is over, nothing is left to count down.
        if (!IsShow) return;
        var values = GameValueConfig.Instance ?? new GameValueConfig();
        if (timerProgressBar is not null)
        {
            _progressBarTweener = timerProgressBar.DOFillAmount(0f, values.selectDuration).SetEase(Ease.Linear).OnComplete(OnTimeout);
        }
        else
        {
            _progressBarTweener = Tweens.DelayedCall(values.selectDuration, OnTimeout, unscaled: false);
        }

        var r = GameRandom.Range(values.opponentMakeupTime, 1f);
        _opponentMakeDelayTimer = this.DelayAction(r * values.selectDuration, OpponentMakeup, useRealTime: true);
    }

    /// <summary>The rival's weight row for d levels since the last loss.</summary>
    internal IReadOnlyList<float> GetOpponentRow(int d)
    {
        // A store edited by hand could hold a loss "in the future"; treat it as a fresh loss.
        if (d < 0) d = 0;
        return d < _opponentSelectionRate.Count ? _opponentSelectionRate[d] : _opponentSelectionRate[^1];
    }

    /// <summary>
    /// The rival's pick as a position in the shown order: options ranked by average (highest first, earlier first
    /// among equals), then the first rank whose cumulative weight reaches <paramref name="x"/>; none (or x = 0)
    /// takes the last ranked. -1 when there is nothing to pick.
    /// </summary>
    internal static int PickOpponentIndex(IReadOnlyList<SingleTaskConfig> options, IReadOnlyList<float> row, float x)
    {
        if (options.Count == 0) return -1;
        var ranked = options.Select((o, i) => (o, i)).OrderByDescending(p => p.o.AverageScore).ToList();
        var k = ranked.Count - 1;
        if (x > 0f)
        {
            var cumulative = 0f;
            for (var j = 0; j < row.Count; j++)
            {
                cumulative += row[j];
                if (cumulative < x) continue;
                // A row longer than the station (a one-option station) falls back to the last ranked option.
                if (j < ranked.Count) k = j;
                break;
            }
        }

        return ranked[k].i;
    }

    private void OpponentMakeup()
    {
        _opponentPicked = true;
        var d = LocalArchive.CurrentLevel - LocalArchive.LastLoseLevel;
        var index = PickOpponentIndex(_currentConfig, GetOpponentRow(d), GameRandom.Value);
        if (index < 0)
        {
            Log.Warning("the station has no options; the rival picks nothing");
            return;
        }

        var pick = _currentConfig[index];
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnOpponentSelect, new StuOpponentSelection(index, pick.isHurt));
        ScoreSystem.OpponentGetScore(pick);
    }

    private void OnApply(string eventName, object? udata)
    {
        // The rival always picks before the panel closes on an apply, even one made before the countdown began.
        if (!_opponentPicked)
        {
            _opponentMakeDelayTimer?.Cancel();
            OpponentMakeup();
        }

        _progressBarTweener?.Pause();
        Hide();
        InterstitialCheck();
        if (!_forceNoInterstitial && udata is SingleTaskConfig applied) _forceNoInterstitial = applied.IsExtra;
    }

    private void OnTimeout()
    {
        var n = System.Math.Min(_currentConfig.Count, _selections.Count);
        SingleSelectionController? selected = null;
        for (var i = 0; i < n; i++)
        {
            if (!_selections[i].isSelected) continue;
            selected = _selections[i];
            break;
        }

        if (selected is not null && !selected.isExtra)
        {
            selected.DoApply();
            return;
        }

        if (selected is not null)
        {
            var plain = new List<SingleSelectionController>();
            for (var i = 0; i < n; i++)
                if (!_selections[i].isExtra) plain.Add(_selections[i]);
            if (plain.Count > 0)
            {
                var substitute = plain[GameRandom.Range(0, plain.Count)];
                substitute.SelectSelf();
                substitute.DoApply();
                return;
            }

            // Every shown option is an extra: there is no free one to stand in, so this counts as no choice.
            Log.Info("timeout with only extras shown; nothing is applied");
        }

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionTimeout);
        if (_currentConfig.Count > 0) ScoreSystem.SelfGetScore(_currentConfig[0], true);
        Hide();
        InterstitialCheck();
    }

    private void InterstitialCheck()
    {
        if (_forceNoInterstitial || !_showInterstitial || !CustomRemoteConfig.RemoteLevelMidIv) return;
        if (!LocalArchive.IsPlayingXmas && LocalArchive.CurrentLevel <= 0) return;
        AdsSystem.GameShowInterstitialAd(InterstitialChannel);
    }
}
