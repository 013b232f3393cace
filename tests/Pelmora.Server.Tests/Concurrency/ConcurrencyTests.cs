/*
 * Checks that rewards and provider accounts stay consistent when many requests arrive together.
 * Players log in one after another, and then Task.WhenAll fires the competing requests at one
 * server. The checks count outcomes without caring which request won, and then confirm the stored
 * result through a further request or a direct query. The last test walks the same binding rules
 * step by step, without a race.
 */
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests.Concurrency;

/// <summary>Several requests of one or many players at the same moment, as a flaky network's retries make them.</summary>
public class ConcurrencyTests
{
    [Theory]
    [OnStores]
    public async Task Parallel_invitation_claims_never_pay_more_than_the_invitations_that_succeeded(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        // A race may not show on a single run, so it is tried eight times. The trial number in
        // each device name gives every round fresh players with no earlier rewards.
        for (var trial = 0; trial < 8; trial++)
        {
            var inviter = await LoginAsync(server.Http, $"inviter-{trial}");
            for (var i = 0; i < 3; i++)
            {
                var invitee = await LoginAsync(server.Http, $"invitee-{trial}-{i}");
                await Session(invitee.Token, invitee.MacKey, HttpMethod.Post, "keldor/designer/invitations")
                    .With(F("from_uid", inviter.Uid.ToString())).SendAsync(server.Http);
            }

            // Task.Run puts each claim on the thread pool, so building and signing the requests
            // overlaps as well as the sending.
            var claims = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => Task.Run(() =>
                Session(inviter.Token, inviter.MacKey, HttpMethod.Post, "keldor/designer/invitations/receive")
                    .With(F("reward_success_count", "1")).SendAsync(server.Http))));
            var (_, status) = await Session(inviter.Token, inviter.MacKey, HttpMethod.Get, "keldor/designer/invitations").SendAsync(server.Http);

            // Three invitations at one reward per claim allow exactly 3 of the 30 claims to
            // succeed. The other 27 must be refused as a bad parameter and not fail with a server
            // error.
            Assert.Equal(3, claims.Count(c => c.Status == 200));
            Assert.All(claims.Where(c => c.Status != 200), c => Assert.Equal((400, ErrorCodes.BadParameter), (c.Status, c.Body.GetProperty("errcode").GetInt32())));
            // The stored counter must agree with the number of successful answers, or a claim was
            // answered without being recorded.
            Assert.Equal(3, status.GetProperty("rewarded_count").GetInt64());
        }
    }

    [Theory]
    [OnStores("bind_facebook", "fb_token", "facebook_id")]
    [OnStores("bind_apple", "apple_token", "apple_id")]
    public async Task Parallel_binds_of_one_new_provider_account_attach_it_once_and_hand_it_to_the_rest(StoreKind store, string endpoint, string key, string column)
    {
        await using var server = await TestServer.StartAsync(store);
        var players = new List<(long Uid, string Token, string MacKey)>();
        // Logins run in sequence, so the only contest is over the shared provider token.
        for (var i = 0; i < 20; i++) players.Add(await LoginAsync(server.Http, $"binder-{i}"));

        var answers = await Task.WhenAll(players.Select(p => Task.Run(() =>
            Session(p.Token, p.MacKey, HttpMethod.Post, $"users/{p.Uid}/{endpoint}").With(F(key, "shared-provider-token")).SendAsync(server.Http))));

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        // Single also returns its match, so this both proves that one request attached the account
        // and gives the answer that names its owner.
        var attached = Assert.Single(answers, a => a.Body.GetProperty("is_new").GetBoolean());
        var owner = attached.Body.GetProperty("uid").GetInt64();
        // The remaining 19 players are not refused; they are given the owner's uid with is_new
        // false.
        Assert.All(answers.Where(a => !a.Body.GetProperty("is_new").GetBoolean()), a => Assert.Equal(owner, a.Body.GetProperty("uid").GetInt64()));
        // The column name comes from the attribute row, so the same check serves both providers.
        // It catches a second user row that the answers alone would not reveal.
        Assert.Equal(1L, server.Store.Scalar($"SELECT COUNT(*) FROM users WHERE {column} IS NOT NULL"));
    }

    [Theory]
    [OnStores("bind_facebook", "fb_token")]
    [OnStores("bind_apple", "apple_token")]
    public async Task A_second_provider_account_is_refused_and_the_first_stays_attached(StoreKind store, string endpoint, string key)
    {
        await using var server = await TestServer.StartAsync(store);
        var a = await LoginAsync(server.Http, "device-a");
        var b = await LoginAsync(server.Http, "device-b");

        var (first, _) = await Session(a.Token, a.MacKey, HttpMethod.Post, $"users/{a.Uid}/{endpoint}").With(F(key, "first")).SendAsync(server.Http);
        // Player a already has a provider account, so a different one is a conflict and must not
        // replace the first.
        var (second, refusal) = await Session(a.Token, a.MacKey, HttpMethod.Post, $"users/{a.Uid}/{endpoint}").With(F(key, "second")).SendAsync(server.Http);
        // Player b presents a's account and is answered with a's uid, so the account leads to its
        // owner instead of moving to b.
        var (takeOver, taken) = await Session(b.Token, b.MacKey, HttpMethod.Post, $"users/{b.Uid}/{endpoint}").With(F(key, "first")).SendAsync(server.Http);
        // Repeating the first bind succeeds with is_new false, so a retry is harmless. It also
        // shows that neither the refusal nor b's request detached the account.
        var (again, same) = await Session(a.Token, a.MacKey, HttpMethod.Post, $"users/{a.Uid}/{endpoint}").With(F(key, "first")).SendAsync(server.Http);

        Assert.Equal((200, 409, 200, 200), (first, second, takeOver, again));
        Assert.Equal(ErrorCodes.Conflict, refusal.GetProperty("errcode").GetInt32());
        Assert.Equal((a.Uid, false), (taken.GetProperty("uid").GetInt64(), taken.GetProperty("is_new").GetBoolean()));
        Assert.Equal((a.Uid, false), (same.GetProperty("uid").GetInt64(), same.GetProperty("is_new").GetBoolean()));
    }
}
