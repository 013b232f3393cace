using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// One bag on the Christmas path. Finishing the bag's Christmas level leaves its reward pending; the next home
/// screen gives it (500 diamonds, the Christmas music, the kiss) once the loading screen is gone.
/// </summary>
public sealed class SingleBagController : Behaviour
{
    public const int DiamondReward = 500;

    /// <summary>Unlock index of the kiss (its finishing-move value minus one).</summary>
    public const int KissUnlockIndex = (int)FinishType.Kiss - 1;

    public GameObject? lightBg;
    public GameObject? currentBg;
    public GameObject? shadow;
    public GameObject? rewardArea;
    public GameObject? rewardObject;
    public Image? icon;
    public int index;

    /// <summary>Where the fly-off reward lands: the home screen's skin button.</summary>
    public Transform? flyTarget;

    /// <summary>True once this bag has given its reward on this screen.</summary>
    public bool RewardGiven { get; private set; }

    protected override void Start()
    {
        var x = LocalArchive.CurrentXmasLevel;
        var n = LevelConfigLoader.XmasLevelCount;
        var pending = LocalArchive.GetXmasReward && x == index + 1;
        if (x > n)
        {
            lightBg?.SetActive(false);
            currentBg?.SetActive(false);
            shadow?.SetActive(false);
            SetIcon(true, 1f);
            rewardArea?.SetActive(false);
        }
        else
        {
            lightBg?.SetActive(x == index);
            currentBg?.SetActive(x == index);
            shadow?.SetActive(x < index);
            SetIcon(x >= index, index < x ? 0.5f : 1f);
            rewardArea?.SetActive(x == index || pending);
        }

        if (!pending) return;
        LocalArchive.GetXmasReward = false;
        RewardGiven = true;
        if (index > 2) return;
        // Stored values change at once; only the animation waits for the loading screen to go.
        var loading = CanvasBase.GetInstance<CanvasLoadingController>();
        if (index == 1) LocalArchive.XmasMusicStatus = true;
        if (index == 2) LocalArchive.UnlockFinishType(KissUnlockIndex);
        Action animation = index == 0 ? DiamondRewardFlow : FlyOff;
        if (loading is not null && loading.IsShow) loading.AddOnHideCallback(animation);
        else animation();
    }

    private void SetIcon(bool visible, float alpha)
    {
        if (icon is null) return;
        icon.GameObject.SetActive(visible);
        var c = icon.Color;
        icon.Color = c with { A = alpha };
    }

    private void DiamondRewardFlow()
    {
        HomeSeams.SetInput(false);
        var target = LocalArchive.DiamondAmount + DiamondReward;
        var from = rewardArea is not null ? rewardArea.Transform.Position : Transform.Position;
        var collect = new StuDiamondCollect
        {
            positionFrom = from,
            callbacks = new List<Action>
            {
                () => LocalArchive.DiamondAmount += DiamondReward / HomeSeams.DiamondNum,
                () =>
                {
                    LocalArchive.DiamondAmount = target;
                    HomeSeams.SetInput(true);
                    rewardArea?.SetActive(false);
                },
            },
        };
        if (!CustomEventManager.Instance.HasListeners(CustomUIEventNames.OnObtainDiamonds))
        {
            // Nobody would fly the diamonds, and taps would stay off for good: pay out at once instead.
            Log.Warning("bag reward: no diamond screen is listening; the 500 diamonds are paid without their flight");
            collect.callbacks[1]();
            return;
        }

        CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnObtainDiamonds, collect);
    }

    private void FlyOff()
    {
        HomeSeams.SetInput(false);
        if (rewardObject is null)
        {
            HomeSeams.SetInput(true);
            rewardArea?.SetActive(false);
            return;
        }

        var to = flyTarget is not null && !flyTarget.GameObject.IsDestroyed ? flyTarget.Position : rewardObject.Transform.Position;
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(rewardObject.Transform.DOMove(to, 1f))
            .Join(rewardObject.Transform.DOScale(new Vector3(0.5f, 0.5f, 0.5f), 1f))
            .OnComplete(() =>
            {
                HomeSeams.SetInput(true);
                rewardArea?.SetActive(false);
            });
    }
}
