/*
 * Exercises login, account binding, profile, gift and friendship endpoints as a client would, over
 * HTTP and against each store kind. Tests log devices in, send requests signed with the returned
 * token and MAC key, and compare the answers; some also query the store directly for what an
 * answer cannot show, such as whether a raw token was saved. The order of requests matters, since
 * a later one often proves that an earlier refusal changed nothing. SignedExtensions at the end
 * supplies With, which gives a request its form fields.
 */
using System.Text.Json;
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests;

public class EndpointTests
{
    /// <summary>
    /// Device d-1 logs in twice and d-2 once: the first two answers must share a uid but differ in
    /// token, and the third must have another uid.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Device_login_keeps_one_account_per_device_with_a_fresh_session_each_time(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);

        var (s1, first) = await new Signed { DeviceId = "d-1" }.SendAsync(server.Http);
        var (s2, again) = await new Signed { DeviceId = "d-1" }.SendAsync(server.Http);
        var (_, other) = await new Signed { DeviceId = "d-2" }.SendAsync(server.Http);

        Assert.Equal((200, 200), (s1, s2));
        Assert.True(first.GetProperty("is_new").GetBoolean());
        Assert.False(again.GetProperty("is_new").GetBoolean());
        Assert.Equal(first.GetProperty("uid").GetInt64(), again.GetProperty("uid").GetInt64());
        Assert.NotEqual(first.GetProperty("token").GetString(), again.GetProperty("token").GetString());
        Assert.NotEqual(first.GetProperty("uid").GetInt64(), other.GetProperty("uid").GetInt64());
        Assert.True(first.GetProperty("uid").GetInt64() > int.MaxValue, "uids are 64-bit numbers");
        // Searches the hash column for the token as the client received it. A row found here would
        // mean that the token had been stored unhashed.
        Assert.Null(server.Store.Scalar("SELECT 1 FROM sessions WHERE token_hash = @t", new { t = first.GetProperty("token").GetString() }));
    }

    /// <summary>
    /// The same provider token is bound from two accounts. For A it is unknown and gets attached;
    /// for B it already belongs to A, so B is answered with a session of A.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Bind_attaches_a_new_provider_account_and_hands_over_an_existing_one(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var a = await LoginAsync(server.Http, "device-a");
        var b = await LoginAsync(server.Http, "device-b");

        // An attachment leaves the caller on the same account, so is_new is true and the returned
        // token is empty.
        var (sa, attach) = await Session(a.Token, a.MacKey, HttpMethod.Post, $"users/{a.Uid}/bind_facebook")
            .With(F("fb_token", "fb-secret-1")).SendAsync(server.Http);
        // Needs A's binding to be stored first. With the calls swapped, B would be the one to
        // attach and A would be handed over.
        var (sb, takeOver) = await Session(b.Token, b.MacKey, HttpMethod.Post, $"users/{b.Uid}/bind_facebook")
            .With(F("fb_token", "fb-secret-1")).SendAsync(server.Http);
        // B signs correctly but names A's uid in the path, so the refusal is 403 and not a
        // signature error.
        var (sOther, foreign) = await Session(b.Token, b.MacKey, HttpMethod.Post, $"users/{a.Uid}/bind_apple")
            .With(F("apple_token", "apple-1")).SendAsync(server.Http);

        Assert.Equal((200, 200, 403), (sa, sb, sOther));
        Assert.True(attach.GetProperty("is_new").GetBoolean());
        Assert.Equal("", attach.GetProperty("token").GetString());
        Assert.False(takeOver.GetProperty("is_new").GetBoolean());
        Assert.Equal(a.Uid, takeOver.GetProperty("uid").GetInt64());
        Assert.Equal(ErrorCodes.Forbidden, foreign.GetProperty("errcode").GetInt32());
        // Serialises whole rows, so the provider token is caught in whichever column of users it
        // might appear.
        Assert.DoesNotContain("fb-secret-1", JsonSerializer.Serialize(server.Store.Query("SELECT * FROM users")));

        // The handed-over session signs as account A.
        var (status, archive) = await Session(takeOver.GetProperty("token").GetString()!, takeOver.GetProperty("mac_key").GetString()!, HttpMethod.Post, "keldor/archives")
            .With(F("archive_type", "2"), F("archive_string", "from b")).SendAsync(server.Http);
        Assert.Equal(200, status);
        // The query has no filter and relies on this being the only archive written in the test.
        // The cast unboxes, so the store has to return the uid as exactly a 64-bit integer.
        Assert.Equal(a.Uid, (long)server.Store.Scalar("SELECT uid FROM archives")!);
        Assert.True(archive.GetProperty("ok").GetBoolean());
    }

    /// <summary>
    /// A patch is all or nothing: the second body joins a valid city with a uid that may not be
    /// patched, and the city must stay empty.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Profile_patch_applies_known_fields_and_refuses_a_bad_one_whole(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var me = await LoginAsync(server.Http, "d");

        var (ok, user) = await (Session(me.Token, me.MacKey, HttpMethod.Patch, $"users/{me.Uid}") with { JsonBody = "{\"username\":\"Mira\",\"gender\":2}" }).SendAsync(server.Http);
        var (bad, error) = await (Session(me.Token, me.MacKey, HttpMethod.Patch, $"users/{me.Uid}") with { JsonBody = "{\"city\":\"Oslo\",\"uid\":1}" }).SendAsync(server.Http);

        Assert.Equal((200, 400), (ok, bad));
        Assert.Equal("Mira", user.GetProperty("username").GetString());
        Assert.Equal(2, user.GetProperty("gender").GetInt32());
        Assert.Equal(ErrorCodes.BadParameter, error.GetProperty("errcode").GetInt32());
        // The status alone would not reveal a half-applied patch, so the column is read from the
        // store.
        Assert.Equal("", server.Store.Scalar("SELECT city FROM users WHERE uid = @u", new { u = me.Uid }));
    }

    /// <summary>
    /// Follows one gift to two receivers: each gets their own amount, and receiving empties what
    /// was pending for that receiver.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Gifts_pair_receivers_with_amounts_and_are_received_once(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var giver = await LoginAsync(server.Http, "g");
        var r1 = await LoginAsync(server.Http, "r1");
        var r2 = await LoginAsync(server.Http, "r2");

        // Receivers and amounts pair by position: r1 gets 5000000000, which does not fit in 32
        // bits, and r2 gets 7.
        var (give, _) = await Session(giver.Token, giver.MacKey, HttpMethod.Post, "keldor/designer/givings/give")
            .With(F("give_type", "3"), F("to_uids[]", r1.Uid.ToString()), F("to_uids[]", r2.Uid.ToString()),
                F("give_counts[]", "5000000000"), F("give_counts[]", "7")).SendAsync(server.Http);
        // One receiver and no amount cannot be paired, so the request is refused with 400.
        var (unpaired, _) = await Session(giver.Token, giver.MacKey, HttpMethod.Post, "keldor/designer/givings/give")
            .With(F("give_type", "3"), F("to_uids[]", r1.Uid.ToString())).SendAsync(server.Http);
        var (_, pending) = await Session(r2.Token, r2.MacKey, HttpMethod.Get, "keldor/designer/givings?give_type=3").SendAsync(server.Http);
        var (_, first) = await Session(r1.Token, r1.MacKey, HttpMethod.Post, "keldor/designer/givings/receive")
            .With(F("give_type", "3"), F("from_uids[]", giver.Uid.ToString())).SendAsync(server.Http);
        // An exact repeat of the receipt before it, though as a new request. The gift is already
        // taken, so the amount is 0 and not 5000000000 again.
        var (_, second) = await Session(r1.Token, r1.MacKey, HttpMethod.Post, "keldor/designer/givings/receive")
            .With(F("give_type", "3"), F("from_uids[]", giver.Uid.ToString())).SendAsync(server.Http);

        Assert.Equal((200, 400), (give, unpaired));
        Assert.Equal(7, pending.GetProperty("list")[0].GetProperty("give_count").GetInt64());
        Assert.Equal(5_000_000_000, first.GetProperty("received").GetInt64());
        Assert.Equal(0, second.GetProperty("received").GetInt64());
    }

    /// <summary>
    /// Each forbidden step is tried before the permitted one, so its 404 comes from the wrong user
    /// and not from a request or session that is already used up.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Friend_request_accepted_makes_both_friends_and_log_out_ends_only_own_sessions(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var a = await LoginAsync(server.Http, "a");
        var b = await LoginAsync(server.Http, "b");

        var (_, request) = await Session(a.Token, a.MacKey, HttpMethod.Post, "friendship/requests")
            .With(F("friend_uid", b.Uid.ToString()), F("channel", "link")).SendAsync(server.Http);
        var id = request.GetProperty("id").GetInt64();
        // A sent the request and so cannot accept it; only B, to whom it is addressed, can.
        var (wrongUser, _) = await Session(a.Token, a.MacKey, HttpMethod.Patch, $"friendship/requests/{id}").SendAsync(server.Http);
        var (accepted, _) = await Session(b.Token, b.MacKey, HttpMethod.Patch, $"friendship/requests/{id}").SendAsync(server.Http);
        var (_, friendsOfA) = await Session(a.Token, a.MacKey, HttpMethod.Get, "friendship?page=1&count=20").SendAsync(server.Http);
        // A names B's token and gets 404. A's own session must outlive this, because it signs the
        // next call.
        var (foreignLogout, _) = await Session(a.Token, a.MacKey, HttpMethod.Delete, $"tokens/{b.Token}").SendAsync(server.Http);
        var (ownLogout, _) = await Session(a.Token, a.MacKey, HttpMethod.Delete, $"tokens/{a.Token}").SendAsync(server.Http);
        // Signed with the token that was just logged out. It now counts as unknown, and the error
        // record must not repeat it.
        var (afterLogout, error) = await Session(a.Token, a.MacKey, HttpMethod.Get, "friendship/hash").SendAsync(server.Http);

        Assert.Equal((404, 200), (wrongUser, accepted));
        Assert.Equal(b.Uid, friendsOfA.GetProperty("list")[0].GetProperty("uid").GetInt64());
        Assert.Equal((404, 200), (foreignLogout, ownLogout));
        Assert.Equal(401, afterLogout);
        Assert.Equal(ErrorCodes.UnknownToken, error.GetProperty("errcode").GetInt32());
        Assert.DoesNotContain(a.Token, error.GetRawText());
    }
}

/// <summary>
/// Adds form fields to a signed request, so that tests can chain Session, With and SendAsync.
/// </summary>
internal static class SignedExtensions
{
    /// <summary>
    /// Builds a new request from the properties named here and leaves the given one unchanged.
    /// Timestamp, RandomStr, JsonBody and MacOverride are not carried over and start from their
    /// initial values, so set those after With, not before it.
    /// </summary>
    public static Signed With(this Signed s, params KeyValuePair<string, string>[] form) =>
        new()
        {
            Method = s.Method, Path = s.Path, Token = s.Token, MacKey = s.MacKey, Basic = s.Basic, DeviceId = s.DeviceId,
            Form = form,
        };
}
