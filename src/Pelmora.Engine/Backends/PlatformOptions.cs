namespace Pelmora.Engine.Backends;

/// <summary>What the App asks of a backend.</summary>
public sealed record PlatformOptions
{
    public string Title { get; init; } = "Pelmora";

    /// <summary>Initial window height in pixels; the width follows the design aspect.</summary>
    public int WindowHeight { get; init; } = 900;

    /// <summary>Fixed frame step of the headless backend, seconds.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>Game-view size of the headless backend.</summary>
    public int HeadlessWidth { get; init; } = Screen.DesignWidth / 3;

    public int HeadlessHeight { get; init; } = Screen.DesignHeight / 3;

    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Headless frames wait for the wall clock to catch up with the fixed step: for runs that have no end set,
    /// where racing ahead would only burn a core on frames nobody sees.
    /// </summary>
    public bool HeadlessRealTime { get; init; }

    /// <summary>4× multisampling; off by default: under a software renderer it doubles the cost of every frame.</summary>
    public bool Msaa { get; init; }

    /// <summary>Wait for the display's refresh as well as the target frame rate.</summary>
    public bool VSync { get; init; } = true;
}
