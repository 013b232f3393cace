/*
 * Checks how X11DisplayProbe turns a DISPLAY value into endpoints and whether it tells a listening
 * server from a dead display. Endpoints is tested with literal names, and TryConnect gets a lookup
 * function in place of the real environment. Tests that call TryConnect return early when not on
 * Linux.
 */
using System.Net;
using System.Net.Sockets;
using Pelmora.Engine.Backends.Raylib;

namespace Pelmora.Engine.Tests;

public class X11DisplayProbeTests
{
    /// <summary>
    /// The TCP port is 6000 plus the display number, so :12.1 gives 6012 and the screen number
    /// after the dot is dropped. A unix prefix allows only the socket, a host name only TCP.
    /// </summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0", "localhost:6000")]
    [InlineData(":12.1", "/tmp/.X11-unix/X12", "localhost:6012")]
    [InlineData("unix:3", "/tmp/.X11-unix/X3", "")]
    [InlineData("localhost:10.0", "", "localhost:6010")]
    [InlineData("127.0.0.1:2", "", "127.0.0.1:6002")]
    public void Display_names_lead_to_the_servers_socket_or_port(string display, string socketPath, string tcp)
    {
        var endpoints = X11DisplayProbe.Endpoints(display).Select(e => e.Endpoint).ToList();

        // Abstract socket names start with a NUL, which may print as @. Trimming both makes the
        // abstract and the file form of one path equal, and Distinct merges them.
        var paths = endpoints.OfType<UnixDomainSocketEndPoint>().Select(e => e.ToString()!.TrimStart('\0', '@')).Distinct().ToList();
        Assert.Equal(socketPath == "" ? Array.Empty<string>() : new[] { socketPath }, paths);
        var ports = endpoints.Select(e => e switch
        {
            DnsEndPoint d => $"{d.Host}:{d.Port}",
            IPEndPoint i => $"{i.Address}:{i.Port}",
            _ => null,
        }).OfType<string>().ToList();
        Assert.Equal(tcp == "" ? Array.Empty<string>() : new[] { tcp }, ports);
    }

    [Theory]
    [InlineData("wayland-0")]
    [InlineData(":x")]
    [InlineData(":")]
    public void A_display_name_that_is_not_one_is_refused_with_a_reason(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Empty(X11DisplayProbe.Endpoints(display));
        Assert.False(X11DisplayProbe.TryConnect(k => k == "DISPLAY" ? display : null, out var failure));
        Assert.Contains("is not a display name", failure);
    }

    [Fact]
    public void A_listening_socket_counts_as_a_server_and_a_dead_number_does_not()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("pelmora-x11-");
        // The socket's full path, with the :0, serves as the DISPLAY value itself.
        var socketName = Path.Combine(dir.FullName, "server:0");
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            server.Bind(new UnixDomainSocketEndPoint(socketName));
            // Nothing needs to accept: the kernel completes a connection to a listening socket
            // from its backlog.
            server.Listen();
            Assert.True(X11DisplayProbe.TryConnect(k => k == "DISPLAY" ? socketName : null, out var none), none);
        }

        dir.Delete(true);
        // Picks a display number from 170 to 249 without a socket file; First throws if all are
        // taken.
        var dead = Enumerable.Range(170, 80).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        Assert.False(X11DisplayProbe.TryConnect(k => k == "DISPLAY" ? $":{dead}" : null, out var failure));
        Assert.Equal($"no X server answers on DISPLAY=:{dead}", failure);
    }
}
