/*
 * Turns a like total into filled bars and badges, one pair per tier, with each tier measured from
 * zero against its own threshold. Awake collects the scene objects and subscribes to three events;
 * Show then reads the score and sets the starting picture, either the final total or the total
 * before the last level. In the second case the ShowAddSchedule event animates the rest, and
 * further events bring up the button and the announcement. Tier index i ties together
 * danStateArray, scheduleList, signList and DanWords, so their orders must match.
 */
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

/// <summary>
/// The dan screen shown with the rank ladder: five tier bars that fill with the lifetime like total, a badge on
/// every complete tier, the "new battle" button that leads on and the panel that announces a new tier.
/// </summary>
public class CanvasDanScheduleController : CanvasBase
{
    /// <summary>The like total at which each tier's bar is full.</summary>
    public enum DanState
    {
        STYLIST = 500,
        ICON = 2000,
        IDOL = 10000,
        STAR = 50000,
        QUEEN = 300000,
    }

    private static readonly string[] DanWords = { "stylist", "icon", "idol", "star", "queen" };

    /// <summary>
    /// The last tier SetInitDanSchedule drew, and the place where ShowAddSchedule starts.
    /// </summary>
    public DanState currentDan;
    public float totalScore;
    public float currentScore;
    public float beforeScore;
    public List<Image> signList = new();
    public List<Image> scheduleList = new();
    /// <summary>
    /// Filled in Awake in ascending order; the searches stop at the first tier not passed and
    /// depend on that order.
    /// </summary>
    public DanState[] danStateArray = Array.Empty<DanState>();
    public FlyHeart? flyHeartScripts;

    /// <summary>Child "NewBattalBtn".</summary>
    public Button? newBattleBtn;

    /// <summary>Child "UpDanPanel": the new-tier announcement, its text at "TextPanel/Text".</summary>
    public Transform? upDanPanel;

    /// <summary>What the new-battle button does.</summary>
    public Action? onNewBattalBtn;

    /// <summary>
    /// Tier indexes still to be animated, lowest first; RunSchedule takes one per step.
    /// </summary>
    private readonly Queue<int> _scheduleQueue = new();

    protected override void Awake()
    {
        base.Awake();
        danStateArray = new[] { DanState.STYLIST, DanState.ICON, DanState.IDOL, DanState.STAR, DanState.QUEEN };
        // The wider search includes inactive objects and finds the button when it is not a direct
        // child.
        newBattleBtn ??= Transform.Find("NewBattalBtn")?.GameObject.GetComponent<Button>()
                         ?? GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == "NewBattalBtn");
        upDanPanel ??= Transform.Find("UpDanPanel") ?? FindDeep(Transform, "UpDanPanel");
        InitPanel();
        SetUIInit();
        AddButtonEvent();
        CustomEventManager.Instance.AddListener(CustomEventNames.ShowAddSchedule, ShowAddScheduleEvent);
        CustomEventManager.Instance.AddListener(CustomEventNames.ShowNewBattalBtn, OnShowNewBattalBtn);
        CustomEventManager.Instance.AddListener(CustomEventNames.ShowUpDanPanel, OnShowUpDanPanel);
        flyHeartScripts ??= (Transform.Find("FlyCoin") ?? FindDeep(Transform, "FlyCoin"))?.GameObject.GetComponent<FlyHeart>();
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomEventNames.ShowAddSchedule, ShowAddScheduleEvent);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.ShowNewBattalBtn, OnShowNewBattalBtn);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.ShowUpDanPanel, OnShowUpDanPanel);
        // The fill tweens carry their bar as target, so this stops them before they can write to a
        // destroyed screen.
        foreach (var bar in scheduleList) bar.DOKill();
        base.OnDestroy();
    }

    /// <summary>Opens the screen; <paramref name="onlyShow"/> is true when it is only looked at (from home), not after a level.</summary>
    public virtual void Show(bool onlyShow)
    {
        GetScore();
        SetUIInit();
        // Hides every bar and badge first, so that SetInitDanSchedule shows only those the score
        // has reached.
        InitPanel();
        if (onlyShow)
        {
            SetInitDanSchedule(totalScore);
            // Runs on real time, so the button appears even while game time is stopped.
            this.DelayAction(0.5f, ShowNewBattleButton, useRealTime: true);
        }
        else
        {
            SetInitDanSchedule(beforeScore);
        }

        Show();
    }

    /// <summary>Reads the like figures of the last level, as <see cref="Show(bool)"/> does.</summary>
    public void GetScore()
    {
        var rank = LikeAndDiamondSystem.GetRankLike();
        totalScore = rank.totalScore;
        currentScore = rank.currentScore;
        // With a total of 2500 and 1800 won in the last level, the bars start from 700.
        beforeScore = totalScore - currentScore;
    }

    public void SetCallBacks(Action? onNewBattal) => onNewBattalBtn = onNewBattal;

    public void NewBattleBtnEvent()
    {
        Log.Info("点击了newBattle按钮");
        onNewBattalBtn?.Invoke();
    }

    // ---- bars -------------------------------------------------------------------------------

    /// <summary>Collects the bars and badges under "DanPanel" (once each) and hides them; collected bars keep their fill.</summary>
    public void InitPanel()
    {
        var panel = Transform.Find("DanPanel") ?? FindDeep(Transform, "DanPanel");
        if (panel is null) return;
        foreach (var group in panel.Children)
        {
            if (group.ChildCount == 0) continue;
            foreach (var child in group.Children)
            {
                var image = child.GameObject.GetComponent<Image>();
                if (image is null) continue;
                // The name decides the list: an image with "Sign" in its name is a badge, any
                // other image is a bar. The order in which they are met becomes the tier index.
                if (child.GameObject.Name.Contains("Sign", StringComparison.Ordinal))
                {
                    if (!signList.Contains(image)) signList.Add(image);
                }
                else if (!scheduleList.Contains(image))
                {
                    scheduleList.Add(image);
                    image.FillAmount = 0f;
                }

                child.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Shows the bars up to the first unfinished tier for a like total.</summary>
    public void SetInitDanSchedule(float score)
    {
        for (var i = 0; i < danStateArray.Length; i++)
        {
            currentDan = danStateArray[i];
            Log.Info(currentDan.ToString());
            var ratio = score / Threshold(i);
            if (ratio >= 1f) Sign(i)?.GameObject.SetActive(true);
            var bar = Bar(i);
            if (bar is not null)
            {
                bar.GameObject.SetActive(true);
                bar.FillAmount = MathF.Min(ratio, 1f);
            }

            // For 700 likes, tier 0 has ratio 1.4 and is drawn full with its badge; tier 1 has
            // 0.35 and ends the loop, leaving currentDan at ICON. An exact 500 stops at tier 0,
            // full and with its badge.
            if (ratio <= 1f) break;
        }
    }

    /// <summary>The first tier whose threshold the score does not pass; 4 above them all.</summary>
    public int GetDanIndexForScore(float s)
    {
        for (var i = 0; i < danStateArray.Length; i++)
            if (s <= Threshold(i)) return i;
        return 4;
    }

    public int GetDanIndexForState(DanState v)
    {
        var i = Array.IndexOf(danStateArray, v);
        // A state outside the array counts as the first tier, which covers currentDan's default of
        // 0 before any score was drawn.
        return i < 0 ? 0 : i;
    }

    private void ShowAddScheduleEvent(string eventName, object? udata)
    {
        // The callback travels inside the payload, so without one there is nothing to run and the
        // event is only logged.
        if (udata is not AddScheduleStruct add)
        {
            Log.Error("ShowAddSchedule without its AddScheduleStruct");
            return;
        }

        ShowAddSchedule(add.needTime, add.callBack);
    }

    /// <summary>Fills the bars from where they stand to the stored total, one tier after another.</summary>
    public void ShowAddSchedule(float needTime, Action? callBack)
    {
        var i = GetDanIndexForState(currentDan);
        var j = GetDanIndexForScore(totalScore);
        var bar = Bar(i);
        var sign = Sign(i);
        // A tier already full and badged has nothing left to animate, so filling starts at the
        // next one.
        if (bar is not null && bar.FillAmount == 1f && bar.GameObject.ActiveSelf && sign is not null && sign.GameObject.ActiveSelf) i++;
        Log.Info(string.Format("当前状态索引{0}            最终段位索引{1}", i, j));
        // Past the fifth tier there is no bar to fill, so the callback runs at once.
        if (i >= 5)
        {
            Log.Info("已经打到最高段位");
            callBack?.Invoke();
            return;
        }

        if (j < i)
        {
            Log.Info("计算错误,重新计算");
            return;
        }

        _scheduleQueue.Clear();
        for (var k = i; k <= j; k++) _scheduleQueue.Enqueue(k);
        // Every queued tier gets an equal share of the time, however far its bar has to move.
        // Going from 700 to 2500 queues tiers 1 and 2, so a needTime of 3 gives each 1.5.
        RunSchedule(needTime / (j - i + 1), callBack);
    }

    /// <summary>
    /// Animates one tier and calls itself from the tween's completion, so bars fill strictly in
    /// turn and callBack runs once the queue is empty. A tier without a bar is skipped without
    /// taking time.
    /// </summary>
    private void RunSchedule(float tierTime, Action? callBack)
    {
        if (_scheduleQueue.Count == 0)
        {
            callBack?.Invoke();
            return;
        }

        var k = _scheduleQueue.Dequeue();
        var bar = Bar(k);
        if (bar is null)
        {
            RunSchedule(tierTime, callBack);
            return;
        }

        bar.GameObject.SetActive(true);
        // Capped at a full bar: at 2500 likes, tier 1 goes to 1 and tier 2 to 0.25.
        var target = MathF.Min(totalScore / Threshold(k), 1f);
        Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, target, tierTime).SetEase(Ease.Linear).SetTarget(bar)
            .OnComplete(() =>
            {
                var sign = Sign(k);
                if (bar.FillAmount == 1f && sign is not null && !sign.GameObject.ActiveSelf) sign.GameObject.SetActive(true);
                RunSchedule(tierTime, callBack);
            });
    }

    // ---- announcement and button ------------------------------------------------------------

    /// <summary>The upper-case word of the tier before <paramref name="index"/>; empty outside the five.</summary>
    public static string ReturnDanString(int index)
    {
        var i = index - 1;
        return i >= 0 && i < DanWords.Length ? DanWords[i].ToUpperInvariant() : "";
    }

    private void OnShowNewBattalBtn(string eventName, object? udata) => ShowNewBattleButton();

    private void OnShowUpDanPanel(string eventName, object? udata) => ShowUpDanPanel();

    public void ShowUpDanPanel()
    {
        if (upDanPanel is null) return;
        var text = upDanPanel.Find("TextPanel/Text")?.GameObject.GetComponent<Text>();
        // The index is that of the tier being filled, and ReturnDanString steps back to the one
        // completed: 2500 gives index 2 and the word "ICON". Below the first threshold the text is
        // empty.
        if (text is not null) text.Content = ReturnDanString(GetDanIndexForScore(totalScore));
        // Shrunk before it is activated, so the panel grows from nothing instead of flashing at
        // its old size.
        upDanPanel.LocalScale = System.Numerics.Vector3.Zero;
        upDanPanel.GameObject.SetActive(true);
        upDanPanel.DOScale(1f, 0.33f);
    }

    private void ShowNewBattleButton() => newBattleBtn?.GameObject.SetActive(true);

    private void SetUIInit()
    {
        newBattleBtn?.GameObject.SetActive(false);
        upDanPanel?.GameObject.SetActive(false);
    }

    private void AddButtonEvent()
    {
        if (newBattleBtn is null) return;
        // Clearing first keeps one click from running the handler twice if this is called again.
        newBattleBtn.OnClick.RemoveAllListeners();
        newBattleBtn.OnClick.AddListener(NewBattleBtnEvent);
    }

    /// <summary>
    /// The enum's numeric value is the like total itself, so changing a DanState value moves the
    /// tier.
    /// </summary>
    private float Threshold(int i) => (float)danStateArray[i];

    /// <summary>
    /// Null when the scene supplied fewer bars than there are tiers; callers check for it.
    /// </summary>
    private Image? Bar(int i) => i >= 0 && i < scheduleList.Count ? scheduleList[i] : null;

    private Image? Sign(int i) => i >= 0 && i < signList.Count ? signList[i] : null;

    /// <summary>
    /// Searches depth first, finishing each child's subtree before its next sibling, and returns
    /// the first match. The root's own name is not tested.
    /// </summary>
    internal static Transform? FindDeep(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.GameObject.Name == name) return c;
            var found = FindDeep(c, name);
            if (found is not null) return found;
        }

        return null;
    }
}
