namespace Pelmora.Engine;

/// <summary>The frame clock, owned and advanced by <see cref="GameLoop"/>.</summary>
public static class Time
{
    /// <summary>Largest scaled step of one frame, so a stall does not teleport the game forward.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public static float GameTime { get; private set; }

    public static float DeltaTime { get; private set; }

    public static float UnscaledTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time since start as the loop's clock measures it (simulated in headless runs).</summary>
    public static float RealtimeSinceStartup { get; private set; }

    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = System.Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        GameTime += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        GameTime = DeltaTime = UnscaledTime = UnscaledDeltaTime = RealtimeSinceStartup = 0f;
        FrameCount = 0;
        _timeScale = 1f;
    }
}
