/*
 * Sends malformed, oversized and extreme requests to a running server and checks that each is
 * refused with a 4xx record and leaves the data alone. Each test starts its own server on the
 * given store kind, logs players in, and sends signed requests through the Signed helpers. The
 * first test compares a Snapshot taken before and after the request; the second checks that very
 * large gift sums are still paid out.
 */
using System.Text;
using System.Text.Json;
using Pelmora.Server.Endpoints;
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests.BadInput;

public class BadInputTests
{
    public enum Case
    {
        GiftCountAtTheTopOfLong,
        GiftCountJustOverTheBound,
        ProfileWithALoneSurrogate,
        ProfileWithInvalidUtf8,
        TruncatedMultipart,
        MultipartWithoutBoundary,
        OversizedArchive,
        OversizedProps,
    }

    /// <summary>
    /// Keys that must be present in an error answer; their values are not checked here.
    /// </summary>
    private static readonly string[] ErrorKeys = { "errcode", "errmsg", "error_trace", "request", "request_params" };

    [Theory]
    [OnStores(Case.GiftCountAtTheTopOfLong, 400)]
    [OnStores(Case.GiftCountJustOverTheBound, 400)]
    [OnStores(Case.ProfileWithALoneSurrogate, 400)]
    [OnStores(Case.ProfileWithInvalidUtf8, 400)]
    [OnStores(Case.TruncatedMultipart, 400)]
    [OnStores(Case.MultipartWithoutBoundary, 400)]
    [OnStores(Case.OversizedArchive, 413)]
    [OnStores(Case.OversizedProps, 413)]
    public async Task Bad_input_answers_a_client_error_record_and_changes_nothing(StoreKind store, Case badCase, int expected)
    {
        await using var server = await TestServer.StartAsync(store);
        var me = await LoginAsync(server.Http, "me");
        var friend = await LoginAsync(server.Http, "friend");
        // Taken after both logins, since those create users themselves. It holds the row count of
        // each table except nonces and sessions, plus the username of device "me", so both an
        // added row and a changed profile name would show.
        var before = Snapshot(server);
        var s = (HttpMethod m, string path) => Session(me.Token, me.MacKey, m, path);
        // 9 << 20 is 9,437,184 characters, enough for the archive and props cases to be answered
        // with 413 instead of 400.
        var tooLong = new string('a', 9 << 20);

        // Each request carries a valid session signature, so the refusal comes from its content.
        // The lone surrogate is sent as a plain ASCII escape, which is legal JSON syntax but has
        // no partner to form a character. The bytes 0xFF and 0xFE can never occur in UTF-8, so
        // that body needs RawBody, as do the multipart cases with no closing boundary and with no
        // boundary parameter.
        var request = badCase switch
        {
            Case.GiftCountAtTheTopOfLong => s(HttpMethod.Post, "keldor/designer/givings/give")
                .With(F("give_type", "1"), F("to_uids[]", friend.Uid.ToString()), F("give_counts[]", long.MaxValue.ToString())),
            Case.GiftCountJustOverTheBound => s(HttpMethod.Post, "keldor/designer/givings/give")
                .With(F("give_type", "1"), F("to_uids[]", friend.Uid.ToString()), F("give_counts[]", (GiftEndpoints.MaxGiveCount + 1).ToString())),
            Case.ProfileWithALoneSurrogate => s(HttpMethod.Patch, $"users/{me.Uid}") with { JsonBody = "{\"username\":\"ab\\ud800cd\"}" },
            Case.ProfileWithInvalidUtf8 => s(HttpMethod.Patch, $"users/{me.Uid}") with
            {
                RawBody = ([.. "{\"username\":\"ab"u8, 0xFF, 0xFE, .. "\"}"u8], "application/json"),
            },
            Case.TruncatedMultipart => s(HttpMethod.Post, "keldor/archives") with
            {
                RawBody = (Encoding.ASCII.GetBytes("--xyz\r\nContent-Disposition: form-data; name=\"archive_type\"\r\n\r\n1"), "multipart/form-data; boundary=xyz"),
            },
            Case.MultipartWithoutBoundary => s(HttpMethod.Post, "keldor/archives") with { RawBody = ("--\r\n"u8.ToArray(), "multipart/form-data") },
            Case.OversizedArchive => s(HttpMethod.Post, "keldor/archives").With(F("archive_type", "1"), F("archive_string", tooLong)),
            Case.OversizedProps => s(HttpMethod.Post, "props") with { JsonBody = "{\"a\":\"" + tooLong + "\"}" },
            _ => throw new ArgumentOutOfRangeException(nameof(badCase)),
        };

        var (status, body) = await request.SendAsync(server.Http);

        // The status alone is not enough: the body must also be a JSON object with the full error
        // record.
        Assert.Equal(expected, status);
        Assert.Equal(JsonValueKind.Object, body.ValueKind);
        foreach (var key in ErrorKeys) Assert.True(body.TryGetProperty(key, out _), $"error record lacks {key}");
        Assert.Equal(before, Snapshot(server));
        // A client's mistake must not be logged as a server error, which would show that the input
        // reached an unhandled failure.
        Assert.DoesNotContain(server.Log.Lines, l => l.StartsWith("Error"));
    }

    [Theory]
    [OnStores]
    public async Task Gifts_at_the_bound_add_up_and_sums_beyond_64_bits_are_paid_in_parts_instead_of_failing(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var giver = await LoginAsync(server.Http, "giver");
        var me = await LoginAsync(server.Http, "me");
        var max = GiftEndpoints.MaxGiveCount.ToString();

        // The same recipient is listed twice, and counts pair with recipients by position. Each
        // entry is exactly at the bound and so accepted, and the two add up to twice the bound.
        var (give, _) = await Session(giver.Token, giver.MacKey, HttpMethod.Post, "keldor/designer/givings/give")
            .With(F("give_type", "1"), F("to_uids[]", me.Uid.ToString()), F("to_uids[]", me.Uid.ToString()), F("give_counts[]", max), F("give_counts[]", max)).SendAsync(server.Http);
        var (_, bounded) = await Receive(server, me, giver.Uid, "1");
        // Rows written before amounts were bounded: two of them together pass what 64 bits hold.
        foreach (var _ in new[] { 1, 2 })
            server.Store.Execute("INSERT INTO givings (from_uid, to_uid, give_type, give_count, created_at) VALUES (@f, @t, 2, @n, 0)",
                new { f = giver.Uid, t = me.Uid, n = (long)1 << 62 | 1 });
        // The shift binds tighter than the or, so each inserted row holds 2^62 + 1 =
        // 4611686018427387905. Two of them make 9223372036854775810, three more than a long can
        // hold, so each receive call pays one row and leaves the other for the next.
        var (firstStatus, first) = await Receive(server, me, giver.Uid, "2");
        var (secondStatus, second) = await Receive(server, me, giver.Uid, "2");
        // A third call finds nothing left and answers 0, which shows that neither row was paid
        // twice or lost.
        var (_, none) = await Receive(server, me, giver.Uid, "2");

        Assert.Equal(200, give);
        Assert.Equal(2 * GiftEndpoints.MaxGiveCount, bounded.GetProperty("received").GetInt64());
        Assert.Equal((200, 200), (firstStatus, secondStatus));
        Assert.Equal(((long)1 << 62) | 1, first.GetProperty("received").GetInt64());
        Assert.Equal(((long)1 << 62) | 1, second.GetProperty("received").GetInt64());
        Assert.Equal(0, none.GetProperty("received").GetInt64());
    }

    /// <summary>
    /// Claims all waiting gifts of one type from one sender, signed as the recipient. Gift types
    /// are collected separately, which keeps the type 1 gifts apart from the type 2 rows inserted
    /// directly.
    /// </summary>
    private static Task<(int Status, JsonElement Body)> Receive(TestServer server, (long Uid, string Token, string MacKey) me, long from, string type) =>
        Session(me.Token, me.MacKey, HttpMethod.Post, "keldor/designer/givings/receive").With(F("give_type", type), F("from_uids[]", from.ToString())).SendAsync(server.Http);

    /// <summary>Every table but the two a signed request itself writes (its session, its random string).</summary>
    private static string Snapshot(TestServer server) =>
        JsonSerializer.Serialize(ServerStore.Tables.Where(t => t is not ("nonces" or "sessions")).OrderBy(t => t).ToDictionary(t => t, t => server.Store.Count(t)))
        + server.Store.Scalar("SELECT username FROM users WHERE device_id = 'me'");
}
