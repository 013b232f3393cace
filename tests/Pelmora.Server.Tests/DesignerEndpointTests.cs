/*
 * Drives the designer, props and archive endpoints over HTTP with signed requests, once for each
 * store the theory attribute supplies. A test starts its own server, logs in the players it needs
 * and signs later calls with the token and MAC key from those logins. Session builds a request,
 * With puts the form on it, and SendAsync returns the status and the JSON body. The requests run
 * first and the asserts last, so the order of the calls is the scenario: moving one changes what
 * the later ones read.
 */
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests;

public class DesignerEndpointTests
{
    /// <summary>
    /// Two attacks and one theft go in, one attack is cleaned and the theft is dealt with, so 3 - 1
    /// - 1 = 1 event must be left. The cases differ on purpose: each way of settling an event has
    /// to remove its own event and leave the others.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Attacks_and_steals_become_news_of_the_target_until_dealt_or_cleaned(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var attacker = await LoginAsync(server.Http, "att");
        var target = await LoginAsync(server.Http, "tgt");

        // 8000000000 is larger than int.MaxValue (2147483647), so the cleaning below finds this
        // attack only if area ids stay 64-bit from the form through to the store.
        await Session(attacker.Token, attacker.MacKey, HttpMethod.Post, "keldor/designer/attack/upload_result")
            .With(F("attacked_uid", target.Uid.ToString()), F("attacked_result", "1"), F("attacked_area_id", "8000000000")).SendAsync(server.Http);
        await Session(attacker.Token, attacker.MacKey, HttpMethod.Post, "keldor/designer/attack/upload_result")
            .With(F("attacked_uid", target.Uid.ToString()), F("attacked_result", "0"), F("attacked_area_id", "2")).SendAsync(server.Http);
        await Session(attacker.Token, attacker.MacKey, HttpMethod.Post, "keldor/designer/steal/upload_result")
            .With(F("stolen_uid", target.Uid.ToString()), F("stolen_coin", "6000000000")).SendAsync(server.Http);
        // Read before anything is settled, because the asserts need all three events and the id of
        // the theft can be learnt only from this list.
        var (_, news) = await Session(target.Token, target.MacKey, HttpMethod.Get, "keldor/designer/events?page=1&count=10").SendAsync(server.Http);
        var (_, cleaned) = await Session(target.Token, target.MacKey, HttpMethod.Post, "keldor/designer/attack/clear_area")
            .With(F("attacked_area_id", "8000000000")).SendAsync(server.Http);
        // Events are listed in the order they were uploaded, attack, attack, steal, so index 2 is
        // the theft. The type assert below pins that order.
        var stealId = news.GetProperty("list")[2].GetProperty("id").GetInt64();
        // The attacker tries first, while the event is still open. After the target's own call, a
        // count of 0 would prove nothing, since the event would already be gone.
        var (_, foreignDealt) = await Session(attacker.Token, attacker.MacKey, HttpMethod.Post, "keldor/designer/events/dealt")
            .With(F("event_ids[]", stealId.ToString())).SendAsync(server.Http);
        var (_, dealt) = await Session(target.Token, target.MacKey, HttpMethod.Post, "keldor/designer/events/dealt")
            .With(F("event_ids[]", stealId.ToString())).SendAsync(server.Http);
        var (_, after) = await Session(target.Token, target.MacKey, HttpMethod.Get, "keldor/designer/events?page=1&count=10").SendAsync(server.Http);
        // No login here returned uid 123, so the upload names a player who does not exist and must
        // be answered with 404.
        var (missing, _) = await Session(attacker.Token, attacker.MacKey, HttpMethod.Post, "keldor/designer/attack/upload_result")
            .With(F("attacked_uid", "123"), F("attacked_result", "1"), F("attacked_area_id", "1")).SendAsync(server.Http);

        Assert.Equal(new[] { "attack", "attack", "steal" }, news.GetProperty("list").EnumerateArray().Select(e => e.GetProperty("type").GetString()));
        Assert.Equal(6_000_000_000, news.GetProperty("list")[2].GetProperty("detail").GetProperty("stolen_coin").GetInt64());
        // One of the two attacks matches the cleaned area id, so a count of 2 would mean that the
        // area was ignored.
        Assert.Equal(1, cleaned.GetProperty("cleared").GetInt32());
        Assert.Equal((0, 1), (foreignDealt.GetProperty("dealt").GetInt32(), dealt.GetProperty("dealt").GetInt32()));
        // The survivor is the attack on area 2, uploaded with result 0. Assert.Single also fails
        // if the cleaned or the dealt event is still listed.
        Assert.Equal(2L, Assert.Single(after.GetProperty("list").EnumerateArray()).GetProperty("detail").GetProperty("attacked_area_id").GetInt64());
        Assert.Equal(404, missing);
    }

    /// <summary>
    /// The successes form a budget: two invitees allow two rewards, a claim above that is refused
    /// whole, and once the budget is spent even a claim of 1 fails.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Invitations_count_once_per_invitee_and_rewards_never_exceed_them(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var inviter = await LoginAsync(server.Http, "inv");
        var a = await LoginAsync(server.Http, "a");
        var b = await LoginAsync(server.Http, "b");

        // Player a accepts twice, so three posts come from two distinct invitees and success_count
        // must be 2, not 3.
        foreach (var who in new[] { a, b, a })
            await Session(who.Token, who.MacKey, HttpMethod.Post, "keldor/designer/invitations").With(F("from_uid", inviter.Uid.ToString())).SendAsync(server.Http);
        var (_, status) = await Session(inviter.Token, inviter.MacKey, HttpMethod.Get, "keldor/designer/invitations").SendAsync(server.Http);
        // 3 is more than the 2 successes. This must come before the valid claim, which then shows
        // that the refusal used up nothing.
        var (tooMany, _) = await Session(inviter.Token, inviter.MacKey, HttpMethod.Post, "keldor/designer/invitations/receive")
            .With(F("reward_success_count", "3")).SendAsync(server.Http);
        var (ok, rewarded) = await Session(inviter.Token, inviter.MacKey, HttpMethod.Post, "keldor/designer/invitations/receive")
            .With(F("reward_success_count", "2")).SendAsync(server.Http);
        // Both successes are rewarded by now, so nothing is left to claim and the answer is 400
        // again.
        var (again, _) = await Session(inviter.Token, inviter.MacKey, HttpMethod.Post, "keldor/designer/invitations/receive")
            .With(F("reward_success_count", "1")).SendAsync(server.Http);

        Assert.Equal(2, status.GetProperty("success_count").GetInt64());
        Assert.Equal((400, 200, 400), (tooMany, ok, again));
        Assert.Equal(2, rewarded.GetProperty("rewarded_count").GetInt64());
    }

    /// <summary>
    /// Four small features share one server here; they do not build on each other, but within each
    /// one the write has to precede the read.
    /// </summary>
    [Theory]
    [OnStores]
    public async Task Comments_props_archives_and_cards_read_back_what_was_stored(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var me = await LoginAsync(server.Http, "me");
        var friend = await LoginAsync(server.Http, "friend");
        // Shortens requests signed as me. Calls made as friend have to spell out Session with the
        // friend's own token and key.
        var s = (HttpMethod m, string path) => Session(me.Token, me.MacKey, m, path);

        foreach (var text in new[] { "first", "second", "third" })
            await s(HttpMethod.Post, "keldor/designer/comments").With(F("stage", "lip"), F("stage_id", "9000000000"), F("comment_content", text)).SendAsync(server.Http);
        // With count=2 the three comments are cut to the newest two, newest first: third, second.
        // The stage id is again beyond 32 bits.
        var (_, comments) = await s(HttpMethod.Get, "keldor/designer/comments?stage=lip&stage_id=9000000000&count=2").SendAsync(server.Http);
        await (s(HttpMethod.Post, "props") with { JsonBody = "{\"hat\":2}" }).SendAsync(server.Http);
        // The body is not valid JSON. It is sent after the good one, so reading hat as 2 below
        // also shows that the refused body did not replace the stored props.
        var (badProps, _) = await (s(HttpMethod.Post, "props") with { JsonBody = "{hat" }).SendAsync(server.Http);
        // The asserts index the list by the order of the uids asked for: 0 is me, 1 is friend. The
        // friend stored nothing and must still get an entry, with null props, or index 1 would not
        // exist.
        var (_, props) = await s(HttpMethod.Get, $"props/list?uids[]={me.Uid}&uids[]={friend.Uid}").SendAsync(server.Http);
        await s(HttpMethod.Post, "keldor/archives").With(F("archive_type", "1"), F("archive_string", "v1")).SendAsync(server.Http);
        // Same player and same type as the line before, so v2 has to replace v1. Type 2 is never
        // written, which is why asking for it gives 404.
        await s(HttpMethod.Post, "keldor/archives").With(F("archive_type", "1"), F("archive_string", "v2")).SendAsync(server.Http);
        var (_, archive) = await Session(friend.Token, friend.MacKey, HttpMethod.Get, $"keldor/archives/{me.Uid}?archive_type=1").SendAsync(server.Http);
        var (noArchive, _) = await s(HttpMethod.Get, $"keldor/archives/{me.Uid}?archive_type=2").SendAsync(server.Http);
        // Cards and names are repeated fields matched by position: 11 is rose and 12 is lily.
        await s(HttpMethod.Post, "keldor/designer/cards/givings/give")
            .With(F("to_uid", friend.Uid.ToString()), F("give_cards[]", "11"), F("give_cards[]", "12"), F("give_card_names[]", "rose"), F("give_card_names[]", "lily")).SendAsync(server.Http);
        // Only card 12 is taken, so one is received and card 11 stays pending. Finding rose there
        // proves both the pairing and the partial receipt.
        var (_, obtained) = await Session(friend.Token, friend.MacKey, HttpMethod.Post, "keldor/designer/cards/givings/receive")
            .With(F("from_uid", me.Uid.ToString()), F("give_cards[]", "12")).SendAsync(server.Http);
        var (_, pendingCards) = await Session(friend.Token, friend.MacKey, HttpMethod.Get, "keldor/designer/cards/givings").SendAsync(server.Http);

        Assert.Equal(new[] { "third", "second" }, comments.GetProperty("list").EnumerateArray().Select(c => c.GetProperty("comment_content").GetString()));
        Assert.Equal(400, badProps);
        Assert.Equal(2, props.GetProperty("list")[0].GetProperty("props").GetProperty("hat").GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, props.GetProperty("list")[1].GetProperty("props").ValueKind);
        Assert.Equal("v2", archive.GetProperty("archive_string").GetString());
        Assert.Equal(404, noArchive);
        Assert.Equal(1, obtained.GetProperty("received").GetInt32());
        Assert.Equal("rose", Assert.Single(pendingCards.GetProperty("list").EnumerateArray()).GetProperty("card_name").GetString());
    }
}
