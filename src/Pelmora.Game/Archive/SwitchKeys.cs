namespace Pelmora.Game.Archive;

/// <summary>The persisted on/off switches; each member's name is the stored key.</summary>
public enum SwitchKeys
{
    Music,
    Sound,
    Vibration,
}
