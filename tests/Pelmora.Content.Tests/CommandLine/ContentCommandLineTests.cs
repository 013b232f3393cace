/*
 * Calls the content tool's Program.Run inside the test process, with string writers in place of
 * the console, and checks exit code, output and errors. Each test case has a fresh temp folder,
 * passed as --root where the test looks at what was written.
 */
namespace Pelmora.Content.Tests.CommandLine;

/// <summary>The tool's own options: help, one-file previews and refusals that say what is wrong.</summary>
public sealed class ContentCommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelmora-content-cli-" + Guid.NewGuid().ToString("N"));

    public ContentCommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_and_changes_nothing(string option)
    {
        // The root is an empty folder, so the last check would reveal any file the help run wrote.
        var (code, stdout, stderr) = Run(option, "--root", _dir);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        foreach (var name in new[] { "--check", "--contact-sheet FILE", "--root DIR", "--help", "compose" })
            Assert.Contains(name, stdout);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }

    [Theory]
    [InlineData("--contact-sheet", "--contact-sheet needs a file name")]
    [InlineData("--contact-sheet --check", "--contact-sheet needs a file name")]
    [InlineData("--root", "--root needs a folder")]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("--check --contact-sheet x.png", "cannot be combined with --contact-sheet")]
    public void A_command_line_that_cannot_be_followed_says_why_and_exits_2(string line, string message)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(message, stderr);
        // The refusal must be a single line, with no usage text or stack trace after it.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_contact_sheet_option_writes_only_the_sheet_and_names_it()
    {
        // The "sheets" folder does not exist yet, so the tool has to create it.
        var sheet = Path.Combine(_dir, "sheets", "all.png");

        var (code, stdout, stderr) = Run("--root", _dir, "--contact-sheet", sheet);

        Assert.True(code == 0, stderr);
        Assert.Contains(sheet, stdout);
        // Lists the whole tree under the root: any other file, at any depth, fails the test.
        Assert.Equal(new[] { sheet }, Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories));
        var png = File.ReadAllBytes(sheet);
        // These four bytes open every PNG file, so a picture in another format under a .png name
        // fails.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // The signature alone proves little; the size floor fails a file with hardly any picture
        // data behind it.
        Assert.True(png.Length > 10_000, $"{png.Length} bytes");
    }
}
