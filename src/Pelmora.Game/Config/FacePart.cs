namespace Pelmora.Game.Config;

/// <summary>The face part a makeup layer paints (the first four) or the model it attaches (the last two).</summary>
public enum FacePart
{
    None = -1,
    Eyeball = 0,
    EyeMakeup = 1,
    CheekMakeup = 2,
    Lip = 3,
    Hair = 4,
    Earring = 5,
}
