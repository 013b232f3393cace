namespace Pelmora.Game.Config;

/// <summary>Which theme presentation a level shows.</summary>
public enum ThemeType
{
    Theme0 = 0,
    Theme1 = 1,
    Theme2 = 2,
}
