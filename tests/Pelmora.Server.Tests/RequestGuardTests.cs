/*
 * Checks that a request with a faulty signature, credentials, timestamp or random string is
 * refused with the right error code and adds or removes no rows. The pattern is to build a valid
 * request, let Spoil copy it with one part altered, send it, and compare Snapshot from before and
 * after. Spoil keeps whatever it is not told to change, so the refusal can be traced to that one
 * part. Further tests cover replays, which depend on a first request having succeeded, and the
 * configured client credentials.
 */
using System.Text.Json;

namespace Pelmora.Server.Tests;

public class RequestGuardTests
{
    /// <summary>
    /// Names the single thing wrong with a request. A new member needs a branch in the switch
    /// below, which otherwise throws, and a row with its expected error code, without which it is
    /// never run.
    /// </summary>
    public enum Fault
    {
        BadMac,
        WrongBasicSecret,
        UnknownBasicId,
        NoBasicHeader,
        UnknownToken,
        StaleTimestamp,
        FutureTimestamp,
        /// <summary>
        /// The request carries a session token, but its signature is made with the key derived from
        /// the client id and secret.
        /// </summary>
        TokenSignedWithBasicKey,
        TokenLeftOutOfSignature,
        MissingRandomStr,
    }

    /// <summary>
    /// Fields that an error record must have. The tests look only for their presence; errcode is
    /// the one whose value is compared.
    /// </summary>
    private static readonly string[] ErrorKeys = { "errcode", "errmsg", "error_trace", "request", "request_params" };

    /// <summary>
    /// Stale and future timestamps share one error code, as do the three faults in the Basic
    /// credentials.
    /// </summary>
    [Theory]
    [OnStores(Fault.BadMac, ErrorCodes.BadSignature)]
    [OnStores(Fault.WrongBasicSecret, ErrorCodes.BadCredentials)]
    [OnStores(Fault.UnknownBasicId, ErrorCodes.BadCredentials)]
    [OnStores(Fault.NoBasicHeader, ErrorCodes.BadCredentials)]
    [OnStores(Fault.UnknownToken, ErrorCodes.UnknownToken)]
    [OnStores(Fault.StaleTimestamp, ErrorCodes.StaleTimestamp)]
    [OnStores(Fault.FutureTimestamp, ErrorCodes.StaleTimestamp)]
    [OnStores(Fault.TokenSignedWithBasicKey, ErrorCodes.BadSignature)]
    [OnStores(Fault.TokenLeftOutOfSignature, ErrorCodes.BadSignature)]
    [OnStores(Fault.MissingRandomStr, ErrorCodes.BadParameter)]
    public async Task Refused_requests_answer_the_error_record_and_write_nothing(StoreKind store, Fault fault, int errcode)
    {
        // The service's clock stands still, so a timestamp just outside the window stays outside however long the
        // requests take on a busy machine (the real clock would tick a second between the test and the check).
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        // Taken once from the standing clock, so that now - 301 and now + 301 are exact distances
        // from the time the server sees.
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        await using var server = await TestServer.StartAsync(store, clock);
        var (uid, token, macKey) = await Signed.LoginAsync(server.Http, "device-1");
        // Taken after the login, which itself adds rows. Any difference later can then only come
        // from the refused request.
        var before = Snapshot(server);

        // Valid as it stands: it would store an archive, so a fault that slipped through would
        // show up in the row counts.
        var upload = new Signed
        {
            Method = HttpMethod.Post, Path = "keldor/archives", Token = token, MacKey = macKey, Basic = null,
            Form = new[] { Signed.F("archive_type", "1"), Signed.F("archive_string", "spoiled") },
        };
        // Uses a device that has not logged in yet, so a login accepted by mistake would add rows
        // as well.
        var login = new Signed { DeviceId = "device-2" };
        // Each branch breaks one part. For the unknown token the first character becomes f, or e
        // if it was f already, so the result always differs yet keeps its length. For the omitted
        // token the MAC is computed with null in the token's place but with the request's own
        // timestamp, random string and key, so only the omission makes it wrong.
        var request = fault switch
        {
            Fault.BadMac => Spoil(upload, mac: new string('0', 40)),
            Fault.WrongBasicSecret => Spoil(login, basic: (Signed.ClientId, "devsecreT")),
            Fault.UnknownBasicId => Spoil(login, basic: ("pelmora-deV", Signed.ClientSecret)),
            Fault.NoBasicHeader => Spoil(login, noBasic: true),
            Fault.UnknownToken => Spoil(upload, token: (token[0] == 'f' ? "e" : "f") + token[1..]),
            Fault.StaleTimestamp => Spoil(upload, timestamp: now - 301),
            Fault.FutureTimestamp => Spoil(login, timestamp: now + 301),
            Fault.TokenSignedWithBasicKey => Spoil(upload, macKey: Signing.BasicMacKey(Signed.ClientId, Signed.ClientSecret)),
            Fault.TokenLeftOutOfSignature => Spoil(upload, mac: Signing.Mac(null, upload.Timestamp.ToString(), upload.RandomStr, macKey)),
            Fault.MissingRandomStr => Spoil(upload, randomStr: ""),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };

        var (status, body) = await request.SendAsync(server.Http);

        Assert.InRange(status, 400, 499);
        foreach (var key in ErrorKeys) Assert.True(body.TryGetProperty(key, out _), $"error record lacks {key}");
        Assert.Equal(errcode, body.GetProperty("errcode").GetInt32());
        // The error record echoes request details, so it is checked for the session token.
        Assert.DoesNotContain(token, body.GetRawText());
        Assert.Equal(before, Snapshot(server));
        Assert.NotEqual(0, uid);
    }

    /// <summary>
    /// A random string serves once. The second request reuses that of the first with another
    /// archive text, and must neither be accepted nor overwrite the first text.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task A_replayed_random_str_is_refused_and_the_first_write_stands(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var (_, token, macKey) = await Signed.LoginAsync(server.Http, "device-1");
        var first = new Signed
        {
            Method = HttpMethod.Post, Path = "keldor/archives", Token = token, MacKey = macKey, Basic = null,
            Form = new[] { Signed.F("archive_type", "1"), Signed.F("archive_string", "first") },
        };
        Assert.Equal(200, (await first.SendAsync(server.Http)).Status);
        // Must follow the first send, since that one is meant to add rows.
        var before = Snapshot(server);

        // Only the form is replaced; token, timestamp and random string are copied, and that makes
        // this a replay although its content is different.
        var replay = Spoil(first, form: new[] { Signed.F("archive_type", "1"), Signed.F("archive_string", "second") });
        var (status, body) = await replay.SendAsync(server.Http);

        Assert.Equal(401, status);
        Assert.Equal(ErrorCodes.ReplayedRequest, body.GetProperty("errcode").GetInt32());
        Assert.Equal(before, Snapshot(server));
        // The counts cannot show a row overwritten in place, so the text itself is read.
        Assert.Equal("first", server.Store.Scalar("SELECT archive_string FROM archives"));
    }

    /// <summary>
    /// Sends the same object twice. It keeps its timestamp and random string, so the second login
    /// is a replay, whereas a new Signed for the same device would be an ordinary login.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task A_replayed_device_login_creates_no_second_session(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var login = new Signed { DeviceId = "device-9" };
        Assert.Equal(200, (await login.SendAsync(server.Http)).Status);
        var before = Snapshot(server);

        var (status, body) = await login.SendAsync(server.Http);

        Assert.Equal(401, status);
        Assert.Equal(ErrorCodes.ReplayedRequest, body.GetProperty("errcode").GetInt32());
        Assert.Equal(before, Snapshot(server));
    }

    [Theory]
    [OnStores]
    public async Task Configured_client_secret_replaces_the_development_one(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store, "--Server:ClientSecret=another1");

        var (devStatus, _) = await new Signed().SendAsync(server.Http);
        // The MAC key is derived from the id and the secret, so both Basic and MacKey have to
        // change. With only one of them changed, header and signature would disagree.
        var (newStatus, body) = await new Signed
        {
            Basic = (Signed.ClientId, "another1"),
            MacKey = Signing.BasicMacKey(Signed.ClientId, "another1"),
        }.SendAsync(server.Http);

        Assert.Equal(401, devStatus);
        Assert.Equal(200, newStatus);
        Assert.False(string.IsNullOrEmpty(body.GetProperty("token").GetString()));
    }

    /// <summary>
    /// The literal lengths 11 and 9 are checked besides the equality with the test constants, so
    /// changing server and test constants together to a different length still fails.
    /// </summary>
    [Fact]
    public void Shipped_development_credentials_have_the_lengths_the_game_expects()
    {
        var options = ServerHost.Build(new[] { "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(Path.GetTempPath(), "pelmora-server-tests", "cfg") }).Options();
        Assert.Equal(Signed.ClientId, options.ClientId);
        Assert.Equal(Signed.ClientSecret, options.ClientSecret);
        Assert.Equal(11, options.ClientId.Length);
        Assert.Equal(9, options.ClientSecret.Length);
    }

    /// <summary>
    /// Copies a request and replaces only the arguments that are not null. Null means keep, which
    /// is why dropping the Basic header needs its own flag, while an empty randomStr does count as
    /// a replacement. The MAC override is the exception: it is taken from the argument alone, so
    /// one set on the source is dropped.
    /// </summary>
    private static Signed Spoil(Signed s, string? mac = null, (string, string)? basic = null, bool noBasic = false, string? token = null,
        long? timestamp = null, string? macKey = null, string? randomStr = null, IReadOnlyList<KeyValuePair<string, string>>? form = null) =>
        new()
        {
            Method = s.Method, Path = s.Path, DeviceId = s.DeviceId, JsonBody = s.JsonBody,
            Token = token ?? s.Token,
            MacKey = macKey ?? s.MacKey,
            Basic = noBasic ? null : basic ?? s.Basic,
            Timestamp = timestamp ?? s.Timestamp,
            RandomStr = randomStr ?? s.RandomStr,
            MacOverride = mac,
            Form = form ?? s.Form,
        };

    /// <summary>
    /// Turns the row count of each listed table into one string, sorted by name so that two
    /// snapshots compare equal when the counts do. It notices added and removed rows but not
    /// changed values.
    /// </summary>
    private static string Snapshot(TestServer server) =>
        JsonSerializer.Serialize(ServerStore.Tables.OrderBy(t => t).ToDictionary(t => t, t => server.Store.Count(t)));
}
