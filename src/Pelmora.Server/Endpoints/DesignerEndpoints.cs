/*
 * Serves the designer game's routes, which mostly turn a request into one store call on behalf of
 * the caller. UploadAttack and UploadSteal record events addressed to the target player; FetchNews
 * lists the caller's events, and ClearArea and MarkNewsDealt settle them. Invitations run from
 * AddInvitation, where the invited user names the inviter, to ReceiveInvitationRewards, which
 * claims against the invitations that succeeded. Handlers parse their parameters before they
 * write, so a malformed request throws ApiException and changes nothing.
 */
using System.Text.Json;

namespace Pelmora.Server.Endpoints;

/// <summary>The designer game's exchanges: attacks, steals, scheduled pushes, invitations, comments and news.</summary>
public static class DesignerEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var designer = app.MapGroup("/keldor/designer");
        designer.MapGet("/attack/get_target", AttackTarget);
        designer.MapPost("/attack/clear_area", ClearArea);
        designer.MapPost("/attack/upload_result", UploadAttack);
        designer.MapGet("/steal/get_target", StealTarget);
        designer.MapPost("/steal/upload_result", UploadSteal);
        designer.MapPost("/schedule_push", SchedulePush);

        designer.MapPost("/invitations", AddInvitation);
        designer.MapGet("/invitations", InvitationStatus);
        designer.MapPost("/invitations/receive", ReceiveInvitationRewards);

        designer.MapPost("/comments", PostComment);
        designer.MapGet("/comments", FetchComments);

        designer.MapGet("/events", FetchNews);
        designer.MapPost("/events/dealt", MarkNewsDealt);
    }

    private static async Task<IResult> AttackTarget(HttpContext ctx, ServerStore store)
    {
        var target = (await ApiParams.ReadAsync(ctx)).Long("attacked_uid");
        // An unknown uid ends in a 404 thrown by UserAsync, unlike StealTarget, which may answer a
        // null target.
        return Results.Json(new { target = await Replies.UserAsync(store, target) });
    }

    /// <summary>Cleaning an area answers the attacks on it: they count as dealt with.</summary>
    private static async Task<IResult> ClearArea(HttpContext ctx, ServerStore store)
    {
        var area = (await ApiParams.ReadAsync(ctx)).Long("attacked_area_id");
        return Results.Json(new { ok = true, cleared = await store.ClearAreaAsync(ctx.Caller().Uid, area) });
    }

    private static async Task<IResult> UploadAttack(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var target = p.Long("attacked_uid");
        var result = p.Int("attacked_result");
        var area = p.Long("attacked_area_id");
        // Checked first so that no event is filed for a uid without a user.
        await Replies.RequireUserAsync(store, target);
        // The area id goes in twice: inside the JSON detail, which FetchNews parses for the
        // client, and as its own argument, matching the id ClearArea later sends. A steal has no
        // area and passes null there.
        await store.AddEventAsync(target, "attack", ctx.Caller().Uid, JsonSerializer.Serialize(new { attacked_area_id = area, attacked_result = result }), area, ctx.Now());
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> StealTarget(HttpContext ctx, ServerStore store)
    {
        var uid = await store.RandomOtherUserAsync(ctx.Caller().Uid);
        // With no other user to pick, the reply is still a success, with target null.
        return Results.Json(new { target = uid is null ? null : await Replies.UserAsync(store, uid.Value) });
    }

    private static async Task<IResult> UploadSteal(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var target = p.Long("stolen_uid");
        var coin = p.Long("stolen_coin");
        // Zero passes, so a steal that yielded nothing can still be reported.
        if (coin < 0) throw new ApiException(400, ErrorCodes.BadParameter, "stolen_coin must not be negative");
        await Replies.RequireUserAsync(store, target);
        await store.AddEventAsync(target, "steal", ctx.Caller().Uid, JsonSerializer.Serialize(new { stolen_coin = coin }), null, ctx.Now());
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> SchedulePush(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var content = p.String("push_content", 2048);
        var at = p.Long("push_at");
        await store.SchedulePushAsync(ctx.Caller().Uid, content, at, ctx.Now());
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> AddInvitation(HttpContext ctx, ServerStore store)
    {
        var from = (await ApiParams.ReadAsync(ctx)).Long("from_uid");
        var me = ctx.Caller().Uid;
        if (from == me) throw new ApiException(400, ErrorCodes.BadParameter, "a user cannot invite herself");
        await Replies.RequireUserAsync(store, from);
        // The caller goes first and the inviter second; swapping them would credit the wrong side.
        // The store's own result is returned as counted, beside ok.
        return Results.Json(new { ok = true, counted = await store.AddInvitationAsync(me, from, ctx.Now()) });
    }

    private static async Task<IResult> InvitationStatus(HttpContext ctx, ServerStore store) => Results.Json(await StatusAsync(store, ctx.Caller().Uid));

    private static async Task<IResult> ReceiveInvitationRewards(HttpContext ctx, ServerStore store)
    {
        var count = (await ApiParams.ReadAsync(ctx)).Int("reward_success_count");
        var me = ctx.Caller().Uid;
        // A zero or negative count short-circuits before the store is asked, so it cannot claim
        // anything; a refusal by the store gives the same 400.
        if (count <= 0 || !await store.ClaimInvitationRewardsAsync(me, count))
            throw new ApiException(400, ErrorCodes.BadParameter, "more rewards asked for than invitations succeeded");
        // Read after the claim, so the counts in the reply reflect it.
        return Results.Json(await StatusAsync(store, me));
    }

    private static async Task<IResult> PostComment(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var stage = p.String("stage", 128);
        var stageId = p.Long("stage_id");
        var content = p.String("comment_content", 2048);
        return Results.Json(new { ok = true, id = await store.AddCommentAsync(ctx.Caller().Uid, stage, stageId, content, ctx.Now()) });
    }

    private static async Task<IResult> FetchComments(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        // The count is required here, as Int has no fallback, and is clamped: 0 becomes 1 and 500
        // becomes 100.
        var rows = await store.CommentsAsync(p.String("stage", 128), p.Long("stage_id"), Replies.Clamp(p.Int("count")));
        return Results.Json(new { list = rows.Select(r => new { id = r.Id, uid = r.Uid, comment_content = r.Content, created_at = r.CreatedAt }) });
    }

    private static async Task<IResult> FetchNews(HttpContext ctx, ServerStore store)
    {
        // Both page and count may be left out; Paging then gives the first 20.
        var (limit, offset) = Replies.Paging(await ApiParams.ReadAsync(ctx));
        var rows = await store.EventsAsync(ctx.Caller().Uid, limit, offset);
        // Select is lazy, so each detail is parsed while the reply is being serialised; it goes
        // out as a nested object, not an escaped string. This relies on Detail holding valid JSON,
        // as the two upload handlers write it.
        return Results.Json(new
        {
            list = rows.Select(r => new { id = r.Id, type = r.Type, from_uid = r.FromUid, detail = JsonDocument.Parse(r.Detail).RootElement, created_at = r.CreatedAt }),
        });
    }

    private static async Task<IResult> MarkNewsDealt(HttpContext ctx, ServerStore store)
    {
        // Repeats go and at most 100 ids are handled; a client with more must send the rest in
        // further calls.
        var ids = (await ApiParams.ReadAsync(ctx)).Longs("event_ids[]").Distinct().Take(Replies.MaxPage).ToList();
        return Results.Json(new { ok = true, dealt = await store.MarkEventsDealtAsync(ctx.Caller().Uid, ids) });
    }

    private static async Task<object> StatusAsync(ServerStore store, long uid)
    {
        var (success, rewarded) = await store.InvitationStatusAsync(uid);
        return new { success_count = success, rewarded_count = rewarded };
    }
}
