using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Battle;

/// <summary>
/// The finishing-move offer of every third level: the next locked move, ten seconds to unlock it with a video.
/// Skipping or letting the time run out keeps the move in use; either way the offer moves on to the next locked move.
/// </summary>
public sealed class CanvasSelectEndTypeController : CanvasBase
{
    public const string VideoChannel = "video_special_finish";

    /// <summary>The stored offer position once every move is unlocked: no more offers.</summary>
    public const int NoMoreOffers = int.MaxValue;

    public RectTransform? showPanel;
    public Image? typeImage;
    public Text? typeName;
    public Button? videoBtn;
    public Image? progressBar;

    /// <summary>The "no thanks" button (scene data).</summary>
    public Button? skipBtn;

    private Tween? _progressBarTweener;
    private StuFinishTypeConfig _finishTypeConfig;
    private int _offeredIndex = -1;
    private bool _selecting;

    public StuFinishTypeConfig Offered => _finishTypeConfig;

    protected override void Awake()
    {
        base.Awake();
        videoBtn?.OnClick.AddListener(OnVideoBtnClick);
        skipBtn?.OnClick.AddListener(OnSkipBtnClick);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectFinishType, ShowPanel);
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnSelectFinishType, ShowPanel);
        _progressBarTweener?.Kill();
        showPanel?.DOKill();
        base.OnDestroy();
    }

    private void ShowPanel(string eventName, object? udata)
    {
        var values = GameValueConfig.Instance ?? new GameValueConfig();
        var configs = values.finishTypeConfigs;
        var i = LocalArchive.NextShowFinishTypeIndex;
        var offset = values.finishTypeLevelOffset;
        // An offset below 1 in the tuning record would divide by zero; it reads as "never offer".
        var due = offset > 0 && (LocalArchive.CurrentLevel + 1) % offset == 0;
        if (LocalArchive.IsPlayingXmas || !due || i < 0 || i >= configs.Count || configs[i].type == FinishType.Kiss)
        {
            CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnFinishTypeSelected, LocalArchive.CurrentFinishType);
            return;
        }

        _selecting = false;
        _offeredIndex = i;
        _finishTypeConfig = configs[i];
        if (typeImage is not null) CatalogSprite.Apply(typeImage, _finishTypeConfig.icon?.RuntimeKey, nativeSize: true);
        if (typeName is not null) typeName.Content = _finishTypeConfig.name ?? _finishTypeConfig.type.ToString();
        if (progressBar is not null) progressBar.FillAmount = 1f;
        if (videoBtn is not null) videoBtn.Interactable = false;
        _progressBarTweener?.Kill();
        _progressBarTweener = null;
        if (showPanel is not null)
        {
            showPanel.DOKill();
            showPanel.LocalScale = System.Numerics.Vector3.Zero;
            showPanel.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(OnGrown);
        }
        else
        {
            OnGrown();
        }

        Show();
    }

    private void OnGrown()
    {
        if (_selecting) return;
        if (videoBtn is not null) videoBtn.Interactable = true;
        var duration = (GameValueConfig.Instance ?? new GameValueConfig()).finishTypeSelectDuration;
        _progressBarTweener = progressBar is not null
            ? progressBar.DOFillAmount(0f, duration).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() => Select(LocalArchive.CurrentFinishType))
            : Tweens.DelayedCall(duration, () => Select(LocalArchive.CurrentFinishType));
    }

    private void OnVideoBtnClick()
    {
        if (_selecting) return;
        _progressBarTweener?.Pause();
        var corvala = CorvalaSystem.Instance;
        if (corvala is null)
        {
            _progressBarTweener?.Play();
            return;
        }

        var index = _offeredIndex;
        corvala.GameShowRewardVideoAd(VideoChannel, (success, _) =>
        {
            if (!IsAlive(this) || _selecting) return;
            if (success != 1)
            {
                _progressBarTweener?.Play();
                return;
            }

            LocalArchive.UnlockFinishType(index);
            LocalArchive.CurrentFinishType = (FinishType)(index + 1);
            _progressBarTweener?.Pause();
            Select(LocalArchive.CurrentFinishType);
        });
    }

    private void OnSkipBtnClick()
    {
        if (_selecting) return;
        _progressBarTweener?.Pause();
        Select(LocalArchive.CurrentFinishType);
    }

    private void Select(FinishType type)
    {
        // The timeout and a button can meet in one frame; the move is chosen once.
        if (_selecting) return;
        _selecting = true;
        if (videoBtn is not null) videoBtn.Interactable = false;
        if (showPanel is not null)
        {
            showPanel.DOKill();
            showPanel.DOScale(0f, 0.3f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(Hide);
        }
        else
        {
            Hide();
        }

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnFinishTypeSelected, type);
        var count = (GameValueConfig.Instance ?? new GameValueConfig()).finishTypeConfigs.Count;
        LocalArchive.NextShowFinishTypeIndex = NextOfferIndex(LocalArchive.NextShowFinishTypeIndex, count, LocalArchive.UnlockedFinishTypeIndex);
    }

    /// <summary>
    /// The next offer after <paramref name="current"/>: the first locked entry walking forward (wrapping past the last),
    /// or <see cref="NoMoreOffers"/> once every entry is unlocked.
    /// </summary>
    public static int NextOfferIndex(int current, int count, IReadOnlyCollection<int> unlocked)
    {
        if (count <= 0 || unlocked.Count >= count) return NoMoreOffers;
        var start = current < 0 || current >= count ? 0 : current + 1;
        for (var step = 0; step < count; step++)
        {
            var k = (start + step) % count;
            if (!unlocked.Contains(k)) return k;
        }

        return NoMoreOffers;
    }
}
