/*
 * Runs one round of the reward panel from enable to payout. OnEnable restarts the sweep and the
 * delay of the plain button; each Update turns the marker's x into selectIndex through LabelAt and
 * repaints the labels when it changes. ShowAd freezes that index and hands the multiplied amount
 * to adRewardAction, while Hide hands the plain amount to hideAction. No coins are credited here:
 * both callbacks only receive a number, so the opener does the paying.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Sdk.Core;

namespace Pelmora.Sdk.Bridge;

/// <summary>
/// The reward-multiplier panel: a marker sweeps over seven multiplier labels (×2 ×3 ×4 ×5 ×4 ×3 ×2); the
/// advert button pays the base reward times the label under the marker, the plain button pays the base.
/// Whoever opens it sets <see cref="hideAction"/> and <see cref="adRewardAction"/>.
/// </summary>
public class AdRewardController : ComponentSingleton<AdRewardController>
{
    /// <summary>Seconds before the plain "continue" button appears.</summary>
    public const float ContinueDelay = 3f;

    /// <summary>A second tap on the advert button within this many milliseconds is ignored.</summary>
    public const double TapGuardMilliseconds = 3000;

    /// <summary>
    /// The x range must match the bands in LabelAt: -320 + SweepWidth 640 ends at 320, the last
    /// band's upper edge. A wider sweep would fall through to label 0.
    /// </summary>
    public static readonly Vector3 IndicatorStart = new(-320f, -80f, 0f);
    public const float SweepWidth = 640f;
    /// <summary>
    /// Time for one direction; a full loop there and back takes 3 seconds.
    /// </summary>
    public const float SweepSeconds = 1.5f;

    private static readonly Color CentreColour = new(0.95f, 0.2f, 0.2f);
    private static readonly Color PickedColour = new(0.2f, 0.8f, 0.3f);

    public GameObject? continueButton;
    public Text? rewardText;
    public Image? coinImage;
    public Sprite? coinSprite;
    public Text? baseReward;
    public int baseRewardAmount;
    public Transform? indicator;
    public Transform? adDouble;
    public Transform? adButton;
    public Action<int>? hideAction;
    public Action<int>? adRewardAction;
    public Sequence? indicatorSequence;
    /// <summary>
    /// Filled in Start from the children of adDouble, in child order, so that order has to follow
    /// the label indexes of LabelAt.
    /// </summary>
    public Text[]? randomText;
    public bool completed;
    /// <summary>
    /// -1 until Update has picked a label; ShowAd ignores taps while it is -1.
    /// </summary>
    public int selectIndex = -1;
    public DateTime clickTime;

    private Sequence? _pulse;
    private Sequence? _continueDelay;
    private Sequence? _blink;

    /// <summary>Where flying coins start.</summary>
    public Vector3 startPosition => coinImage is not null ? coinImage.Transform.Position : Transform.Position;

    internal static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The label under the marker at local x: seven bands from -320 to 320; anything else is the first.</summary>
    public static int LabelAt(float x) => x switch
    {
        >= -320f and < -275f => 0,
        >= -275f and < -182f => 1,
        >= -182f and < -86f => 2,
        >= -86f and < 78f => 3,
        >= 78f and < 172f => 4,
        >= 172f and < 266f => 5,
        >= 266f and <= 320f => 6,
        _ => 0,
    };

    /// <summary>5 at the centre label, one less for every step away from it.</summary>
    public static int MultipleOf(int label) => 5 - System.Math.Abs(label - 3);

    /// <summary>
    /// Changes the base figure at once; rewardText follows when the marker next enters another
    /// label, because Update recomputes it only then.
    /// </summary>
    public void SetBaseRewardAmount(int amount)
    {
        baseRewardAmount = amount;
        SetText(baseReward, amount);
    }

    protected override void Start()
    {
        if (coinSprite is not null && coinImage is not null) coinImage.Sprite = coinSprite;
        if (adDouble is not null)
            randomText = adDouble.Children.Select(c => c.GameObject.GetComponentInChildren<Text>(includeInactive: true)).OfType<Text>().ToArray();
        if (adButton is not null)
        {
            // Built once here rather than in OnEnable, so OnDisable leaves it running and only
            // OnDestroy kills it.
            _pulse = Tweens.Sequence()
                .Append(adButton.DOScale(1.1f, 0.5f).SetEase(Ease.Linear))
                .Append(adButton.DOScale(1.0f, 0.5f).SetEase(Ease.Linear))
                .SetLoops(-1)
                .SetTarget(this);
        }
    }

    protected override void OnEnable()
    {
        ShowContinue();
        completed = false;
        clickTime = Clock().AddSeconds(-ContinueDelay);
        SetText(baseReward, baseRewardAmount);
        if (indicator is null) return;
        indicator.LocalPosition = IndicatorStart;
        indicatorSequence?.Kill();
        indicatorSequence = Tweens.Sequence()
            .Append(indicator.DOLocalMoveX(IndicatorStart.X + SweepWidth, SweepSeconds).SetEase(Ease.InOutQuart))
            .Append(indicator.DOLocalMoveX(IndicatorStart.X, SweepSeconds).SetEase(Ease.InOutQuart))
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void OnDisable()
    {
        indicatorSequence?.Kill();
        indicatorSequence = null;
        // Without this the delayed call could show the button after the panel was closed; OnEnable
        // starts a new delay.
        _continueDelay?.Kill();
    }

    protected override void OnDestroy()
    {
        _pulse?.Kill();
        _blink?.Kill();
        base.OnDestroy();
    }

    protected override void Update()
    {
        // Once completed is set the index stays frozen, so the highlighted label and the paid
        // amount agree.
        if (randomText is null || completed || indicator is null) return;
        var label = LabelAt(indicator.LocalPosition.X);
        if (label == selectIndex) return;
        selectIndex = label;
        for (var i = 0; i < randomText.Length; i++)
            randomText[i].Color = i != label ? Color.White : label == 3 ? CentreColour : PickedColour;
        // With a base of 100, label 3 shows +500 and label 1 shows +300.
        SetText(rewardText, baseRewardAmount * MultipleOf(label));
    }

    /// <summary>The advert button: pays the multiplied reward once the marker has picked a label.</summary>
    public void ShowAd()
    {
        if (selectIndex == -1) return;
        var now = Clock();
        // The guard counts only after an accepted tap. One more than 3000 ms later goes through
        // again, with the same frozen label and therefore the same amount.
        if (completed && (now - clickTime).TotalMilliseconds <= TapGuardMilliseconds) return;
        indicatorSequence?.Kill();
        indicatorSequence = null;
        completed = true;
        clickTime = now;
        var amount = baseRewardAmount * MultipleOf(selectIndex);
        SetText(baseReward, amount);

        // Null when there are fewer texts than the index needs; the reward is then handed over at
        // once, without the blink.
        var chosen = randomText is not null && selectIndex < randomText.Length ? randomText[selectIndex] : null;
        if (chosen is null)
        {
            adRewardAction?.Invoke(amount);
            return;
        }

        // The blink returns to the label's own alpha, not to a fixed 1.
        var alpha = chosen.Color.A;
        _blink?.Kill();
        // Four fades of 0.2 s delay the callback by 0.8 s. The amount is captured beforehand, so
        // later changes to baseRewardAmount do not alter it.
        _blink = Tweens.Sequence()
            .Append(chosen.DOFade(0f, 0.2f))
            .Append(chosen.DOFade(alpha, 0.2f))
            .Append(chosen.DOFade(0f, 0.2f))
            .Append(chosen.DOFade(alpha, 0.2f))
            .AppendCallback(() => adRewardAction?.Invoke(amount))
            .SetTarget(this);
    }

    /// <summary>The plain button: takes the base reward.</summary>
    public void Hide()
    {
        // Restores the base figure, since ShowAd may have left the multiplied one in this text.
        SetText(baseReward, baseRewardAmount);
        hideAction?.Invoke(baseRewardAmount);
    }

    public void ShowContinue()
    {
        if (continueButton is null) return;
        continueButton.SetActive(false);
        _continueDelay?.Kill();
        var button = continueButton;
        _continueDelay = Tweens.DelayedCall(ContinueDelay, () =>
        {
            // The button may be destroyed during the delay, so it is checked before use.
            if (GameObject.IsAlive(button)) button.SetActive(true);
        });
    }

    private static void SetText(Text? text, int amount)
    {
        if (text is not null) text.Content = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    internal static void ResetClock() => Clock = () => DateTime.Now;
}
