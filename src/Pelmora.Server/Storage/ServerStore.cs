using System.Data;
using System.Data.Common;
using Dapper;

namespace Pelmora.Server;

/// <summary>
/// Everything the service keeps, behind one seam with a SQLite and a PostgreSQL implementation. The SQL both
/// dialects share is written here; a store supplies its connections, its schema steps and the few statements
/// that differ. Every statement is parameterised, and nothing is held only in memory, so several service
/// instances on one PostgreSQL database answer alike.
/// </summary>
public abstract class ServerStore : IAsyncDisposable
{
    /// <summary>Uids start above 32 bits so every client path that carries one is exercised as a 64-bit number.</summary>
    public const long FirstUid = 5_000_000_001;

    public static readonly IReadOnlySet<string> Tables = new HashSet<string>
    {
        "users", "sessions", "nonces", "push_tokens", "archives", "props", "friend_requests", "friendships",
        "invitations", "invitation_rewards", "comments", "events", "givings", "card_givings", "scheduled_pushes",
    };

    private static readonly string[] ProfileColumns = { "username", "avatar_url", "gender", "birthday", "country", "province", "city" };

    /// <summary>"sqlite" or "postgres", as `Server:Database` names them.</summary>
    public abstract string Kind { get; }

    /// <summary>Where the data is, for the start-up line; never a password.</summary>
    public abstract string Describe();

    /// <summary>The store's schema steps, oldest first.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    protected abstract DbConnection CreateConnection();

    /// <summary>True when a statement was refused by a unique or primary-key constraint.</summary>
    public abstract bool IsUniqueViolation(Exception e);

    /// <summary>Marks the oldest pending gift of card @c from @f to @u received; the outer condition keeps two receives from both counting it.</summary>
    protected virtual string ReceiveCardSql => """
        UPDATE card_givings SET received = 1 WHERE received = 0 AND id = (
            SELECT id FROM card_givings WHERE to_uid = @u AND from_uid = @f AND card_id = @c AND received = 0 ORDER BY id LIMIT 1)
        """;

    /// <summary>The next account number, inside the transaction that creates the account.</summary>
    protected abstract Task<long> NextUidAsync(DbConnection c, DbTransaction tx);

    /// <summary>Runs several statements as one unit that commits or leaves nothing behind.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work);

    /// <summary>Takes the schema lock of the store inside a migration transaction, so two instances starting together upgrade once.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection c, DbTransaction tx);

    /// <summary>Held around a single-statement write; a store whose database admits one writer at a time queues them here.</summary>
    protected virtual ValueTask<IAsyncDisposable?> EnterWriteAsync() => ValueTask.FromResult<IAsyncDisposable?>(null);

    public async Task<DbConnection> OpenAsync()
    {
        var c = CreateConnection();
        await c.OpenAsync();
        return c;
    }

    /// <summary>Applies the schema steps not yet recorded; returns the version the store is at afterwards.</summary>
    public int Migrate()
    {
        using var c = CreateConnection();
        c.Open();
        using var tx = c.BeginTransaction();
        LockForMigrationAsync(c, tx).GetAwaiter().GetResult();
        c.Execute("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)", transaction: tx);
        var applied = c.Query<long>("SELECT version FROM schema_migrations", transaction: tx).ToHashSet();
        var version = applied.Count == 0 ? 0 : (int)applied.Max();
        foreach (var step in Migrations.OrderBy(m => m.Version))
        {
            if (applied.Contains(step.Version)) continue;
            c.Execute(step.Sql, transaction: tx);
            c.Execute("INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)",
                new { v = step.Version, n = step.Name, t = DateTimeOffset.UtcNow.ToUnixTimeSeconds() }, tx);
            version = step.Version;
        }

        tx.Commit();
        return version;
    }

    // ---- sessions and the replay check ----

    public async Task<SessionRow?> SessionAsync(string tokenHash, long oldestCreatedAt)
    {
        await using var c = await OpenAsync();
        return await c.QuerySingleOrDefaultAsync<SessionRow>(
            "SELECT mac_key AS MacKey, uid AS Uid FROM sessions WHERE token_hash = @h AND created_at >= @oldest", new { h = tokenHash, oldest = oldestCreatedAt });
    }

    /// <summary>Records a request's random string; false when it was recorded before (a replay).</summary>
    public virtual async Task<bool> RecordNonceAsync(string randomStr, long now)
    {
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("INSERT INTO nonces (random_str, seen_at) VALUES (@r, @t) ON CONFLICT (random_str) DO NOTHING", new { r = randomStr, t = now }) == 1;
    }

    /// <summary>Drops random strings that can no longer pass the timestamp check and sessions past their lifetime.</summary>
    public Task PurgeAsync(long nonceCut, long sessionCut) => WriteAsync(async (c, tx) =>
    {
        await c.ExecuteAsync("DELETE FROM nonces WHERE seen_at < @cut", new { cut = nonceCut }, tx);
        return await c.ExecuteAsync("DELETE FROM sessions WHERE created_at < @cut", new { cut = sessionCut }, tx);
    });

    // ---- accounts ----

    /// <summary>The device's account (made on its first login) with a fresh session.</summary>
    public Task<SessionGrant> DeviceLoginAsync(string deviceId, long now, int maxSessions) => WriteAsync(async (c, tx) =>
    {
        var uid = await c.QuerySingleOrDefaultAsync<long?>("SELECT uid FROM users WHERE device_id = @d", new { d = deviceId }, tx);
        var created = false;
        if (uid is null)
        {
            var id = await NextUidAsync(c, tx);
            // Another instance may make this device's account at the same moment: the unique device id decides.
            created = await c.ExecuteAsync("""
                INSERT INTO users (uid, public_id, device_id, username, created_at) VALUES (@u, @p, @d, @n, @t)
                ON CONFLICT (device_id) DO NOTHING
                """, new { u = id, p = "u" + Signing.NewSecret(6), d = deviceId, n = "Player" + (id % 10000).ToString("D4"), t = now }, tx) == 1;
            uid = created ? id : await c.QuerySingleAsync<long>("SELECT uid FROM users WHERE device_id = @d", new { d = deviceId }, tx);
        }

        var (token, macKey) = await NewSessionAsync(c, tx, uid.Value, now, maxSessions);
        return new SessionGrant(uid.Value, created, token, macKey);
    });

    public Task<SessionGrant> NewSessionAsync(long uid, long now, int maxSessions) => WriteAsync(async (c, tx) =>
    {
        var (token, macKey) = await NewSessionAsync(c, tx, uid, now, maxSessions);
        return new SessionGrant(uid, false, token, macKey);
    });

    /// <summary>A session may end only its own tokens.</summary>
    public async Task<int> EndSessionAsync(string tokenHash, long uid)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @h AND uid = @u", new { h = tokenHash, u = uid });
    }

    /// <summary>
    /// Attaches a provider account to an account that has none of that provider yet; 0 when the account already
    /// has one or another account holds this one (then <see cref="ProviderOwnerAsync"/> tells which).
    /// </summary>
    public async Task<int> AttachProviderAsync(ProviderKind provider, string providerId, long uid)
    {
        try
        {
            await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
            return await c.ExecuteAsync(provider == ProviderKind.Facebook
                ? "UPDATE users SET facebook_id = @p WHERE uid = @u AND facebook_id IS NULL"
                : "UPDATE users SET apple_id = @p WHERE uid = @u AND apple_id IS NULL", new { p = providerId, u = uid });
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            return 0;
        }
    }

    public async Task<long?> ProviderOwnerAsync(ProviderKind provider, string providerId)
    {
        await using var c = await OpenAsync();
        return await c.QuerySingleOrDefaultAsync<long?>(provider == ProviderKind.Facebook
            ? "SELECT uid FROM users WHERE facebook_id = @p"
            : "SELECT uid FROM users WHERE apple_id = @p", new { p = providerId });
    }

    public async Task<UserRow?> UserAsync(long uid)
    {
        await using var c = await OpenAsync();
        return await c.QuerySingleOrDefaultAsync<UserRow>("""
            SELECT uid AS Uid, public_id AS PublicId, device_id AS DeviceId, username AS Username, avatar_url AS AvatarUrl, gender AS Gender,
                   birthday AS Birthday, country AS Country, province AS Province, city AS City, facebook_id AS FacebookId, apple_id AS AppleId
            FROM users WHERE uid = @u
            """, new { u = uid });
    }

    public async Task<bool> UserExistsAsync(long uid)
    {
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<long?>("SELECT 1 FROM users WHERE uid = @u", new { u = uid }) is not null;
    }

    /// <summary>Applies every change or none; column names come from a fixed list, never from the request.</summary>
    public Task UpdateProfileAsync(long uid, IReadOnlyList<(string Column, object Value)> changes) => WriteAsync(async (c, tx) =>
    {
        foreach (var (column, value) in changes)
        {
            var name = ProfileColumns.FirstOrDefault(p => p == column) ?? throw new ArgumentException($"{column} is not a profile column", nameof(changes));
            await c.ExecuteAsync($"UPDATE users SET {name} = @v WHERE uid = @u", new { v = value, u = uid }, tx);
        }

        return 0;
    });

    public async Task SetPushTokenAsync(long uid, string regId, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await c.ExecuteAsync("INSERT INTO push_tokens (uid, reg_id, updated_at) VALUES (@u, @r, @t) ON CONFLICT (uid) DO UPDATE SET reg_id = @r, updated_at = @t",
            new { u = uid, r = regId, t = now });
    }

    public async Task<int> DeletePushTokenAsync(long uid)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("DELETE FROM push_tokens WHERE uid = @u", new { u = uid });
    }

    // ---- archives and props ----

    public async Task SaveArchiveAsync(long uid, int type, string archive, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await c.ExecuteAsync("""
            INSERT INTO archives (uid, archive_type, archive_string, updated_at) VALUES (@u, @ty, @a, @t)
            ON CONFLICT (uid, archive_type) DO UPDATE SET archive_string = @a, updated_at = @t
            """, new { u = uid, ty = type, a = archive, t = now });
    }

    public async Task<(string Archive, long UpdatedAt)?> ArchiveAsync(long uid, int type)
    {
        await using var c = await OpenAsync();
        var rows = (await c.QueryAsync<(string, long)>("SELECT archive_string, updated_at FROM archives WHERE uid = @u AND archive_type = @ty",
            new { u = uid, ty = type })).ToList();
        return rows.Count == 0 ? null : rows[0];
    }

    public async Task SavePropsAsync(long uid, string json, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await c.ExecuteAsync("INSERT INTO props (uid, props_json, updated_at) VALUES (@u, @j, @t) ON CONFLICT (uid) DO UPDATE SET props_json = @j, updated_at = @t",
            new { u = uid, j = json, t = now });
    }

    public async Task<string?> PropsAsync(long uid)
    {
        await using var c = await OpenAsync();
        return await c.QuerySingleOrDefaultAsync<string?>("SELECT props_json FROM props WHERE uid = @u", new { u = uid });
    }

    // ---- the designer game's exchanges ----

    public async Task<long?> RandomOtherUserAsync(long uid)
    {
        await using var c = await OpenAsync();
        return await c.QueryFirstOrDefaultAsync<long?>("SELECT uid FROM users WHERE uid <> @u ORDER BY random() LIMIT 1", new { u = uid });
    }

    /// <summary>News for <paramref name="owner"/>; an attack carries the area it hit so cleaning that area answers it.</summary>
    public async Task AddEventAsync(long owner, string type, long from, string detailJson, long? areaId, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await c.ExecuteAsync("INSERT INTO events (uid, type, from_uid, detail, area_id, created_at) VALUES (@u, @ty, @f, @d, @a, @t)",
            new { u = owner, ty = type, f = from, d = detailJson, a = areaId, t = now });
    }

    public async Task<int> ClearAreaAsync(long uid, long areaId)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("UPDATE events SET dealt = 1 WHERE uid = @u AND type = 'attack' AND area_id = @a AND dealt = 0", new { u = uid, a = areaId });
    }

    public async Task<IReadOnlyList<EventRow>> EventsAsync(long uid, int limit, int offset)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<EventRow>("""
            SELECT id AS Id, type AS Type, from_uid AS FromUid, detail AS Detail, created_at AS CreatedAt
            FROM events WHERE uid = @u AND dealt = 0 ORDER BY id LIMIT @n OFFSET @o
            """, new { u = uid, n = limit, o = offset })).ToList();
    }

    public Task<int> MarkEventsDealtAsync(long uid, IReadOnlyList<long> ids) => WriteAsync(async (c, tx) =>
    {
        var dealt = 0;
        foreach (var id in ids)
            dealt += await c.ExecuteAsync("UPDATE events SET dealt = 1 WHERE id = @i AND uid = @u AND dealt = 0", new { i = id, u = uid }, tx);
        return dealt;
    });

    public async Task SchedulePushAsync(long uid, string content, long pushAt, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        await c.ExecuteAsync("INSERT INTO scheduled_pushes (uid, content, push_at, created_at) VALUES (@u, @c, @a, @t)",
            new { u = uid, c = content, a = pushAt, t = now });
    }

    /// <summary>One inviter per invitee: the first invitation accepted is the one that counts.</summary>
    public async Task<bool> AddInvitationAsync(long invitee, long inviter, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("INSERT INTO invitations (invitee_uid, inviter_uid, created_at) VALUES (@me, @f, @t) ON CONFLICT (invitee_uid) DO NOTHING",
            new { me = invitee, f = inviter, t = now }) == 1;
    }

    public async Task<(long SuccessCount, long RewardedCount)> InvitationStatusAsync(long uid)
    {
        await using var c = await OpenAsync();
        var success = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM invitations WHERE inviter_uid = @u", new { u = uid });
        var rewarded = await c.ExecuteScalarAsync<long?>("SELECT rewarded_count FROM invitation_rewards WHERE uid = @u", new { u = uid }) ?? 0;
        return (success, rewarded);
    }

    /// <summary>Checks and adds in one conditional statement, so parallel claims cannot each pass the check first.</summary>
    public async Task<bool> ClaimInvitationRewardsAsync(long uid, int count)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("""
            INSERT INTO invitation_rewards (uid, rewarded_count)
            SELECT @u, @c WHERE @c <= (SELECT COUNT(*) FROM invitations WHERE inviter_uid = @u)
            ON CONFLICT (uid) DO UPDATE SET rewarded_count = invitation_rewards.rewarded_count + @c
            WHERE invitation_rewards.rewarded_count + @c <= (SELECT COUNT(*) FROM invitations WHERE inviter_uid = @u)
            """, new { u = uid, c = (long)count }) == 1;
    }

    public async Task<long> AddCommentAsync(long uid, string stage, long stageId, string content, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<long>("INSERT INTO comments (uid, stage, stage_id, content, created_at) VALUES (@u, @s, @i, @c, @t) RETURNING id",
            new { u = uid, s = stage, i = stageId, c = content, t = now });
    }

    public async Task<IReadOnlyList<CommentRow>> CommentsAsync(string stage, long stageId, int count)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<CommentRow>("""
            SELECT id AS Id, uid AS Uid, content AS Content, created_at AS CreatedAt FROM comments
            WHERE stage = @s AND stage_id = @i ORDER BY id DESC LIMIT @n
            """, new { s = stage, i = stageId, n = count })).ToList();
    }

    // ---- gifts and cards ----

    public Task<IReadOnlyList<long>> GiveAsync(long from, int type, IReadOnlyList<(long To, long Count)> gifts, long now) => WriteAsync(async (c, tx) =>
    {
        var ids = new List<long>();
        foreach (var (to, count) in gifts)
            ids.Add(await c.ExecuteScalarAsync<long>(
                "INSERT INTO givings (from_uid, to_uid, give_type, give_count, created_at) VALUES (@f, @to, @ty, @n, @t) RETURNING id",
                new { f = from, to, ty = type, n = count, t = now }, tx));
        return (IReadOnlyList<long>)ids;
    });

    public async Task<IReadOnlyList<GiftRow>> PendingGiftsAsync(long uid, int type)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<GiftRow>("""
            SELECT id AS Id, from_uid AS FromUid, give_count AS GiveCount, created_at AS CreatedAt FROM givings
            WHERE to_uid = @u AND give_type = @ty AND received = 0 ORDER BY id
            """, new { u = uid, ty = type })).ToList();
    }

    /// <summary>
    /// Marks the pending gifts from each sender received and sums them. Each gift is marked on its own
    /// condition, so two parallel receives never both count one; a sum that would pass 64 bits leaves the rest
    /// pending for the next receive instead of failing every one.
    /// </summary>
    public Task<long> ReceiveGiftsAsync(long uid, int type, IReadOnlyList<long> froms) => WriteAsync(async (c, tx) =>
    {
        long sum = 0;
        foreach (var from in froms.Distinct())
        {
            var pending = (await c.QueryAsync<(long Id, long Count)>(
                "SELECT id, give_count FROM givings WHERE to_uid = @u AND from_uid = @f AND give_type = @ty AND received = 0 ORDER BY id",
                new { u = uid, f = from, ty = type }, tx)).ToList();
            foreach (var (id, n) in pending)
            {
                if (n > long.MaxValue - sum) return sum;
                if (await c.ExecuteAsync("UPDATE givings SET received = 1 WHERE id = @i AND received = 0", new { i = id }, tx) == 1) sum += n;
            }
        }

        return sum;
    });

    public Task GiveCardsAsync(long from, long to, IReadOnlyList<long> cards, IReadOnlyList<string> names, long now) => WriteAsync(async (c, tx) =>
    {
        for (var i = 0; i < cards.Count; i++)
            await c.ExecuteAsync("INSERT INTO card_givings (from_uid, to_uid, card_id, card_name, created_at) VALUES (@f, @to, @c, @n, @t)",
                new { f = from, to, c = cards[i], n = names[i], t = now }, tx);
        return 0;
    });

    public async Task<IReadOnlyList<CardGiftRow>> PendingCardsAsync(long uid)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<CardGiftRow>("""
            SELECT id AS Id, from_uid AS FromUid, card_id AS CardId, card_name AS CardName, created_at AS CreatedAt FROM card_givings
            WHERE to_uid = @u AND received = 0 ORDER BY id
            """, new { u = uid })).ToList();
    }

    /// <summary>One card per entry: the oldest pending gift of that card from that sender, marked only if still pending.</summary>
    public Task<int> ReceiveCardsAsync(long uid, long from, IReadOnlyList<long> cards) => WriteAsync(async (c, tx) =>
    {
        var received = 0;
        foreach (var card in cards)
            received += await c.ExecuteAsync(ReceiveCardSql, new { u = uid, f = from, c = card }, tx);
        return received;
    });

    // ---- friends ----

    public async Task<long> AddFriendRequestAsync(long from, long to, string channel, long now)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<long>("INSERT INTO friend_requests (from_uid, to_uid, channel, created_at) VALUES (@me, @f, @c, @t) RETURNING id",
            new { me = from, f = to, c = channel, t = now });
    }

    /// <summary>Befriends both sides and removes the request; null when there is no such request for <paramref name="me"/>.</summary>
    public Task<long?> AcceptFriendRequestAsync(long id, long me, long now) => WriteAsync(async (c, tx) =>
    {
        var from = await c.QuerySingleOrDefaultAsync<long?>("DELETE FROM friend_requests WHERE id = @i AND to_uid = @me RETURNING from_uid", new { i = id, me }, tx);
        if (from is null) return null;
        await c.ExecuteAsync("""
            INSERT INTO friendships (uid, friend_uid, created_at) VALUES (@a, @b, @t) ON CONFLICT DO NOTHING;
            INSERT INTO friendships (uid, friend_uid, created_at) VALUES (@b, @a, @t) ON CONFLICT DO NOTHING;
            """, new { a = me, b = from.Value, t = now }, tx);
        return from;
    });

    public async Task<int> DeleteFriendRequestAsync(long id, long to)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("DELETE FROM friend_requests WHERE id = @i AND to_uid = @me", new { i = id, me = to });
    }

    public async Task<IReadOnlyList<FriendRequestRow>> FriendRequestsAsync(long to, int limit, int offset)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<FriendRequestRow>("""
            SELECT id AS Id, from_uid AS FromUid, channel AS Channel, created_at AS CreatedAt FROM friend_requests
            WHERE to_uid = @me ORDER BY id LIMIT @n OFFSET @o
            """, new { me = to, n = limit, o = offset })).ToList();
    }

    public async Task<int> DeleteFriendshipAsync(long a, long b)
    {
        await using var gate = await EnterWriteAsync();
        await using var c = await OpenAsync();
        return await c.ExecuteAsync("DELETE FROM friendships WHERE (uid = @a AND friend_uid = @b) OR (uid = @b AND friend_uid = @a)", new { a, b });
    }

    public async Task<IReadOnlyList<long>> FriendUidsAsync(long uid, int limit, int offset)
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<long>("SELECT friend_uid FROM friendships WHERE uid = @me ORDER BY friend_uid LIMIT @n OFFSET @o",
            new { me = uid, n = limit, o = offset })).ToList();
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    // ---- diagnostics (tests and tools look inside) ----

    /// <summary>Counts the rows of one of the service's own tables.</summary>
    public long Count(string table)
    {
        if (!Tables.Contains(table)) throw new ArgumentException($"unknown table {table}", nameof(table));
        return Scalar<long>($"SELECT COUNT(*) FROM {table}");
    }

    public T Scalar<T>(string sql, object? args = null)
    {
        using var c = CreateConnection();
        c.Open();
        return c.ExecuteScalar<T>(sql, args)!;
    }

    public object? Scalar(string sql, object? args = null)
    {
        using var c = CreateConnection();
        c.Open();
        var v = c.ExecuteScalar(sql, args);
        return v is DBNull ? null : v;
    }

    public int Execute(string sql, object? args = null)
    {
        using var c = CreateConnection();
        c.Open();
        return c.Execute(sql, args);
    }

    public IReadOnlyList<IDictionary<string, object?>> Query(string sql, object? args = null)
    {
        using var c = CreateConnection();
        c.Open();
        return c.Query(sql, args).Select(r => (IDictionary<string, object?>)r).ToList();
    }

    private static async Task<(string Token, string MacKey)> NewSessionAsync(DbConnection c, DbTransaction tx, long uid, long now, int maxSessions)
    {
        var token = Signing.NewSecret(32);
        var macKey = Signing.NewSecret(16);
        var hash = Signing.TokenHash(token);
        await c.ExecuteAsync("INSERT INTO sessions (token_hash, mac_key, uid, created_at) VALUES (@h, @k, @u, @t)", new { h = hash, k = macKey, u = uid, t = now }, tx);
        // The account's oldest sessions beyond the allowed number end with this login, so logins cannot pile up.
        await c.ExecuteAsync("""
            DELETE FROM sessions WHERE uid = @u AND token_hash <> @h AND token_hash NOT IN (
                SELECT token_hash FROM sessions WHERE uid = @u AND token_hash <> @h ORDER BY created_at DESC, token_hash LIMIT @keep)
            """, new { u = uid, h = hash, keep = Math.Max(0, maxSessions - 1) }, tx);
        return (token, macKey);
    }
}
