/*
 * Composes a face picture from command-line options and writes it as a PNG. Run drives the steps:
 * Parse turns the arguments into a Request, ReadPng decodes the base, the mask and the layers into
 * Pictures, FaceComposer.Compose blends them, and EncodePng makes the bytes to write. Helpers
 * report bad input by throwing BadInput, which Run turns into a message and exit code 2. The
 * output file is written only after the checks and the composing have succeeded, so rejected input
 * leaves an existing file untouched.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Pelmora.Game.Makeup;
using SkiaSharp;
using StbImageSharp;
using Color = Pelmora.Engine.Color;
using Color32 = Pelmora.Engine.Color32;

namespace Pelmora.Content;

/// <summary>
/// `compose`: lets an artist preview a look without playing. Reads a face, its skin mask and layer pictures,
/// and composes them with the passes the game itself runs, so the picture is the one the game would show.
/// Layers go on in the order given, each at its start position in pixels with row 0 at the bottom of the face.
/// Exit 0 on success; a message on standard error and exit 2 on bad input.
/// </summary>
internal static class ComposeCommand
{
    public const string Usage =
        "usage: compose --base B.png --mask M.png --tint R,G,B,A --layer FILE.png@X,Y [--layer ...] --out OUT.png\n" +
        "  tint: four numbers 0-1; X,Y: where the layer's bottom-left pixel lands, row 0 at the bottom";

    /// <summary>
    /// ReadPng compares a file's first bytes with these, because the decoder also reads formats
    /// such as JPEG and BMP; without the test a renamed JPEG would be accepted.
    /// </summary>
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            var request = Parse(args);
            var face = ReadPng(request.Base, "base");
            var mask = ReadPng(request.Mask, "mask");
            // Compose receives one width and height for both arrays, so a mask of another size
            // would be read with the wrong row length.
            if (mask.Width != face.Width || mask.Height != face.Height)
                throw new BadInput($"the mask is {mask.Width}x{mask.Height} but the base is {face.Width}x{face.Height}; they must be the same size");

            var layers = new List<MakeupLayer>();
            foreach (var (file, x, y) in request.Layers)
            {
                var layer = ReadPng(file, "layer");
                // Widening to long keeps a huge X or Y from overflowing to a negative sum and
                // passing. Touching the edge is allowed: on a 512 wide face a 100 wide layer fits
                // at x 412 (412 + 100 = 512) but not at 413.
                if (x < 0 || y < 0 || (long)x + layer.Width > face.Width || (long)y + layer.Height > face.Height)
                    throw new BadInput($"layer {file} ({layer.Width}x{layer.Height} at {x},{y}) does not lie inside the {face.Width}x{face.Height} face");
                layers.Add(new MakeupLayer(layer.Pixels, layer.Width, layer.Height, x, y));
            }

            // GetFullPath resolves a bare name such as OUT.png against the current folder, so
            // there is a folder to test. The result is null only when the path is a root.
            var outDir = Path.GetDirectoryName(Path.GetFullPath(request.Out));
            if (outDir is not null && !Directory.Exists(outDir)) throw new BadInput($"the folder of --out does not exist: {outDir}");

            // AsSpan exposes the list's own storage, so no layer may be added or removed while
            // Compose runs.
            var pixels = FaceComposer.Compose(FastMakeupPasses.Instance, face.Pixels, mask.Pixels, face.Width, face.Height, request.Tint, CollectionsMarshal.AsSpan(layers));
            File.WriteAllBytes(request.Out, EncodePng(pixels, face.Width, face.Height));
            output.WriteLine($"composed {face.Width}x{face.Height} face with {layers.Count} layer(s) into {request.Out}");
            return 0;
        }
        catch (BadInput e)
        {
            error.WriteLine("compose: " + e.Message);
            if (e.ShowUsage) error.WriteLine(Usage);
            return 2;
        }
        catch (IOException e)
        {
            // Reached when a file is locked or vanishes after the checks, and when EncodePng
            // fails. The options were well formed by then, so the usage text is not printed.
            error.WriteLine("compose: " + e.Message);
            return 2;
        }
        catch (UnauthorizedAccessException e)
        {
            error.WriteLine("compose: " + e.Message);
            return 2;
        }
    }

    /// <summary>Straight (not premultiplied) RGBA, so the file holds exactly the composed bytes.</summary>
    internal static byte[] EncodePng(Color32[] pixels, int width, int height)
    {
        // Rows in this format take width * 4 bytes with no padding, so the next line can copy the
        // whole picture as one block. That relies on Color32 being four bytes in R, G, B, A order.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        MemoryMarshal.AsBytes(pixels.AsSpan(0, width * height)).CopyTo(bitmap.GetPixelSpan());
        using var pixmap = bitmap.PeekPixels();
        // Encode returns null on failure; raising an IOException lets Run report it and exit with
        // 2.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6)) ?? throw new IOException("PNG encoding failed");
        return data.ToArray();
    }

    private static Request Parse(string[] args)
    {
        string? basePath = null, maskPath = null, outPath = null;
        Color? tint = null;
        var layers = new List<(string, int, int)>();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // An option takes exactly one value, and text starting with "--" counts as the next
            // option. So "--base --mask M.png" reports that --base needs a value instead of using
            // "--mask" as a file name.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new BadInput($"{name} needs a value", showUsage: true);
            var value = args[++i];
            switch (name)
            {
                // Repeating a single-value option keeps the last value, while repeated --layer
                // options pile up in the order given.
                case "--base": basePath = value; break;
                case "--mask": maskPath = value; break;
                case "--out": outPath = value; break;
                case "--tint": tint = ParseTint(value); break;
                case "--layer": layers.Add(ParseLayer(value)); break;
                default: throw new BadInput($"unknown option {name}", showUsage: true);
            }
        }

        if (basePath is null) throw new BadInput("--base is missing", showUsage: true);
        if (maskPath is null) throw new BadInput("--mask is missing", showUsage: true);
        if (tint is null) throw new BadInput("--tint is missing", showUsage: true);
        if (outPath is null) throw new BadInput("--out is missing", showUsage: true);
        return new Request(basePath, maskPath, tint.Value, layers, outPath);
    }

    private static Color ParseTint(string text)
    {
        var parts = text.Split(',');
        var c = new float[4];
        if (parts.Length != 4) throw new BadInput($"--tint {text} is not four numbers R,G,B,A");
        for (var k = 0; k < 4; k++)
        {
            // The range test is a negated "inside" test so that NaN, which TryParse accepts, is
            // refused too; "c < 0 || c > 1" would let it through. The invariant culture keeps the
            // dot as decimal mark on every machine.
            if (!float.TryParse(parts[k].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out c[k]) || !(c[k] >= 0f && c[k] <= 1f))
                throw new BadInput($"--tint {text}: \"{parts[k]}\" is not a number from 0 to 1");
        }

        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static (string File, int X, int Y) ParseLayer(string text)
    {
        // The last '@' splits: a file name may itself hold one.
        var at = text.LastIndexOf('@');
        var position = at > 0 ? text[(at + 1)..].Split(',') : Array.Empty<string>();
        if (position.Length != 2
            || !int.TryParse(position[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(position[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
            throw new BadInput($"--layer {text} is not FILE.png@X,Y");
        return (text[..at], x, y);
    }

    private static Picture ReadPng(string path, string what)
    {
        if (!File.Exists(path)) throw new BadInput($"{what} file not found: {path}");
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            throw new BadInput($"{what} file is not a PNG: {path}");
        ImageResult image;
        try
        {
            // Four channels are requested whatever the file holds, so grey or RGB pictures also
            // come out with four bytes a pixel, as the cast to Color32 below needs.
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BadInput($"{what} file is a damaged PNG: {path} ({e.Message})");
        }

        // The game reads pictures the same way: 8-bit RGBA, top row first.
        var pixels = new Color32[image.Width * image.Height];
        MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, pixels.Length * 4)).CopyTo(pixels);
        return new Picture(pixels, image.Width, image.Height);
    }

    private sealed record Request(string Base, string Mask, Color Tint, List<(string File, int X, int Y)> Layers, string Out);

    private sealed record Picture(Color32[] Pixels, int Width, int Height);

    private sealed class BadInput : Exception
    {
        /// <summary>
        /// ShowUsage is set for missing, unknown or valueless options; malformed values and
        /// unusable files get the message alone.
        /// </summary>
        public BadInput(string message, bool showUsage = false) : base(message) => ShowUsage = showUsage;

        public bool ShowUsage { get; }
    }
}
