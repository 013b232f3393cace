/*
 * Checks the JSON helper's text and file functions. Failure is reported through return values and
 * not exceptions: unreadable text or a missing file gives null, and a failed write gives false.
 * The file tests use BackendWorld for a data folder and for the errors logged during the test.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Tests.Backend;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Tests.Utils;

public class JsonToolTests
{
    public sealed class Sample
    {
        public string? name;
        [JsonProperty("when_seen")] public DateTime seen;
        public int count;
    }

    [Fact]
    public void Writing_is_indented_keeps_nulls_uses_declared_keys_and_the_game_date_format()
    {
        var json = JsonTool.ObjectToJson(new Sample { name = null, seen = new DateTime(2026, 12, 23, 1, 2, 3), count = 4 });

        // Indented output may use the platform's line ending, so endings are normalised before
        // comparing. The null name stays in the text, and the date is written with a space where
        // Newtonsoft's default format has a T.
        Assert.Equal("{\n  \"name\": null,\n  \"when_seen\": \"2026-12-23 01:02:03\",\n  \"count\": 4\n}", json.ReplaceLineEndings("\n"));
        Assert.Equal(new DateTime(2026, 12, 23, 1, 2, 3), JsonTool.JsonToObject<Sample>(json)!.seen);
    }

    [Fact]
    public void Nothing_to_write_gives_empty_text()
    {
        Assert.Equal("", JsonTool.ObjectToJson(null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n\t")]
    [InlineData("{\"name\":")]
    [InlineData("{} trailing")]
    public void Blank_or_unreadable_text_reads_as_none(string? text)
    {
        // The last row matters most: "{} trailing" starts with a complete object, so a reader that
        // stops at the first value would accept it.
        Assert.Null(JsonTool.JsonToObject<Sample>(text));
        Assert.Null(JsonTool.JsonToDynamic(text));
    }

    [Fact]
    public void Text_that_does_not_fit_the_type_reads_as_none_while_the_tree_still_reads()
    {
        // The text is well-formed JSON and only the conversion of "many" to an int fails, so the
        // typed reader gives null while the tree reader succeeds.
        Assert.Null(JsonTool.JsonToObject<Sample>("{\"count\":\"many\"}"));
        Assert.NotNull(JsonTool.JsonToDynamic("{\"count\":\"many\"}"));
    }

    [Fact]
    public void Untyped_readers_give_the_tree()
    {
        // The non-generic reader is declared to return a plain object, hence the cast to JObject
        // before indexing.
        Assert.Equal(5, (int)((JObject)JsonTool.JsonToObject("{\"a\":5}")!)["a"]!);
        Assert.Equal("x", (string?)JsonTool.JsonToDynamic("{\"a\":\"x\"}")!["a"]);
    }

    [Fact]
    public void File_round_trip_creates_folders_replaces_and_reads_missing_as_none()
    {
        using var w = new BackendWorld();
        var path = Path.Combine(w.DataDir, "deep", "er", "user.json");

        Assert.Null(JsonTool.JsonFileToObject<User>(path));
        // Neither "deep" nor "er" exists yet, so this write must create both. The second write
        // replaces the file instead of appending, which the values read back confirm.
        Assert.True(JsonTool.ObjectToJsonFile(new User { uid = 5_000_000_001, avatarUrl = "first" }, path));
        Assert.True(JsonTool.ObjectToJsonFile(new User { uid = 7, avatarUrl = "second" }, path));

        var back = JsonTool.JsonFileToObject<User>(path)!;
        Assert.Equal((7L, "second"), (back.uid, back.avatarUrl));
        Assert.Contains("\"avatar_url\"", File.ReadAllText(path));
        // Only user.json may remain, so a temporary file left behind by either write would fail
        // here.
        Assert.Equal(new[] { "user.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_that_cannot_be_written_reports_false()
    {
        using var w = new BackendWorld();
        var blocker = Path.Combine(w.DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        // The parent of x.json is an ordinary file, so the folder cannot be created. The failure
        // must give false and exactly one logged error.
        Assert.False(JsonTool.ObjectToJsonFile(new User(), Path.Combine(blocker, "x.json")));
        Assert.Single(w.Errors);
    }
}
