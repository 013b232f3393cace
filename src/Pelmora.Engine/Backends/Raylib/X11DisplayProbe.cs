using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>
/// Knocks on the X server's door before the window library tries: that library speaks X11 only and takes the
/// whole process down when nothing answers, where the game should run headless instead. Only the connection is
/// tried (the server's socket, or its TCP port for a remote display); the window library does the rest.
/// </summary>
internal static class X11DisplayProbe
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    /// <summary>True when something listens where DISPLAY points; otherwise false with the reason in words.</summary>
    public static bool TryConnect(Func<string, string?> environment, out string? failure)
    {
        failure = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            failure = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "only a Wayland display is set (WAYLAND_DISPLAY); the window needs X11 or XWayland through DISPLAY";
            return false;
        }

        var endpoints = Endpoints(display);
        if (endpoints.Count == 0)
        {
            failure = $"DISPLAY={display} is not a display name (expected something like :0)";
            return false;
        }

        foreach (var (endpoint, type) in endpoints)
        {
            try
            {
                using var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, type);
                using var cancel = new CancellationTokenSource(ConnectTimeout);
                socket.ConnectAsync(endpoint, cancel.Token).AsTask().GetAwaiter().GetResult();
                return true;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or IOException or ArgumentException or NotSupportedException)
            {
                // try the next way in
            }
        }

        failure = $"no X server answers on DISPLAY={display}";
        return false;
    }

    /// <summary>Where an X client connects for <paramref name="display"/>, in the order Xlib tries them.</summary>
    internal static List<(EndPoint Endpoint, ProtocolType Protocol)> Endpoints(string display)
    {
        var result = new List<(EndPoint, ProtocolType)>();
        var colon = display.LastIndexOf(':');
        if (colon < 0) return result;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        var numberText = dot < 0 ? rest : rest[..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 10000) return result;

        if (host.StartsWith('/'))
        {
            // A socket path in full (launchd-style names).
            result.Add((new UnixDomainSocketEndPoint(display[..(dot < 0 ? display.Length : colon + 1 + dot)]), ProtocolType.Unspecified));
            return result;
        }

        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // Linux servers also listen on an abstract socket of the same name, reachable when /tmp is private.
            if (OperatingSystem.IsLinux()) result.Add((new UnixDomainSocketEndPoint("\0" + path), ProtocolType.Unspecified));
            result.Add((new UnixDomainSocketEndPoint(path), ProtocolType.Unspecified));
            if (host == "unix") return result;
            host = "localhost";
        }

        var port = 6000 + number;
        if (IPAddress.TryParse(host.Trim('[', ']'), out var address)) result.Add((new IPEndPoint(address, port), ProtocolType.Tcp));
        else result.Add((new DnsEndPoint(host, port), ProtocolType.Tcp));
        return result;
    }
}
