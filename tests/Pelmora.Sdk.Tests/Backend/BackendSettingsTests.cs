/*
 * Checks how BackendSettings is loaded from settings.json, overridden through an environment
 * lookup and then used by CorvalaApi. A test first opens a BackendWorld for its own data folder
 * and captured log, then prepares the file and calls Load with a lookup function instead of the
 * real environment. Tests that go on to look at CorvalaApi assign the loaded object to
 * BackendSettings.Current, the static settings the client works from. The second class covers
 * time-outs, both in the file, where Load replaces bad ones, and set in code, where a request has
 * to cope with them.
 */
using Newtonsoft.Json.Linq;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;
using Pelmora.Engine;

namespace Pelmora.Sdk.Tests.Backend;

public class BackendSettingsTests
{
    /// <summary>
    /// Answers null for each name, so variables set on the machine that runs the tests cannot
    /// change a result.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void A_missing_file_is_created_with_the_debug_defaults()
    {
        using var w = new BackendWorld();

        var s = BackendSettings.Load(w.DataDir, NoEnvironment);

        var file = JObject.Parse(File.ReadAllText(Path.Combine(w.DataDir, "settings.json")));
        Assert.True(s.IsDebug);
        Assert.Equal("http://127.0.0.1:5080/", (string?)file["Backend"]!["CorvalaDebugUrl"]);
        // Checked by length only, which shows that both values reached the file without spelling
        // them out.
        Assert.Equal(11, ((string)file["Backend"]!["BasicDebugId"]!).Length);
        Assert.Equal(9, ((string)file["Backend"]!["BasicDebugSecret"]!).Length);
        Assert.Equal("", s.BasicReleaseSecret);
        // The sequences are compared in order, so a new setting must be added to this list at the
        // place where it is written.
        Assert.Equal(new[] { "IsDebug", "CorvalaDebugUrl", "CorvalaReleaseUrl", "OmbrixDebugUrl", "OmbrixReleaseUrl", "BasicDebugId", "BasicDebugSecret", "BasicReleaseId", "BasicReleaseSecret", "TimeoutSeconds", "PrivacyUrl", "TosUrl" },
            ((JObject)file["Backend"]!).Properties().Select(p => p.Name));
        // File.GetUnixFileMode throws on Windows, hence the guard. Elsewhere the file holds
        // credentials and must be open to its owner only (0600).
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(w.DataDir, "settings.json")));
    }

    [Fact]
    public void File_values_are_used_and_other_sections_are_kept()
    {
        using var w = new BackendWorld();
        var path = Path.Combine(w.DataDir, "settings.json");
        File.WriteAllText(path, "{\"Audio\":{\"Volume\":3}}");
        // This first load has to add the Backend section to a file that holds only Audio;
        // otherwise the indexing below would fail.
        BackendSettings.Load(w.DataDir, NoEnvironment);
        var file = JObject.Parse(File.ReadAllText(path));
        file["Backend"]!["IsDebug"] = false;
        // Written without a final slash; CreateBaseUrl is expected to supply it.
        file["Backend"]!["CorvalaReleaseUrl"] = "https://api.example.test/v1";
        File.WriteAllText(path, file.ToString());

        var s = BackendSettings.Load(w.DataDir, NoEnvironment);
        BackendSettings.Current = s;

        Assert.Equal(3, (int)JObject.Parse(File.ReadAllText(path))["Audio"]!["Volume"]!);
        Assert.False(CorvalaApi.IsDebugBuild);
        Assert.Equal("https://api.example.test/v1/", CorvalaApi.CreateBaseUrl());
    }

    [Fact]
    public void Environment_variables_override_each_value()
    {
        using var w = new BackendWorld();
        var env = new Dictionary<string, string>
        {
            ["PELMORA_API_OMBRIX_DEBUG_URL"] = "http://127.0.0.1:7001/om",
            ["PELMORA_BASIC_DEBUG_ID"] = "other-id-11",
            ["PELMORA_BASIC_DEBUG_SECRET"] = "other-sec",
            ["PELMORA_BACKEND_TIMEOUT_SECONDS"] = "2.5",
            ["PELMORA_BACKEND_DEBUG"] = "not-a-flag",
        };

        // GetValueOrDefault gives null for names not in the dictionary, so those settings keep
        // their file or default values.
        var s = BackendSettings.Load(w.DataDir, k => env.GetValueOrDefault(k));
        BackendSettings.Current = s;
        // The component's apiType makes CreateBaseUrl choose the Ombrix URL; without it the
        // override would not be visible here.
        new GameObject("CorvalaSystem").AddComponent<CorvalaSystem>().apiType = CorvalaApiType.OMBRIX;

        Assert.Equal("http://127.0.0.1:7001/om/", CorvalaApi.CreateBaseUrl());
        Assert.Equal(("other-id-11", "other-sec"), CorvalaApi.BASIC_AUTH);
        Assert.Equal(2.5, s.TimeoutSeconds);
        // The text is no valid flag, so the default stays and the log names the variable.
        Assert.True(s.IsDebug);
        Assert.Contains(w.Lines, l => l.Message.Contains("PELMORA_BACKEND_DEBUG"));
    }

    [Fact]
    public void A_damaged_file_gives_the_defaults_one_error_and_is_left_alone()
    {
        using var w = new BackendWorld();
        var path = Path.Combine(w.DataDir, "settings.json");
        File.WriteAllText(path, "{\"Backend\": {\"IsDebug\": tru");

        var s = BackendSettings.Load(w.DataDir, NoEnvironment);

        Assert.Equal(new BackendSettings().CorvalaDebugUrl, s.CorvalaDebugUrl);
        Assert.Single(w.Errors);
        Assert.Equal("{\"Backend\": {\"IsDebug\": tru", File.ReadAllText(path));
    }
}

public class BackendTimeoutTests
{
    /// <summary>
    /// 1e300 is positive and a valid double, but a TimeSpan ends at about 9.2e11 seconds, so a test
    /// for the sign alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("1e300")]
    public void A_bad_time_out_in_the_file_is_replaced_by_the_default_with_a_warning(string value)
    {
        using var w = new BackendWorld();
        File.WriteAllText(Path.Combine(w.DataDir, "settings.json"), $"{{\"Backend\":{{\"TimeoutSeconds\":{value}}}}}");

        var s = BackendSettings.Load(w.DataDir, _ => null);

        Assert.Equal(new BackendSettings().TimeoutSeconds, s.TimeoutSeconds);
        Assert.Contains(w.Lines, l => l.Type == LogType.Warning && l.Message.Contains("TimeoutSeconds"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(double.NaN)]
    [InlineData(1e300)]
    public void A_send_with_a_bad_time_out_still_answers_with_a_failed_response(double seconds)
    {
        using var w = new BackendWorld();
        // Set after loading, so the replacement done by Load does not apply. NaN is false in every
        // ordered comparison and so slips past a plain "less than or equal to zero" test.
        BackendSettings.Current.TimeoutSeconds = seconds;

        // Await rethrows a task's exception, so this also shows that the call returns a response
        // instead of throwing.
        var r = w.Await(CorvalaApi.DeviceLogin(), seconds: 15);

        Assert.True(ApiResponse.IsError(r));
        Assert.Equal(0, ApiResponse.Error(r).ErrorCode);
    }
}
