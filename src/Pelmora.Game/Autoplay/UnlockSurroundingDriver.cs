/*
 * Waits until the screen is shown, its fade is over and the event system takes input, then presses
 * the continue button.
 */
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Autoplay;

/// <summary>Closes the surroundings unlock screen once its intro has handed the taps back.</summary>
public sealed class UnlockSurroundingDriver : IAutoplayDriver
{
    public string Name => "surroundings unlock";

    public bool TryAct(AutoplayBot bot)
    {
        var unlock = CanvasBase.GetInstance<CanvasUnlockSurroundingController>();
        if (unlock is null || !unlock.IsShow || unlock.IsFading) return false;
        if (EventSystem.Current is not { IsActiveAndEnabled: true }) return false;
        // Found by name under the screen, so renaming ContinueBtn would leave a null button here.
        var button = unlock.Transform.Find("ContinueBtn")?.GameObject.GetComponent<Button>();
        return bot.Press(button);
    }
}
