/*
 * Gathers replies and check failures reported by many players at once, with concurrent queues and
 * interlocked counters in place of a lock. Add sorts each reply into one of three counts, and
 * Percentile works on a sorted snapshot.
 */
using System.Collections.Concurrent;

namespace Pelmora.LoadTool;

/// <summary>Latencies and outcomes of one run, and what its checks found.</summary>
internal sealed class LoadStats
{
    private readonly ConcurrentQueue<double> _latenciesMs = new();
    private readonly ConcurrentQueue<string> _problems = new();
    private long _ok;
    private long _refused;
    private long _lost;

    public long Ok => Interlocked.Read(ref _ok);

    public long Refused => Interlocked.Read(ref _refused);

    public long Lost => Interlocked.Read(ref _lost);

    public IReadOnlyCollection<string> Problems => _problems;

    /// <summary>
    /// The latency is recorded for lost replies too. A refusal leaves a problem text only while
    /// fewer than 20 are queued, which keeps room for check findings under the limit of 200 in
    /// Problem.
    /// </summary>
    public void Add(Reply reply, string what)
    {
        _latenciesMs.Enqueue(reply.Elapsed.TotalMilliseconds);
        switch (reply.Kind)
        {
            case ReplyKind.Ok:
                Interlocked.Increment(ref _ok);
                break;
            case ReplyKind.Refused:
                Interlocked.Increment(ref _refused);
                if (_problems.Count < 20) _problems.Enqueue($"{what}: {reply.Status} {Cut(reply.Error)}");
                break;
            default:
                Interlocked.Increment(ref _lost);
                break;
        }
    }

    public void Problem(string text)
    {
        if (_problems.Count < 200) _problems.Enqueue(text);
    }

    /// <summary>
    /// Nearest rank: with 5 samples, p50 gives ceil(2.5) - 1 = index 2, the middle one. The clamp
    /// turns the -1 of p = 0 into index 0.
    /// </summary>
    public double Percentile(double p)
    {
        var sorted = _latenciesMs.ToArray();
        if (sorted.Length == 0) return 0;
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static string Cut(string s) => s.Length <= 160 ? s : s[..160] + "…";
}
