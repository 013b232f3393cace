/*
 * Builds a SQLite file by hand with an older, unnumbered schema and a little data, then starts the
 * real service on that folder. Logging in and clearing the attacked area through the HTTP
 * interface shows that the old rows are still found and usable after the upgrade. The file must be
 * complete and released before the server starts.
 */
using Microsoft.Data.Sqlite;
using static Pelmora.Server.Tests.Signed;

namespace Pelmora.Server.Tests.Storage;

public class SqliteUpgradeTests
{
    [Fact]
    public async Task A_database_from_before_versioned_schemas_is_adopted_and_upgraded_with_its_data()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, SqliteServerStore.FileName)}"))
        {
            // The schema as the service made it before it numbered its steps, with an attack not yet cleaned.
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE users (uid INTEGER PRIMARY KEY, public_id TEXT NOT NULL, device_id TEXT NOT NULL, username TEXT NOT NULL DEFAULT '',
                    avatar_url TEXT NOT NULL DEFAULT '', gender INTEGER NOT NULL DEFAULT 0, birthday TEXT NOT NULL DEFAULT '', country TEXT NOT NULL DEFAULT '',
                    province TEXT NOT NULL DEFAULT '', city TEXT NOT NULL DEFAULT '', facebook_id TEXT UNIQUE, apple_id TEXT UNIQUE, created_at INTEGER NOT NULL);
                CREATE INDEX users_device ON users(device_id);
                CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, uid INTEGER NOT NULL, type TEXT NOT NULL, from_uid INTEGER NOT NULL,
                    detail TEXT NOT NULL, dealt INTEGER NOT NULL DEFAULT 0, created_at INTEGER NOT NULL);
                INSERT INTO users (uid, public_id, device_id, username, created_at) VALUES (5000000001, 'uold', 'old-device', 'Old', 1);
                INSERT INTO events (uid, type, from_uid, detail, created_at) VALUES (5000000001, 'attack', 7, '{"attacked_area_id":8000000000,"attacked_result":1}', 1);
                """;
            cmd.ExecuteNonQuery();
        }

        // Disposing a pooled connection can leave the file open in the pool; clearing the pools
        // releases it before the service opens it.
        SqliteConnection.ClearAllPools();
        await using var server = await TestServerOnFolder(dir);
        var me = await LoginAsync(server.Http, "old-device");
        var (_, cleaned) = await Session(me.Token, me.MacKey, HttpMethod.Post, "keldor/designer/attack/clear_area").With(F("attacked_area_id", "8000000000")).SendAsync(server.Http);

        // Both this uid and the area id 8000000000 exceed 32 bits, so they also check that ids
        // stay 64-bit.
        Assert.Equal(5000000001, me.Uid);
        Assert.Equal(1, cleaned.GetProperty("cleared").GetInt32());
        Assert.Equal(2L, server.Store.Scalar<long>("SELECT MAX(version) FROM schema_migrations"));
    }

    /// <summary>
    /// StartAsync appends extra arguments after its own, so the test relies on the later --data-dir
    /// winning over the generated one.
    /// </summary>
    private static Task<TestServer> TestServerOnFolder(string dir) => TestServer.StartAsync(StoreKind.Sqlite, "--data-dir", dir);
}
