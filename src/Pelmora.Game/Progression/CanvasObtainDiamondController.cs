using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

/// <summary>Won diamonds burst from a point and fly into the diamond counter, ten at a time.</summary>
public class CanvasObtainDiamondController : CanvasBase
{
    /// <summary>Diamonds in one flight; the end screen divides its reward by it.</summary>
    public static int DiamondNum = 10;

    /// <summary>One flying diamond (scene data).</summary>
    public GameObject? diamondTemplate;

    /// <summary>Where the diamonds fly to: the diamond counter (scene data).</summary>
    public Transform? diamondPos;

    protected override void Start()
    {
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnObtainDiamonds, OnObtainDiamonds);
        CustomEventManager.Instance.AddListener(CustomEventNames.ShowTower, OnTowerShow);
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomUIEventNames.OnObtainDiamonds, OnObtainDiamonds);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.ShowTower, OnTowerShow);
        base.OnDestroy();
    }

    public void OnObtainDiamonds(string eventName, object? udata)
    {
        if (udata is not StuDiamondCollect collect)
        {
            Log.Error("OnObtainDiamonds without its StuDiamondCollect");
            return;
        }

        // The diamonds are drawn by this screen, so it must be showing while they fly.
        if (!IsShow) Show();
        for (var i = 0; i < DiamondNum; i++)
        {
            var index = i;
            this.DelayAction(i * 0.07f, () => Launch(index, collect));
        }
    }

    private void Launch(int i, StuDiamondCollect collect)
    {
        Log.Info(collect.positionFrom.ToString());
        var diamond = diamondTemplate is not null ? GameObject.Instantiate(diamondTemplate, Transform) : new GameObject("Diamond");
        if (diamondTemplate is null) diamond.Transform.SetParent(Transform, false);
        diamond.SetActive(true);
        var u = GameRandom.Range(0f, 100f);
        var v = GameRandom.Range(0f, 100f);
        diamond.Transform.LocalPosition = Transform.InverseTransformPoint(collect.positionFrom) + new Vector3(u - 50f, -v, 0);
        var to = diamondPos is not null ? diamondPos.Position : Transform.Position;
        diamond.Transform.DOMove(to, 0.7f).SetUpdate(true).OnComplete(() =>
        {
            ProgressionFeedback.SuperWeak();
            GameObject.Destroy(diamond);
            var callbacks = collect.callbacks;
            if (callbacks is null) return;
            if (callbacks.Count > 0) callbacks[0]?.Invoke();
            if (i == DiamondNum - 1 && callbacks.Count > 1) callbacks[1]?.Invoke();
        });
    }

    private void OnTowerShow(string eventName, object? udata) => Hide();
}
