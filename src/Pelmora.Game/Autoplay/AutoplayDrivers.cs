namespace Pelmora.Game.Autoplay;

/// <summary>Every driver the bot consults, in order; a stream that adds a screen adds its driver here.</summary>
public static class AutoplayDrivers
{
    public static IReadOnlyList<IAutoplayDriver> Create() => new List<IAutoplayDriver>
    {
        new HomeVisitDriver(),
        new HomeStartDriver(),
        new RaceStartDriver(),
        new ChoosePanelDriver(),
        new SelectEndTypeDriver(),
        new EndScreenDriver(),
        new UnlockSurroundingDriver(),
        new SubjectScheduleDriver(),
        new DanScheduleDriver(),
    };
}
