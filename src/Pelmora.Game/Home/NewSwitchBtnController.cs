/*
 * Shows one stored switch as an on or off picture and flips it when tapped. A tap only writes the
 * new value to SwitchesArchiveController; the picture changes when the event for that switch
 * arrives, which is how several buttons of one switch stay alike. Start draws the first state and
 * subscribes, and OnDestroy unsubscribes.
 */
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>One on/off switch of the settings screen; every button of the same switch follows the stored value.</summary>
public sealed class NewSwitchBtnController : Behaviour
{
    /// <summary>
    /// Kept so that OnDestroy can remove the same delegate it added; null as long as Start has not
    /// run.
    /// </summary>
    private Core.EventHandler? _onSwitch;

    public Image? switchBtn;
    public Sprite? spOn;
    public Sprite? spOff;
    /// <summary>
    /// Has to be set before Start and left alone after it, because OnDestroy works out the event
    /// name from it again.
    /// </summary>
    public SwitchKeys switchKey;

    /// <summary>The value the button shows.</summary>
    public bool Shown { get; private set; }

    protected override void Start()
    {
        Show(Read(switchKey));
        _onSwitch = (_, udata) =>
        {
            // An event whose data is not a bool is ignored and the picture stays.
            if (udata is bool on) Show(on);
        };
        CustomEventManager.Instance.AddListener(EventOf(switchKey), _onSwitch);
    }

    protected override void OnDestroy()
    {
        if (_onSwitch is not null) CustomEventManager.Instance.RemoveListener(EventOf(switchKey), _onSwitch);
    }

    public void OnBtnClick()
    {
        var value = !Read(switchKey);
        switch (switchKey)
        {
            case SwitchKeys.Music: SwitchesArchiveController.Music = value; break;
            case SwitchKeys.Sound: SwitchesArchiveController.Sound = value; break;
            default: SwitchesArchiveController.Vibration = value; break;
        }
    }

    /// <summary>Shows the stored value again (the sprites may arrive after the first showing).</summary>
    public void Refresh() => Show(Read(switchKey));

    private void Show(bool on)
    {
        // Recorded before the checks below, so Shown is right even while the image or sprite is
        // missing; Refresh draws it later.
        Shown = on;
        if (switchBtn is null) return;
        var sprite = on ? spOn : spOff;
        if (sprite is null) return;
        switchBtn.Sprite = sprite;
        switchBtn.SetNativeSize();
        switchBtn.Enabled = true;
    }

    /// <summary>
    /// Any key other than Music and Sound counts as vibration, here as in OnBtnClick and EventOf; a
    /// new key needs a case in all three.
    /// </summary>
    private static bool Read(SwitchKeys key) => key switch
    {
        SwitchKeys.Music => SwitchesArchiveController.Music,
        SwitchKeys.Sound => SwitchesArchiveController.Sound,
        _ => SwitchesArchiveController.Vibration,
    };

    private static string EventOf(SwitchKeys key) => key switch
    {
        SwitchKeys.Music => SwitchesArchiveController.OnMusicSwitch,
        SwitchKeys.Sound => SwitchesArchiveController.OnSoundSwitch,
        _ => SwitchesArchiveController.OnVibrationSwitch,
    };
}
