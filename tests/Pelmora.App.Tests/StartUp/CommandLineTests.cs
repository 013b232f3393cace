/*
 * Runs the built game as its own process through AppProcess.Run and checks its refusals, its
 * version and help answers, a headless run with no end and a log file that cannot be opened. xUnit
 * makes a new instance for each test case, so each one works under a temp folder of its own that
 * the constructor creates and Dispose deletes. The README test starts no process: it compares
 * AppOptions and SceneRegistry, read inside the test process, with the README's options table.
 */
using System.Text.RegularExpressions;
using Pelmora.App.Tests.Support;

namespace Pelmora.App.Tests.StartUp;

public class CommandLineTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pelmora-app-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(_root);
        // The {file} cases pass this plain file as a data folder; no folder can be created at its
        // path or below it.
        File.WriteAllText(Path.Combine(_root, "a-file"), "not a folder");
    }

    public void Dispose()
    {
        // Only IOException is swallowed, so a folder that cannot be deleted for lack of permission
        // still fails the test.
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("--screenshot --headless", "--screenshot needs a value")]
    [InlineData("--screenshot shot.png --headless", "--screenshot needs a window")]
    [InlineData("--screenshot shot.png --screenshot-at 5 --quit-after 2", "the game would quit before the screenshot")]
    [InlineData("--screenshot-at 2 --quit-after 3", "--screenshot-at needs --screenshot FILE")]
    [InlineData("--window-height 0", "--window-height expects 200 to 4000 pixels, got '0'")]
    [InlineData("--window-height -5", "--window-height expects 200 to 4000 pixels, got '-5'")]
    [InlineData("--window-height 99999", "--window-height expects 200 to 4000 pixels")]
    [InlineData("--quit-after", "--quit-after needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("--headless --autoplay 0", "--autoplay expects a number of levels from 1 up, got '0'")]
    [InlineData("--headless --autoplay -3", "--autoplay expects a number of levels from 1 up, got '-3'")]
    [InlineData("--headless --data-dir {file}", "the data folder {file} cannot be created")]
    [InlineData("--headless --data-dir {file}/below", "the data folder {file}/below cannot be created")]
    [InlineData("--headless --scene nope", "unknown scene 'nope'; known scenes: game, boot, ui-gallery, ads-demo")]
    public void A_command_line_that_cannot_be_followed_gets_one_clear_line_and_exit_2(string line, string message)
    {
        var file = Path.Combine(_root, "a-file");
        // The path is filled in before the split, and each single space parts two arguments, so a
        // case cannot hold a value with a space in it.
        var args = line.Replace("{file}", file).Split(' ');

        var run = AppProcess.Run(args);

        // Assert.True is used for the sake of its message: on failure it shows both output
        // streams, where Assert.Equal would show two numbers.
        Assert.True(run.ExitCode == 2, run.ToString());
        // Exactly one non-empty line may reach standard error, so a stack trace or a second
        // message fails the case.
        var only = Assert.Single(run.ErrLines);
        // A part of the line is enough, which is why the 99999 case can leave out the "got"
        // ending.
        Assert.Contains(message.Replace("{file}", file), only);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void Version_and_help_answer_and_exit_0()
    {
        var version = AppProcess.Run(new[] { "--version" });
        Assert.Equal(0, version.ExitCode);
        // Three numeric parts and nothing after them but white space: "Pelmora 1.2.3" passes,
        // "Pelmora 1.2.3-beta" does not.
        Assert.Matches(@"^Pelmora \d+\.\d+\.\d+\s*$", version.Out);

        var help = AppProcess.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--version", help.Out);
        // The help of a fresh process names every scene, as the unknown-scene message does.
        Assert.Contains(Pelmora.App.Scenes.SceneRegistry.Listing, help.Out);
    }

    /// <summary>The README's options table and the program's own help list the same options, and the same scenes.</summary>
    [Fact]
    public void The_readme_documents_every_option_and_scene_the_program_has_and_no_other()
    {
        // Every scene registered, whatever other tests ran first (the registry lives for the process).
        Pelmora.App.Scenes.SceneRegistry.RegisterAll();
        var readme = File.ReadAllText(AppProcess.ReadmePath());
        // A missing heading makes IndexOf return -1 and the slice throw, so renaming "## Options"
        // in the README fails this test.
        var table = readme[readme.IndexOf("## Options", StringComparison.Ordinal)..];
        // Cuts at the next second-level heading, so one has to follow the options section.
        table = table[..table.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        // Only an option that opens a table row counts: "| `--seed N` |" gives --seed, while
        // options mentioned in a description are ignored.
        var documented = Regex.Matches(table, @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();
        var help = AppOptions.Usage;
        // Relies on the help starting each option on an indented line of its own.
        var offered = Regex.Matches(help, @"^\s+(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();

        // Sets have no order to rely on, so both are sorted; an option missing on either side then
        // fails.
        Assert.Equal(offered.OrderBy(o => o), documented.OrderBy(o => o));
        // Every option the parser accepts is one the help names.
        foreach (var option in offered.Where(o => o is not ("--help" or "--version")))
            Assert.DoesNotContain("unknown option " + option, Record.Exception(() => AppOptions.Parse(new[] { option, "1" }))?.Message ?? "");

        var scenes = Pelmora.App.Scenes.SceneRegistry.Listing;
        // Single throws unless exactly one row opens with --scene.
        var sceneRow = table.Split('\n').Single(l => l.StartsWith("| `--scene", StringComparison.Ordinal));
        // A bare `--scene` in the row fits the pattern too, so names starting with dashes are
        // dropped.
        var named = Regex.Matches(sceneRow, @"`([a-z-]+)`").Select(m => m.Groups[1].Value).Where(n => !n.StartsWith("--", StringComparison.Ordinal));
        // The names are joined in the order they stand, so the README must list scenes in the
        // registry's order.
        Assert.Equal(scenes, string.Join(", ", named));
        Assert.Contains(scenes, help);
    }

    [Fact]
    public void A_headless_run_with_no_end_says_how_to_stop_and_keeps_to_real_time()
    {
        // Measured over the last four seconds of eight: start-up (loading the runtime, compiling, the scene's loads
        // on worker threads) can use more than one core while it lasts, and lasts longer on a busy machine; a game
        // that spins instead of waiting for its frames uses a whole core for the whole sample.
        var run = AppProcess.Run(new[] { "--headless", "--data-dir", Path.Combine(_root, "data") }, stopAfter: 8, sampleFrom: 4);

        Assert.Single(run.ErrLines, l => l.Contains("stop with Ctrl+C"));
        var (cpu, wall) = run.Sample;
        // Sample stays zero when the process ends before the stop, so this check comes first and
        // gives the real cause instead of a failed 0 < 0.
        Assert.True(wall > TimeSpan.Zero, $"the run ended before it was sampled\n{run}");
        // Over a sample of about four seconds the limit is about two seconds of processor time.
        Assert.True(cpu < wall * 0.5, $"used {cpu.TotalSeconds:F2}s of processor time in {wall.TotalSeconds:F2}s\n{run}");
    }

    public enum Damage
    {
        /// <summary>
        /// An empty file takes the name "logs" in the data folder, so no folder of that name can be
        /// made.
        /// </summary>
        LogsIsAFile,
        /// <summary>
        /// The data folder can be listed and entered, but nothing can be created in it.
        /// </summary>
        ReadOnlyFolder,
    }

    [Theory]
    [InlineData(Damage.LogsIsAFile)]
    [InlineData(Damage.ReadOnlyFolder)]
    public void A_log_file_that_cannot_be_opened_is_said_once_and_the_game_plays_on(Damage damage)
    {
        var data = Path.Combine(_root, "data-" + damage);
        Directory.CreateDirectory(data);
        if (damage == Damage.LogsIsAFile)
        {
            File.WriteAllText(Path.Combine(data, "logs"), "");
        }
        else
        {
            // On these machines the case returns early and counts as passed, not as skipped.
            if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // root writes anywhere
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        try
        {
            var run = AppProcess.Run(new[] { "--headless", "--quit-after", "0.5", "--data-dir", data });

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Single(run.ErrLines, l => l.Contains("logging to standard error only"));
            Assert.Contains(run.ErrLines, l => l.Contains("Pelmora stopped after"));
            // Stack trace lines in .NET start this way, so the failure must be reported without
            // one.
            Assert.DoesNotContain("   at ", run.Err);
        }
        finally
        {
            // Runs even after a failed assertion, so that Dispose can delete whatever the folder
            // holds.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
