namespace Pelmora.Game.Config;

/// <summary>Scored face regions; the names double as the emoji anchor names. There is no value 1.</summary>
public enum ScorePart
{
    Hair = 0,
    Eye = 2,
    Lip = 3,
    Nose = 4,
    Earring = 5,
}
