using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

/// <summary>
/// The dan-schedule screen shown with the rank ladder. For now it opens and carries the "new battle"
/// action its button runs; the tier bars, badges and the new-tier panel arrive with the progression work.
/// </summary>
public class CanvasDanScheduleController : CanvasBase
{
    /// <summary>Child "NewBattalBtn".</summary>
    public Button? newBattleBtn;

    /// <summary>What the new-battle button does.</summary>
    public Action? onNewBattalBtn;

    protected override void Awake()
    {
        base.Awake();
        newBattleBtn ??= Transform.Find("NewBattalBtn")?.GameObject.GetComponent<Button>()
                         ?? GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == "NewBattalBtn");
        AddButtonEvent();
    }

    /// <summary>Opens the screen; <paramref name="onlyShow"/> is true when it is only looked at (from home), not after a level.</summary>
    public virtual void Show(bool onlyShow) => Show();

    public void SetCallBacks(Action? onNewBattal) => onNewBattalBtn = onNewBattal;

    public void NewBattleBtnEvent()
    {
        Log.Info("点击了newBattle按钮");
        onNewBattalBtn?.Invoke();
    }

    private void AddButtonEvent()
    {
        if (newBattleBtn is null) return;
        newBattleBtn.OnClick.RemoveAllListeners();
        newBattleBtn.OnClick.AddListener(NewBattleBtnEvent);
    }
}
