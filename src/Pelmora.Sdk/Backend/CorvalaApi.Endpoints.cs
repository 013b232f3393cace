/*
 * Maps each backend operation to a path, an HTTP method and named parameters, and passes them to
 * SendRequest, which signs and sends them. The last argument picks the signing: only DeviceLogin
 * passes true for HTTP Basic, while the rest need the session token of an earlier login.
 * CreateRequest places the parameters by method: in the query for GET and DELETE, in a JSON body
 * for PATCH, as form values for POST. Most operations return the answer unread, but UpdateUserInfo
 * and Bind also rewrite the stored login record, and Bind can replace TOKEN and MAC_KEY.
 */
using System.Globalization;
using Pelmora.Engine;
using Pelmora.Sdk.Utils;
using RestSharp;

namespace Pelmora.Sdk.Backend;

// One thin operation per endpoint: build the parameters in the service's order, send, hand the answer back.
// Only the account operations touch local state.
public static partial class CorvalaApi
{
    /// <summary>
    /// Uses Basic mode because no session token exists before the first login. The answer is only
    /// returned: nothing here writes it to LoginRecordStore or fills TOKEN and MAC_KEY, so the
    /// caller has to do that before any token-signed call.
    /// </summary>
    public static Task<RestResponse> DeviceLogin() => SendRequest("tokens/device", Method.Post, null, true);

    /// <summary>
    /// The invariant culture keeps the id in the path independent of the device's language
    /// settings. Bind handles the answer and may switch the session to another account.
    /// </summary>
    public static Task<RestResponse> BindFacebook(long uid, string accessToken) =>
        Bind(string.Format(CultureInfo.InvariantCulture, "users/{0}/bind_facebook", uid), new ApiParams { { "fb_token", accessToken } });

    public static Task<RestResponse> BindApple(long uid, string appleToken) =>
        Bind(string.Format(CultureInfo.InvariantCulture, "users/{0}/bind_apple", uid), new ApiParams { { "apple_token", appleToken } });

    /// <summary>
    /// Sends the changes first and touches the stored record only after the backend has accepted
    /// them, so a refused update leaves local data as it was.
    /// </summary>
    public static async Task<RestResponse> UpdateUserInfo(long uid, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        // Null becomes an empty set because CreateRequest adds no body at all for null, whereas an
        // empty set still sends the JSON body {}. PATCH values keep their JSON types, so the
        // number 5 goes out as 5 and not as "5".
        var response = await SendRequest(string.Format(CultureInfo.InvariantCulture, "/users/{0}", uid), Method.Patch, parameters ?? new ApiParams(), false);
        if (ApiResponse.IsError(response)) return response;
        var user = ApiResponse.Data<User>(response);
        var self = UserManager.SelfInfo();
        // Both sides are needed: the answer supplies the changed fields and the stored record is
        // what they are merged into. The request itself has succeeded by now, so its response is
        // still returned.
        if (user is null || self is null)
        {
            Log.Error("UpdateUserInfo: the answer or the stored login record could not be read; the record is unchanged");
            return response;
        }

        // Patch before writing: the whole record is serialized, so the store receives the merged
        // result rather than the answer alone.
        self.PatchUser(user);
        LoginRecordStore.Write(JsonTool.ObjectToJson(self));
        return response;
    }

    public static Task<RestResponse> RegisterPush(string regId) =>
        SendRequest("/common/push", Method.Post, new ApiParams { { "reg_id", regId } }, false);

    public static Task<RestResponse> DeletePushToken() => SendRequest("/common/push", Method.Delete, null, false);

    /// <summary>
    /// The token is a path segment here, so it is escaped; a token such as a/b becomes a%2Fb
    /// instead of adding a path level. The local session and login record stay in place; Reset is
    /// what clears those.
    /// </summary>
    public static Task<RestResponse> Logout(string token) => SendRequest("/tokens/" + Uri.EscapeDataString(token), Method.Delete, null, false);

    public static Task<RestResponse> UploadArchive(string archive, int archiveType) =>
        SendRequest("/keldor/archives", Method.Post, new ApiParams { { "archive_type", archiveType }, { "archive_string", archive } }, false);

    public static Task<RestResponse> FetchArchive(long uid, int archiveType) =>
        SendRequest(string.Format(CultureInfo.InvariantCulture, "/keldor/archives/{0}", uid), Method.Get, new ApiParams { { "archive_type", archiveType } }, false);

    /// <summary>
    /// The JSON text becomes the request body as given, without passing through the parameter
    /// handling of CreateRequest, so the caller must supply valid JSON.
    /// </summary>
    public static Task<RestResponse> UploadProps(string propsJson) => SendPostJsonRequest("/props", propsJson);

    public static Task<RestResponse> FetchProps() => SendRequest("/props", Method.Get, null, false);

    public static Task<RestResponse> FetchProps(IEnumerable<long> uids)
    {
        var p = new ApiParams();
        p.AddList("uids", uids);
        return SendRequest("/props/list", Method.Get, p, false);
    }

    public static Task<RestResponse> FetchAttackUser(long attackedUid) =>
        SendRequest("/keldor/designer/attack/get_target", Method.Get, new ApiParams { { "attacked_uid", attackedUid } }, false);

    public static Task<RestResponse> UploadClean(long attackedAreaId) =>
        SendRequest("/keldor/designer/attack/clear_area", Method.Post, new ApiParams { { "attacked_area_id", attackedAreaId } }, false);

    public static Task<RestResponse> UploadSteal(long stolenUid, long stolenCoin) =>
        SendRequest("/keldor/designer/steal/upload_result", Method.Post, new ApiParams { { "stolen_uid", stolenUid }, { "stolen_coin", stolenCoin } }, false);

    /// <summary>Sent and forgotten: a failure shows only in the error log.</summary>
    public static void SchedulePush(string pushContent, long pushAt)
    {
        // Building the request runs synchronously, so an exception there reaches the caller
        // directly; only later ones end up in the task.
        var sending = SendRequest("/keldor/designer/schedule_push", Method.Post, new ApiParams { { "push_content", pushContent }, { "push_at", pushAt } }, false);
        // OnlyOnFaulted guarantees that t.Exception is set, and GetBaseException unwraps the
        // AggregateException so the log shows the real cause. An error answer that comes back as a
        // normal response does not trigger this.
        _ = sending.ContinueWith(t => Log.Exception(t.Exception!.GetBaseException()), TaskContinuationOptions.OnlyOnFaulted);
    }

    public static Task<RestResponse> NewInvitations(long fromUid) =>
        SendRequest("/keldor/designer/invitations", Method.Post, new ApiParams { { "from_uid", fromUid } }, false);

    public static Task<RestResponse> ReceiveInvitations(int rewardSuccessCount) =>
        SendRequest("/keldor/designer/invitations/receive", Method.Post, new ApiParams { { "reward_success_count", rewardSuccessCount } }, false);

    public static Task<RestResponse> GetInvitationStatus() => SendRequest("/keldor/designer/invitations", Method.Get, null, false);

    public static Task<RestResponse> SendFriendRequest(long friendUid, string channel) =>
        SendRequest("/friendship/requests", Method.Post, new ApiParams { { "friend_uid", friendUid }, { "channel", channel } }, false);

    public static Task<RestResponse> DeleteFriend(long friendUid) =>
        SendRequest(string.Format(CultureInfo.InvariantCulture, "/friendship/{0}", friendUid), Method.Delete, null, false);

    /// <summary>
    /// Null parameters mean this PATCH carries no body; the record id in the path says it all.
    /// </summary>
    public static Task<RestResponse> AcceptNewFriend(long recordId) =>
        SendRequest(string.Format(CultureInfo.InvariantCulture, "/friendship/requests/{0}", recordId), Method.Patch, null, false);

    public static Task<RestResponse> DeleteNewFriend(long recordId) =>
        SendRequest(string.Format(CultureInfo.InvariantCulture, "/friendship/new_friends/{0}", recordId), Method.Delete, null, false);

    /// <summary>
    /// The arguments are count then page, while the query is built as page then count. Both are
    /// int, so swapped arguments compile without complaint.
    /// </summary>
    public static Task<RestResponse> GetFriends(int count, int page) =>
        SendRequest("/friendship", Method.Get, new ApiParams { { "page", page }, { "count", count } }, false);

    public static Task<RestResponse> GetFriendsHash() => SendRequest("/friendship/hash", Method.Get, null, false);

    public static Task<RestResponse> GetNewFriends(int count, int page) =>
        SendRequest("/friendship/new_friends", Method.Get, new ApiParams { { "page", page }, { "count", count } }, false);

    public static Task<RestResponse> FetchStealUser() => SendRequest("/keldor/designer/steal/get_target", Method.Get, null, false);

    public static Task<RestResponse> FetchNews(int count, int page) =>
        SendRequest("/keldor/designer/events", Method.Get, new ApiParams { { "page", page }, { "count", count } }, false);

    public static Task<RestResponse> UploadAttackResult(long attackedUid, long attackedAreaId, int attackedResult) =>
        SendRequest("/keldor/designer/attack/upload_result", Method.Post,
            new ApiParams { { "attacked_uid", attackedUid }, { "attacked_result", attackedResult }, { "attacked_area_id", attackedAreaId } }, false);

    public static Task<RestResponse> PostComment(string stage, long stageId, string commentContent) =>
        SendRequest("/keldor/designer/comments", Method.Post,
            new ApiParams { { "stage", stage }, { "stage_id", stageId }, { "comment_content", commentContent } }, false);

    public static Task<RestResponse> FetchComments(string stage, long stageId, int count) =>
        SendRequest("/keldor/designer/comments", Method.Get, new ApiParams { { "stage", stage }, { "stage_id", stageId }, { "count", count } }, false);

    public static Task<RestResponse> HandleNews(IEnumerable<long> ids)
    {
        var p = new ApiParams();
        p.AddList("event_ids", ids);
        return SendRequest("/keldor/designer/events/dealt", Method.Post, p, false);
    }

    public static Task<RestResponse> FetchGivings(int giveType) =>
        SendRequest("/keldor/designer/givings", Method.Get, new ApiParams { { "give_type", giveType } }, false);

    public static Task<RestResponse> FetchGivingCards() => SendRequest("/keldor/designer/cards/givings", Method.Get, null, false);

    /// <summary>
    /// A single card goes under a list key, so the brackets are written out by hand instead of
    /// going through AddList.
    /// </summary>
    public static Task<RestResponse> ObtainGivingCards(long fromUid, long cardId) =>
        SendRequest("/keldor/designer/cards/givings/receive", Method.Post, new ApiParams { { "from_uid", fromUid }, { "give_cards[]", cardId } }, false);

    /// <summary>
    /// The two lists are added one after the other and sent as given, so any pairing between them
    /// is for the caller to settle.
    /// </summary>
    public static Task<RestResponse> Give(int giveType, IEnumerable<long> toUids, IEnumerable<long> giveCounts)
    {
        var p = new ApiParams { { "give_type", giveType } };
        p.AddList("to_uids", toUids);
        p.AddList("give_counts", giveCounts);
        return SendRequest("/keldor/designer/givings/give", Method.Post, p, false);
    }

    public static Task<RestResponse> GiveCards(long toUid, IEnumerable<long> cardIds, IEnumerable<string> cardNames)
    {
        var p = new ApiParams { { "to_uid", toUid } };
        p.AddList("give_cards", cardIds);
        p.AddList("give_card_names", cardNames);
        return SendRequest("/keldor/designer/cards/givings/give", Method.Post, p, false);
    }

    public static Task<RestResponse> Receive(int giveType, IEnumerable<long> fromUids)
    {
        var p = new ApiParams { { "give_type", giveType } };
        p.AddList("from_uids", fromUids);
        return SendRequest("/keldor/designer/givings/receive", Method.Post, p, false);
    }

    /// <summary>
    /// A bind answer either attaches the provider to this account (is_new: keep the session, store the answer
    /// with it) or hands over another account's session (store the answer as it came and sign with it).
    /// </summary>
    private static async Task<RestResponse> Bind(string path, ApiParams parameters)
    {
        // Token mode: if TOKEN or MAC_KEY was empty, CreateClient has loaded both from the login
        // record by the time an answer arrives, which the isNew branch relies on.
        var response = await SendRequest(path, Method.Post, parameters, false);
        if (ApiResponse.IsError(response)) return response;
        var self = ApiResponse.Data<Self>(response);
        if (self is null)
        {
            Log.Error($"bind answer from {path} could not be read; the login record is unchanged");
            return response;
        }

        if (self.isNew)
        {
            // The current session values must go in before serializing, since CreateClient reloads
            // them from this record once the in-memory copies are gone.
            self.token = TOKEN;
            self.macKey = MAC_KEY;
            LoginRecordStore.Write(JsonTool.ObjectToJson(self));
        }
        else
        {
            // The raw content is stored, so fields that Self does not model are kept too.
            LoginRecordStore.Write(response.Content!);
            // Writing the record is not enough: CreateClient rereads it only while TOKEN or
            // MAC_KEY is empty, so without this call later requests would still be signed as the
            // previous account.
            InitializeTokenAndMacKey(response.Content!);
        }

        return response;
    }
}
