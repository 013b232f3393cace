using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Game.Makeup;
using StbImageSharp;

namespace Pelmora.Bench;

/// <summary>
/// One face compose (skin tint + cheek, lip, eye makeup and eyeball) and a station's preparation (five composes
/// with different options) on the game's own face pictures, and on the same face doubled to 1024×1024.
/// Reference arithmetic against the passes the game runs, with a plain copy of the face's bytes (into a fresh
/// array, as a compose makes one) as the floor.
/// </summary>
/// <remarks>
/// The game composes into pooled arrays (a station's faces go back to the pool when the next station is
/// prepared), so the rows compose into a buffer held here; <see cref="ComposeFastFreshArray"/> shows what a new
/// large-object array would add on top.
/// </remarks>
[MemoryDiagnoser]
public class MakeupBench
{
    private static readonly FastMakeupPasses OneCore = new() { ParallelThreshold = int.MaxValue };
    private static readonly Color SkinTint = new(0.929411768913269f, 0.8980392217636108f, 0.8274509906768799f, 1);

    private Color32[] _face = null!;
    private Color32[] _mask = null!;
    private int _width;
    private int _height;
    private MakeupLayer[][] _options = null!;
    private Color32[] _result = null!;

    [Params(512, 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var assets = Path.Combine(FindRoot(), "assets");
        var layout = JObject.Parse(File.ReadAllText(Path.Combine(assets, "records", "FaceLayout.json")));
        var scale = Size / 512;
        (_face, _width, _height) = Load(assets, "Face_Base", scale);
        (_mask, _, _) = Load(assets, "Face_Mask", scale);

        MakeupLayer Layer(string file, string position)
        {
            var (p, w, h) = Load(assets, file, scale);
            var at = (JArray)layout[position]!;
            return new MakeupLayer(p, w, h, (int)at[0]! * scale, (int)at[1]! * scale);
        }

        // Five options of a cheek station: each a different cheek over the same lip, eye makeup and eyeball.
        var lip = Layer("Face_Lip_01", "lipStartPosition");
        var eye = Layer("Face_EyeMakeup_04", "eyeMakeupStartPosition");
        var ball = Layer("Face_Eyeball_04", "eyeballStartPosition");
        _options = new[] { "01", "02", "03", "04", "05" }
            .Select(n => new[] { Layer("Face_Cheek_" + n, "cheekMakeupStartPosition"), lip, eye, ball })
            .ToArray();
        _result = new Color32[_width * _height];
    }

    [Benchmark(Baseline = true)]
    public Color32[] CopyFace()
    {
        Array.Copy(_face, _result, _result.Length);
        return _result;
    }

    [Benchmark]
    public Color32[] ComposeReference() => Compose(ReferenceMakeupPasses.Instance, 0);

    [Benchmark]
    public Color32[] ComposeFast() => Compose(FastMakeupPasses.Instance, 0);

    /// <summary>The game's passes kept on one core, to show what the row bands add.</summary>
    [Benchmark]
    public Color32[] ComposeFastOneCore() => Compose(OneCore, 0);

    [Benchmark]
    public Color32[] ComposeFastFreshArray() => FaceComposer.Compose(FastMakeupPasses.Instance, _face, _mask, _width, _height, SkinTint, _options[0]);

    [Benchmark]
    public Color32[] StationReference() => Station(ReferenceMakeupPasses.Instance);

    [Benchmark]
    public Color32[] StationFast() => Station(FastMakeupPasses.Instance);

    /// <summary>The clean face and one face per option, as a station's preparation makes them.</summary>
    private Color32[] Station(IMakeupPasses passes)
    {
        FaceComposer.Compose(passes, _face, _mask, _width, _height, SkinTint, ReadOnlySpan<MakeupLayer>.Empty, _result);
        for (var i = 0; i < 4; i++) Compose(passes, i);
        return _result;
    }

    private Color32[] Compose(IMakeupPasses passes, int option)
    {
        FaceComposer.Compose(passes, _face, _mask, _width, _height, SkinTint, _options[option], _result);
        return _result;
    }

    private static (Color32[] Pixels, int Width, int Height) Load(string assets, string name, int scale)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(assets, "textures", name + ".png")), ColorComponents.RedGreenBlueAlpha);
        var src = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan());
        int w = image.Width * scale, h = image.Height * scale;
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            pixels[x + y * w] = src[x / scale + y / scale * image.Width];
        return (pixels, w, h);
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
