using System.Diagnostics;
using System.Globalization;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.App;

/// <summary>
/// The figures behind the game's budgets, gathered from outside the game with <c>--stats</c>: time from
/// process start to the first frame the home screen takes taps, main-thread time and bytes allocated per
/// frame, and memory at the start of every level, so a leak shows as a slope rather than a guess.
/// </summary>
internal sealed class FrameStats : IDisposable
{
    private const int WarmupFrames = 120;
    private readonly GameLoop _loop;
    private readonly string _gameScene;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<double> _frameMs = new(1 << 16);
    private readonly List<long> _frameBytes = new(1 << 16);
    private readonly List<(int Level, long WorkingSet, long Managed)> _levels = new();
    private long _frameStartTicks;
    private long _frameStartBytes;
    private double? _startupMs;
    private int _frames;
    private int _loads;

    private FrameStats(GameLoop loop, string gameScene)
    {
        _loop = loop;
        _gameScene = gameScene;
        loop.FrameStarted += OnFrameStarted;
        loop.FrameEnded += OnFrameEnded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public static FrameStats Install(GameLoop loop, string gameScene) => new(loop, gameScene);

    public void Dispose()
    {
        _loop.FrameStarted -= OnFrameStarted;
        _loop.FrameEnded -= OnFrameEnded;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private void OnFrameStarted()
    {
        _frameStartTicks = Stopwatch.GetTimestamp();
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private void OnFrameEnded()
    {
        var ms = Stopwatch.GetElapsedTime(_frameStartTicks).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        _frames++;
        if (_startupMs is null && _loads > 0 && EventSystem.Current is { IsActiveAndEnabled: true })
            _startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // Start-up and each scene build are one-off costs; the budget is about the frames in between.
        if (_frames <= WarmupFrames || _startupMs is null) return;
        _frameMs.Add(ms);
        _frameBytes.Add(bytes);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != _gameScene) return;
        _loads++;
        using var p = Process.GetCurrentProcess();
        _levels.Add((_loads, p.WorkingSet64, GC.GetTotalMemory(false)));
    }

    /// <summary>The one line printed at the end of a run.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var sorted = _frameMs.OrderBy(x => x).ToList();
        double P(double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        var zero = _frameBytes.Count == 0 ? 0 : 100.0 * _frameBytes.Count(b => b == 0) / _frameBytes.Count;
        var meanBytes = _frameBytes.Count == 0 ? 0 : _frameBytes.Average();
        using var p = Process.GetCurrentProcess();
        var first = _levels.Count > 0 ? _levels[0] : default;
        var last = _levels.Count > 0 ? _levels[^1] : default;
        return string.Format(c,
            "stats: startup_to_home_ms={0:F0} wall_s={1:F1} frames={2} frame_ms_p50={3:F3} frame_ms_p95={4:F3} frame_ms_max={5:F1} " +
            "alloc_free_frames_pct={6:F1} alloc_bytes_per_frame_mean={7:F0} levels_loaded={8} working_set_mb_first={9:F1} " +
            "working_set_mb_last={10:F1} managed_mb_first={11:F1} managed_mb_last={12:F1} peak_working_set_mb={13:F1} " +
            "working_set_mb_by_tenth={14}",
            _startupMs ?? -1, _wall.Elapsed.TotalSeconds, _frames, P(0.5), P(0.95), sorted.Count == 0 ? 0 : sorted[^1],
            zero, meanBytes, _levels.Count, first.WorkingSet / 1048576.0, last.WorkingSet / 1048576.0,
            first.Managed / 1048576.0, last.Managed / 1048576.0, p.PeakWorkingSet64 / 1048576.0, Tenths());
    }

    /// <summary>The working set at ten evenly spaced level loads: a leak reads as a rising row.</summary>
    private string Tenths()
    {
        if (_levels.Count == 0) return "";
        var marks = Enumerable.Range(1, 10).Select(i => _levels[Math.Min(_levels.Count - 1, i * _levels.Count / 10 - (i * _levels.Count / 10 > 0 ? 1 : 0))]);
        return string.Join(",", marks.Select(m => (m.WorkingSet / 1048576.0).ToString("F0", CultureInfo.InvariantCulture)));
    }
}
