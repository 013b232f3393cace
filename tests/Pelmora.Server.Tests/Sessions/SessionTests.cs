/*
 * Checks how long sessions last, how many an account may keep and how long a random string may be.
 * The first two tests run the server on a manual clock and move it by hand, so days pass at once;
 * their requests must carry that clock's time, which is why they use the local Login and set
 * Timestamp themselves. The last test needs no passing time and uses the ordinary login.
 */
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests.Sessions;

public class SessionTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The rows lie a day either side of the lifetime: with 2 days, a session works after 1 day and
    /// is unknown after 3.
    /// </summary>
    [Theory]
    [OnStores(2, 1, 200)]
    [OnStores(2, 3, 401)]
    [OnStores(30, 29, 200)]
    [OnStores(30, 31, 401)]
    public async Task A_session_ends_when_its_lifetime_is_over_and_is_purged(StoreKind store, int lifetimeDays, int daysLater, int expected)
    {
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(store, clock, $"--Server:SessionLifetimeDays={lifetimeDays}");
        var me = await Login(server, clock, "me");

        clock.Advance(TimeSpan.FromDays(daysLater));
        var (status, body) = await (Session(me.Token, me.MacKey, HttpMethod.Get, "props") with { Timestamp = clock.GetUtcNow().ToUnixTimeSeconds() }).SendAsync(server.Http);
        // Adds one session of another account. The table then holds 2 rows if the first session is
        // alive, or 1 if it has expired and been deleted; a row kept after expiry would make it 2.
        await Login(server, clock, "someone-else");

        Assert.Equal(expected, status);
        if (expected == 401) Assert.Equal(ErrorCodes.UnknownToken, body.GetProperty("errcode").GetInt32());
        Assert.Equal(expected == 200 ? 2 : 1, server.Store.Count("sessions"));
    }

    [Theory]
    [OnStores]
    public async Task An_account_keeps_only_its_newest_sessions(StoreKind store)
    {
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(store, clock, "--Server:MaxSessionsPerAccount=3");
        var logins = new List<(long Uid, string Token, string MacKey)>();
        for (var i = 0; i < 5; i++)
        {
            logins.Add(await Login(server, clock, "same-device"));
            // Gives each login its own second, so there is no tie over which sessions are newest.
            clock.Advance(TimeSpan.FromSeconds(1));
        }

        var statuses = new List<int>();
        foreach (var l in logins)
            statuses.Add((await (Session(l.Token, l.MacKey, HttpMethod.Get, "props") with { Timestamp = clock.GetUtcNow().ToUnixTimeSeconds() }).SendAsync(server.Http)).Status);

        // Five logins with a limit of 3 push out the oldest two, and the rest still work in order
        // of login.
        Assert.Equal(new[] { 401, 401, 200, 200, 200 }, statuses);
        Assert.Equal(3, server.Store.Count("sessions"));
    }

    /// <summary>
    /// 64 is the longest accepted length and 65 the first refused.
    /// </summary>
    [Theory]
    [OnStores(64, 200)]
    [OnStores(65, 400)]
    [OnStores(5000, 400)]
    public async Task Random_strings_are_bounded_in_length(StoreKind store, int length, int expected)
    {
        await using var server = await TestServer.StartAsync(store);
        var me = await LoginAsync(server.Http, "me");
        var nonces = server.Store.Count("nonces");

        var (status, _) = await (Session(me.Token, me.MacKey, HttpMethod.Get, "props") with { RandomStr = new string('r', length) }).SendAsync(server.Http);

        Assert.Equal(expected, status);
        // An accepted request stores its random string as one more row, while a refused one must
        // store nothing, however long the string is.
        Assert.Equal(nonces + (expected == 200 ? 1 : 0), server.Store.Count("nonces"));
    }

    /// <summary>
    /// Logs in at the manual clock's time and asserts success, so that a failed setup is reported
    /// here and not as a missing property later.
    /// </summary>
    private static async Task<(long Uid, string Token, string MacKey)> Login(TestServer server, ManualClock clock, string device)
    {
        var (status, body) = await new Signed { DeviceId = device, Timestamp = clock.GetUtcNow().ToUnixTimeSeconds() }.SendAsync(server.Http);
        Assert.Equal(200, status);
        return (body.GetProperty("uid").GetInt64(), body.GetProperty("token").GetString()!, body.GetProperty("mac_key").GetString()!);
    }
}
