/*
 * Freezes the counts, rate and percentiles of a load run at construction, so replies added to the
 * same stats afterwards do not change them, while Problems reads through Stats at each access.
 */
namespace Pelmora.LoadTool;

/// <summary>The figures of one load run, taken when the load ended; problems found by the final check join later.</summary>
internal sealed class RunResult
{
    private RunResult(string name, LoadStats stats, TimeSpan elapsed)
    {
        Name = name;
        Stats = stats;
        Requests = stats.Ok + stats.Refused + stats.Lost;
        // The floor of 0.001 s keeps a run of no measurable length from dividing by zero: 5
        // requests in 0 s give 5000.
        PerSecond = Requests / Math.Max(0.001, elapsed.TotalSeconds);
        P50 = stats.Percentile(50);
        P99 = stats.Percentile(99);
        Max = stats.Percentile(100);
        Refused = stats.Refused;
        Lost = stats.Lost;
    }

    public string Name { get; }

    public LoadStats Stats { get; }

    public long Requests { get; }

    public double PerSecond { get; }

    public double P50 { get; }

    public double P99 { get; }

    public double Max { get; }

    public long Refused { get; }

    public long Lost { get; }

    public string Replay { get; set; } = "n/a";

    public IReadOnlyCollection<string> Problems => Stats.Problems;

    public static RunResult Of(string name, LoadStats stats, TimeSpan elapsed) => new(name, stats, elapsed);
}
