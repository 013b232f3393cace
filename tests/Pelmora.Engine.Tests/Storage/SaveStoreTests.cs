using Microsoft.Data.Sqlite;
using Pelmora.Engine.Storage;

namespace Pelmora.Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private enum Mood { Calm = 0, Happy = 2 }

    private enum Other { Zero = 0, Two = 2 }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_value_kind_keeps_its_type_across_a_reopen()
    {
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
        Assert.Empty(reopened.GetIntList("empty", new[] { 9 }));
        Assert.Equal(Mood.Happy, reopened.GetEnum<Mood>("e"));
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
        copy.Add(99);
        Assert.Equal(new[] { 1, 2 }, store.GetIntList("l"));
    }

    [Theory]
    [InlineData("int", "string")]
    [InlineData("int", "float")]
    [InlineData("bool", "int")]
    [InlineData("int[]", "int")]
    [InlineData("enum:Mood", "enum:Other")]
    [InlineData("enum:Mood", "int")]
    public void Reading_a_key_as_another_type_warns_with_both_types_and_answers_the_default(string stored, string asked)
    {
        using var store = SaveStore.Open(_folder.Path);
        switch (stored)
        {
            case "int": store.SetInt("k", 2); break;
            case "bool": store.SetBool("k", true); break;
            case "int[]": store.SetIntList("k", new[] { 2 }); break;
            default: store.SetEnum("k", Mood.Happy); break;
        }

        using var log = new LogCapture();
        object read = asked switch
        {
            "string" => store.GetString("k", "dflt"),
            "float" => store.GetFloat("k", -1f),
            "int" => store.GetInt("k", -1),
            "enum:Other" => store.GetEnum("k", Other.Zero),
            _ => throw new ArgumentOutOfRangeException(nameof(asked)),
        };

        Assert.Equal(asked switch { "string" => "dflt", "float" => -1f, "int" => -1, _ => (object)Other.Zero }, read);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("'k'", warning);
        Assert.Contains(stored, warning);
        Assert.Contains(asked, warning);
    }

    [Fact]
    public void Damaged_file_is_moved_aside_with_its_side_files_reported_once_and_the_store_starts_from_defaults()
    {
        var path = Path.Combine(_folder.Path, "save.db");
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        File.WriteAllBytes(path + "-wal", new byte[] { 1, 2, 3 });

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
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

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
        release.Join();

        Assert.Empty(log.Errors);
        Assert.Equal(1, store.GetInt("waited"));
    }

    [Fact]
    public void PlayerPrefs_over_the_store_persist()
    {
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
