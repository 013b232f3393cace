using BenchmarkDotNet.Attributes;
using Pelmora.Engine;

namespace Pelmora.Bench;

/// <summary>Cost of one headless frame with a scene of the size a level holds (a few thousand behaviours).</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private GameLoop _loop = null!;

    [Params(1000, 5000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _loop = GameLoop.CreateHeadless();
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Ticker>();
        }

        _loop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Step();

    private sealed class Ticker : Behaviour
    {
        private float _t;

        protected override void Update() => _t += Time.DeltaTime;
    }
}
