using System.Globalization;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Battle;
using Pelmora.Game.Home;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Progression;

/// <summary>
/// An upgrade button of the home screen: the like level or the diamond level, bought with diamonds, or for a
/// rewarded video when the diamonds do not suffice.
/// </summary>
public class LikeAndPrizeUIController : Behaviour
{
    /// <summary>Raised after any upgrade; every live widget redraws.</summary>
    public static event Action? OnUpgraded;

    public UpgradeType upgradeType;
    public Text? textLevel;
    public Text? textDiamondAmount;
    public GameObject? freeArea;
    public GameObject? diamondArea;

    protected override void Awake() => OnUpgraded += UpdateContent;

    protected override void OnEnable() => UpdateContent();

    protected override void OnDestroy() => OnUpgraded -= UpdateContent;

    public void UpdateContent()
    {
        var enough = LikeAndDiamondSystem.EnoughToUpgrade(upgradeType);
        diamondArea?.SetActive(enough);
        freeArea?.SetActive(!enough);
        if (textLevel is not null) textLevel.Content = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", LikeAndDiamondSystem.GetCurrentLevel(upgradeType));
        if (textDiamondAmount is not null) textDiamondAmount.Content = LikeAndDiamondSystem.GetUpgradeConsume(upgradeType).ToString(CultureInfo.InvariantCulture);
    }

    public void OnUpgradeClick()
    {
        if (LikeAndDiamondSystem.EnoughToUpgrade(upgradeType))
        {
            DoUpgrade(false);
            return;
        }

        var shell = CorvalaSystem.Instance;
        if (shell is null)
        {
            Log.Warning("upgrade video: no CorvalaSystem in the scene");
            return;
        }

        var channel = upgradeType == UpgradeType.Like ? AdLog.video_likes_upgrade : AdLog.video_diamond_upgrade;
        shell.GameShowRewardVideoAd(channel, (isSuccess, _) =>
        {
            // A watched video pays even if the home screen closed meanwhile.
            if (isSuccess == 1) DoUpgrade(true);
        });
    }

    /// <summary>Forgets every subscriber (a fresh world has no widgets).</summary>
    internal static void ResetEvents() => OnUpgraded = null;

    public void DoUpgrade(bool isVideo)
    {
        ProgressionFeedback.Sound(AudiosName.Change);
        ProgressionFeedback.UpgradeEffect();
        LikeAndDiamondSystem.DoUpgrade(upgradeType, isVideo);
        OnUpgraded?.Invoke();
    }
}
