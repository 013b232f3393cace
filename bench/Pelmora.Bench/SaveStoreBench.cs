using BenchmarkDotNet.Attributes;
using Pelmora.Engine.Storage;

namespace Pelmora.Bench;

/// <summary>
/// A setter commits (and syncs) before it returns; screens write several keys on one tap, so a commit must stay
/// in the low milliseconds on an ordinary disk, and reads must be far cheaper than a frame.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    private string _folder = "";
    private SaveStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Guid.NewGuid().ToString("N"));
        _store = SaveStore.Open(_folder);
        _store.SetInt("DiamondAmount", 10);
        _store.SetIntList("BgUnlocked", new[] { 0, 1, 2, 3 });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void SetIntCommitted() => _store.SetInt("DiamondAmount", _n++);

    [Benchmark]
    public int GetInt() => _store.GetInt("DiamondAmount");

    [Benchmark]
    public int GetIntList() => _store.GetIntList("BgUnlocked").Count;
}
