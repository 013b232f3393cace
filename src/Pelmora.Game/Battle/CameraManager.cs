/*
 * Drives the level's camera as a step machine: SetCamera stores the step, runs its side effects
 * and hands most moves to MoveTo, which tweens to a child of CameraGroup and runs the step's
 * action on arrival. Step 2 leads to 3 and 3 to 4 through delays started on arrival; the other
 * steps wait for a caller. Step 1 hangs the camera under the player, and step 2 takes it back
 * before moving. StepArrived follows each arrival, but step 1 raises none. ChangeSceneBG stands
 * apart and swaps the backdrop held by the camera's first child.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Battle;

/// <summary>
/// Moves the main camera through the level in numbered steps; steps 2 to 5 raise the events that bring up the
/// rating, the finishing-move panel and the end screen, and steps 3 and 4 follow by their own timers.
/// </summary>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    public const float RateHold = 3.6f;
    public const float HeartDelay = 0.3f;

    public Transform? mainCamera;
    public Transform? cameraGroup;
    public List<Transform> cameraList = new();
    public int step = -1;

    /// <summary>Raised when a step's camera move arrives (tests and the autoplay bot follow the level by it).</summary>
    public static event Action<int>? StepArrived;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        mainCamera = Transform.Find("Main Camera");
        cameraGroup = Transform.Find("CameraGroup");
        // Views are addressed by child order, so reordering CameraGroup's children changes where
        // the steps look.
        cameraList = cameraGroup?.Children.ToList() ?? new List<Transform>();
        if (mainCamera is null) Log.Error("CameraManager: no child \"Main Camera\"");
    }

    protected override void Update()
    {
        if (step == 0 && PlayerManager.HasInstance) PlayerManager.Instance.CheackPlayerDis();
    }

    public void SetCamera(int count, Transform? player)
    {
        step = count;
        var config = GameConfig.Instance;
        // A missing config or a UsedTimer too short for the index gives 1; with three entries,
        // Duration(3) in step 4 falls back to 1.
        float Duration(int i) => config is not null && i < config.UsedTimer.Length ? config.UsedTimer[i] : 1f;
        switch (count)
        {
            case 0:
                MoveTo(0, Duration(0), null, null);
                break;
            case 1:
                if (player is not null) mainCamera?.SetParent(player, true);
                break;
            case 2:
                // Detached first, since step 1 may have left the camera under the player, where it
                // would follow that transform during RestPos and the move.
                ResetMainCamera();
                PlayerManager.Instance.RestPos();
                MoveTo(1, Duration(1), null, () =>
                {
                    var pm = PlayerManager.Instance;
                    CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnRate, pm.rival?.emojiRoot);
                    // The hold counts from arrival, so step 3 begins Duration(1) + 3.6 after step
                    // 2, or 4.6 with the fallback duration.
                    this.DelayAction(RateHold, () => SetCamera(3, null));
                    var like = LikeAndDiamondSystem.GetLikeAmount();
                    SceneMrg.Instance.InitLikeSystem(like.maxAmount, like.currentAmount, like.lastAmount);
                    pm.player?.HideHeart();
                });
                break;
            case 3:
                MoveTo(2, Duration(2), null, () =>
                {
                    CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnRate, PlayerManager.Instance.player?.emojiRoot);
                    this.DelayAction(RateHold, () => SetCamera(4, null));
                });
                break;
            case 4:
                MoveTo(3, Duration(3), Ease.OutQuint, () => CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectFinishType, null));
                break;
            case 5:
                MoveTo(4, Duration(4), Ease.OutQuint, () => CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnEnd, null));
                break;
            case 6:
                PlayerManager.Instance.player?.ResetBlink();
                SetExtra(true);
                RankManager.Instance.ShowRankToUp();
                SceneMrg.Instance.ShowTower();
                // Step 6 cuts to view 5 without MoveTo, so StepArrived has to be raised by hand
                // below, and it is raised even when the view is missing.
                if (mainCamera is not null && View(5) is { } v5)
                {
                    mainCamera.Position = v5.Position;
                    mainCamera.Rotation = v5.Rotation;
                }

                StepArrived?.Invoke(6);
                this.DelayAction(HeartDelay, SceneMrg.Instance.StartHeart);
                break;
            case 7:
                MoveTo(6, Duration(6), Ease.OutQuint, null);
                SetExtra(true);
                break;
            case 8:
                MoveTo(7, Duration(7), Ease.OutQuint, null);
                SetExtra(false);
                break;
        }
    }

    /// <summary>Puts the main camera back under the manager, keeping where it is in the world.</summary>
    public void ResetMainCamera() => mainCamera?.SetParent(Transform, true);

    public void ChangeSceneBG(string eventName, object? udata)
    {
        if (udata is not StuBgInfo info)
        {
            Log.Error($"OnBgChange carried {udata?.GetType().Name ?? "nothing"}, not a backdrop");
            return;
        }

        // Child 0 of the camera holds the backdrop and child 1 is what SetExtra toggles, so their
        // order matters. ShowBuild runs even without a holder.
        var holder = mainCamera is { ChildCount: > 0 } ? mainCamera.GetChild(0).GameObject.GetComponent<CameraBackdrop>() : null;
        if (holder is not null) holder.Sprite = info.bg;
        else Log.Warning("the main camera has no backdrop holder; the background stays as it is");
        SceneMrg.Instance.ShowBuild(info.index);
    }

    private Transform? View(int index) => index >= 0 && index < cameraList.Count ? cameraList[index] : null;

    private void MoveTo(int view, float duration, Ease? ease, Action? onArrival)
    {
        var target = View(view);
        var cam = mainCamera;
        // Captured now because step may have changed by the time the tween ends, and StepArrived
        // must name the step that asked for the move.
        var arrivedStep = step;
        if (target is null || cam is null)
        {
            Log.Error($"camera view {view} does not exist; step {step} goes on without moving");
            // Arrival is reported at once, so a missing view does not stall the chain: step 2
            // still schedules step 3.
            onArrival?.Invoke();
            StepArrived?.Invoke(arrivedStep);
            return;
        }

        cam.DOKill();
        var move = cam.DOMove(target.Position, duration);
        var turn = cam.DORotateQuaternion(target.Rotation, duration);
        if (ease is { } e)
        {
            move.SetEase(e);
            turn.SetEase(e);
        }

        // One callback serves both tweens because they share a duration; onArrival runs first, so
        // StepArrived listeners come after the step's own event.
        turn.OnComplete(() =>
        {
            onArrival?.Invoke();
            StepArrived?.Invoke(arrivedStep);
        });
    }

    private void SetExtra(bool show)
    {
        if (mainCamera is { ChildCount: > 1 }) mainCamera.GetChild(1).GameObject.SetActive(show);
    }
}
