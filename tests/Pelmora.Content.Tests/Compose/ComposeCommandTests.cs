/*
 * Checks the compose command against FaceComposer, which the first test calls directly for the
 * expected pixels. For each test case the constructor fills a new temp folder with small pictures,
 * good and bad, and the tests pass them to ComposeCommand.Run by path. Results are decoded with
 * StbImageSharp and compared pixel by pixel, while bad input is judged by exit code and message.
 * One test starts the built tool as a process, to show that the word "compose" on its command line
 * leads to the command.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Pelmora.Engine;
using Pelmora.Game.Makeup;
using StbImageSharp;

namespace Pelmora.Content.Tests.Compose;

/// <summary>
/// The artists' preview command: its picture must be the game's compose byte for byte, and every kind of bad
/// input must end with a message naming the problem and exit code 2, never a stack trace or a wrong picture.
/// </summary>
public sealed class ComposeCommandTests : IDisposable
{
    /// <summary>
    /// The sides differ so that a mix-up of width and height cannot go unnoticed.
    /// </summary>
    private const int W = 9, H = 7;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelmora-compose-test-" + Guid.NewGuid().ToString("N"));
    private readonly Color32[] _face;
    private readonly Color32[] _mask;
    private readonly Color32[] _layer;

    public ComposeCommandTests()
    {
        Directory.CreateDirectory(_dir);
        // The fixed seed gives the same pixels on each run, so a failure can be repeated. Face,
        // mask and layer draw from one sequence, and changing the order of the draws changes the
        // later pictures.
        var rng = new Random(5);
        _face = Pixels(rng, W * H);
        _mask = Pixels(rng, W * H);
        // Pixels 0, 3, 6 and so on up to 60 lose their green, so the mask is sure to hold zeros
        // among its random values.
        for (var i = 0; i < _mask.Length; i += 3) _mask[i] = _mask[i] with { G = 0 };
        _layer = Pixels(rng, 3 * 2);
        // Transparent pixels that still carry colour must come through the file untouched.
        _layer[0] = new Color32(200, 10, 30, 0);
        Write("base.png", _face, W, H);
        Write("mask.png", _mask, W, H);
        Write("layer.png", _layer, 3, 2);
        File.WriteAllText(P("notpng.png"), "hello");
        // The full eight-byte PNG signature followed by three stray bytes: it passes for a PNG at
        // first sight and so leads to "damaged PNG" instead of "is not a PNG".
        File.WriteAllBytes(P("damaged.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 });
        // One row shorter than the face, 9 by 6, for the case where sizes differ.
        Write("small.png", _mask, W, H - 1);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Composes_the_same_bytes_as_the_game_with_layers_in_the_given_order()
    {
        // The layer is 3 by 2, so at 6,5 it covers columns 6 to 8 and rows 5 to 6, the last that
        // fit in 9 by 7. The other copy sits at the opposite corner, so both limits of the allowed
        // range are used.
        var (code, _, err) = Run("--base", P("base.png"), "--mask", P("mask.png"), "--tint", "0.5,0.25,1,0.75",
            "--layer", P("layer.png") + "@6,5", "--layer", P("layer.png") + "@0,0", "--out", P("out.png"));

        Assert.True(code == 0, err);
        // Tint, positions and layer order must repeat the arguments above exactly, or the
        // comparison means nothing.
        var expected = FaceComposer.Compose(ReferenceMakeupPasses.Instance, _face, _mask, W, H, new Color(0.5f, 0.25f, 1, 0.75f), new[]
        {
            new MakeupLayer(_layer, 3, 2, 6, 5),
            new MakeupLayer(_layer, 3, 2, 0, 0),
        });
        var image = ImageResult.FromMemory(File.ReadAllBytes(P("out.png")), ColorComponents.RedGreenBlueAlpha);
        // Checked apart from the pixels, because a 7 by 9 picture would hold the same number of
        // bytes.
        Assert.Equal((W, H), (image.Width, image.Height));
        // Every four decoded bytes are viewed as one Color32, so alpha and the colour under
        // transparent pixels are compared too.
        Assert.Equal(expected, MemoryMarshal.Cast<byte, Color32>(image.Data).ToArray());
    }

    [Fact]
    public void A_picture_written_and_read_back_keeps_every_byte()
    {
        // With a white tint and no layers the base must come out unchanged, so any difference
        // points to the way pixels are written or read. It includes the pixel with colour 200, 10,
        // 30 and alpha 0.
        var (code, _, err) = Run("--base", P("layer.png"), "--mask", P("layer.png"), "--tint", "1,1,1,1", "--out", P("same.png"));
        Assert.True(code == 0, err);
        var image = ImageResult.FromMemory(File.ReadAllBytes(P("same.png")), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(_layer, MemoryMarshal.Cast<byte, Color32>(image.Data).ToArray());
    }

    /// <summary>
    /// The first two values of a case are its label and the expected message; the rest become the
    /// command line. Attribute values must be constants, so {dir} stands for the folder until the
    /// test runs. The position cases step just outside the 9 by 7 face: at 7,0 the layer would need
    /// 10 columns, at 0,6 it would need 8 rows, and -1 starts before the first column.
    /// </summary>
    [Theory]
    [InlineData("missing base", "base file not found", "--base", "{dir}/nope.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--out", "{dir}/o.png")]
    [InlineData("missing layer", "layer file not found", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--layer", "{dir}/gone.png@0,0", "--out", "{dir}/o.png")]
    [InlineData("not a png", "is not a PNG", "--base", "{dir}/notpng.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--out", "{dir}/o.png")]
    [InlineData("damaged png", "damaged PNG", "--base", "{dir}/base.png", "--mask", "{dir}/damaged.png", "--tint", "1,1,1,1", "--out", "{dir}/o.png")]
    [InlineData("sizes differ", "must be the same size", "--base", "{dir}/base.png", "--mask", "{dir}/small.png", "--tint", "1,1,1,1", "--out", "{dir}/o.png")]
    [InlineData("layer past the right edge", "does not lie inside", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--layer", "{dir}/layer.png@7,0", "--out", "{dir}/o.png")]
    [InlineData("layer past the top", "does not lie inside", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--layer", "{dir}/layer.png@0,6", "--out", "{dir}/o.png")]
    [InlineData("layer left of the face", "does not lie inside", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--layer", "{dir}/layer.png@-1,0", "--out", "{dir}/o.png")]
    [InlineData("layer without position", "is not FILE.png@X,Y", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--layer", "{dir}/layer.png", "--out", "{dir}/o.png")]
    [InlineData("three tint numbers", "is not four numbers", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1", "--out", "{dir}/o.png")]
    [InlineData("tint above one", "from 0 to 1", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1.5,1,1", "--out", "{dir}/o.png")]
    [InlineData("tint not a number", "from 0 to 1", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,NaN,1,1", "--out", "{dir}/o.png")]
    [InlineData("tint with words", "from 0 to 1", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "red,1,1,1", "--out", "{dir}/o.png")]
    [InlineData("no output", "--out is missing", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1")]
    [InlineData("output folder missing", "does not exist", "--base", "{dir}/base.png", "--mask", "{dir}/mask.png", "--tint", "1,1,1,1", "--out", "{dir}/no/such/o.png")]
    [InlineData("unknown option", "unknown option --scale", "--base", "{dir}/base.png", "--scale", "2")]
    [InlineData("option without value", "--tint needs a value", "--base", "{dir}/base.png", "--tint")]
    public void Bad_input_is_named_and_exits_2_without_writing(string why, string message, params string[] args)
    {
        var (code, _, err) = Run(args.Select(a => a.Replace("{dir}", _dir)).ToArray());
        Assert.True(code == 2, $"{why}: exit {code}");
        Assert.Contains(message, err);
        Assert.DoesNotContain("   at ", err);
        // Cases with a usable output folder name o.png in it, and the folder is new for each case,
        // so a file here could only come from the refused run.
        Assert.False(File.Exists(P("o.png")), why);
    }

    [Fact]
    public void The_tool_answers_compose_on_its_command_line()
    {
        // The tool's assembly is expected next to the test assembly.
        var tool = Path.Combine(AppContext.BaseDirectory, "Pelmora.Content.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { tool, "compose", "--base", P("base.png"), "--mask", P("mask.png"), "--tint", "1,1,1,1", "--out", P("cli.png") })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        var err = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, err);
        Assert.True(File.Exists(P("cli.png")));
    }

    private string P(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Test pictures go through the command's own encoder, while the results are decoded by a
    /// separate library.
    /// </summary>
    private void Write(string name, Color32[] pixels, int w, int h) => File.WriteAllBytes(P(name), ComposeCommand.EncodePng(pixels, w, h));

    /// <summary>
    /// Calls the command directly, so the arguments start after the word "compose".
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = ComposeCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Each pixel takes four random bytes, alpha included, and each call moves the shared generator
    /// on.
    /// </summary>
    private static Color32[] Pixels(Random rng, int n)
    {
        var bytes = new byte[n * 4];
        rng.NextBytes(bytes);
        return MemoryMarshal.Cast<byte, Color32>(bytes).ToArray();
    }
}
