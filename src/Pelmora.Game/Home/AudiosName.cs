namespace Pelmora.Game.Home;

/// <summary>Sound effect names; a clip's catalogue key is exactly its name.</summary>
public enum AudiosName
{
    Boo = 0,
    Change = 1,
    Select = 2,
    Cheer = 3,
    Firework = 4,
    Adorable = 5,
    Glamorous = 6,
    Pretty = 7,
    Sexy = 8,
    Sensational = 9,
    Elegant = 10,
    HeartBounce = 11,
    HeartHammer = 12,
    NewConcept = 13,
    TakeTheCrown = 14,
}
