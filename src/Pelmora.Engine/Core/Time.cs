namespace Pelmora.Engine;

/// <summary>The frame clock, owned and advanced by <see cref="GameLoop"/>.</summary>
public static class Time
{
    /// <summary>Largest scaled step of one frame, so a stall does not teleport the game forward.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    // Summed in double: a float sum of 1/60 steps drifts by a percent within a day of play.
    private static double _gameTime;
    private static double _unscaledTime;
    private static double _realtime;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public static float GameTime => (float)_gameTime;

    /// <summary>Scaled game time since start, exact to the double sum of the frame steps.</summary>
    public static double GameTimeAsDouble => _gameTime;

    public static float DeltaTime { get; private set; }

    public static float UnscaledTime => (float)_unscaledTime;

    public static double UnscaledTimeAsDouble => _unscaledTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time since start as the loop's clock measures it (simulated in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)_realtime;

    public static int FrameCount { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        _realtime += realDelta;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        DeltaTime = System.Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _gameTime += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        _gameTime = _unscaledTime = _realtime = 0d;
        DeltaTime = UnscaledDeltaTime = 0f;
        FrameCount = 0;
        _timeScale = 1f;
    }
}
