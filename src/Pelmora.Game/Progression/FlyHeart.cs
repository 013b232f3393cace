using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

/// <summary>
/// Ten hearts that burst from this object and fly into the player's like counter on the rank ladder, each
/// arrival ticking the counter by a tenth of the level's likes.
/// </summary>
public class FlyHeart : Behaviour
{
    public const int DiamondNum = 10;

    /// <summary>Speed of a heart in the parent's units per second: near hearts land sooner.</summary>
    public const float HeartSpeed = 1000f;

    /// <summary>One heart (scene data).</summary>
    public GameObject? diamondTemplate;

    protected override void Start() => CustomEventManager.Instance.AddListener(CustomEventNames.FlyHeart, OnObtainDiamonds);

    protected override void OnDestroy() => CustomEventManager.Instance.RemoveListener(CustomEventNames.FlyHeart, OnObtainDiamonds);

    public void OnObtainDiamonds(string eventName, object? udata)
    {
        if (udata is not FlyHeartStuct fly)
        {
            Log.Error("FlyHeart without its FlyHeartStuct");
            return;
        }

        // The remainder is not flown: the receiver sets its final figure in lastCallBack.
        var once = fly.totalHeartNum / DiamondNum;
        for (var i = 0; i < DiamondNum; i++)
        {
            var index = i;
            this.DelayAction(i * 0.1f, () => Launch(index, once, fly));
        }
    }

    private void Launch(int i, int once, FlyHeartStuct fly)
    {
        var parent = Transform.Parent;
        GameObject heart;
        if (diamondTemplate is not null)
        {
            heart = GameObject.Instantiate(diamondTemplate, parent);
            heart.SetActive(true);
        }
        else
        {
            heart = new GameObject("Heart");
            heart.Transform.SetParent(parent, false);
        }

        var u = GameRandom.Range(0f, 100f);
        var v = GameRandom.Range(0f, 100f);
        // The burst point is this object's place seen from the parent the hearts fly in.
        var from = parent is null ? Transform.Position : parent.InverseTransformPoint(Transform.Position);
        heart.Transform.LocalPosition = from + new Vector3(u - 50f, -v, 0);
        heart.Transform.DOLocalMove(fly.endPos, HeartSpeed).SetSpeedBased().SetUpdate(true).OnComplete(() =>
        {
            fly.callBack?.Invoke(once);
            ProgressionFeedback.SuperWeak();
            GameObject.Destroy(heart);
            if (i == DiamondNum - 1) fly.lastCallBack?.Invoke();
        });
    }
}
