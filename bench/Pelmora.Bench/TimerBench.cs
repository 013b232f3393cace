using BenchmarkDotNet.Attributes;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Core;
using Timer = Pelmora.Game.Core.Timer;

namespace Pelmora.Bench;

/// <summary>
/// Frame cost of the timer and tween services at the load of a busy scene, and proof that registering and
/// dropping timers allocates nothing: compare each row's allocation with <see cref="EmptyFrame"/>.
/// </summary>
[MemoryDiagnoser]
public class TimerBench
{
    private const int TimerCount = 10_000;
    private const int TweenCount = 1_000;
    private const float Frame = 1f / 60f;

    private static readonly Action Noop = static () => { };

    private GameLoop _loop = null!;
    private DelayTimer[] _rearmed = null!;
    private float _sink;

    [GlobalSetup(Targets = new[] { nameof(EmptyFrame), nameof(CreateTimers) })]
    public void SetupEmpty()
    {
        _loop = GameLoop.CreateHeadless();
        _loop.Step(Frame);
    }

    [GlobalSetup(Target = nameof(TickTimers))]
    public void SetupTicking()
    {
        _loop = GameLoop.CreateHeadless();
        // Long intervals: the frames measure the walk, not callbacks firing.
        for (var i = 0; i < TimerCount / 2; i++) Timer.LoopAction(1e6f, Noop);
        for (var i = 0; i < TimerCount / 2; i++) Timer.DelayAction(1e6f, Noop, static _ => { });
        _loop.Step(Frame);
    }

    [GlobalSetup(Target = nameof(RearmAndDropTimers))]
    public void SetupRearm()
    {
        _loop = GameLoop.CreateHeadless();
        _rearmed = new DelayTimer[TimerCount];
        for (var i = 0; i < TimerCount; i++) _rearmed[i] = Timer.DelayAction(1e6f, Noop)!;
        _loop.Step(Frame);
        foreach (var t in _rearmed) t.Cancel();
        _loop.Step(Frame);
    }

    [GlobalSetup(Target = nameof(TickTweens))]
    public void SetupTweens()
    {
        _loop = GameLoop.CreateHeadless();
        for (var i = 0; i < TweenCount; i++)
            Tweens.To(() => _sink, v => _sink = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        _loop.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.KillAll();
        Timer.CancelAllRegisteredTimers();
        _loop.Dispose();
    }

    /// <summary>What one headless frame costs with nothing registered: the baseline of every other row.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _loop.Step(Frame);

    [Benchmark]
    public void TickTimers() => _loop.Step(Frame);

    /// <summary>Re-registers 10 000 dropped timers, merges them, cancels them and lets the manager unlink them.</summary>
    [Benchmark]
    public void RearmAndDropTimers()
    {
        foreach (var t in _rearmed) t.Restart();
        _loop.Step(Frame);
        foreach (var t in _rearmed) t.Cancel();
        _loop.Step(Frame);
    }

    /// <summary>10 000 new timers, dropped again: the allocation is the timer objects (each with its list node).</summary>
    [Benchmark]
    public void CreateTimers()
    {
        for (var i = 0; i < TimerCount; i++) Timer.DelayAction(1e6f, Noop);
        _loop.Step(Frame);
        Timer.CancelAllRegisteredTimers();
    }

    [Benchmark]
    public void TickTweens() => _loop.Step(Frame);
}
