using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelmora.Engine.Tests.Windowed;

/// <summary>
/// A display for a windowed test: the session's own when DISPLAY is set, otherwise a private Xvfb on a
/// free display number, stopped again on dispose. Null when neither exists.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private readonly string? _previous;

    private TestDisplay(string name, Process? xvfb, string? previous)
    {
        Name = name;
        _xvfb = xvfb;
        _previous = previous;
    }

    public string Name { get; }

    public bool Started => _xvfb is not null;

    public static TestDisplay? Acquire(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            // Windows and macOS always have a desktop to open the window on.
            return new TestDisplay("desktop", null, null);
        }

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new TestDisplay(existing, null, existing);

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            reason = "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }

        for (var n = 91; n < 140; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1024x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            if (File.Exists(socket) && !p.HasExited)
            {
                SetDisplay($":{n}");
                return new TestDisplay($":{n}", p, null);
            }

            Stop(p);
        }

        reason = "Xvfb could not start on any display number";
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        SetDisplay(_previous);
        Stop(_xvfb);
    }

    /// <summary>A display number is taken while its lock names a live process (Xvfb replaces stale locks itself).</summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || kill(pid, 0) == 0;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // A polite stop lets Xvfb remove its lock file and socket; a forced one leaves them behind.
                kill(p.Id, 15);
                if (!p.WaitForExit(5000))
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }

        p.Dispose();
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }

        return null;
    }

    // The native window library reads the process environment, which Environment.SetEnvironmentVariable
    // does not change on Unix; set both.
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
