/*
 * Runs CorvalaApi and UserManager against the hosted service and checks both the requests sent and
 * the state left on the client. A test opens a BackendWorld on the fixture's URL and, in all but
 * the plain log-out case, logs in by device first, because later calls are signed with the token
 * and key this yields. Requests are then read back from Wire in the order they were sent. The
 * session lives both in CorvalaApi.TOKEN and MAC_KEY and in the stored login record, and the tests
 * compare the two. The service is shared by the class, so accounts and bindings outlast a single
 * test.
 */
using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Engine.Storage;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;
using RestSharp;

namespace Pelmora.Sdk.Tests.Backend;

public class CorvalaApiTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Wire order of the common query parameters, compared as a sequence. A login has no token yet
    /// and so sends the eight after the first.
    /// </summary>
    private static readonly string[] DefaultOrder = { "token", "timestamp", "random_str", "device_id", "mac", "app_channel", "app_ombrix", "app_version", "platform" };

    /// <summary>
    /// xUnit creates a new test object for each test but hands each the same fixture.
    /// </summary>
    private readonly ServerFixture _server;

    public CorvalaApiTests(ServerFixture server) => _server = server;

    [Fact]
    public void Device_login_stores_the_record_encrypted_and_signs_later_requests_with_it()
    {
        using var w = new BackendWorld(_server.BaseUrl);

        // The world starts with no record, so this call has to go to the service.
        var self = w.Await(UserManager.DeviceLoginInfo());

        Assert.NotNull(self);
        Assert.False(string.IsNullOrEmpty(self!.token));
        Assert.Equal(self.token, CorvalaApi.TOKEN);
        Assert.Equal(self.macKey, CorvalaApi.MAC_KEY);
        Assert.Equal(self.token, JObject.Parse(LoginRecordStore.Read())["token"]!.ToString());
        // The record must not exist under the plain key as well, or encrypting it would gain
        // nothing.
        Assert.False(PlayerPrefs.HasKey(PreferenceKey.DeviceLoginUserInfo));
        Assert.DoesNotContain(self.token, PlayerPrefs.GetString(LoginRecordStore.EncryptedKey));

        var login = Assert.Single(w.Wire);
        Assert.Equal("POST", login.Method);
        Assert.EndsWith("/tokens/device", login.Uri.AbsolutePath);
        Assert.Equal(DefaultOrder.Skip(1), login.Query.Select(q => q.Key));
        // The signature is computed again from the timestamp and random text that were sent.
        // Before a session exists, the signed text is empty and the key is derived from the basic
        // id and secret.
        Assert.Equal(CorvalaApi.Mac("", login.Q("timestamp"), login.Q("random_str"), CorvalaApi.BasicMacKey("pelmora-dev", "devsecret")), login.Q("mac"));

        // A second call answers from the record without a request; a fresh client loads the record lazily.
        Assert.Equal(self.uid, w.Await(UserManager.DeviceLoginInfo())!.uid);
        CorvalaApi.TOKEN = "";
        CorvalaApi.MAC_KEY = "";
        var r = w.Await(CorvalaApi.UploadArchive("{\"level\":3}", 1));
        Assert.False(ApiResponse.IsError(r), r.Content);
        var upload = w.Wire.Last();
        Assert.Equal(DefaultOrder, upload.Query.Select(q => q.Key));
        Assert.Equal(self.token, upload.Q("token"));
        // With a session the signed text is "token=" plus the token, and the key is the record's
        // macKey. Both fields were emptied above, so these values can only come from the stored
        // record.
        Assert.Equal(CorvalaApi.Mac("token=" + self.token, upload.Q("timestamp"), upload.Q("random_str"), self.macKey), upload.Q("mac"));
        // Form encoding turns the braces into %7B and %7D, the quotes into %22 and the colon into
        // %3A.
        Assert.Equal("archive_type=1&archive_string=%7B%22level%22%3A3%7D", upload.Body);
    }

    [Fact]
    public void Bind_with_is_new_true_keeps_the_session_and_false_takes_over_the_other_account()
    {
        Self first;
        // The block disposes the first world before the second opens, as both use the same static
        // state. The account itself lives on in the service.
        using (var a = new BackendWorld(_server.BaseUrl))
        {
            first = a.Await(UserManager.DeviceLoginInfo())!;
            // No other test here binds this access text. Because the service keeps bindings,
            // sharing it would make isNew depend on the order of the tests.
            var attach = a.Await(CorvalaApi.BindFacebook(first.uid, "fb-access-1"));
            Assert.False(ApiResponse.IsError(attach), attach.Content);
            Assert.True(ApiResponse.Data<Self>(attach)!.isNew);
            var stored = UserManager.SelfInfo()!;
            Assert.Equal((first.token, first.macKey), (stored.token, stored.macKey));
            Assert.Equal((first.token, first.macKey), (CorvalaApi.TOKEN, CorvalaApi.MAC_KEY));
            Assert.StartsWith("fb_", stored.facebookId);
            Assert.False(ApiResponse.IsError(a.Await(CorvalaApi.GetFriendsHash())));
        }

        using var b = new BackendWorld(_server.BaseUrl);
        // A new world has an empty device id, so the service creates a second account.
        var second = b.Await(UserManager.DeviceLoginInfo())!;
        Assert.NotEqual(first.uid, second.uid);

        // The access text already belongs to the first account, so the service answers with that
        // account and isNew false.
        var takeOver = b.Await(CorvalaApi.BindFacebook(second.uid, "fb-access-1"));

        Assert.False(ApiResponse.IsError(takeOver), takeOver.Content);
        var record = UserManager.SelfInfo()!;
        Assert.False(record.isNew);
        Assert.Equal(first.uid, record.uid);
        Assert.NotEqual(second.token, CorvalaApi.TOKEN);
        // Record and memory have to change together; a token from one account with the key of the
        // other would give a wrong signature.
        Assert.Equal((record.token, record.macKey), (CorvalaApi.TOKEN, CorvalaApi.MAC_KEY));
        // A follow-up request shows that the service accepts the session taken over, not merely
        // that it was stored.
        var next = b.Await(CorvalaApi.GetFriendsHash());
        Assert.False(ApiResponse.IsError(next), next.Content);
        Assert.Equal(record.token, b.Wire.Last().Q("token"));
    }

    [Fact]
    public void Patch_sends_one_json_body_and_patches_the_stored_record()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var self = w.Await(UserManager.DeviceLoginInfo())!;

        var r = w.Await(CorvalaApi.UpdateUserInfo(self.uid, new ApiParams { { "username", "Mira" }, { "gender", 2 } }));

        Assert.False(ApiResponse.IsError(r), r.Content);
        var patch = w.Wire.Last();
        Assert.Equal("PATCH", patch.Method);
        Assert.Equal("application/json", patch.ContentType);
        // JToken.EqualityComparer compares content, so spacing does not matter but types do: a
        // gender sent as "2" would fail.
        Assert.Equal(JObject.Parse("{\"username\":\"Mira\",\"gender\":2}"), JObject.Parse(patch.Body), JToken.EqualityComparer);
        Assert.DoesNotContain(patch.Query, q => q.Key is "username" or "gender");
        var stored = UserManager.SelfInfo()!;
        // The patched fields change while uid and token stay, so the answer is merged into the
        // record and does not replace it.
        Assert.Equal(("Mira", 2, self.uid, self.token), (stored.username, stored.gender, stored.uid, stored.token));
    }

    [Fact]
    public void Endpoints_put_their_parameters_in_the_stated_order_and_place()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var me = w.Await(UserManager.DeviceLoginInfo())!;
        var friendUid = me.uid;

        // Only the requests matter here, so the answers are not checked. The uids and the first
        // count exceed the 32-bit limit of 2,147,483,647 and would break if narrowed to int.
        // Wire.Last() must be read before the next call.
        w.Await(CorvalaApi.Give(1, new[] { 5_000_000_123L, 5_000_000_124L }, new[] { 6_000_000_000L, 2L }));
        var give = w.Wire.Last();
        w.Await(CorvalaApi.FetchProps(Array.Empty<long>()));
        var noUids = w.Wire.Last();
        w.Await(CorvalaApi.FetchProps(new[] { friendUid, 7L }));
        var uids = w.Wire.Last();
        w.Await(CorvalaApi.GetFriends(20, 1));
        var friends = w.Wire.Last();
        w.Await(CorvalaApi.AcceptNewFriend(5_000_000_999L));
        var accept = w.Wire.Last();
        w.Await(CorvalaApi.HandleNews(new[] { 3L, 4L }));
        var news = w.Wire.Last();

        // "%5B%5D" is "[]". An array repeats its key once per element, with all the uids before
        // the counts.
        Assert.Equal("give_type=1&to_uids%5B%5D=5000000123&to_uids%5B%5D=5000000124&give_counts%5B%5D=6000000000&give_counts%5B%5D=2", give.Body);
        Assert.Equal("application/x-www-form-urlencoded", give.ContentType);
        Assert.EndsWith("/props/list", noUids.Uri.AbsolutePath);
        // An empty array adds no parameter at all, not even an empty one.
        Assert.DoesNotContain("uids", noUids.Uri.Query);
        Assert.Equal(new[] { friendUid.ToString(), "7" }, uids.Query.Where(q => q.Key == "uids[]").Select(q => q.Value));
        // The call takes the count first and the page second, but the query carries page before
        // count.
        Assert.Equal(new[] { ("page", "1"), ("count", "20") }, friends.Query.Where(q => q.Key is "page" or "count"));
        // The uid travels in the path, so there is no content and hence no content type.
        Assert.Equal(("PATCH", "", null), (accept.Method, accept.Body, accept.ContentType));
        Assert.EndsWith("/friendship/requests/5000000999", accept.Uri.AbsolutePath);
        Assert.Equal("event_ids%5B%5D=3&event_ids%5B%5D=4", news.Body);
    }

    [Fact]
    public void An_api_error_reaches_the_error_callback_once_with_the_service_code()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var system = new GameObject("CorvalaSystem").AddComponent<CorvalaSystem>();
        var reported = new List<ErrorData>();
        // Has to be attached before the failing call, which reports through it.
        system.RequestErrorCallback += reported.Add;
        var me = w.Await(UserManager.DeviceLoginInfo())!;

        // Another account's uid: the service refuses with its own code.
        var r = w.Await(CorvalaApi.BindApple(me.uid + 1, "apple-access"));

        Assert.True(ApiResponse.IsError(r));
        var error = Assert.Single(reported);
        Assert.Equal(1008, error.ErrorCode);
        // The service answered with its own error record, so this counts as an API error, unlike
        // the failures in FailedFlowTests.
        Assert.False(error.IsHttpError);
        // A refused bind must leave the current session in place.
        Assert.Equal(me.token, UserManager.SelfInfo()!.token);
        Assert.DoesNotContain("apple-access", error.ToString());
    }

    [Fact]
    public void Logs_of_a_whole_account_flow_never_show_a_token_or_key()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var me = w.Await(UserManager.DeviceLoginInfo())!;
        w.Await(CorvalaApi.BindFacebook(me.uid, "fb-secret-token"));
        // The foreign uid makes this bind fail, so the log also covers the error path.
        w.Await(CorvalaApi.BindApple(me.uid + 1, "apple-secret-token"));
        w.Await(CorvalaApi.UpdateUserInfo(me.uid, new ApiParams { { "city", "Oslo" } }));
        w.Await(UserManager.Logout(true));

        var log = w.AllLog;
        // These two lines prove that the flow was logged and the parameter masked; the searches
        // below would also pass on an empty log.
        Assert.Contains("DeviceLoginInfo:", log);
        Assert.Contains("CreateRequest Add Param fb_token ******", log);
        // Forms adds the URL-escaped and Base64 variants, so a secret logged in encoded form is
        // found too.
        foreach (var secret in FailedFlowTests.Forms("pelmora-dev", "devsecret", me.token, me.macKey, "fb-secret-token", "apple-secret-token"))
            Assert.DoesNotContain(secret, log);
    }

    [Fact]
    public void Safe_log_out_withdraws_the_session_then_clears_the_record_and_device_id()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var signedOut = new List<string>();
        // Collects the provider names instead of signing out of a real provider.
        ShellAuth.LogoutHandler = signedOut.Add;
        var me = w.Await(UserManager.DeviceLoginInfo())!;
        w.Await(CorvalaApi.BindFacebook(me.uid, "fb-1"));
        var deviceId = DeviceUtils.DeviceId();

        w.Await(UserManager.Logout(true));

        // The push registration is withdrawn by the first DELETE; after the second the service no
        // longer accepts the session.
        Assert.Equal(new[] { "DELETE", "DELETE" }, w.Wire.TakeLast(2).Select(r => r.Method));
        Assert.EndsWith("/common/push", w.Wire.TakeLast(2).First().Uri.AbsolutePath);
        Assert.Null(UserManager.SelfInfo());
        // The fallback "x" tells a key stored as empty from a missing one: the key is still there,
        // but blank.
        Assert.Equal("", PlayerPrefs.GetString(PreferenceKey.DeviceUniqueId, "x"));
        Assert.Equal(new[] { "facebook" }, signedOut);
        // With the stored id blank, DeviceId makes a new one, so the next device login is a
        // different device to the service.
        Assert.NotEqual(deviceId, DeviceUtils.DeviceId());
        // The client keeps its in-memory session, which the service no longer knows.
        Assert.Equal(me.token, CorvalaApi.TOKEN);
        var after = w.Await(CorvalaApi.GetFriendsHash());
        Assert.Equal(1002, ApiResponse.Error(after).ErrorCode);
    }

    [Fact]
    public void Plain_log_out_sends_nothing_but_clears_the_record_and_signs_out_of_the_provider()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var signedOut = new List<string>();
        ShellAuth.LogoutHandler = signedOut.Add;
        // Writes the record directly, so no login request reaches Wire. Its apple_id decides which
        // provider is signed out.
        LoginRecordStore.Write("{\"uid\":9,\"token\":\"t\",\"mac_key\":\"k\",\"apple_id\":\"a1\"}");
        PlayerPrefs.SetString(PreferenceKey.DeviceUniqueId, "dev");

        w.Await(UserManager.Logout(false));

        Assert.Empty(w.Wire);
        Assert.Equal("", LoginRecordStore.Read());
        Assert.Equal("", PlayerPrefs.GetString(PreferenceKey.DeviceUniqueId, "x"));
        Assert.Equal(new[] { "apple" }, signedOut);
    }
}
