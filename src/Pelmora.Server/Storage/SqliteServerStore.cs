/*
 * Keeps the server's data in one SQLite file, giving the base store its connections, its schema
 * steps and its way of writing. Writers take the single-slot gate first, either through
 * WriteAsync, which wraps the work in a transaction, or through EnterWriteAsync, which hands the
 * gate to the caller. Random strings take a longer path: RecordNonceAsync queues one with a
 * completion source and waits, while the background loop started by the constructor gathers what
 * is queued, inserts it through WriteAsync and completes each source after the commit. The nonces
 * table must therefore exist before the first string is queued.
 */
using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Pelmora.Server;

/// <summary>
/// The embedded store: one SQLite file, no set-up. SQLite lets one writer in at a time and makes the others
/// sleep and retry, so this process queues its own writes behind one gate instead, and records the random
/// strings of many requests in one transaction: the replay check stays exact (a request is answered only
/// after its string is stored) without every read waiting for a write of its own.
/// </summary>
public sealed class SqliteServerStore : ServerStore
{
    public const string FileName = "pelmora-server.db";

    private readonly string _connectionString;
    /// <summary>
    /// One slot, and not re-entrant: code that already holds it and asks again waits forever.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    /// <summary>
    /// SingleReader is a promise to the channel that reads never overlap; RecordNoncesAsync keeps
    /// it by being started once, so a second reading loop would break it.
    /// </summary>
    private readonly Channel<(string RandomStr, long Now, TaskCompletionSource<bool> Done)> _nonces =
        Channel.CreateUnbounded<(string, long, TaskCompletionSource<bool>)>(new UnboundedChannelOptions { SingleReader = true });

    /// <param name="connectionString">A SQLite connection string, or null for <see cref="FileName"/> in <paramref name="dataDir"/>.</param>
    public SqliteServerStore(string dataDir, string? connectionString = null)
    {
        // dataDir counts only when no connection string is given; it is then created and made
        // absolute.
        var builder = connectionString is null
            ? new SqliteConnectionStringBuilder { DataSource = Path.Combine(Directory.CreateDirectory(dataDir).FullName, FileName) }
            : new SqliteConnectionStringBuilder(connectionString);
        // Mode and timeout are set after parsing, so they replace whatever a supplied connection
        // string says. The timeout is in seconds.
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.DefaultTimeout = 10;
        DatabasePath = builder.DataSource;
        // SQLite creates a missing file but not a missing folder, so the folder is made before the
        // first open. GetFullPath lets a bare name such as "game.db" resolve to the current
        // directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(DatabasePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = builder.ToString();
        using (var c = new SqliteConnection(_connectionString))
        {
            c.Open();
            // WAL lets readers go on while one connection writes. The mode is stored in the
            // database file, so setting it once here also serves later connections.
            c.Execute("PRAGMA journal_mode=WAL;");
        }

        // Left unawaited because the loop runs until the channel is completed; its failures reach
        // callers through their completion sources.
        _ = Task.Run(RecordNoncesAsync);
    }

    public string DatabasePath { get; }

    public override string Kind => "sqlite";

    public override string Describe() => $"sqlite {DatabasePath}";

    /// <summary>
    /// Step 2 needs the tables of step 1 and cannot be run twice, as ADD COLUMN and the plain
    /// CREATE INDEX statements fail once their column or index exists. Its unique index also fails
    /// if two users share a device_id. The UPDATE copies the area out of the JSON detail, so an
    /// older attack holding {"attacked_area_id": 3} gets area_id 3; other event types keep NULL.
    /// </summary>
    protected override IReadOnlyList<Migration> Migrations { get; } = new[]
    {
        new Migration(1, "initial schema", """
            CREATE TABLE IF NOT EXISTS users (
                uid INTEGER PRIMARY KEY, public_id TEXT NOT NULL, device_id TEXT NOT NULL,
                username TEXT NOT NULL DEFAULT '', avatar_url TEXT NOT NULL DEFAULT '', gender INTEGER NOT NULL DEFAULT 0,
                birthday TEXT NOT NULL DEFAULT '', country TEXT NOT NULL DEFAULT '', province TEXT NOT NULL DEFAULT '',
                city TEXT NOT NULL DEFAULT '', facebook_id TEXT UNIQUE, apple_id TEXT UNIQUE, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash TEXT PRIMARY KEY, mac_key TEXT NOT NULL, uid INTEGER NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS nonces (random_str TEXT PRIMARY KEY, seen_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS push_tokens (uid INTEGER PRIMARY KEY, reg_id TEXT NOT NULL, updated_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS archives (
                uid INTEGER NOT NULL, archive_type INTEGER NOT NULL, archive_string TEXT NOT NULL, updated_at INTEGER NOT NULL,
                PRIMARY KEY (uid, archive_type));
            CREATE TABLE IF NOT EXISTS props (uid INTEGER PRIMARY KEY, props_json TEXT NOT NULL, updated_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS friend_requests (
                id INTEGER PRIMARY KEY AUTOINCREMENT, from_uid INTEGER NOT NULL, to_uid INTEGER NOT NULL,
                channel TEXT NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS friendships (
                uid INTEGER NOT NULL, friend_uid INTEGER NOT NULL, created_at INTEGER NOT NULL, PRIMARY KEY (uid, friend_uid));
            CREATE TABLE IF NOT EXISTS invitations (invitee_uid INTEGER PRIMARY KEY, inviter_uid INTEGER NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS invitation_rewards (uid INTEGER PRIMARY KEY, rewarded_count INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS comments (
                id INTEGER PRIMARY KEY AUTOINCREMENT, uid INTEGER NOT NULL, stage TEXT NOT NULL, stage_id INTEGER NOT NULL,
                content TEXT NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS events (
                id INTEGER PRIMARY KEY AUTOINCREMENT, uid INTEGER NOT NULL, type TEXT NOT NULL, from_uid INTEGER NOT NULL,
                detail TEXT NOT NULL, dealt INTEGER NOT NULL DEFAULT 0, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS givings (
                id INTEGER PRIMARY KEY AUTOINCREMENT, from_uid INTEGER NOT NULL, to_uid INTEGER NOT NULL, give_type INTEGER NOT NULL,
                give_count INTEGER NOT NULL, received INTEGER NOT NULL DEFAULT 0, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS card_givings (
                id INTEGER PRIMARY KEY AUTOINCREMENT, from_uid INTEGER NOT NULL, to_uid INTEGER NOT NULL, card_id INTEGER NOT NULL,
                card_name TEXT NOT NULL, received INTEGER NOT NULL DEFAULT 0, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scheduled_pushes (
                id INTEGER PRIMARY KEY AUTOINCREMENT, uid INTEGER NOT NULL, content TEXT NOT NULL, push_at INTEGER NOT NULL,
                created_at INTEGER NOT NULL);
            """),
        new Migration(2, "one account per device, attack areas as a column, lookup indexes", """
            DROP INDEX IF EXISTS users_device;
            CREATE UNIQUE INDEX users_device ON users(device_id);
            ALTER TABLE events ADD COLUMN area_id INTEGER;
            UPDATE events SET area_id = json_extract(detail, '$.attacked_area_id') WHERE type = 'attack';
            CREATE INDEX events_owner ON events(uid, dealt, id);
            CREATE INDEX sessions_owner ON sessions(uid, created_at);
            CREATE INDEX nonces_seen ON nonces(seen_at);
            CREATE INDEX givings_receiver ON givings(to_uid, give_type, received);
            CREATE INDEX card_givings_receiver ON card_givings(to_uid, received);
            CREATE INDEX invitations_inviter ON invitations(inviter_uid);
            CREATE INDEX friend_requests_receiver ON friend_requests(to_uid);
            CREATE INDEX comments_stage ON comments(stage, stage_id, id);
            """),
    };

    public override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    public override async Task<bool> RecordNonceAsync(string randomStr, long now)
    {
        // Without this option the waiting request could resume inside the loop's TrySetResult call
        // and hold up the answers to the rest of the batch.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        await _nonces.Writer.WriteAsync((randomStr, now, done));
        // True means the string was new and is now committed, false that it was already stored; a
        // failed batch throws here.
        return await done.Task;
    }

    public override ValueTask DisposeAsync()
    {
        // Completing the writer refuses new strings, but the loop still drains those already
        // queued before WaitToReadAsync returns false and ends it.
        _nonces.Writer.TryComplete();
        return ValueTask.CompletedTask;
    }

    protected override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    // Under the gate and in one immediate transaction, so the largest uid read is still the largest when written.
    protected override Task<long> NextUidAsync(DbConnection c, DbTransaction tx) =>
        c.ExecuteScalarAsync<long>("SELECT COALESCE(MAX(uid), @first - 1) + 1 FROM users", new { first = FirstUid }, tx);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        // Waiting comes before the try, so the finally releases only a gate that was really taken.
        await _writeGate.WaitAsync();
        try
        {
            await using var c = await OpenAsync();
            await using var tx = await c.BeginTransactionAsync();
            // If the work throws, the commit is skipped and disposing the transaction rolls it
            // back. The work must not call WriteAsync or EnterWriteAsync itself, since the gate is
            // already held.
            var result = await work(c, tx);
            await tx.CommitAsync();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// The caller owns the gate until it disposes the returned object; until then other writes,
    /// batches of random strings included, wait.
    /// </summary>
    protected override async ValueTask<IAsyncDisposable?> EnterWriteAsync()
    {
        await _writeGate.WaitAsync();
        return new Release(_writeGate);
    }

    protected override Task LockForMigrationAsync(DbConnection c, DbTransaction tx) => Task.CompletedTask;

    /// <summary>Stores the random strings waiting at the moment in one transaction and answers each request.</summary>
    private async Task RecordNoncesAsync()
    {
        // One list serves all rounds, which works because each batch is written and answered
        // before the next Clear.
        var batch = new List<(string RandomStr, long Now, TaskCompletionSource<bool> Done)>();
        while (await _nonces.Reader.WaitToReadAsync())
        {
            // Takes what is waiting without pausing for more, up to 512: with 600 queued, the
            // first round takes 512 and the next the other 88. Strings arriving during a commit
            // form the following batch.
            batch.Clear();
            while (batch.Count < 512 && _nonces.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                var fresh = await WriteAsync(async (c, tx) =>
                {
                    var results = new bool[batch.Count];
                    // An insert changes one row for a new string and none for a known one. Earlier
                    // inserts of the same transaction count too, so "a" queued twice in one batch
                    // gives true, then false.
                    for (var i = 0; i < batch.Count; i++)
                        results[i] = await c.ExecuteAsync("INSERT INTO nonces (random_str, seen_at) VALUES (@r, @t) ON CONFLICT (random_str) DO NOTHING",
                            new { r = batch[i].RandomStr, t = batch[i].Now }, tx) == 1;
                    return results;
                });
                // Answers go out only after WriteAsync has committed, so no request hears true for
                // a string that could still be rolled back.
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(fresh[i]);
            }
            catch (Exception e)
            {
                // The batch shares one transaction, so a failure stores none of it and each waiter
                // gets the exception. Catching it here keeps the loop alive for later batches.
                foreach (var item in batch) item.Done.TrySetException(e);
            }
        }
    }

    /// <summary>
    /// Dispose once only: a second release while the gate is free exceeds its maximum of one and
    /// throws.
    /// </summary>
    private sealed class Release(SemaphoreSlim gate) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            gate.Release();
            return ValueTask.CompletedTask;
        }
    }
}
