using System.Diagnostics;

namespace Pelmora.App.Tests.Support;

/// <summary>What a run of the game's executable printed and how it ended.</summary>
public sealed record AppRun(int ExitCode, string Out, string Err, bool TimedOut)
{
    /// <summary>Processor time the run used (for runs stopped by the test, up to the stop).</summary>
    public TimeSpan Cpu { get; init; }

    public TimeSpan Wall { get; init; }

    /// <summary>Processor and wall time between the sample start and the stop (runs stopped by the test).</summary>
    public (TimeSpan Cpu, TimeSpan Wall) Sample { get; init; }

    public IEnumerable<string> ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'));

    public string All => Out + Err;

    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Out}\n--- stderr\n{Err}";
}

/// <summary>
/// Runs the built game as a user would from a shell: its own process, its own environment, its console output
/// captured. Start-up faults (a crash in a native library, an exit code) only show this way.
/// </summary>
public static class AppProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Pelmora.dll");

    /// <summary>
    /// Runs the game to its end, or for <paramref name="timeoutSeconds"/> of wall time; with
    /// <paramref name="stopAfter"/> the run is expected to go on and is stopped then (not counted as timed out).
    /// </summary>
    public static AppRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, double timeoutSeconds = 60, string? wrapper = null, double? stopAfter = null, double? sampleFrom = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (wrapper is not null)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("dotnet");
        }

        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A quiet, predictable environment: no display unless the test gives one.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }

        var wall = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var waited = 0.0;
        var sampleCpu = TimeSpan.Zero;
        var sampleWall = TimeSpan.Zero;
        if (sampleFrom is { } from && stopAfter is { } until && from < until && !p.WaitForExit(TimeSpan.FromSeconds(from)))
        {
            // Start-up (runtime, compiling, loading) is left out of the sample.
            p.Refresh();
            sampleCpu = p.TotalProcessorTime;
            sampleWall = wall.Elapsed;
            waited = from;
        }

        var finished = p.WaitForExit(TimeSpan.FromSeconds((stopAfter ?? timeoutSeconds) - waited));
        var cpu = TimeSpan.Zero;
        if (!finished)
        {
            try
            {
                p.Refresh();
                cpu = p.TotalProcessorTime;
                p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            p.WaitForExit();
        }

        var timedOut = !finished && stopAfter is null;
        var total = wall.Elapsed;
        return new AppRun(finished ? p.ExitCode : -1, stdout.Result, stderr.Result, timedOut)
        {
            Cpu = cpu,
            Wall = total,
            Sample = sampleWall > TimeSpan.Zero && !finished ? (cpu - sampleCpu, total - sampleWall) : default,
        };
    }

    /// <summary>The repository's README, found by walking up from the test's folder.</summary>
    public static string ReadmePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return Path.Combine(dir.FullName, "README.md");
        throw new FileNotFoundException("README.md next to Pelmora.sln");
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program))
            .FirstOrDefault(File.Exists);

    /// <summary>An X display number with no server behind it.</summary>
    public static string DeadDisplay()
    {
        for (var n = 170; n < 250; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        return ":249";
    }
}
