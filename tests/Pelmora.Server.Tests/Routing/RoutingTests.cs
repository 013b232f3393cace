/*
 * Checks that the spelling of a path changes neither which credentials it needs nor what is hidden
 * in errors and logs, and that unknown paths get the usual error record. Each test starts its own
 * server and logs its devices in with LoginAsync. It then sends a request with an odd path and
 * inspects the status, the error record and, where it matters, the session count or the captured
 * log.
 */
using System.Text.Json;
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests.Routing;

public class RoutingTests
{
    private static readonly string[] ErrorKeys = { "errcode", "errmsg", "error_trace", "request", "request_params" };

    /// <summary>
    /// Upper case, mixed case and a trailing slash must all be treated like the plain path, or the
    /// check for client credentials could be missed for one spelling.
    /// </summary>
    [Theory]
    [OnStores("TOKENS/DEVICE")]
    [OnStores("Tokens/Device")]
    [OnStores("tokens/DEVICE/")]
    [OnStores("tokens/device")]
    public async Task Device_login_needs_the_client_credentials_however_its_path_is_spelt(StoreKind store, string path)
    {
        await using var server = await TestServer.StartAsync(store);
        var a = await LoginAsync(server.Http, "device-a");
        var b = await LoginAsync(server.Http, "device-b");
        // Counted after both logins, so an equal count at the end means that the refused request
        // created no session.
        var sessions = server.Store.Count("sessions");

        // A session token of A, no Basic header, and B's device id: must not hand out B's session.
        var (status, body) = await (Session(a.Token, a.MacKey, HttpMethod.Post, path) with { DeviceId = "device-b" }).SendAsync(server.Http);

        Assert.Equal(401, status);
        Assert.Equal(ErrorCodes.BadCredentials, body.GetProperty("errcode").GetInt32());
        Assert.False(body.TryGetProperty("token", out _));
        Assert.Equal(sessions, server.Store.Count("sessions"));
        Assert.NotEqual(a.Uid, b.Uid);
    }

    /// <summary>
    /// Here the token is part of the path, so an error record or log line that quotes the path
    /// would expose it. Masking has to work for each spelling of the prefix.
    /// </summary>
    [Theory]
    [OnStores("tokens")]
    [OnStores("Tokens")]
    [OnStores("TOKENS")]
    public async Task A_refused_log_out_keeps_the_token_out_of_the_error_record_and_the_log(StoreKind store, string prefix)
    {
        await using var server = await TestServer.StartAsync(store);
        var a = await LoginAsync(server.Http, "device-a");
        var b = await LoginAsync(server.Http, "device-b");

        var (status, body) = await Session(a.Token, a.MacKey, HttpMethod.Delete, $"{prefix}/{b.Token}").SendAsync(server.Http);

        Assert.Equal(404, status);
        Assert.Equal(ErrorCodes.NotFound, body.GetProperty("errcode").GetInt32());
        Assert.Contains("******", body.GetProperty("request").GetString());
        // Ignores case, so that a copy of the token with its letters changed to upper or lower
        // case is found too.
        Assert.DoesNotContain(b.Token, body.GetRawText(), StringComparison.OrdinalIgnoreCase);
        // Proves that the refusal was logged at all. Without it, the next assert would also pass
        // on an empty log.
        Assert.Contains(server.Log.Lines, l => l.Contains("refused DELETE"));
        Assert.DoesNotContain(b.Token, server.Log.All, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The last value says whether the request is signed. Unsigned ones are sent as a browser
    /// would, and they too must get 404 and not a demand for credentials.
    /// </summary>
    [Theory]
    [OnStores("GET", "no/such/thing", false)]
    [OnStores("GET", "favicon.ico", false)]
    [OnStores("POST", "keldor/archives.json", true)]
    [OnStores("GET", "keldor/designer/x.y.z", true)]
    [OnStores("DELETE", "users/12", true)]
    public async Task Unknown_paths_answer_404_with_the_error_record(StoreKind store, string method, string path, bool signed)
    {
        await using var server = await TestServer.StartAsync(store);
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
            // An empty answer becomes a default element, whose kind is Undefined, so it fails at
            // the Object assert below and not with a parse error.
            body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        }

        Assert.Equal(404, status);
        Assert.Equal(JsonValueKind.Object, body.ValueKind);
        foreach (var key in ErrorKeys) Assert.True(body.TryGetProperty(key, out _), $"error record lacks {key}");
        Assert.Equal(ErrorCodes.NotFound, body.GetProperty("errcode").GetInt32());
    }
}
