/*
 * Runs the app headless through its ads demo, then reads the log it wrote to check that the advert
 * option decides the answer: 1 for watch, 0 for skip.
 */
using Pelmora.Engine;

namespace Pelmora.App.Tests;

public class HostShellTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so each run reads only its own log.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmora-app-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing or still locked folder must not fail the test.
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("watch", "ads demo: video_multiple_coin answered 1")]
    [InlineData("skip", "ads demo: video_multiple_coin answered 0")]
    public void TheAppInstallsTheShellAndItsAnswersFollowTheAdsOption(string ads, string expected)
    {
        GameLoop.ResetWorld();
        var code = GameApp.Run(AppOptions.Parse(new[] { "--headless", "--scene", "ads-demo", "--quit-after", "2.5", "--ads", ads, "--data-dir", _dataDir }));

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(_dataDir, "logs", "pelmora.log"));
        Assert.Contains("host: desktop shell installed (adverts " + ads, log);
        Assert.Contains("CallNative_methodName gameToggleBanner", log);
        // Passing the log as the message shows it whole on failure.
        Assert.True(log.Contains(expected), log);
    }
}
