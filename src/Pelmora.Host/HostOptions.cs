namespace Pelmora.Host;

/// <summary>Settings of the desktop shell.</summary>
public sealed record HostOptions
{
    public HostAdMode Mode { get; init; } = HostAdMode.Watch;

    /// <summary>Folder of analytics.jsonl, remote-config.json and the picker's fallback list.</summary>
    public string DataFolder { get; init; } = Pelmora.Engine.Application.PersistentDataPath;

    /// <summary>Draw adverts and dialogs over the game (a window); headless runs answer without them.</summary>
    public bool ShowOverlays { get; init; }

    /// <summary>
    /// Finish the shell's posted work at the end of every frame, so answers arrive on the next frame whatever
    /// the thread timing (headless runs and tests). Null follows <see cref="ShowOverlays"/>: on without a window.
    /// </summary>
    public bool? SettleEachFrameSetting { get; init; }

    public bool SettleEachFrame => SettleEachFrameSetting ?? !ShowOverlays;

    /// <summary>Length of a simulated rewarded video, seconds of real time.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Delay before an interstitial can be closed, seconds.</summary>
    public float InterstitialCloseDelay { get; init; } = 2f;

    /// <summary>Name of the scene object that carries the callback receiver.</summary>
    public string CallbackObject { get; init; } = "CorvalaSystem";

    /// <summary>Name of the scene object that receives picker answers.</summary>
    public string FileBrowserObject { get; init; } = "FileBrowserSystem";

    /// <summary>Use a native open-file dialog when one is installed.</summary>
    public bool UseNativeFileDialog { get; init; } = true;

    /// <summary>Help-centre page (http or https); empty shows a small notice instead.</summary>
    public string HelpCentreUrl { get; init; } = "";

    /// <summary>Store page the rating prompt opens (http or https); empty only thanks the player.</summary>
    public string StoreUrl { get; init; } = "";
}
