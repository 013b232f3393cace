using System.Diagnostics;

namespace Pelmora.App.Tests.Support;

/// <summary>What a run of the game's executable printed and how it ended.</summary>
public sealed record AppRun(int ExitCode, string Out, string Err, bool TimedOut)
{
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

    public static AppRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, double timeoutSeconds = 60, string? wrapper = null)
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

        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var finished = p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds));
        if (!finished)
        {
            try { p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            p.WaitForExit();
        }

        return new AppRun(finished ? p.ExitCode : -1, stdout.Result, stderr.Result, !finished);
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
