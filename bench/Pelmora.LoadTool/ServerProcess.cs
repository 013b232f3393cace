/*
 * Runs the service DLL under dotnet on a loopback port and reports it ready once it answers. The
 * constructor only settles port, address and arguments; StartAsync launches the child and polls
 * its health path until the first success status. When StartAsync times out the child may still be
 * running, so the owner has to call Dispose, which kills a live process before releasing its
 * handle.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pelmora.LoadTool;

/// <summary>One instance of the service as a child process on a loopback port of its own.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly string _serverDll;
    /// <summary>
    /// Fixed at construction, so a StartAsync after Kill uses the same port and store arguments
    /// again.
    /// </summary>
    private readonly string[] _args;
    private Process? _process;

    public ServerProcess(string serverDll, IEnumerable<string> storeArgs)
    {
        _serverDll = serverDll;
        Port = FreePort();
        Url = new Uri($"http://127.0.0.1:{Port}/");
        _args = new[] { _serverDll, "--urls", $"http://127.0.0.1:{Port}", "--Logging:LogLevel:Default=Warning" }.Concat(storeArgs).ToArray();
    }

    public int Port { get; }

    public Uri Url { get; }

    public async Task StartAsync()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in _args) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("the service did not start");
        // Both redirected pipes must be drained, or the child would block once one filled up;
        // output is dropped, errors are echoed with the port.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"  [service :{Port}] {e.Data}"); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the service on port {Port} exited with {_process.ExitCode}");
            try
            {
                // A refused connection or a 2 s timeout only means not ready yet, so the loop goes
                // on.
                if ((await http.GetAsync(new Uri(Url, "health"))).IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException($"the service on port {Port} did not answer its health probe");
    }

    /// <summary>SIGKILL: no shutdown, no flushing, as a crash or an OOM kill would end it.</summary>
    public void Kill()
    {
        _process?.Kill();
        _process?.WaitForExit();
    }

    public void Dispose()
    {
        if (_process is { HasExited: false }) Kill();
        _process?.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the number must be read before Stop.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
