/*
 * Covers startup: which arguments are refused, with what message and exit code, and which
 * addresses may be listened on. Most cases call ServerCommandLine.Run with string writers for its
 * output and look at the code and the text. The last test calls ServerHost.Build directly to see
 * whether it throws, without running the host.
 */
namespace Pelmora.Server.Tests.Startup;

public class CommandLineTests
{
    /// <summary>
    /// Help exits with 0 and writes to stdout; a refusal exits with 2 and writes to stderr. In the
    /// second row -h wins although a valid address is given, and in the address list one bad entry
    /// is enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData(0, "Usage:", "--help")]
    [InlineData(0, "Usage:", "--urls", "http://127.0.0.1:0", "-h")]
    [InlineData(2, "unknown option \"--bogus\"", "--bogus", "--urls", "http://127.0.0.1:0")]
    [InlineData(2, "unknown option \"--url\"", "--url=http://127.0.0.1:0")]
    [InlineData(2, "unexpected argument \"serve\"", "serve")]
    [InlineData(2, "\"--urls\" needs a value", "--urls")]
    [InlineData(2, "\"--data-dir\" needs a value", "--data-dir", "--urls", "http://127.0.0.1:0")]
    [InlineData(2, "not a loopback address", "--urls", "http://0.0.0.0:0")]
    [InlineData(2, "not a loopback address", "--urls", "http://127.0.0.1:0;http://*:0")]
    [InlineData(2, "not a loopback address", "--urls", "http://example.invalid:0")]
    [InlineData(2, "Server:Database must be sqlite or postgres", "--urls", "http://127.0.0.1:0", "--Server:Database", "mysql")]
    [InlineData(2, "ConnectionStrings:Pelmora is not set", "--urls", "http://127.0.0.1:0", "--Server:Database", "postgres")]
    [InlineData(2, "cannot bring the postgres 127.0.0.1:1/pelmora database", "--urls", "http://127.0.0.1:0", "--Server:Database", "postgres",
        "--ConnectionStrings:Pelmora", "Host=127.0.0.1;Port=1;Database=pelmora;Password=hunter2;Timeout=2")]
    public void The_command_line_refuses_what_it_does_not_understand_without_starting(int exitCode, string message, params string[] args)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        var code = ServerCommandLine.Run(args, stdout, stderr);

        Assert.Equal(exitCode, code);
        Assert.Contains(message, (exitCode == 0 ? stdout : stderr).ToString());
        // Both streams are searched, because the last row passes a password and its failure
        // message names the database.
        Assert.DoesNotContain("hunter2", stdout + stderr.ToString());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_one_message_and_exit_2()
    {
        // The temporary path is a file, so a folder below it cannot be created.
        var file = Path.GetTempFileName();
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        var code = ServerCommandLine.Run(new[] { "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(file, "sub") }, stdout, stderr);
        // Removed before the asserts, so a failing one does not leave it behind.
        File.Delete(file);

        Assert.Equal(2, code);
        Assert.StartsWith("Pelmora.Server: cannot use the data folder", stderr.ToString());
        Assert.Single(stderr.ToString().Trim().Split('\n'));
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", false)]
    [InlineData("http://[::1]:0", false)]
    [InlineData("http://localhost:0", false)]
    [InlineData("http://0.0.0.0:0", true)]
    public void Other_interfaces_need_the_explicit_setting(string url, bool needsSetting)
    {
        // A fresh folder for each row, so that no run finds another's data.
        var dir = Path.Combine(Path.GetTempPath(), "pelmora-server-tests", Guid.NewGuid().ToString("N"));
        var args = new[] { "--urls", url, "--data-dir", dir };

        // Build throws before Wait is reached, so a StartupException arrives unwrapped and the
        // type test below can recognise it.
        var plain = Record.Exception(() => ServerHost.Build(args).DisposeAsync().AsTask().Wait());
        var allowed = Record.Exception(() => ServerHost.Build(args.Append("--Server:AllowNonLoopback=true").ToArray()).DisposeAsync().AsTask().Wait());
        // Pooled connections keep the database file open, which would stop Windows from deleting
        // the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);

        Assert.Equal(needsSetting, plain is StartupException);
        Assert.Null(allowed);
    }
}
