using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Autoplay;

/// <summary>Presses the dan screen's "new battle" button once the ladder has shown it.</summary>
public sealed class DanScheduleDriver : IAutoplayDriver
{
    public string Name => "dan screen";

    public bool TryAct(AutoplayBot bot)
    {
        var dan = CanvasBase.GetInstance<CanvasDanScheduleController>();
        if (dan is null || !dan.IsShow || dan.newBattleBtn is null || !dan.newBattleBtn.GameObject.ActiveInHierarchy) return false;
        return bot.Press(dan.newBattleBtn);
    }
}
