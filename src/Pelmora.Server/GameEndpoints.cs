/*
 * Maps the game's HTTP routes onto rows in the store: archives and props, the designer game's
 * exchanges, gifts and friends. A handler reads its parameters, takes the acting user from the
 * request context rather than from a parameter, checks them, runs SQL and answers with JSON. What
 * one user does to another is left as a row for the receiver: an event, a giving or a friend
 * request, which the receiver later lists and then marks or deletes. Work that needs several
 * statements to stand or fall together goes through InTransaction, where each command must be
 * given the transaction. The static class keeps no state of its own, so requests meet only in the
 * store.
 */
using System.Text.Json;
using static Pelmora.Server.AccountEndpoints;

namespace Pelmora.Server;

/// <summary>
/// Archives, props, the designer game's social exchanges (attack, steal, clean, invitations, comments, news,
/// gifts and cards) and friends. Storage is simple: one row per fact, read back in creation order.
/// </summary>
public static class GameEndpoints
{
    /// <summary>
    /// Upper bound on the rows of a page, and also on the receivers of one gift call and the users
    /// of one props list, so raising it for paging raises those two as well.
    /// </summary>
    private const int MaxPage = 100;

    /// <summary>The largest amount one gift may carry; far below what 64 bits hold, so sums of many stay exact.</summary>
    public const long MaxGiveCount = 1_000_000_000_000;

    /// <summary>
    /// Call it once per application: the four groups share no route, so their order is free, but a
    /// second call would register each route twice and make requests to them ambiguous.
    /// </summary>
    public static void Map(WebApplication app)
    {
        MapArchivesAndProps(app);
        MapDesigner(app);
        MapGifts(app);
        MapFriends(app);
    }

    private static void MapArchivesAndProps(WebApplication app)
    {
        app.MapPost("/keldor/archives", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var type = p.Int("archive_type");
            var archive = p.String("archive_string", 1 << 20);
            // One row per user and archive type: a second upload of the same type overwrites the
            // text and time instead of adding a row. The conflict target needs a unique index over
            // exactly (uid, archive_type), or SQLite rejects the statement.
            store.Execute("""
                INSERT INTO archives (uid, archive_type, archive_string, updated_at) VALUES ($u, $ty, $a, $t)
                ON CONFLICT(uid, archive_type) DO UPDATE SET archive_string = $a, updated_at = $t
                """, ("$u", ctx.Caller().Uid), ("$ty", type), ("$a", archive), ("$t", ctx.Now()));
            return Results.Json(new { ok = true, archive_type = type });
        });
        app.MapGet("/keldor/archives/{uid:long}", async (long uid, HttpContext ctx, ServerStore store) =>
        {
            var type = (await ApiParams.ReadAsync(ctx)).Int("archive_type");
            // The type is part of the key, so a user who has archives of other types still gets
            // the 404 for this one.
            var row = store.QueryOne("SELECT archive_string, updated_at FROM archives WHERE uid = $u AND archive_type = $ty", ("$u", uid), ("$ty", type))
                      ?? throw new ApiException(404, ErrorCodes.NotFound, "no archive of that type");
            return Results.Json(new { uid, archive_type = type, archive_string = row["archive_string"], updated_at = row["updated_at"] });
        });

        app.MapPost("/props", async (HttpContext ctx, ServerStore store) =>
        {
            string text;
            using (var reader = new StreamReader(ctx.Request.Body)) text = await reader.ReadToEndAsync(ctx.RequestAborted);
            // Shift binds tighter than comparison, so the limit is 1,048,576, counted in UTF-16
            // characters of the decoded text and not in bytes. A text of exactly that length
            // passes.
            if (text.Length > 1 << 20) throw new ApiException(413, ErrorCodes.BadParameter, "props are too large");
            // The parsed document is thrown away; only the success of parsing matters. The raw
            // text is what gets stored, and PropsOf parses it again on each read, so a text let
            // through here unparsed would make those reads fail.
            try { using var _ = JsonDocument.Parse(text); }
            catch (JsonException) { throw new ApiException(400, ErrorCodes.BadParameter, "props must be JSON"); }
            store.Execute("INSERT INTO props (uid, props_json, updated_at) VALUES ($u, $j, $t) ON CONFLICT(uid) DO UPDATE SET props_json = $j, updated_at = $t",
                ("$u", ctx.Caller().Uid), ("$j", text), ("$t", ctx.Now()));
            return Results.Json(new { ok = true });
        });
        app.MapGet("/props", (HttpContext ctx, ServerStore store) => Results.Json(new { uid = ctx.Caller().Uid, props = PropsOf(store, ctx.Caller().Uid) }));
        app.MapGet("/props/list", async (HttpContext ctx, ServerStore store) =>
        {
            // Duplicates go first, so they don't use up places: 150 entries naming 90 different
            // users give 90 results. Beyond the first 100 distinct uids the rest are dropped
            // without an error. A user with no props still appears in the list, with null props.
            var uids = (await ApiParams.ReadAsync(ctx)).Longs("uids[]").Distinct().Take(MaxPage);
            return Results.Json(new { list = uids.Select(u => new { uid = u, props = PropsOf(store, u) }).ToList() });
        });
    }

    private static void MapDesigner(WebApplication app)
    {
        app.MapGet("/keldor/designer/attack/get_target", async (HttpContext ctx, ServerStore store) =>
        {
            var target = (await ApiParams.ReadAsync(ctx)).Long("attacked_uid");
            return Results.Json(new { target = UserOf(store, target) });
        });
        app.MapPost("/keldor/designer/attack/clear_area", async (HttpContext ctx, ServerStore store) =>
        {
            // The area id is matched against the JSON stored by attack/upload_result, under the
            // property name attacked_area_id. Renaming that property there without changing the
            // path in this query would make the update match nothing. Only the caller's own events
            // are touched.
            var area = (await ApiParams.ReadAsync(ctx)).Long("attacked_area_id");
            // Cleaning an area answers the attacks on it: they count as dealt with.
            var cleared = store.Execute("UPDATE events SET dealt = 1 WHERE uid = $u AND type = 'attack' AND json_extract(detail, '$.attacked_area_id') = $a",
                ("$u", ctx.Caller().Uid), ("$a", area));
            return Results.Json(new { ok = true, cleared });
        });
        app.MapPost("/keldor/designer/attack/upload_result", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var target = p.Long("attacked_uid");
            var result = p.Int("attacked_result");
            var area = p.Long("attacked_area_id");
            // Runs before the event is written, so a result for an unknown user ends in a 404 and
            // leaves no row.
            RequireUser(store, target);
            // The event belongs to the attacked user, who finds it in her own events list; the
            // caller is stored only as its from_uid.
            AddEvent(store, ctx.Now(), target, "attack", ctx.Caller().Uid, new { attacked_area_id = area, attacked_result = result });
            return Results.Json(new { ok = true });
        });
        app.MapGet("/keldor/designer/steal/get_target", (HttpContext ctx, ServerStore store) =>
        {
            // Picks one random user other than the caller. When the caller is the only user the
            // query yields null, and the answer carries a null target instead of an error.
            var uid = store.Scalar("SELECT uid FROM users WHERE uid <> $u ORDER BY random() LIMIT 1", ("$u", ctx.Caller().Uid));
            return Results.Json(new { target = uid is null ? null : UserOf(store, (long)uid) });
        });
        app.MapPost("/keldor/designer/steal/upload_result", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var target = p.Long("stolen_uid");
            var coin = p.Long("stolen_coin");
            // Zero is accepted and recorded like any other amount. The handler moves no coins; it
            // only leaves a steal event for the other user.
            if (coin < 0) throw new ApiException(400, ErrorCodes.BadParameter, "stolen_coin must not be negative");
            RequireUser(store, target);
            AddEvent(store, ctx.Now(), target, "steal", ctx.Caller().Uid, new { stolen_coin = coin });
            return Results.Json(new { ok = true });
        });
        app.MapPost("/keldor/designer/schedule_push", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var content = p.String("push_content", 2048);
            var at = p.Long("push_at");
            store.Execute("INSERT INTO scheduled_pushes (uid, content, push_at, created_at) VALUES ($u, $c, $a, $t)",
                ("$u", ctx.Caller().Uid), ("$c", content), ("$a", at), ("$t", ctx.Now()));
            return Results.Json(new { ok = true });
        });

        app.MapPost("/keldor/designer/invitations", async (HttpContext ctx, ServerStore store) =>
        {
            var from = (await ApiParams.ReadAsync(ctx)).Long("from_uid");
            var me = ctx.Caller().Uid;
            if (from == me) throw new ApiException(400, ErrorCodes.BadParameter, "a user cannot invite herself");
            RequireUser(store, from);
            // One inviter per invitee: the first invitation accepted is the one that counts.
            var added = store.Execute("INSERT INTO invitations (invitee_uid, inviter_uid, created_at) VALUES ($me, $f, $t) ON CONFLICT(invitee_uid) DO NOTHING",
                ("$me", me), ("$f", from), ("$t", ctx.Now()));
            // A caller who already has an inviter still gets ok, with counted false, because the
            // conflicting insert changes no row. Repeating the call is therefore harmless, and the
            // client learns from counted whether this inviter was credited.
            return Results.Json(new { ok = true, counted = added == 1 });
        });
        app.MapGet("/keldor/designer/invitations", (HttpContext ctx, ServerStore store) => Results.Json(InvitationStatus(store, ctx.Caller().Uid)));
        // With 5 invitations and 3 already rewarded, a claim for 2 passes since 3 + 2 <= 5, while
        // a claim for 3 would reach 6, changes no row and is refused. A user's first claim has no
        // rewards row yet and is tested by the condition on the SELECT; later claims must also
        // pass the one on the update.
        app.MapPost("/keldor/designer/invitations/receive", async (HttpContext ctx, ServerStore store) =>
        {
            // The number is how many further rewards to take now, not the new total. It must be
            // above zero, because a negative value would satisfy the SQL conditions and lower the
            // stored count.
            var count = (await ApiParams.ReadAsync(ctx)).Int("reward_success_count");
            var me = ctx.Caller().Uid;
            // Check and add in one conditional statement, so parallel claims cannot each pass the check first.
            var paid = count > 0 && store.Execute("""
                INSERT INTO invitation_rewards (uid, rewarded_count)
                SELECT $u, $c WHERE $c <= (SELECT COUNT(*) FROM invitations WHERE inviter_uid = $u)
                ON CONFLICT(uid) DO UPDATE SET rewarded_count = invitation_rewards.rewarded_count + $c
                WHERE invitation_rewards.rewarded_count + $c <= (SELECT COUNT(*) FROM invitations WHERE inviter_uid = $u)
                """, ("$u", me), ("$c", count)) == 1;
            // Reached both by a count of zero or less, for which the statement isn't run, and by a
            // claim that changed no row. Nothing has been stored in either case.
            if (!paid) throw new ApiException(400, ErrorCodes.BadParameter, "more rewards asked for than invitations succeeded");
            return Results.Json(InvitationStatus(store, me));
        });

        app.MapPost("/keldor/designer/comments", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var stage = p.String("stage", 128);
            var stageId = p.Long("stage_id");
            var content = p.String("comment_content", 2048);
            var id = store.Scalar("INSERT INTO comments (uid, stage, stage_id, content, created_at) VALUES ($u, $s, $i, $c, $t) RETURNING id",
                ("$u", ctx.Caller().Uid), ("$s", stage), ("$i", stageId), ("$c", content), ("$t", ctx.Now()));
            return Results.Json(new { ok = true, id });
        });
        app.MapGet("/keldor/designer/comments", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            // Newest first, by descending id, with no offset: a client sees at most the latest 100
            // comments of a stage and stage id.
            var rows = store.Query("SELECT id, uid, content, created_at FROM comments WHERE stage = $s AND stage_id = $i ORDER BY id DESC LIMIT $n",
                ("$s", p.String("stage", 128)), ("$i", p.Long("stage_id")), ("$n", Clamp(p.Int("count"))));
            return Results.Json(new { list = rows.Select(r => new { id = r["id"], uid = r["uid"], comment_content = r["content"], created_at = r["created_at"] }) });
        });

        app.MapGet("/keldor/designer/events", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var (limit, offset) = Paging(p);
            // Oldest first, and the offset counts undealt events only. Once the first 20 are
            // marked dealt, the next 20 move up to page 1, so a client that deals with events as
            // it reads should ask for page 1 again.
            var rows = store.Query("SELECT id, type, from_uid, detail, created_at FROM events WHERE uid = $u AND dealt = 0 ORDER BY id LIMIT $n OFFSET $o",
                ("$u", ctx.Caller().Uid), ("$n", limit), ("$o", offset));
            // The detail column holds JSON text; parsing it here makes it go out as a nested
            // object instead of an escaped string.
            return Results.Json(new
            {
                list = rows.Select(r => new { id = r["id"], type = r["type"], from_uid = r["from_uid"], detail = JsonDocument.Parse((string)r["detail"]!).RootElement, created_at = r["created_at"] }),
            });
        });
        app.MapPost("/keldor/designer/events/dealt", async (HttpContext ctx, ServerStore store) =>
        {
            var ids = (await ApiParams.ReadAsync(ctx)).Longs("event_ids[]");
            var me = ctx.Caller().Uid;
            // The uid condition keeps a caller from marking someone else's event: such an id
            // matches no row and adds 0 to the sum instead of failing the call. Sum runs the
            // updates at once, while the transaction is still open.
            var dealt = store.InTransaction((c, tx) => ids.Sum(id =>
            {
                using var cmd = ServerStore.Command(c, "UPDATE events SET dealt = 1 WHERE id = $i AND uid = $u", ("$i", id), ("$u", me));
                cmd.Transaction = tx;
                return cmd.ExecuteNonQuery();
            }));
            return Results.Json(new { ok = true, dealt });
        });
    }

    private static void MapGifts(WebApplication app)
    {
        app.MapPost("/keldor/designer/givings/give", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var type = p.Int("give_type");
            var to = p.Longs("to_uids[]");
            var counts = p.Longs("give_counts[]");
            // The two lists pair by position, so to_uids[] 7, 9 with give_counts[] 5, 2 gives 5 to
            // user 7 and 2 to user 9. An empty list is refused as well.
            if (to.Count == 0 || to.Count != counts.Count) throw new ApiException(400, ErrorCodes.BadParameter, "to_uids[] and give_counts[] must pair up");
            if (to.Count > MaxPage) throw new ApiException(400, ErrorCodes.BadParameter, $"at most {MaxPage} receivers at a time");
            if (counts.Any(n => n is <= 0 or > MaxGiveCount)) throw new ApiException(400, ErrorCodes.BadParameter, $"give_counts[] must be from 1 to {MaxGiveCount}");
            // All receivers are checked before the first insert, so one unknown uid refuses the
            // whole batch with nothing written.
            foreach (var u in to) RequireUser(store, u);
            var me = ctx.Caller().Uid;
            // ToList has to stay inside the lambda. Select is lazy, and without it the inserts
            // would run only when the answer is serialized, after the transaction has ended.
            var ids = store.InTransaction((c, tx) => to.Select((u, i) =>
            {
                using var cmd = ServerStore.Command(c, "INSERT INTO givings (from_uid, to_uid, give_type, give_count, created_at) VALUES ($f, $to, $ty, $n, $t) RETURNING id",
                    ("$f", me), ("$to", u), ("$ty", type), ("$n", counts[i]), ("$t", ctx.Now()));
                cmd.Transaction = tx;
                return new { id = (long)cmd.ExecuteScalar()!, to_uid = u, give_count = counts[i] };
            }).ToList());
            return Results.Json(new { ok = true, list = ids });
        });
        app.MapGet("/keldor/designer/givings", async (HttpContext ctx, ServerStore store) =>
        {
            var type = (await ApiParams.ReadAsync(ctx)).Int("give_type");
            // Lists the single gifts still waiting, not a total per sender. The receive route
            // takes sender uids, not these ids, and collects what is pending from each sender for
            // one type.
            var rows = store.Query("SELECT id, from_uid, give_count, created_at FROM givings WHERE to_uid = $u AND give_type = $ty AND received = 0 ORDER BY id",
                ("$u", ctx.Caller().Uid), ("$ty", type));
            return Results.Json(new { list = rows });
        });
        app.MapPost("/keldor/designer/givings/receive", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var type = p.Int("give_type");
            var from = p.Longs("from_uids[]");
            var me = ctx.Caller().Uid;
            // Marking the gifts and adding them up share one transaction, so the total returned
            // agrees with the rows marked. Pending gifts of 5 and 7 from a listed sender give 12;
            // gifts of another type or from senders not listed stay pending.
            var total = store.InTransaction((c, tx) =>
            {
                long sum = 0;
                foreach (var f in from.Distinct())
                {
                    using var pending = ServerStore.Command(c, "SELECT id, give_count FROM givings WHERE to_uid = $u AND from_uid = $f AND give_type = $ty AND received = 0 ORDER BY id",
                        ("$u", me), ("$f", f), ("$ty", type));
                    pending.Transaction = tx;
                    // The rows are read out completely and the reader closed before any update
                    // runs, so the loop below doesn't change the table under an open reader on the
                    // same connection.
                    var rows = new List<(long Id, long Count)>();
                    using (var r = pending.ExecuteReader())
                        while (r.Read()) rows.Add((r.GetInt64(0), r.GetInt64(1)));

                    // Each gift is at most 1,000,000,000,000 and a long holds about 9.2 * 10^18,
                    // so the overflow stop below takes more than nine million pending gifts in one
                    // call. The test subtracts from the maximum because adding first would already
                    // overflow.
                    foreach (var (id, n) in rows)
                    {
                        // A sum that would pass 64 bits leaves the rest pending for the next receive instead of failing every one.
                        if (n > long.MaxValue - sum) return sum;
                        using var mark = ServerStore.Command(c, "UPDATE givings SET received = 1 WHERE id = $i AND received = 0", ("$i", id));
                        mark.Transaction = tx;
                        // A gift counts only if this update is the one that changed it from
                        // pending to received, which keeps a gift from being added twice.
                        if (mark.ExecuteNonQuery() == 1) sum += n;
                    }
                }

                return sum;
            });
            return Results.Json(new { ok = true, received = total });
        });

        app.MapPost("/keldor/designer/cards/givings/give", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var to = p.Long("to_uid");
            var cards = p.Longs("give_cards[]");
            var names = p.Strings("give_card_names[]");
            // Ids and names pair by position. The name is stored next to the id as the sender gave
            // it, and the pending list returns it unchanged.
            if (cards.Count == 0 || cards.Count != names.Count) throw new ApiException(400, ErrorCodes.BadParameter, "give_cards[] and give_card_names[] must pair up");
            RequireUser(store, to);
            var me = ctx.Caller().Uid;
            store.InTransaction((c, tx) =>
            {
                // Each entry becomes its own row, even when a card id repeats. Giving card 7 twice
                // leaves two pending rows, which the receive route then takes one per entry.
                for (var i = 0; i < cards.Count; i++)
                {
                    using var cmd = ServerStore.Command(c, "INSERT INTO card_givings (from_uid, to_uid, card_id, card_name, created_at) VALUES ($f, $to, $c, $n, $t)",
                        ("$f", me), ("$to", to), ("$c", cards[i]), ("$n", names[i]), ("$t", ctx.Now()));
                    cmd.Transaction = tx;
                    cmd.ExecuteNonQuery();
                }

                // InTransaction expects a result from its callback; nobody reads this one.
                return 0;
            });
            return Results.Json(new { ok = true, given = cards.Count });
        });
        app.MapGet("/keldor/designer/cards/givings", (HttpContext ctx, ServerStore store) =>
            Results.Json(new { list = store.Query("SELECT id, from_uid, card_id, card_name, created_at FROM card_givings WHERE to_uid = $u AND received = 0 ORDER BY id", ("$u", ctx.Caller().Uid)) }));
        app.MapPost("/keldor/designer/cards/givings/receive", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var from = p.Long("from_uid");
            var cards = p.Longs("give_cards[]");
            var me = ctx.Caller().Uid;
            // An entry with nothing pending adds 0 rather than failing. Asking for card 7 twice
            // when a single one is waiting gives received = 1: the first entry marks the row, and
            // the second no longer finds it, since both run in the same transaction.
            var received = store.InTransaction((c, tx) => cards.Sum(card =>
            {
                // One card per entry: the oldest pending gift of that card from that sender.
                using var cmd = ServerStore.Command(c, """
                    UPDATE card_givings SET received = 1 WHERE id = (
                        SELECT id FROM card_givings WHERE to_uid = $u AND from_uid = $f AND card_id = $c AND received = 0 ORDER BY id LIMIT 1)
                    """, ("$u", me), ("$f", from), ("$c", card));
                cmd.Transaction = tx;
                return cmd.ExecuteNonQuery();
            }));
            return Results.Json(new { ok = true, received });
        });
    }

    private static void MapFriends(WebApplication app)
    {
        app.MapPost("/friendship/requests", async (HttpContext ctx, ServerStore store) =>
        {
            var p = await ApiParams.ReadAsync(ctx);
            var friend = p.Long("friend_uid");
            var channel = p.String("channel", 128);
            var me = ctx.Caller().Uid;
            if (friend == me) throw new ApiException(400, ErrorCodes.BadParameter, "a user cannot befriend herself");
            RequireUser(store, friend);
            // This makes a request only; no friendship exists until the receiver accepts it. The
            // id returned is the one the accept and refuse routes take in their paths.
            var id = store.Scalar("INSERT INTO friend_requests (from_uid, to_uid, channel, created_at) VALUES ($me, $f, $c, $t) RETURNING id",
                ("$me", me), ("$f", friend), ("$c", channel), ("$t", ctx.Now()));
            return Results.Json(new { ok = true, id });
        });
        app.MapMethods("/friendship/requests/{id:long}", new[] { "PATCH" }, (long id, HttpContext ctx, ServerStore store) =>
        {
            var me = ctx.Caller().Uid;
            // Matching on to_uid means only the receiver can accept. The sender or a third user
            // gets the same 404 as for an id that doesn't exist.
            var request = store.QueryOne("SELECT from_uid FROM friend_requests WHERE id = $i AND to_uid = $me", ("$i", id), ("$me", me))
                          ?? throw new ApiException(404, ErrorCodes.NotFound, "no such friend request for this user");
            var from = (long)request["from_uid"]!;
            // A friendship is two rows, one per direction, because the list and the hash look up
            // only rows whose uid is the caller. Both rows and the removal of the request belong
            // to one transaction, so a friendship can't end up one-sided or leave its request
            // open. OR IGNORE lets a request between users who are already friends be accepted
            // without an error.
            store.InTransaction((c, tx) =>
            {
                foreach (var sql in new[]
                         {
                             "INSERT OR IGNORE INTO friendships (uid, friend_uid, created_at) VALUES ($a, $b, $t)",
                             "INSERT OR IGNORE INTO friendships (uid, friend_uid, created_at) VALUES ($b, $a, $t)",
                             "DELETE FROM friend_requests WHERE id = $i",
                         })
                {
                    using var cmd = ServerStore.Command(c, sql, ("$a", me), ("$b", from), ("$t", ctx.Now()), ("$i", id));
                    cmd.Transaction = tx;
                    cmd.ExecuteNonQuery();
                }

                return 0;
            });
            return Results.Json(new { ok = true, friend_uid = from });
        });
        // Refuses a pending request by deleting it, without creating a friendship. As with
        // accepting, only its receiver can do this.
        app.MapDelete("/friendship/new_friends/{id:long}", (long id, HttpContext ctx, ServerStore store) =>
        {
            var removed = store.Execute("DELETE FROM friend_requests WHERE id = $i AND to_uid = $me", ("$i", id), ("$me", ctx.Caller().Uid));
            if (removed == 0) throw new ApiException(404, ErrorCodes.NotFound, "no such friend request for this user");
            return Results.Json(new { ok = true });
        });
        app.MapGet("/friendship/new_friends", async (HttpContext ctx, ServerStore store) =>
        {
            var (limit, offset) = Paging(await ApiParams.ReadAsync(ctx));
            var rows = store.Query("SELECT id, from_uid, channel, created_at FROM friend_requests WHERE to_uid = $me ORDER BY id LIMIT $n OFFSET $o",
                ("$me", ctx.Caller().Uid), ("$n", limit), ("$o", offset));
            return Results.Json(new { list = rows });
        });
        app.MapDelete("/friendship/{friendUid:long}", (long friendUid, HttpContext ctx, ServerStore store) =>
        {
            var me = ctx.Caller().Uid;
            // Both directions are removed in one statement, so either friend can end the
            // friendship and it disappears from both lists. An existing friendship normally
            // reports two rows; zero means there was none.
            var removed = store.Execute("DELETE FROM friendships WHERE (uid = $a AND friend_uid = $b) OR (uid = $b AND friend_uid = $a)", ("$a", me), ("$b", friendUid));
            if (removed == 0) throw new ApiException(404, ErrorCodes.NotFound, "not a friend");
            return Results.Json(new { ok = true });
        });
        app.MapGet("/friendship", async (HttpContext ctx, ServerStore store) =>
        {
            var (limit, offset) = Paging(await ApiParams.ReadAsync(ctx));
            // The fixed order by uid keeps pages consistent between calls; without it, SQLite
            // could return the rows in any order and a friend might repeat or be missed.
            var uids = store.Query("SELECT friend_uid FROM friendships WHERE uid = $me ORDER BY friend_uid LIMIT $n OFFSET $o",
                ("$me", ctx.Caller().Uid), ("$n", limit), ("$o", offset)).Select(r => (long)r["friend_uid"]!);
            return Results.Json(new { list = uids.Select(u => UserOf(store, u)).ToList() });
        });
        app.MapGet("/friendship/hash", (HttpContext ctx, ServerStore store) =>
        {
            // Changes whenever the friend list changes, so a client can skip refetching an unchanged list.
            var uids = store.Query("SELECT friend_uid FROM friendships WHERE uid = $me ORDER BY friend_uid", ("$me", ctx.Caller().Uid)).Select(r => r["friend_uid"]);
            // Friends 17 and 3 give the string "3,17". The sort in the query matters, since the
            // same friends in another order would hash differently, and the query has no paging,
            // so a change anywhere in the list shows. Only uids go in, not other user data.
            return Results.Json(new { hash = Signing.Sha1Lower(string.Join(",", uids)) });
        });
    }

    /// <summary>
    /// Returns the stored text as a JSON element, so it is embedded in the answer as an object and
    /// not as a quoted string. A user without a props row gives null.
    /// </summary>
    private static object? PropsOf(ServerStore store, long uid) =>
        store.Scalar("SELECT props_json FROM props WHERE uid = $u", ("$u", uid)) is string json ? JsonDocument.Parse(json).RootElement : null;

    /// <summary>
    /// Throws a 404 for a missing user and returns nothing otherwise. Callers run it before their
    /// writes, so a refusal leaves no rows behind.
    /// </summary>
    private static void RequireUser(ServerStore store, long uid)
    {
        if (store.Scalar("SELECT 1 FROM users WHERE uid = $u", ("$u", uid)) is null) throw new ApiException(404, ErrorCodes.NotFound, $"no user {uid}");
    }

    /// <summary>
    /// The owner is the user who will see the event, and from is the one who caused it. Property
    /// names of the detail object are stored as written, and clear_area queries one of them. The
    /// dealt flag isn't set here, so new events depend on the column's default to be listed.
    /// </summary>
    private static void AddEvent(ServerStore store, long now, long owner, string type, long from, object detail) =>
        store.Execute("INSERT INTO events (uid, type, from_uid, detail, created_at) VALUES ($u, $ty, $f, $d, $t)",
            ("$u", owner), ("$ty", type), ("$f", from), ("$d", JsonSerializer.Serialize(detail)), ("$t", now));

    /// <summary>
    /// The first number is counted from the invitations where the user is the inviter, so it needs
    /// no counter of its own. The second comes from a row that exists only after a first successful
    /// claim, hence the fallback to 0.
    /// </summary>
    private static (long success_count, long rewarded_count) InvitationStatusTuple(ServerStore store, long uid) =>
        ((long)store.Scalar("SELECT COUNT(*) FROM invitations WHERE inviter_uid = $u", ("$u", uid))!,
            (long?)store.Scalar("SELECT rewarded_count FROM invitation_rewards WHERE uid = $u", ("$u", uid)) ?? 0);

    /// <summary>
    /// Turns the tuple into a record because the JSON serializer writes properties, while tuple
    /// elements are fields and would be left out by default.
    /// </summary>
    private static InvitationState InvitationStatus(ServerStore store, long uid)
    {
        var (s, r) = InvitationStatusTuple(store, uid);
        return new InvitationState(s, r);
    }

    /// <summary>
    /// Zero and negative counts become 1 and 500 becomes 100. The lower bound matters too, because
    /// SQLite reads a negative LIMIT as no limit.
    /// </summary>
    private static int Clamp(int count) => Math.Clamp(count, 1, MaxPage);

    /// <summary>Pages count from 1.</summary>
    private static (int Limit, int Offset) Paging(ApiParams p)
    {
        // Page 0 or a negative page is treated as the first, which keeps the offset from going
        // below zero.
        var page = Math.Max(1, p.IntOr("page", 1));
        var count = Clamp(p.IntOr("count", 20));
        // Page 3 with 20 a page skips (3 - 1) * 20 = 40 rows. The product is taken in 64 bits
        // because a huge page number times 100 would overflow an int and could turn negative; it
        // is then capped, so such a page simply lies past the data.
        return (count, (int)Math.Min(int.MaxValue, (long)(page - 1) * count));
    }

    /// <summary>
    /// The parameter names become the JSON keys of the invitation answers, so renaming them changes
    /// what clients receive.
    /// </summary>
    private sealed record InvitationState(long success_count, long rewarded_count);
}
