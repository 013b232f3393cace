using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Autoplay;

/// <summary>Presses the dan screen's "new battle" button once the ladder has shown it and nothing lies over it.</summary>
public sealed class DanScheduleDriver : IAutoplayDriver
{
    public string Name => "dan screen";

    public bool TryAct(AutoplayBot bot)
    {
        var dan = CanvasBase.GetInstance<CanvasDanScheduleController>();
        var button = dan?.newBattleBtn;
        if (dan is null || !dan.IsShow || button is null || !button.GameObject.ActiveInHierarchy) return false;
        // The screens that follow (the subject offer) open over the dan screen, which stays up behind them.
        if (!OnTop(button)) return false;
        return bot.Press(button);
    }

    internal static bool OnTop(Button button)
    {
        if (button.Transform is not RectTransform rect) return false;
        var corners = rect.GetWorldCorners();
        var centre = RectTransformUtility.WorldToScreenPoint(rect, (corners[0] + corners[2]) / 2f);
        var hit = EventSystem.RaycastAll(centre);
        return hit is not null && (hit.Transform == button.Transform || hit.Transform.IsChildOf(button.Transform));
    }
}
