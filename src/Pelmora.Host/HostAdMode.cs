namespace Pelmora.Host;

/// <summary>How the desktop shell answers adverts and dialogs.</summary>
public enum HostAdMode
{
    /// <summary>Every video is watched to the end, every dialog accepted.</summary>
    Watch = 0,

    /// <summary>Every video is closed at once, every dialog cancelled.</summary>
    Skip = 1,

    /// <summary>The player decides through overlays drawn over the game.</summary>
    Interactive = 2,
}

public static class HostAdModes
{
    /// <summary>The App's "--ads" value; without one a window is interactive and a headless run watches.</summary>
    public static HostAdMode Parse(string? text, bool headless) => text?.Trim().ToLowerInvariant() switch
    {
        "watch" => HostAdMode.Watch,
        "skip" => HostAdMode.Skip,
        "interactive" => HostAdMode.Interactive,
        _ => headless ? HostAdMode.Watch : HostAdMode.Interactive,
    };
}
