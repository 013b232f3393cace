using System.Text.Json;
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests.Routing;

public class RoutingTests
{
    private static readonly string[] ErrorKeys = { "errcode", "errmsg", "error_trace", "request", "request_params" };

    [Theory]
    [InlineData("TOKENS/DEVICE")]
    [InlineData("Tokens/Device")]
    [InlineData("tokens/DEVICE/")]
    [InlineData("tokens/device")]
    public async Task Device_login_needs_the_client_credentials_however_its_path_is_spelt(string path)
    {
        await using var server = await TestServer.StartAsync();
        var a = await LoginAsync(server.Http, "device-a");
        var b = await LoginAsync(server.Http, "device-b");
        var sessions = server.Store.Count("sessions");

        // A session token of A, no Basic header, and B's device id: must not hand out B's session.
        var (status, body) = await (Session(a.Token, a.MacKey, HttpMethod.Post, path) with { DeviceId = "device-b" }).SendAsync(server.Http);

        Assert.Equal(401, status);
        Assert.Equal(ErrorCodes.BadCredentials, body.GetProperty("errcode").GetInt32());
        Assert.False(body.TryGetProperty("token", out _));
        Assert.Equal(sessions, server.Store.Count("sessions"));
        Assert.NotEqual(a.Uid, b.Uid);
    }

    [Theory]
    [InlineData("tokens")]
    [InlineData("Tokens")]
    [InlineData("TOKENS")]
    public async Task A_refused_log_out_keeps_the_token_out_of_the_error_record_and_the_log(string prefix)
    {
        await using var server = await TestServer.StartAsync();
        var a = await LoginAsync(server.Http, "device-a");
        var b = await LoginAsync(server.Http, "device-b");

        var (status, body) = await Session(a.Token, a.MacKey, HttpMethod.Delete, $"{prefix}/{b.Token}").SendAsync(server.Http);

        Assert.Equal(404, status);
        Assert.Equal(ErrorCodes.NotFound, body.GetProperty("errcode").GetInt32());
        Assert.Contains("******", body.GetProperty("request").GetString());
        Assert.DoesNotContain(b.Token, body.GetRawText(), StringComparison.OrdinalIgnoreCase);
        Assert.Contains(server.Log.Lines, l => l.Contains("refused DELETE"));
        Assert.DoesNotContain(b.Token, server.Log.All, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("GET", "no/such/thing", false)]
    [InlineData("GET", "favicon.ico", false)]
    [InlineData("POST", "keldor/archives.json", true)]
    [InlineData("GET", "keldor/designer/x.y.z", true)]
    [InlineData("DELETE", "users/12", true)]
    public async Task Unknown_paths_answer_404_with_the_error_record(string method, string path, bool signed)
    {
        await using var server = await TestServer.StartAsync();
        var me = await LoginAsync(server.Http, "device-a");

        int status;
        JsonElement body;
        if (signed)
        {
            (status, body) = await Session(me.Token, me.MacKey, new HttpMethod(method), path).SendAsync(server.Http);
        }
        else
        {
            using var response = await server.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
            status = (int)response.StatusCode;
            var text = await response.Content.ReadAsStringAsync();
            body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        }

        Assert.Equal(404, status);
        Assert.Equal(JsonValueKind.Object, body.ValueKind);
        foreach (var key in ErrorKeys) Assert.True(body.TryGetProperty(key, out _), $"error record lacks {key}");
        Assert.Equal(ErrorCodes.NotFound, body.GetProperty("errcode").GetInt32());
    }
}
