using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Progression;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Battle;

/// <summary>
/// One option slot of the choice panel: its picture, a select button and, once selected, an apply button (behind a
/// rewarded video for extras). Every slot hears every other slot's select and apply, so exactly one shows as chosen.
/// </summary>
public sealed class SingleSelectionController : Behaviour
{
    public const string ExtraApplyChannel = "video_extra_makeup_apply";

    /// <summary>Raised when any slot is selected; every slot listens.</summary>
    public static event Action<SingleSelectionController>? OnSelect;

    /// <summary>Raised when any slot's option is applied; every slot listens.</summary>
    public static event Action<SingleSelectionController>? OnApply;

    private RectTransform? _selectBg;
    private RectTransform? _selectBtn;
    private RectTransform? _applyBtn;
    private Image? _targetIcon;
    private RectTransform? _videoIcon;
    private SingleTaskConfig? _thisTaskConfig;
    private int _index;
    public bool isExtra;
    public bool isSelected;
    private Button? _selectButton;
    private Button? _applyButton;

    public SingleTaskConfig? Config => _thisTaskConfig;

    public int Index => _index;

    public Button? SelectButton => _selectButton;

    public Button? ApplyButton => _applyButton;

    /// <summary>True while the apply button is on screen (it is hidden at rest and after a shrink).</summary>
    public bool ApplyShown => _applyBtn is not null && _applyBtn.GameObject.ActiveSelf;

    protected override void Awake()
    {
        Log.Info("选项执行awake");
        _selectBg = Transform.Find("SelectBG") as RectTransform;
        _selectBtn = Transform.Find("SelectBtn") as RectTransform;
        _applyBtn = Transform.Find("ApplyBtn") as RectTransform;
        _targetIcon = Transform.Find("TargetIcon")?.GetComponent<Image>();
        _videoIcon = _applyBtn?.Find("VideoIcon") as RectTransform;
        if (_applyBtn is not null && _applyBtn.GetComponent<CustomButtonController>() is null)
            _applyBtn.GameObject.AddComponent<CustomButtonController>();
        _selectButton = _selectBtn?.GetComponent<Button>();
        _applyButton = _applyBtn?.GetComponent<Button>();
        if (_selectButton is null || _applyButton is null || _targetIcon is null)
            Log.Error($"option slot {Name} lacks SelectBtn, ApplyBtn or TargetIcon; it cannot be used");
        _selectButton?.OnClick.AddListener(OnSelectClick);
        _applyButton?.OnClick.AddListener(ApplyMakeUp);
        OnSelect += HandleSelect;
        OnApply += HandleApply;
    }

    protected override void OnDestroy()
    {
        OnSelect -= HandleSelect;
        OnApply -= HandleApply;
        _applyBtn?.DOKill();
    }

    /// <summary>Shows an option at a station; every flag of the previous station is reset.</summary>
    public void SetContent(SingleTaskConfig config, int index)
    {
        if (_selectButton is not null) _selectButton.Interactable = true;
        isSelected = false;
        _thisTaskConfig = config;
        isExtra = config.IsExtra;
        _index = index;
        _selectBg?.GameObject.SetActive(false);
        _selectBtn?.GameObject.SetActive(true);
        if (_applyBtn is not null)
        {
            _applyBtn.DOKill();
            _applyBtn.GameObject.SetActive(false);
        }

        _videoIcon?.GameObject.SetActive(config.IsExtra);
        if (_targetIcon is not null) CatalogSprite.Apply(_targetIcon, config.icon?.RuntimeKey, nativeSize: true);
    }

    /// <summary>Previews this slot's option on the player's face.</summary>
    public void SelectSelf() => CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionChoose, _index);

    /// <summary>The apply button: ordinary options apply at once, extras only after a watched video.</summary>
    public void ApplyMakeUp()
    {
        if (_thisTaskConfig is null) return;
        if (!isExtra)
        {
            DoApply();
            return;
        }

        var corvala = CorvalaSystem.Instance;
        if (corvala is null) return;
        corvala.GameShowRewardVideoAd(ExtraApplyChannel, (success, _) =>
        {
            // Anything but a watched video leaves the panel as it was, countdown still running.
            if (success == 1 && IsAlive(this)) DoApply();
        });
    }

    /// <summary>Applies without asking for a video: the timeout's path.</summary>
    internal void DoApply()
    {
        if (_thisTaskConfig is null) return;
        var option = _thisTaskConfig;
        VibratorController.GameVibratorWeak();
        OnApply?.Invoke(this);
        ScoreSystem.SelfGetScore(option, false);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionApply, option);
    }

    /// <summary>Forgets every slot's listeners (tests start a fresh world).</summary>
    internal static void ResetEvents()
    {
        OnSelect = null;
        OnApply = null;
    }

    private void OnSelectClick()
    {
        OnSelect?.Invoke(this);
        VibratorController.GameVibratorWeak();
        SoundController.PlayClip(AudiosName.Select, true);
        SelectSelf();
    }

    private void HandleSelect(SingleSelectionController selected)
    {
        if (!IsAlive(this)) return;
        isSelected = ReferenceEquals(selected, this);
        if (_applyButton is not null) _applyButton.Interactable = isSelected;
        _selectBg?.GameObject.SetActive(isSelected);
        _selectBtn?.GameObject.SetActive(!isSelected);
        if (_applyBtn is null) return;
        if (isSelected)
        {
            _applyBtn.DOKill();
            _applyBtn.GameObject.SetActive(true);
            _applyBtn.LocalScale = System.Numerics.Vector3.Zero;
            _applyBtn.DOScale(1f, 0.15f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        else if (_applyBtn.GameObject.ActiveSelf)
        {
            var rt = _applyBtn;
            rt.DOKill();
            rt.DOScale(0f, 0.1f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => rt.GameObject.SetActive(false));
        }
    }

    private void HandleApply(SingleSelectionController applied)
    {
        if (!IsAlive(this)) return;
        if (_selectButton is not null) _selectButton.Interactable = false;
        if (_applyButton is not null) _applyButton.Interactable = false;
        // The slot that was selected pays its own option's likes, even when the timeout applied a substitute.
        if (isSelected && _thisTaskConfig is not null) LikeAndDiamondSystem.GetLikeOnApply(_thisTaskConfig);
    }
}
