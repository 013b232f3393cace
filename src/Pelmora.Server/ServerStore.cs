/*
 * Keeps the service's data in one SQLite file and offers small helpers for running SQL on it. The
 * constructor creates the folder, fixes the connection string and creates the schema, so the
 * tables exist before a caller gets the object. Execute, Scalar and Query each open a connection,
 * build their command through Command and dispose both before returning. Work that must succeed or
 * fail together goes through InTransaction, which hands its connection and transaction to the
 * callback.
 */
using Microsoft.Data.Sqlite;

namespace Pelmora.Server;

/// <summary>
/// The service's SQLite database. Every statement is parameterised; each call opens a pooled connection, so
/// handlers on different threads never share one.
/// </summary>
public sealed class ServerStore
{
    public const string FileName = "pelmora-server.db";

    // Start uids above 32 bits so every client path that carries one is exercised as a 64-bit number.
    private const long FirstUid = 5_000_000_001;

    private readonly string _connectionString;

    public ServerStore(string dataDir)
    {
        // SQLite creates a missing database file but not a missing folder, so the folder has to
        // come first. An existing folder is left as it is.
        Directory.CreateDirectory(dataDir);
        DatabasePath = Path.Combine(dataDir, FileName);
        // The builder quotes the path where needed, so a folder name with a semicolon cannot split
        // the connection string. DefaultTimeout is in seconds: a command that finds the database
        // locked retries for up to 10 before it fails.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 10,
        }.ToString();
        // Has to come last, because it opens a connection with the string built above.
        CreateSchema();
    }

    public string DatabasePath { get; }

    /// <summary>
    /// The caller owns the returned connection and must dispose it, which hands it back to the
    /// pool.
    /// </summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row. No row and a stored NULL both come back as null,
    /// so a caller cannot tell them apart.
    /// </summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Reads the whole result into memory, so the rows stay usable after the connection closes.
    /// Keys are the column names as the SQL gives them, case-sensitive; if two columns share a
    /// name, the later one wins.
    /// </summary>
    public List<Dictionary<string, object?>> Query(string sql, params (string Name, object? Value)[] args)
    {
        using var c = Open();
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var rows = new List<Dictionary<string, object?>>();
        while (r.Read())
        {
            var row = new Dictionary<string, object?>(StringComparer.Ordinal);
            for (var i = 0; i < r.FieldCount; i++) row[r.GetName(i)] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }

        return rows;
    }

    /// <summary>
    /// Null when nothing matches. Query still reads every matching row, so put a LIMIT in SQL that
    /// could match many.
    /// </summary>
    public Dictionary<string, object?>? QueryOne(string sql, params (string Name, object? Value)[] args) =>
        Query(sql, args).FirstOrDefault();

    /// <summary>Runs several statements as one unit.</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        // The callback must use the connection and transaction it is given, since Execute or Query
        // would open another connection outside this unit. If it throws, Commit is skipped and
        // disposing the transaction rolls everything back.
        using var c = Open();
        using var tx = c.BeginTransaction();
        var result = work(c, tx);
        tx.Commit();
        return result;
    }

    /// <summary>
    /// Leaves Transaction unset, so code inside InTransaction must set it on the command, as
    /// NextUid does. The caller disposes the result.
    /// </summary>
    public static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A parameter whose value is a plain null is rejected when the command runs, so null is
        // sent as DBNull.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>Counts the rows of one of the service's own tables (tests and diagnostics).</summary>
    public long Count(string table)
    {
        // A table name cannot be a parameter and goes into the SQL text, so only names listed in
        // Tables get through.
        if (!Tables.Contains(table)) throw new ArgumentException($"unknown table {table}", nameof(table));
        return (long)Scalar($"SELECT COUNT(*) FROM {table}")!;
    }

    /// <summary>True when a statement was refused by a unique or primary-key constraint.</summary>
    public static bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    /// <summary>
    /// One more than the highest uid. With no users, MAX is NULL and COALESCE gives 5000000000, so
    /// the first uid is 5000000001; after 5000000007 comes 5000000008. Insert the user in the same
    /// transaction, or two callers could get the same number.
    /// </summary>
    public static long NextUid(SqliteConnection c, SqliteTransaction tx)
    {
        using var cmd = Command(c, "SELECT COALESCE(MAX(uid), $first - 1) + 1 FROM users", ("$first", FirstUid));
        cmd.Transaction = tx;
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Must match the tables made in CreateSchema; Count refuses a table missing here.
    /// </summary>
    public static readonly IReadOnlySet<string> Tables = new HashSet<string>
    {
        "users", "sessions", "nonces", "push_tokens", "archives", "props", "friend_requests", "friendships",
        "invitations", "invitation_rewards", "comments", "events", "givings", "card_givings", "scheduled_pushes",
    };

    /// <summary>
    /// Runs at each construction, and IF NOT EXISTS keeps existing tables and their rows. It also
    /// means that a column added here does not reach a table that already exists.
    /// </summary>
    private void CreateSchema()
    {
        using var c = Open();
        // Write-ahead logging lets readers carry on while another connection writes. It is run on
        // its own because the mode cannot change inside a transaction.
        using (var wal = Command(c, "PRAGMA journal_mode=WAL;")) wal.ExecuteNonQuery();
        using var cmd = Command(c, """
            CREATE TABLE IF NOT EXISTS users (
                uid INTEGER PRIMARY KEY, public_id TEXT NOT NULL, device_id TEXT NOT NULL,
                username TEXT NOT NULL DEFAULT '', avatar_url TEXT NOT NULL DEFAULT '', gender INTEGER NOT NULL DEFAULT 0,
                birthday TEXT NOT NULL DEFAULT '', country TEXT NOT NULL DEFAULT '', province TEXT NOT NULL DEFAULT '',
                city TEXT NOT NULL DEFAULT '', facebook_id TEXT UNIQUE, apple_id TEXT UNIQUE, created_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS users_device ON users(device_id);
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
            """);
        cmd.ExecuteNonQuery();
    }
}
