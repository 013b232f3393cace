/*
 * Exercises SaveStore against real SQLite files in a temporary folder: typed round trips, reads
 * under another type, overwrites, failed writes, damaged files, lock waits and use through
 * PlayerPrefs. Tests open a store on _folder, write, and often dispose and reopen it, so that the
 * values checked must have come from disk. The conversion tests describe a stored value as a short
 * text such as "float 12.5"; Store writes it under the key k and Read fetches it as the asked
 * type. LogCapture collects what the store logs meanwhile, and most of these tests start it only
 * after their setup writes.
 */
using Microsoft.Data.Sqlite;
using Pelmora.Engine.Storage;

namespace Pelmora.Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// Disposed after each test, because xUnit builds a new instance of the class per test case.
    /// Stores are closed inside the test bodies, before the folder goes.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Happy shares the number 2 with Other.Two. A read of a stored Mood as Other must therefore
    /// answer the default Zero, which shows that the enum name counts and not just the number.
    /// </summary>
    private enum Mood { Calm = 0, Happy = 2 }

    private enum Other { Zero = 0, Two = 2 }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_value_kind_keeps_its_type_across_a_reopen()
    {
        // The block closes the first store before the second one opens the same folder.
        using (var store = SaveStore.Open(_folder.Path))
        {
            store.SetInt("i", -42);
            store.SetBool("b", true);
            store.SetFloat("f", 0.1f);
            store.SetString("s", "héllo, 世界");
            store.SetIntList("l", new[] { 3, 1, 3 });
            store.SetIntList("empty", Array.Empty<int>());
            store.SetEnum("e", Mood.Happy);
        }

        using var reopened = SaveStore.Open(_folder.Path);
        Assert.Equal(-42, reopened.GetInt("i"));
        Assert.True(reopened.GetBool("b"));
        Assert.Equal(0.1f, reopened.GetFloat("f"));
        Assert.Equal("héllo, 世界", reopened.GetString("s"));
        Assert.Equal(new[] { 3, 1, 3 }, reopened.GetIntList("l"));
        // The non-empty default separates a stored empty list from a missing key: a missing key
        // would answer 9.
        Assert.Empty(reopened.GetIntList("empty", new[] { 9 }));
        Assert.Equal(Mood.Happy, reopened.GetEnum<Mood>("e"));
        // The type tag is stored with the value. An enum tag holds the plain type name, Mood,
        // without its namespace or enclosing class.
        Assert.Equal(new[] { "int", "bool", "float", "string", "int[]", "enum:Mood" },
            new[] { "i", "b", "f", "s", "l", "e" }.Select(reopened.TypeOf));
    }

    [Fact]
    public void Missing_keys_answer_the_default_and_lists_are_fresh_copies()
    {
        using var store = SaveStore.Open(_folder.Path);
        Assert.Equal(7, store.GetInt("nope", 7));
        Assert.Equal(new[] { 1 }, store.GetIntList("nope", new[] { 1 }));

        store.SetIntList("l", new[] { 1, 2 });
        var copy = store.GetIntList("l");
        // Changing the returned list must not reach the store, so the next read still gives 1 and
        // 2.
        copy.Add(99);
        Assert.Equal(new[] { 1, 2 }, store.GetIntList("l"));
    }

    [Theory]
    [InlineData("int[]", "int")]
    [InlineData("enum:Mood", "enum:Other")]
    [InlineData("float 12.5", "int")]
    [InlineData("string abc", "int")]
    [InlineData("string 0.1x", "float")]
    public void Reading_a_key_as_another_type_that_does_not_convert_warns_with_both_types_and_answers_the_default(string stored, string asked)
    {
        using var store = SaveStore.Open(_folder.Path);
        Store(store, stored);

        using var log = new LogCapture();
        var read = Read(store, asked);

        // The cast to object gives the arms a common type, so -1 stays a boxed int and can equal
        // the boxed int from Read.
        Assert.Equal(asked switch { "string" => "dflt", "float" => -1f, "int" => -1, _ => (object)Other.Zero }, read);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("'k'", warning);
        // The first word of the text is the type tag: "float 12.5" must put "float" in the warning
        // beside the asked type.
        Assert.Contains(stored.Split(' ')[0], warning);
        Assert.Contains(asked, warning);
    }

    [Theory]
    [InlineData("float 12", "int", 12)]
    [InlineData("int 2", "float", 2f)]
    [InlineData("int 2", "string", "2")]
    [InlineData("bool", "int", 1)]
    [InlineData("enum:Mood", "int", (int)Mood.Happy)]
    [InlineData("string 7", "int", 7)]
    [InlineData("string 0.25", "float", 0.25f)]
    public void A_value_of_another_type_that_converts_without_loss_is_read_and_warned_about_once(string stored, string asked, object expected)
    {
        using var store = SaveStore.Open(_folder.Path);
        Store(store, stored);

        // Capturing starts after the write, so only the reads count. Both reads must convert, yet
        // they leave a single warning between them.
        using var log = new LogCapture();
        Assert.Equal(expected, Read(store, asked));
        Assert.Equal(expected, Read(store, asked));
        Assert.Contains("'k'", Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_read_modify_write_over_another_type_keeps_the_real_value()
    {
        // An edited save holds CurrentLevel as a float; the game adds one to it.
        using var store = SaveStore.Open(_folder.Path);
        store.SetFloat("CurrentLevel", 12f);

        // The stored 12f converts to 12, so 13 is written. Had the read fallen back to a default,
        // the player's level would be lost. Nothing is kept aside because the old value converted
        // without loss.
        store.SetInt("CurrentLevel", store.GetInt("CurrentLevel") + 1);

        Assert.Equal(13, store.GetInt("CurrentLevel"));
        Assert.Empty(store.KeptAside());
    }

    [Theory]
    [InlineData("float 12.5")]
    [InlineData("string twelve")]
    [InlineData("int[]")]
    public void A_value_that_cannot_be_read_is_kept_aside_before_it_is_overwritten(string stored)
    {
        using var store = SaveStore.Open(_folder.Path);
        Store(store, stored);
        // The tag is read now because the overwrite changes it to int. The expected text is the
        // second word, such as "12.5" or "twelve"; "int[]" has none, so it is "2", the single
        // element that Store writes.
        var (tag, value) = (store.TypeOf("k")!, stored.Contains(' ') ? stored.Split(' ')[1] : "2");

        using var log = new LogCapture();
        Assert.True(store.SetInt("k", store.GetInt("k") + 1));
        // This second write replaces a plain int, so it must not add another kept-aside entry.
        store.SetInt("k", 5);

        Assert.Equal(5, store.GetInt("k"));
        Assert.Equal(new[] { ("k", tag, value) }, store.KeptAside());
        Assert.Contains(log.Warnings, w => w.Contains("kept aside") && w.Contains("'k'"));
        // ReopenAfter disposes the store, and the using above disposes it again at the end of the
        // test, so Dispose has to tolerate a second call.
        using var reopened = ReopenAfter(store);
        Assert.Equal(new[] { ("k", tag, value) }, reopened.KeptAside());
    }

    [Fact]
    public void A_write_that_fails_answers_false_and_keeps_the_old_value()
    {
        using var store = SaveStore.Open(_folder.Path);
        store.SetInt("k", 1);
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The trigger makes SQLite abort an UPDATE on kv. It works only because k already has
            // a row and the store overwrites by updating; a store that replaced rows by delete and
            // insert would not fire it.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'refused'); END";
            cmd.ExecuteNonQuery();
        }

        using var log = new LogCapture();
        Assert.False(store.SetInt("k", 2));
        Assert.Equal(1, store.GetInt("k"));
        Assert.Contains(log.Errors, e => e.Contains("'k'") && e.Contains("could not be written"));
    }

    private SaveStore ReopenAfter(SaveStore store)
    {
        store.Dispose();
        return SaveStore.Open(_folder.Path);
    }

    private static void Store(SaveStore store, string stored)
    {
        // The limit of two parts keeps further spaces inside the value.
        var parts = stored.Split(' ', 2);
        switch (parts[0])
        {
            // A bare "int" writes 2. Tags not listed here, such as "enum:Mood", fall through to
            // the default arm and write Mood.Happy.
            case "int": store.SetInt("k", parts.Length > 1 ? int.Parse(parts[1]) : 2); break;
            case "float": store.SetFloat("k", float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            case "string": store.SetString("k", parts[1]); break;
            case "bool": store.SetBool("k", true); break;
            case "int[]": store.SetIntList("k", new[] { 2 }); break;
            default: store.SetEnum("k", Mood.Happy); break;
        }
    }

    /// <summary>
    /// The defaults differ from the values that Store writes in these tests, so a fallback cannot
    /// pass for a successful read. Each arm is boxed with its own type, which the comparisons rely
    /// on.
    /// </summary>
    private static object Read(SaveStore store, string asked) => asked switch
    {
        "string" => store.GetString("k", "dflt"),
        "float" => store.GetFloat("k", -1f),
        "int" => store.GetInt("k", -1),
        "enum:Other" => store.GetEnum("k", Other.Zero),
        _ => throw new ArgumentOutOfRangeException(nameof(asked)),
    };

    [Fact]
    public void Damaged_file_is_moved_aside_with_its_side_files_reported_once_and_the_store_starts_from_defaults()
    {
        var path = Path.Combine(_folder.Path, "save.db");
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        // SQLite looks for a -wal file beside the database, so it has to move away together with
        // the damaged file, or the fresh save.db would find it.
        File.WriteAllBytes(path + "-wal", new byte[] { 1, 2, 3 });

        // This capture spans both opens, so the last assertion shows that the reopen reports
        // nothing new.
        using var log = new LogCapture();
        using (var store = SaveStore.Open(_folder.Path))
        {
            var error = Assert.Single(log.Errors);
            Assert.Contains("damaged", error);
            Assert.False(store.IsInMemory);
            Assert.NotNull(store.DamagedFileMovedTo);
            Assert.Equal(garbage, File.ReadAllBytes(store.DamagedFileMovedTo!));
            Assert.True(File.Exists(store.DamagedFileMovedTo + "-wal"));
            Assert.StartsWith("save.db.damaged-", Path.GetFileName(store.DamagedFileMovedTo));
            Assert.Equal(5, store.GetInt("level", 5));
            store.SetInt("level", 6);
        }

        using var reopened = SaveStore.Open(_folder.Path);
        Assert.Equal(6, reopened.GetInt("level"));
        Assert.Null(reopened.DamagedFileMovedTo);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_database_with_a_foreign_table_layout_counts_as_damaged()
    {
        var path = Path.Combine(_folder.Path, "save.db");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // This is a valid SQLite file, so opening it is not enough to find the problem: the
            // store has to notice that kv lacks the columns it needs.
            cmd.CommandText = "CREATE TABLE kv (a INTEGER)";
            cmd.ExecuteNonQuery();
        }

        using var log = new LogCapture();
        using var store = SaveStore.Open(_folder.Path);
        Assert.Single(log.Errors);
        Assert.NotNull(store.DamagedFileMovedTo);
        store.SetInt("x", 1);
        Assert.Equal(1, store.GetInt("x"));
    }

    [Fact]
    public void A_writer_waits_for_another_connection_holding_the_file_instead_of_failing()
    {
        using var store = SaveStore.Open(_folder.Path);
        var path = Path.Combine(_folder.Path, "save.db");
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once, while a plain BEGIN would wait for the
            // first write.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        // The lock is released from a second thread about 300 ms later, because SetInt blocks the
        // test thread until then.
        var release = new Thread(() =>
        {
            Thread.Sleep(300);
            using var commit = other.CreateCommand();
            commit.CommandText = "COMMIT";
            commit.ExecuteNonQuery();
        });
        release.Start();

        using var log = new LogCapture();
        store.SetInt("waited", 1);
        // Join makes sure the commit is done before the connection it uses is disposed.
        release.Join();

        Assert.Empty(log.Errors);
        Assert.Equal(1, store.GetInt("waited"));
    }

    [Fact]
    public void PlayerPrefs_over_the_store_persist()
    {
        // PlayerPrefs.Store is static, so it is put back in the finally block; otherwise later
        // tests would inherit a disposed store.
        var previous = PlayerPrefs.Store;
        try
        {
            using (var store = SaveStore.Open(_folder.Path))
            {
                PlayerPrefs.Store = store;
                PlayerPrefs.SetInt("CoinAmount", 12);
                PlayerPrefs.SetString("DeviceUniqueId", "abc");
                Assert.True(PlayerPrefs.HasKey("CoinAmount"));
                PlayerPrefs.DeleteKey("DeviceUniqueId");
            }

            using var reopened = SaveStore.Open(_folder.Path);
            Assert.Equal(12, reopened.GetInt("CoinAmount"));
            Assert.False(reopened.HasKey("DeviceUniqueId"));
        }
        finally
        {
            PlayerPrefs.Store = previous;
        }
    }
}
