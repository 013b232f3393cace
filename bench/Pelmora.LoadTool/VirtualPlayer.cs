/*
 * Plays one player against the service and checks that no acknowledged write is lost or shown to
 * the wrong player. LoginAsync must have succeeded for this player and for those passed to
 * RunAsync, since their Uids go into paths and forms. RunAsync sends repeatable requests through
 * Idempotent and gifts through Once, keeping what was acknowledged apart from what is in doubt.
 * CheckAsync compares that record with the service, and reads the previous player's gift counts,
 * so both players' runs must be over by then.
 */
using System.Text.Json;

namespace Pelmora.LoadTool;

/// <summary>
/// One player's session: device login, then rounds of profile update, archive upload and download, props,
/// a gift to the next player and receiving the previous one's. It remembers every write the service
/// acknowledged (and those whose answer was lost), so the final check can tell what must be there.
/// </summary>
internal sealed class VirtualPlayer(int index, SignedClient client, Targets targets, LoadStats stats)
{
    /// <summary>
    /// Uploads whose answer was lost since the last acknowledged one; the service may hold any of
    /// them in its place.
    /// </summary>
    private readonly HashSet<string> _archivesInDoubt = new();
    private readonly HashSet<string> _propsInDoubt = new();
    private string? _archive;
    private string? _props;
    private long _givenAcked;
    private long _givenInDoubt;
    private long _received;
    /// <summary>
    /// A flag and not a count, because a lost receive answer does not tell how many gifts it took.
    /// </summary>
    private bool _receiveInDoubt;

    public int Index => index;

    public long Uid => client.Uid;

    public async Task<bool> LoginAsync()
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var target = targets.Pick();
            var reply = await client.LoginAsync(target);
            stats.Add(reply, "device login");
            if (reply.Ok) return true;
            // Only a lost connection earns another of the three attempts; a refusal ends the login
            // at once.
            if (reply.Kind == ReplyKind.Lost) targets.MarkDown(target);
            else return false;
        }

        return false;
    }

    public async Task RunAsync(VirtualPlayer next, VirtualPlayer previous, VirtualPlayer neighbour, int rounds, DateTime deadline)
    {
        // The deadline is tested between rounds only, so a round that has begun sends all its
        // requests.
        for (var round = 0; round < rounds && DateTime.UtcNow < deadline; round++)
        {
            await Idempotent(HttpMethod.Patch, $"users/{Uid}", JsonSerializer.Serialize(new { username = $"p{index}r{round}" }), "profile");

            // The Guid makes each upload distinct, so a stale archive can be told from the latest;
            // the prefix names the owner for the neighbour check below.
            var archive = $"player:{index}:uid:{Uid}:round:{round}:{Guid.NewGuid():N}";
            var upload = await Idempotent(HttpMethod.Post, "keldor/archives", Form(("archive_type", "1"), ("archive_string", archive)), "archive upload");
            Remember(upload, archive, ref _archive, _archivesInDoubt);

            var own = await Idempotent(HttpMethod.Get, $"keldor/archives/{Uid}?archive_type=1", null, "archive download");
            // With A acknowledged and then B lost, reading A or B is accepted and anything else is
            // a problem. Nothing is compared before the first acknowledged upload.
            if (own.Ok && _archive is not null && own.Body.GetProperty("archive_string").GetString() is var seen && seen != _archive && !_archivesInDoubt.Contains(seen!))
                stats.Problem($"player {index} read archive \"{seen}\" after \"{_archive}\" was acknowledged");

            var props = await Idempotent(HttpMethod.Post, "props", JsonSerializer.Serialize(new { player = index, round }), "props upload");
            Remember(props, round.ToString(), ref _props, _propsInDoubt);
            var ownProps = await Idempotent(HttpMethod.Get, "props", null, "props download");
            if (ownProps.Ok && (ownProps.Body.GetProperty("uid").GetInt64() != Uid || ownProps.Body.GetProperty("props").GetProperty("player").GetInt32() != index))
                stats.Problem($"player {index} was shown props of another: {ownProps.Body}");

            // A repeated gift could be counted twice, so it goes out once and a lost answer widens
            // the allowed total in CheckAsync.
            var give = await Once(HttpMethod.Post, "keldor/designer/givings/give", Form(("give_type", "1"), ("to_uids[]", next.Uid.ToString()), ("give_counts[]", "1")), "gift");
            if (give.Ok) _givenAcked++;
            else if (give.Kind == ReplyKind.Lost) _givenInDoubt++;

            var receive = await Once(HttpMethod.Post, "keldor/designer/givings/receive", Form(("give_type", "1"), ("from_uids[]", previous.Uid.ToString())), "receive");
            // The service's own figure is added, since one receive may collect several gifts or
            // none.
            if (receive.Ok) _received += receive.Body.GetProperty("received").GetInt64();
            else if (receive.Kind == ReplyKind.Lost) _receiveInDoubt = true;

            // A neighbour that has not uploaded yet is answered 404: an answer, not a failure.
            var other = await Idempotent(HttpMethod.Get, $"keldor/archives/{neighbour.Uid}?archive_type=1", null, "neighbour archive", notFoundIsAnswer: true);
            // Only the owner prefix is compared, as the neighbour may be at any round. A 404 is
            // not Ok here, so its body is never searched for an archive.
            if (other.Ok && other.Body.GetProperty("archive_string").GetString() is { } text && !text.StartsWith($"player:{neighbour.Index}:uid:{neighbour.Uid}:", StringComparison.Ordinal))
                stats.Problem($"player {index} asked for player {neighbour.Index}'s archive and got \"{text}\"");
        }
    }

    /// <summary>Every acknowledged write is there; gifts add up between giver and receiver.</summary>
    public async Task CheckAsync(VirtualPlayer previous)
    {
        var archive = await Idempotent(HttpMethod.Get, $"keldor/archives/{Uid}?archive_type=1", null, "check archive");
        // Once an upload was acknowledged, a failed read counts as missing just like a wrong
        // value.
        if (_archive is not null && (!archive.Ok || archive.Body.GetProperty("archive_string").GetString() is var a && a != _archive && !_archivesInDoubt.Contains(a!)))
            stats.Problem($"check: player {index}'s acknowledged archive is missing ({archive.Status})");

        var props = await Idempotent(HttpMethod.Get, "props", null, "check props");
        // The round number identifies the upload, matching the text RunAsync passed to Remember.
        if (_props is not null && (!props.Ok || props.Body.GetProperty("props").GetProperty("round").GetInt32().ToString() is var r && r != _props && !_propsInDoubt.Contains(r)))
            stats.Problem($"check: player {index}'s acknowledged props are missing");

        var pending = await Idempotent(HttpMethod.Get, "keldor/designer/givings?give_type=1", null, "check gifts");
        if (!pending.Ok)
        {
            stats.Problem($"check: player {index}'s pending gifts could not be read");
            return;
        }

        // Gifts from anyone but the previous player are left out, as only that player's counts are
        // known here.
        var waiting = pending.Body.GetProperty("list").EnumerateArray().Where(g => g.GetProperty("from_uid").GetInt64() == previous.Uid).Sum(g => g.GetProperty("give_count").GetInt64());
        var total = waiting + _received;
        var least = previous._givenAcked;
        var most = previous._givenAcked + previous._givenInDoubt;
        // With 5 gifts acknowledged and 1 in doubt, a total of 5 or 6 passes and 7 is too many. A
        // total of 4 is too few, unless a receive answer was lost: those gifts may have left the
        // pending list without reaching _received.
        if (total > most || (!_receiveInDoubt && total < least))
            stats.Problem($"check: player {index} holds {total} gifts from player {previous.Index}, who was told {least} (and {previous._givenInDoubt} in doubt)");
    }

    private static void Remember(Reply reply, string value, ref string? acknowledged, HashSet<string> inDoubt)
    {
        if (reply.Ok)
        {
            acknowledged = value;
            // The acknowledged write came after the doubtful ones and replaces them, so reading
            // one of those from now on is a problem.
            inDoubt.Clear();
        }
        else if (reply.Kind == ReplyKind.Lost)
        {
            inDoubt.Add(value);
        }
    }

    /// <summary>A request that may be sent again (with a fresh signature) when its connection broke.</summary>
    private async Task<Reply> Idempotent(HttpMethod method, string path, object? content, string what, bool notFoundIsAnswer = false)
    {
        Reply reply = null!;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var target = targets.Pick();
            reply = await client.SendAsync(target, method, path, content);
            // An expected 404 is counted as Ok in the statistics only; the caller still gets the
            // Refused reply. Each attempt is counted, so one call can add up to three.
            stats.Add(notFoundIsAnswer && reply.Status == 404 ? reply with { Kind = ReplyKind.Ok } : reply, what);
            if (reply.Kind != ReplyKind.Lost) return reply;
            // Marking the target down steers the next Pick towards another instance.
            targets.MarkDown(target);
        }

        // Reached only when all three attempts were lost, so the caller sees Lost and treats the
        // write as in doubt.
        return reply;
    }

    /// <summary>A request that must not be repeated blindly: if its answer is lost, its outcome stays in doubt.</summary>
    private async Task<Reply> Once(HttpMethod method, string path, object? content, string what)
    {
        var target = targets.Pick();
        var reply = await client.SendAsync(target, method, path, content);
        stats.Add(reply, what);
        if (reply.Kind == ReplyKind.Lost) targets.MarkDown(target);
        return reply;
    }

    /// <summary>
    /// A list of pairs is what SignedClient sends as a form, and unlike a dictionary it allows
    /// repeated keys.
    /// </summary>
    private static List<KeyValuePair<string, string>> Form(params (string Key, string Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)).ToList();
}
