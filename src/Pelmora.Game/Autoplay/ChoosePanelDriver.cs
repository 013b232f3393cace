using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;

namespace Pelmora.Game.Autoplay;

/// <summary>
/// Plays the choice panel like a player would: mostly the best-looking option, sometimes another one, now and then
/// letting the countdown run out. An extra whose video was not watched is given up for a plain option.
/// </summary>
public sealed class ChoosePanelDriver : IAutoplayDriver
{
    private readonly Random _random;
    private object? _station;
    private int _plan = -1;
    private int _applyTries;

    public ChoosePanelDriver(int? seed = null) => _random = new Random(seed ?? GameRandom.Seed ?? 0);

    public string Name => "choice panel";

    public bool TryAct(AutoplayBot bot)
    {
        var panel = CanvasBase.GetInstance<CanvasChoosePanelController>();
        if (panel is null || !panel.IsShow || panel.choosePanel is null || panel.choosePanel.LocalScale.X < 0.99f) return false;
        var options = panel.CurrentConfig;
        var n = Math.Min(options.Count, panel.Selections.Count);
        if (n == 0) return false;
        if (!ReferenceEquals(_station, options))
        {
            _station = options;
            _applyTries = 0;
            _plan = Plan(options, n);
            Log.Info(_plan < 0 ? "autoplay: lets the countdown run out" : $"autoplay: picks option {_plan + 1} of {n}");
        }

        if (_plan < 0) return false;
        var slot = panel.Selections[_plan];
        if (!slot.isSelected) return bot.Press(slot.SelectButton);
        if (!slot.ApplyShown || slot.ApplyButton is null || !slot.ApplyButton.Interactable) return false;
        if (_applyTries > 0 && slot.isExtra)
        {
            // The video was not watched: settle for the best plain option instead.
            var plain = Enumerable.Range(0, n).Where(i => !panel.Selections[i].isExtra).OrderByDescending(i => options[i].AverageScore).ToList();
            if (plain.Count == 0) return false;
            _plan = plain[0];
            _applyTries = 0;
            return bot.Press(panel.Selections[_plan].SelectButton);
        }

        _applyTries++;
        return bot.Press(slot.ApplyButton);
    }

    /// <summary>A slot to apply, or -1 to let the countdown end: best 55 %, any other 30 %, none 15 %.</summary>
    private int Plan(IReadOnlyList<Config.SingleTaskConfig> options, int n)
    {
        var roll = _random.NextDouble();
        if (roll < 0.15) return -1;
        if (roll < 0.45) return _random.Next(n);
        var best = 0;
        for (var i = 1; i < n; i++)
            if (options[i].AverageScore > options[best].AverageScore) best = i;
        return best;
    }
}
