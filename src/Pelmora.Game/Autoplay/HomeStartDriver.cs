using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Autoplay;

/// <summary>
/// Starts each level from the home screen: once the start-up is done and taps are allowed again (rewards flying
/// off the Christmas bags hold them back), it taps the start button; the level counts as started when the home
/// screen has gone.
/// </summary>
public sealed class HomeStartDriver : IAutoplayDriver
{
    private CanvasHomeController? _pressed;

    public string Name => "home start";

    public bool TryAct(AutoplayBot bot)
    {
        if (!bot.StartupDone || bot.LevelStarted) return false;
        if (_pressed is not null)
        {
            if (_pressed.IsDestroyed)
            {
                _pressed = null;
                bot.MarkLevelStarted();
                return true;
            }

            // The tap did not land (input was still off): try again.
            _pressed = null;
        }

        var home = CanvasBase.GetInstance<CanvasHomeController>();
        if (home is null || !home.IsShow) return false;
        if (EventSystem.Current is not { IsActiveAndEnabled: true }) return false;
        var start = home.startBtn?.GameObject.GetComponent<Button>();
        if (!bot.Press(start)) return false;
        _pressed = home;
        return true;
    }
}
