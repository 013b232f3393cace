/*
 * Keeps three on/off settings in the same store as LocalArchive. A switch with no stored value
 * reads as on. Each setter dispatches its event, carrying the new value, only when the store
 * reports the write as done.
 */
using Pelmora.Engine.Storage;
using Pelmora.Game.Core;

namespace Pelmora.Game.Archive;

/// <summary>The music, sound and vibration switches, each raising its event once the write is stored.</summary>
public static class SwitchesArchiveController
{
    public const string OnMusicSwitch = "OnMusicSwitch";
    public const string OnSoundSwitch = "OnSoundSwitch";
    public const string OnVibrationSwitch = "OnVibrationSwitch";
    /// <summary>
    /// Dispatched by the LocalArchive.MusicIndex setter, without a value.
    /// </summary>
    public const string OnMusicChange = "OnMusicChange";
    public const string OnXmasMusicUnlock = "OnXmasMusicUnlock";

    /// <summary>
    /// Looked up on every access rather than kept, so a store swapped through LocalArchive takes
    /// effect here at once.
    /// </summary>
    private static SaveStore Store => LocalArchive.Store;

    public static bool Music
    {
        get => Store.GetBool(nameof(SwitchKeys.Music), true);
        set
        {
            if (Store.SetBool(nameof(SwitchKeys.Music), value)) CustomEventManager.Instance.DispatchEvent(OnMusicSwitch, value);
        }
    }

    public static bool Sound
    {
        get => Store.GetBool(nameof(SwitchKeys.Sound), true);
        set
        {
            if (Store.SetBool(nameof(SwitchKeys.Sound), value)) CustomEventManager.Instance.DispatchEvent(OnSoundSwitch, value);
        }
    }

    public static bool Vibration
    {
        get => Store.GetBool(nameof(SwitchKeys.Vibration), true);
        set
        {
            if (Store.SetBool(nameof(SwitchKeys.Vibration), value)) CustomEventManager.Instance.DispatchEvent(OnVibrationSwitch, value);
        }
    }
}
