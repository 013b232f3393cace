namespace Pelmora.Game.Battle;

/// <summary>
/// The developer's keys (K plays a blow, space rings the hammer, Q/W step the ladder). A desktop keyboard would
/// press them by accident, so they answer only in debug builds or when the App is started with --debug.
/// </summary>
public static class DebugKeys
{
#if DEBUG
    public static bool Enabled { get; set; } = true;
#else
    public static bool Enabled { get; set; }
#endif
}
