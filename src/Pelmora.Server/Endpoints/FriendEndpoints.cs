
/*
 * Runs friendship from request to end over the store: SendRequest files a request, the addressed
 * user lists it with PendingRequests and settles it with AcceptRequest or DeleteRequest, and
 * Unfriend ends the friendship. Those last three pass the caller's uid along with the id from the
 * route, and a null or zero result turns into a 404. Friends pages through profiles, while
 * FriendsHash digests the whole uid list.
 */
namespace Pelmora.Server.Endpoints;

/// <summary>Friend requests, friendships and the hash a client compares to skip refetching an unchanged list.</summary>
public static class FriendEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var friends = app.MapGroup("/friendship");
        friends.MapPost("/requests", SendRequest);
        friends.MapMethods("/requests/{id:long}", new[] { "PATCH" }, AcceptRequest);
        friends.MapDelete("/new_friends/{id:long}", DeleteRequest);
        friends.MapGet("/new_friends", PendingRequests);
        friends.MapDelete("/{friendUid:long}", Unfriend);
        friends.MapGet("", Friends);
        friends.MapGet("/hash", FriendsHash);
    }

    private static async Task<IResult> SendRequest(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var friend = p.Long("friend_uid");
        var channel = p.String("channel", 128);
        var me = ctx.Caller().Uid;
        // Refused here because the existence check below would let the caller's own uid pass.
        if (friend == me) throw new ApiException(400, ErrorCodes.BadParameter, "a user cannot befriend herself");
        await Replies.RequireUserAsync(store, friend);
        return Results.Json(new { ok = true, id = await store.AddFriendRequestAsync(me, friend, channel, ctx.Now()) });
    }

    private static async Task<IResult> AcceptRequest(long id, HttpContext ctx, ServerStore store)
    {
        // The store answers with the sender's uid, or null when no request matches both id and
        // caller; the uid goes back as the new friend.
        var from = await store.AcceptFriendRequestAsync(id, ctx.Caller().Uid, ctx.Now())
                   ?? throw new ApiException(404, ErrorCodes.NotFound, "no such friend request for this user");
        return Results.Json(new { ok = true, friend_uid = from });
    }

    private static async Task<IResult> DeleteRequest(long id, HttpContext ctx, ServerStore store)
    {
        // Zero rows removed means nothing matched, so deleting the same request twice gives a 404
        // the second time.
        if (await store.DeleteFriendRequestAsync(id, ctx.Caller().Uid) == 0) throw new ApiException(404, ErrorCodes.NotFound, "no such friend request for this user");
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> PendingRequests(HttpContext ctx, ServerStore store)
    {
        var (limit, offset) = Replies.Paging(await ApiParams.ReadAsync(ctx));
        var rows = await store.FriendRequestsAsync(ctx.Caller().Uid, limit, offset);
        return Results.Json(new { list = rows.Select(r => new { id = r.Id, from_uid = r.FromUid, channel = r.Channel, created_at = r.CreatedAt }) });
    }

    private static async Task<IResult> Unfriend(long friendUid, HttpContext ctx, ServerStore store)
    {
        if (await store.DeleteFriendshipAsync(ctx.Caller().Uid, friendUid) == 0) throw new ApiException(404, ErrorCodes.NotFound, "not a friend");
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> Friends(HttpContext ctx, ServerStore store)
    {
        var (limit, offset) = Replies.Paging(await ApiParams.ReadAsync(ctx));
        var list = new List<Dictionary<string, object?>>();
        foreach (var uid in await store.FriendUidsAsync(ctx.Caller().Uid, limit, offset)) list.Add(await Replies.UserAsync(store, uid));
        return Results.Json(new { list });
    }

    /// <summary>Changes whenever the friend list changes.</summary>
    private static async Task<IResult> FriendsHash(HttpContext ctx, ServerStore store)
    {
        // Passing int.MaxValue bypasses the 100-row page limit, so a change beyond the first page
        // shows too. The digest depends on order, as "7,9" and "9,7" differ, so FriendUidsAsync
        // must keep a stable one. Names are not hashed, so a renamed friend leaves it unchanged.
        var uids = await store.FriendUidsAsync(ctx.Caller().Uid, int.MaxValue, 0);
        return Results.Json(new { hash = Signing.Sha1Lower(string.Join(",", uids)) });
    }
}
