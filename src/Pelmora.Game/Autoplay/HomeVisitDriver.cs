using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Autoplay;

/// <summary>
/// What a player does on the home screen besides starting: now and then a look into the wardrobe (a colour tapped,
/// then confirmed or closed), and once in a while a trip into Christmas mode for two of its levels and back. The
/// choices follow the count of levels played, so a seed still replays the same run.
/// </summary>
public sealed class HomeVisitDriver : IAutoplayDriver
{
    /// <summary>Levels of Christmas mode played before the bot goes back to the normal levels.</summary>
    public const int XmasLevelsPerTrip = 2;

    private CanvasHomeController? _visited;
    private int _xmasEnteredAt = -1;
    private WardrobeStep _wardrobe;

    private enum WardrobeStep
    {
        None,
        Opened,
        Picked,
    }

    public string Name => "home visit";

    public bool TryAct(AutoplayBot bot)
    {
        if (_wardrobe != WardrobeStep.None) return Wardrobe(bot);
        if (!bot.VisitsHome || !bot.StartupDone || bot.LevelStarted) return false;
        var home = CanvasBase.GetInstance<CanvasHomeController>();
        if (home is null || !home.IsShow || ReferenceEquals(home, _visited)) return false;
        if (EventSystem.Current is not { IsActiveAndEnabled: true }) return false;
        var played = bot.LevelsPlayed;

        if (LocalArchive.IsPlayingXmas)
        {
            // A run that started in Christmas mode (or was sent there) plays it out; only the bot's own trips end early.
            if (_xmasEnteredAt < 0 || played - _xmasEnteredAt < XmasLevelsPerTrip) return Done(home);
            return Press(bot, home, FindButton(home.christmasObjects, "BtnLeaveXmas"), () => _xmasEnteredAt = -1);
        }

        if (played % 10 == 4 && home.xmasBtn is { ActiveSelf: true } xmas)
            return Press(bot, home, xmas.GetComponent<Button>(), () => _xmasEnteredAt = played);

        if (played % 6 == 2)
            return Press(bot, home, home.skinBtn?.GameObject.GetComponent<Button>(), () => _wardrobe = WardrobeStep.Opened);

        return Done(home);
    }

    private bool Wardrobe(AutoplayBot bot)
    {
        var screen = CanvasBase.GetInstance<CanvasSkinColorController>();
        if (screen is null || !screen.IsShow)
        {
            // Closed (confirmed or not) or never opened: the visit is over either way.
            _wardrobe = WardrobeStep.None;
            return false;
        }

        if (_wardrobe == WardrobeStep.Opened)
        {
            var colours = screen.content?.GetComponentsInChildren<Button>() ?? Array.Empty<Button>();
            if (colours.Length == 0)
            {
                _wardrobe = WardrobeStep.Picked;
                return false;
            }

            var pick = colours[bot.LevelsPlayed % colours.Length];
            if (!bot.Press(pick)) return false;
            _wardrobe = WardrobeStep.Picked;
            return true;
        }

        // Every other visit keeps the new colour; the others close the wardrobe and change nothing.
        var name = bot.LevelsPlayed % 12 == 2 ? "BtnClose" : "BtnConfirm";
        return bot.Press(FindButton(new[] { screen.GameObject }, name));
    }

    private bool Press(AutoplayBot bot, CanvasHomeController home, Button? button, Action pressed)
    {
        if (!bot.Press(button)) return Done(home);
        _visited = home;
        pressed();
        return true;
    }

    /// <summary>Nothing to do on this visit: the start driver takes over.</summary>
    private bool Done(CanvasHomeController home)
    {
        _visited = home;
        return false;
    }

    private static Button? FindButton(IEnumerable<GameObject> roots, string name)
    {
        foreach (var root in roots)
            foreach (var b in root.GetComponentsInChildren<Button>())
                if (b.GameObject.Name == name) return b;
        return null;
    }
}
