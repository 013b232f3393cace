using Pelmora.Engine;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Core;

/// <summary>Screen operations that more than one screen needs.</summary>
public static class StaticCanvasController
{
    /// <summary>Opens the dan-schedule screen; its "new battle" button then runs <paramref name="newBattleCallback"/>.</summary>
    public static void ShowRankCanvas(Action? newBattleCallback, bool onlyShow)
    {
        var dan = CanvasBase.GetInstance<CanvasDanScheduleController>();
        if (dan is null)
        {
            Log.Error("rank screen is not registered; cannot show it");
            return;
        }

        dan.Show(onlyShow);
        dan.SetCallBacks(newBattleCallback);
    }
}
