/*
 * Runs two service instances against one database and checks what they must share: sessions, the
 * record of used requests, accounts, gift and card payouts, and the schema version. The server
 * tests start instance a, then b beside it with the same arguments, and send signed requests to
 * either one through its own HTTP client. Answers are collected first and asserted afterwards, so
 * parallel calls are judged by their combined result. The last test works on bare PostgreSQL
 * stores without a server, because it needs several migrations to begin on an empty schema.
 */
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests.Storage;

/// <summary>Two instances of the service on one database, a player's requests spread over both.</summary>
public class MultiInstanceTests
{
    [Theory]
    [OnStores]
    public async Task A_session_made_on_one_instance_signs_on_the_other_and_a_replay_to_it_is_refused(StoreKind store)
    {
        await using var a = await TestServer.StartAsync(store);
        await using var b = await a.StartBesideAsync();
        var me = await LoginAsync(a.Http, "device-1");
        // Timestamp and RandomStr are fixed when the record is built, so keeping it in a variable
        // lets the same signed values be sent twice.
        var upload = Session(me.Token, me.MacKey, HttpMethod.Post, "keldor/archives").With(F("archive_type", "1"), F("archive_string", "first"));

        var (onA, _) = await upload.SendAsync(a.Http);
        // The copy keeps the timestamp and random string, and the MAC is computed without the
        // form, so the signature still matches. The 401 therefore has to come from b knowing a
        // request that only a has served.
        var (replayOnB, refusal) = await (upload with { Form = new[] { F("archive_type", "1"), F("archive_string", "second") } }).SendAsync(b.Http);
        // A new Session draws a new random string, so this read does not count as a replay. It
        // shows that "second" was not stored.
        var (_, readOnB) = await Session(me.Token, me.MacKey, HttpMethod.Get, $"keldor/archives/{me.Uid}?archive_type=1").SendAsync(b.Http);

        Assert.Equal((200, 401), (onA, replayOnB));
        Assert.Equal(ErrorCodes.ReplayedRequest, refusal.GetProperty("errcode").GetInt32());
        Assert.Equal("first", readOnB.GetProperty("archive_string").GetString());
    }

    [Theory]
    [OnStores]
    public async Task Parallel_requests_of_one_player_on_both_instances_make_one_account_and_pay_gifts_and_cards_once(StoreKind store)
    {
        await using var a = await TestServer.StartAsync(store);
        await using var b = await a.StartBesideAsync();
        // Even numbers go to a and odd ones to b, so neighbouring requests meet on different
        // instances.
        HttpClient Either(int i) => i % 2 == 0 ? a.Http : b.Http;

        // The same new device logging in on both at once: one account, every login answered.
        var logins = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Task.Run(() => new Signed { DeviceId = "new-device" }.SendAsync(Either(i)))));
        var giver = await LoginAsync(a.Http, "giver");
        var me = await LoginAsync(b.Http, "new-device");
        // Five gifts of 10 are sent one after another, leaving 50 waiting before the parallel
        // receives begin.
        for (var i = 0; i < 5; i++)
            await Session(giver.Token, giver.MacKey, HttpMethod.Post, "keldor/designer/givings/give")
                .With(F("give_type", "1"), F("to_uids[]", me.Uid.ToString()), F("give_counts[]", "10")).SendAsync(Either(i));
        var receives = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() =>
            Session(me.Token, me.MacKey, HttpMethod.Post, "keldor/designer/givings/receive")
                .With(F("give_type", "1"), F("from_uids[]", giver.Uid.ToString())).SendAsync(Either(i)))));

        // The repeated fields form parallel lists: three copies of card 11, each with its own name
        // entry.
        await Session(giver.Token, giver.MacKey, HttpMethod.Post, "keldor/designer/cards/givings/give")
            .With(F("to_uid", me.Uid.ToString()), F("give_cards[]", "11"), F("give_cards[]", "11"), F("give_cards[]", "11"),
                F("give_card_names[]", "rose"), F("give_card_names[]", "rose"), F("give_card_names[]", "rose")).SendAsync(b.Http);
        var cards = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() =>
            Session(me.Token, me.MacKey, HttpMethod.Post, "keldor/designer/cards/givings/receive")
                .With(F("from_uid", giver.Uid.ToString()), F("give_cards[]", "11")).SendAsync(Either(i)))));

        Assert.All(logins, l => Assert.Equal(200, l.Status));
        Assert.Single(logins.Select(l => l.Body.GetProperty("uid").GetInt64()).Distinct());
        Assert.Equal(1L, Convert.ToInt64(a.Store.Scalar("SELECT COUNT(*) FROM users WHERE device_id = 'new-device'")));
        Assert.All(receives, r => Assert.Equal(200, r.Status));
        // Which request collects the gifts is left open; the twelve answers together must come to
        // 5 × 10 = 50. A double payout would raise the sum, a lost one would lower it.
        Assert.Equal(50, receives.Sum(r => r.Body.GetProperty("received").GetInt64()));
        Assert.All(cards, c => Assert.Equal(200, c.Status));
        Assert.Equal(3, cards.Sum(c => c.Body.GetProperty("received").GetInt32()));
    }

    [Theory]
    [OnStores]
    public async Task Migrations_are_recorded_once_however_many_instances_start(StoreKind store)
    {
        await using var a = await TestServer.StartAsync(store);
        await using var b = await a.StartBesideAsync();
        var versions = a.Store.Query("SELECT version FROM schema_migrations ORDER BY version").Select(r => Convert.ToInt64(r["version"])).ToList();

        Assert.Equal(versions.Count, versions.Distinct().Count());
        // Versions must run from 1 without gaps: three rows must read 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, versions.Count).Select(v => (long)v), versions);
        Assert.Equal(versions.Max(), b.Store.Migrate());
    }

    [PostgresFact]
    public async Task Instances_starting_together_on_a_fresh_postgres_schema_upgrade_it_once()
    {
        var (connection, schema) = await TestDatabases.NewSchemaAsync();
        try
        {
            var stores = Enumerable.Range(0, 4).Select(_ => new PostgresServerStore(connection)).ToList();
            // Migrate is synchronous, so each call gets its own pool task; called directly, they
            // would run one after another.
            var versions = await Task.WhenAll(stores.Select(s => Task.Run(s.Migrate)));
            var rows = stores[0].Scalar<long>("SELECT COUNT(*) FROM schema_migrations");
            foreach (var s in stores) await s.DisposeAsync();

            Assert.Single(versions.Distinct());
            // With steps numbered from 1 and recorded once each, the version returned equals the
            // number of rows.
            Assert.Equal(versions[0], rows);
        }
        finally
        {
            await TestDatabases.DropSchemaAsync(schema);
        }
    }
}
