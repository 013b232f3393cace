/*
 * Starts the game without --headless and checks how it copes with a missing display or sound card.
 * AppProcess.Run strips DISPLAY and WAYLAND_DISPLAY, so a display case sees only what it passes
 * in, while the sound test gets a virtual display from xvfb-run. Tests that do not fit the machine
 * return early and count as passed.
 */
using Pelmora.App.Tests.Support;
using Xunit.Abstractions;

namespace Pelmora.App.Tests.StartUp;

public class DisplayTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmora-app-display-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public DisplayTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // The test itself does not create this folder; if it is missing, the
        // DirectoryNotFoundException is an IOException and is swallowed too.
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }

    public enum Session
    {
        /// <summary>
        /// DISPLAY is set, but to a number for which DeadDisplay found no socket or lock file.
        /// </summary>
        DeadX,
        WaylandOnly,
        Nothing,
    }

    [Theory]
    [InlineData(Session.DeadX, "no X server answers on DISPLAY=")]
    [InlineData(Session.WaylandOnly, "only a Wayland display is set")]
    [InlineData(Session.Nothing, "DISPLAY and WAYLAND_DISPLAY are unset")]
    public void Without_a_usable_display_the_game_says_why_once_and_runs_headless(Session session, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = session switch
        {
            Session.DeadX => new Dictionary<string, string?> { ["DISPLAY"] = AppProcess.DeadDisplay() },
            Session.WaylandOnly => new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = "wayland-pelmora-test" },
            _ => new Dictionary<string, string?>(),
        };

        var run = AppProcess.Run(new[] { "--data-dir", _dataDir, "--quit-after", "0.5" }, env);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Both streams are searched together, so the notice may come on either but only once.
        var line = Assert.Single(run.All.Split('\n'), l => l.Contains("running headless instead"));
        Assert.Contains(reason, line);
    }

    [Fact]
    public void On_a_machine_without_a_sound_card_the_console_shows_only_the_games_own_warning()
    {
        var xvfbRun = AppProcess.OnPath("xvfb-run");
        if (!OperatingSystem.IsLinux() || xvfbRun is null)
        {
            _output.WriteLine("SKIPPED: needs xvfb-run (apt-get install xvfb xauth)");
            return;
        }

        var run = AppProcess.Run(new[] { "--data-dir", _dataDir, "--quit-after", "0.5" }, wrapper: xvfbRun);

        Assert.True(run.ExitCode == 0, run.ToString());
        _output.WriteLine(run.ToString());
        // Without this warning a device was opened, and there is nothing to check.
        if (!run.All.Contains("no audio device could be opened"))
        {
            _output.WriteLine("SKIPPED: this machine has a sound card");
            return;
        }

        Assert.DoesNotContain("ALSA", run.All);
        Assert.DoesNotContain("AUDIO:", run.All);
        // Any second line mentioning audio, in whatever case, would be noise from a library and
        // fails here.
        Assert.Single(run.All.Split('\n'), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
    }
}
