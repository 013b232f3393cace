
/*
 * Moves gifts between players in two steps: the sender files them, then the receiver lists what is
 * pending and receives it. Amount gifts are grouped by a type number and can go to many receivers
 * in one call; cards go to a single receiver, with a name beside each id. Both giving handlers
 * take parallel lists paired by position, and check lengths, limits and receivers before the one
 * store call that writes, so a request refused by those checks files nothing.
 */
namespace Pelmora.Server.Endpoints;

/// <summary>Gifts of an amount (coins and the like, by type) and of cards, each received once.</summary>
public static class GiftEndpoints
{
    /// <summary>The largest amount one gift may carry; far below what 64 bits hold, so sums of many stay exact.</summary>
    public const long MaxGiveCount = 1_000_000_000_000;

    public static void Map(IEndpointRouteBuilder app)
    {
        var givings = app.MapGroup("/keldor/designer/givings");
        givings.MapPost("/give", Give);
        givings.MapGet("", PendingGifts);
        givings.MapPost("/receive", ReceiveGifts);

        var cards = app.MapGroup("/keldor/designer/cards/givings");
        cards.MapPost("/give", GiveCards);
        cards.MapGet("", PendingCards);
        cards.MapPost("/receive", ReceiveCards);
    }

    private static async Task<IResult> Give(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var type = p.Int("give_type");
        var to = p.Longs("to_uids[]");
        var counts = p.Longs("give_counts[]");
        // Pairing is by position: to_uids[] 5, 6 with give_counts[] 10, 20 gives 10 to user 5 and
        // 20 to user 6.
        if (to.Count == 0 || to.Count != counts.Count) throw new ApiException(400, ErrorCodes.BadParameter, "to_uids[] and give_counts[] must pair up");
        if (to.Count > Replies.MaxPage) throw new ApiException(400, ErrorCodes.BadParameter, $"at most {Replies.MaxPage} receivers at a time");
        // With at most 100 receivers, one call totals no more than 100,000,000,000,000.
        if (counts.Any(n => n is <= 0 or > MaxGiveCount)) throw new ApiException(400, ErrorCodes.BadParameter, $"give_counts[] must be from 1 to {MaxGiveCount}");
        // Distinct only spares repeated lookups; a receiver listed twice still gets two gifts from
        // the Zip below.
        foreach (var u in to.Distinct()) await Replies.RequireUserAsync(store, u);
        var gifts = to.Zip(counts).ToList();
        var ids = await store.GiveAsync(ctx.Caller().Uid, type, gifts, ctx.Now());
        // Ids are matched to gifts by index, so GiveAsync must return one id per gift in the order
        // given.
        return Results.Json(new { ok = true, list = ids.Select((id, i) => new { id, to_uid = gifts[i].First, give_count = gifts[i].Second }).ToList() });
    }

    private static async Task<IResult> PendingGifts(HttpContext ctx, ServerStore store)
    {
        var type = (await ApiParams.ReadAsync(ctx)).Int("give_type");
        var rows = await store.PendingGiftsAsync(ctx.Caller().Uid, type);
        return Results.Json(new { list = rows.Select(r => new { id = r.Id, from_uid = r.FromUid, give_count = r.GiveCount, created_at = r.CreatedAt }) });
    }

    private static async Task<IResult> ReceiveGifts(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var type = p.Int("give_type");
        // These uids name senders; those past the first 100 are ignored, so a client with more
        // calls again.
        var from = p.Longs("from_uids[]").Distinct().Take(Replies.MaxPage).ToList();
        return Results.Json(new { ok = true, received = await store.ReceiveGiftsAsync(ctx.Caller().Uid, type, from) });
    }

    private static async Task<IResult> GiveCards(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var to = p.Long("to_uid");
        var cards = p.Longs("give_cards[]");
        var names = p.Strings("give_card_names[]");
        // Strings keeps a null name as "", so the two counts still compare entry for entry.
        if (cards.Count == 0 || cards.Count != names.Count) throw new ApiException(400, ErrorCodes.BadParameter, "give_cards[] and give_card_names[] must pair up");
        if (cards.Count > Replies.MaxPage) throw new ApiException(400, ErrorCodes.BadParameter, $"at most {Replies.MaxPage} cards at a time");
        if (names.Any(n => n.Length > 256)) throw new ApiException(400, ErrorCodes.BadParameter, "give_card_names[] must be at most 256 characters");
        await Replies.RequireUserAsync(store, to);
        await store.GiveCardsAsync(ctx.Caller().Uid, to, cards, names, ctx.Now());
        return Results.Json(new { ok = true, given = cards.Count });
    }

    private static async Task<IResult> PendingCards(HttpContext ctx, ServerStore store)
    {
        var rows = await store.PendingCardsAsync(ctx.Caller().Uid);
        return Results.Json(new { list = rows.Select(r => new { id = r.Id, from_uid = r.FromUid, card_id = r.CardId, card_name = r.CardName, created_at = r.CreatedAt }) });
    }

    private static async Task<IResult> ReceiveCards(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var from = p.Long("from_uid");
        // Repeats stay, unlike in ReceiveGifts: GiveCards accepts the same card id more than once,
        // so this list may name it twice as well.
        var cards = p.Longs("give_cards[]").Take(Replies.MaxPage).ToList();
        return Results.Json(new { ok = true, received = await store.ReceiveCardsAsync(ctx.Caller().Uid, from, cards) });
    }
}
