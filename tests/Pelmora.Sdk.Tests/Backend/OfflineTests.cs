/*
 * Exercises backend calls that end without an HTTP answer: a refused connection, a missing login
 * record, no configured address and a server that never replies. A test builds a BackendWorld,
 * usually on a loopback address, and Await runs the call to its end. The returned response is then
 * compared with the world's logged Errors, its Wire record, or what the scene callback received.
 * Failures on the connection itself carry code 0.
 */
using System.Net;
using System.Net.Sockets;
using Pelmora.Engine;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Backend;

public class OfflineTests
{
    /// <summary>A loopback port with nothing listening: connections are refused at once.</summary>
    private static string DeadUrl()
    {
        // Port 0 lets the system choose a free port, which can be read only while the listener is
        // running.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [Fact]
    public void A_refused_connection_gives_code_zero_and_one_error_line()
    {
        using var w = new BackendWorld(DeadUrl());

        var self = w.Await(UserManager.DeviceLoginInfo());
        var r = w.Await(CorvalaApi.DeviceLogin());

        Assert.Null(self);
        Assert.Equal("", LoginRecordStore.Read());
        var error = ApiResponse.Error(r);
        Assert.Equal(0, error.ErrorCode);
        Assert.True(error.IsHttpError);
        Assert.Equal("tokens/device", error.Request);
        // Two calls were awaited, DeviceLoginInfo and DeviceLogin, so two lines means one per
        // failed call.
        Assert.Equal(2, w.Errors.Count());
        Assert.All(w.Errors, e => Assert.StartsWith("Corvala Api Request Error 0", e));
    }

    [Fact]
    public void A_refused_connection_is_reported_through_the_scene_callback()
    {
        using var w = new BackendWorld(DeadUrl());
        var system = new GameObject("CorvalaSystem").AddComponent<CorvalaSystem>();
        var reported = new List<ErrorData>();
        system.RequestErrorCallback += reported.Add;

        w.Await(CorvalaApi.DeviceLogin());

        Assert.Equal(0, Assert.Single(reported).ErrorCode);
    }

    [Fact]
    public void Token_mode_without_a_login_record_is_not_sent_and_not_reported()
    {
        using var w = new BackendWorld(DeadUrl());
        var system = new GameObject("CorvalaSystem").AddComponent<CorvalaSystem>();
        var reported = new List<ErrorData>();
        system.RequestErrorCallback += reported.Add;

        // The call fails before sending, so its InvalidOperationException is logged once while the
        // scene callback stays silent.
        var r = w.Await(CorvalaApi.FetchNews(10, 1));

        Assert.Empty(w.Wire);
        Assert.Empty(reported);
        Assert.True(ApiResponse.IsError(r));
        Assert.IsType<InvalidOperationException>(r.ErrorException);
        Assert.Single(w.Errors);
    }

    [Fact]
    public void A_release_build_without_addresses_fails_with_one_error_and_sends_nothing()
    {
        using var w = new BackendWorld();
        BackendSettings.Current = new BackendSettings { IsDebug = false };

        var r = w.Await(CorvalaApi.DeviceLogin());

        Assert.True(ApiResponse.IsError(r));
        Assert.Empty(w.Wire);
        Assert.Contains("no backend address", Assert.Single(w.Errors));
    }

    [Fact]
    public void A_silent_server_gives_up_after_the_time_out()
    {
        // This listener is started but never accepts. The system still completes the connection,
        // so the 0.5 second time-out has to end the request; the 10 seconds given to Await are
        // just a higher ceiling.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            using var w = new BackendWorld($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
            BackendSettings.Current.TimeoutSeconds = 0.5;

            var r = w.Await(CorvalaApi.DeviceLogin(), seconds: 10);

            Assert.True(ApiResponse.IsError(r));
            Assert.Equal(0, ApiResponse.Error(r).ErrorCode);
        }
        finally
        {
            listener.Stop();
        }
    }
}
