/*
 * Hosts the real service inside the test process and gives tests a client that signs requests to
 * it. StartAsync prepares a data folder path and, for PostgreSQL, a schema, then BootAsync builds
 * and starts the app; StartBesideAsync boots another app from the same arguments. Signed holds the
 * parts of one request, and SendAsync turns them into query, headers and body and returns status
 * and JSON. A test usually calls LoginAsync first and passes the token and MAC key it returns to
 * Session.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Pelmora.Server.Tests;

/// <summary>The real service on a free loopback port with its own temporary data folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Null on SQLite and on an instance started beside another, which has no schema to drop.
    /// </summary>
    private readonly string? _schema;
    /// <summary>
    /// Kept so that StartBesideAsync can repeat them, connection string included.
    /// </summary>
    private readonly string[] _args;
    /// <summary>
    /// True only for the instance made by StartAsync. It must be disposed last; declaring it first
    /// with await using does that, since disposal runs in reverse order.
    /// </summary>
    private readonly bool _ownsData;

    private TestServer(WebApplication app, string dataDir, Uri baseAddress, LogCapture log, string? schema, string[] args, bool ownsData)
    {
        _args = args;
        _ownsData = ownsData;
        App = app;
        Log = log;
        DataDir = dataDir;
        BaseAddress = baseAddress;
        _schema = schema;
        Http = new HttpClient { BaseAddress = baseAddress };
    }

    public WebApplication App { get; }

    public string DataDir { get; }

    public Uri BaseAddress { get; }

    public HttpClient Http { get; }

    /// <summary>Everything the service logged while the test ran.</summary>
    public LogCapture Log { get; }

    public ServerStore Store => App.Store();

    public static Task<TestServer> StartAsync(StoreKind store, params string[] extraArgs) => StartAsync(store, null, extraArgs);

    /// <summary>
    /// Starts the service on <paramref name="store"/> (PostgreSQL: a schema of its own in the test database);
    /// <paramref name="clock"/> replaces the system clock for every timestamp it takes.
    /// </summary>
    public static async Task<TestServer> StartAsync(StoreKind store, TimeProvider? clock, params string[] extraArgs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-server-tests", Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so servers can run side by side.
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dir, "--Logging:LogLevel:Default=Information" };
        string? schema = null;
        if (store == StoreKind.Postgres)
        {
            (var connection, schema) = await TestDatabases.NewSchemaAsync();
            args.AddRange(new[] { "--Server:Database=postgres", "--ConnectionStrings:Pelmora=" + connection });
        }

        // Added last, so a test can repeat an option that is already set above.
        args.AddRange(extraArgs);
        return await BootAsync(args.ToArray(), dir, schema, clock, true);
    }

    /// <summary>A second instance of the service on the same database (for SQLite: the same file), as behind a load balancer.</summary>
    public Task<TestServer> StartBesideAsync() => BootAsync(_args, DataDir, null, null, false);

    private static async Task<TestServer> BootAsync(string[] args, string dir, string? schema, TimeProvider? clock, bool ownsData)
    {
        var log = new LogCapture();
        var app = ServerHost.Build(args, builder =>
        {
            // Replaces the default log outputs, so lines go to the capture instead of the console.
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(log);
            if (clock is not null) builder.Services.AddSingleton(clock);
        });
        await app.StartAsync();
        // The port is known only after the start, so the address is read from the running server
        // rather than from the arguments.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, dir, new Uri(address + "/"), log, schema, args, ownsData);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        // The store is reached through App, so it is fetched before the app is disposed and closed
        // after it.
        var store = Store;
        await App.DisposeAsync();
        await store.DisposeAsync();
        if (!_ownsData) return;
        if (_schema is not null) await TestDatabases.DropSchemaAsync(_schema);
        else
        {
            // Only the first instance on a folder removes it; one started beside it shares the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(DataDir, true); }
            catch (IOException) { }
        }
    }
}

/// <summary>A hand-built signed request, so each piece can be spoiled on purpose.</summary>
public sealed record Signed
{
    public const string ClientId = "pelmora-dev";
    public const string ClientSecret = "devsecret";

    public HttpMethod Method { get; init; } = HttpMethod.Post;
    public string Path { get; init; } = "tokens/device";
    public string? Token { get; init; }
    /// <summary>
    /// The default key suits a login, which has no token yet; Session replaces it with the key the
    /// login returned.
    /// </summary>
    public string MacKey { get; init; } = Signing.BasicMacKey(ClientId, ClientSecret);
    public (string Id, string Secret)? Basic { get; init; } = (ClientId, ClientSecret);
    /// <summary>
    /// Set once per record and copied by "with", as is RandomStr. Sending the same record twice is
    /// therefore a replay, while a new record is a new request.
    /// </summary>
    public long Timestamp { get; init; } = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public string RandomStr { get; init; } = Guid.NewGuid().ToString("D");
    public string DeviceId { get; init; } = "device-1";
    /// <summary>
    /// Sent in place of the computed MAC, to try a wrong signature while the other parts stay
    /// correct.
    /// </summary>
    public string? MacOverride { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Form { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    public string? JsonBody { get; init; }
    /// <summary>A body sent byte for byte with this content type, for bodies no well-behaved client would write.</summary>
    public (byte[] Bytes, string ContentType)? RawBody { get; init; }

    /// <summary>
    /// Sets Basic to null, so a session request carries the token in its query and no Authorization
    /// header.
    /// </summary>
    public static Signed Session(string token, string macKey, HttpMethod method, string path) =>
        new() { Method = method, Path = path, Token = token, MacKey = macKey, Basic = null };

    public async Task<(int Status, JsonElement Body)> SendAsync(HttpClient http)
    {
        var ts = Timestamp.ToString(CultureInfo.InvariantCulture);
        // The MAC takes the timestamp text that is also put in the query; formatting it twice
        // could make the two differ.
        var mac = MacOverride ?? Signing.Mac(Token, ts, RandomStr, MacKey);
        var query = new List<string>();
        if (Token is not null) query.Add("token=" + Uri.EscapeDataString(Token));
        query.Add("timestamp=" + ts);
        query.Add("random_str=" + RandomStr);
        query.Add("device_id=" + Uri.EscapeDataString(DeviceId));
        query.Add("mac=" + mac);
        // A path such as "keldor/archives/5?archive_type=1" already has a query, so the signed
        // fields are joined to it with "&".
        var separator = Path.Contains('?') ? "&" : "?";
        using var request = new HttpRequestMessage(Method, Path + separator + string.Join("&", query));
        if (Basic is { } b)
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(b.Id + ":" + b.Secret)));
        // One body is sent at most: RawBody goes before JsonBody, and JsonBody before Form. With
        // none of them set, the request has no content.
        if (RawBody is { } raw)
        {
            request.Content = new ByteArrayContent(raw.Bytes);
            // Skips header validation, so a malformed content type can be sent too.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", raw.ContentType);
        }
        else if (JsonBody is not null) request.Content = new StringContent(JsonBody, Encoding.UTF8, "application/json");
        else if (Form.Count > 0) request.Content = new FormUrlEncodedContent(Form);
        // A large body waits for the service's go-ahead, so a refusal of its size is read instead of cut off mid-send.
        if (request.Content?.Headers.ContentLength > 1 << 20) request.Headers.ExpectContinue = true;
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An answer that is not a JSON object yields a default element, on which GetProperty
        // throws; check the status first when such an answer is possible. Clone detaches the
        // element from its document.
        var body = text.Length == 0 || !text.StartsWith('{') ? default : JsonDocument.Parse(text).RootElement.Clone();
        return ((int)response.StatusCode, body);
    }

    public static async Task<(long Uid, string Token, string MacKey)> LoginAsync(HttpClient http, string deviceId)
    {
        var (status, body) = await new Signed { DeviceId = deviceId }.SendAsync(http);
        // Fails here with the service's answer, rather than later on a missing property.
        Assert.True(status == 200, $"login answered {status}: {body}");
        return (body.GetProperty("uid").GetInt64(), body.GetProperty("token").GetString()!, body.GetProperty("mac_key").GetString()!);
    }

    public static KeyValuePair<string, string> F(string k, string v) => new(k, v);
}
