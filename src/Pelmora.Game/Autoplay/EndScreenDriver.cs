using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;

namespace Pelmora.Game.Autoplay;

/// <summary>
/// Plays the end screen: on a win it lets the pointer sweep a moment, then multiplies (a video) or claims; on a loss
/// it tries again; where the next button is offered it goes on.
/// </summary>
public sealed class EndScreenDriver : IAutoplayDriver
{
    private readonly Random _random;
    private float _pressAt = -1f;
    private bool _multiply;
    private int _multiplyPresses;

    public EndScreenDriver(int? seed = null) => _random = new Random((seed ?? GameRandom.Seed ?? 0) + 2);

    public string Name => "end screen";

    public bool TryAct(AutoplayBot bot)
    {
        var end = CanvasBase.GetInstance<CanvasEndController>();
        if (end is null || !end.IsShow || end.Leaving)
        {
            _pressAt = -1f;
            _multiplyPresses = 0;
            return false;
        }

        if (end.multiArea is { } multi && multi.GameObject.ActiveInHierarchy && !end.Completed)
        {
            if (multi.LocalScale.X < 0.99f) return false;
            if (_pressAt < 0f)
            {
                _multiply = _random.NextDouble() < 0.55;
                _pressAt = Time.UnscaledTime + (float)(_random.NextDouble() * 1.5);
                Log.Info($"autoplay: will {(_multiply ? "multiply" : "claim")} the payout");
            }

            if (Time.UnscaledTime < _pressAt) return false;
            // A multiply video that was not watched leaves the pointer running: take the plain payout then.
            if (_multiply && _multiplyPresses > 0) _multiply = false;
            if (_multiply) _multiplyPresses++;
            return bot.Press(_multiply ? end.multipleBtn : end.claimBtn);
        }

        if (end.buttonArea is { } area && area.GameObject.ActiveInHierarchy && area.LocalScale.X > 0.99f)
        {
            if (end.tryAgainButton is { ActiveInHierarchy: true } again) return bot.Press(again.GetComponent<Engine.UI.Button>());
            if (end.nextButton is { ActiveInHierarchy: true } next) return bot.Press(next.GetComponent<Engine.UI.Button>());
        }

        return false;
    }
}
