namespace Pelmora.Game.Home;

// minimal until the home lands.
/// <summary>Sound effects by name; a clip's catalogue key is its name.</summary>
public enum AudiosName
{
    Boo,
    Change,
    Select,
    Cheer,
    Firework,
    Adorable,
    Glamorous,
    Pretty,
    Sexy,
    Sensational,
    Elegant,
    HeartBounce,
    HeartHammer,
    NewConcept,
    TakeTheCrown,
}
