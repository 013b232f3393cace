/*
 * Runs the same tint and layer calls through ReferenceMakeupPasses and FastMakeupPasses and
 * compares the results pixel by pixel. Compose tints into a new array and then blends the layers
 * into it one after another, as later layers cover earlier ones. The random helpers draw from
 * generators with fixed seeds, so a failing case returns on the next run. Small cases worked out
 * by hand pin down the rules themselves, for the reference too: which mask channel counts,
 * rounding, alpha and the direction of rows.
 */
using Pelmora.Engine;
using Pelmora.Game.Makeup;

namespace Pelmora.Game.Tests.Makeup;

/// <summary>
/// The passes the game runs must give the reference arithmetic's bytes for every input. Random faces of odd
/// sizes with layers touching (and crossing) the edges, every byte triple of the layer blend, and the cases
/// the makeup is designed around.
/// </summary>
public class MakeupPassesTests
{
    /// <summary>
    /// Theories receive a name and turn it into an instance through Passes, which keeps the cases
    /// readable in the test list.
    /// </summary>
    public static readonly TheoryData<string> Implementations = new() { "reference", "fast", "fast-banded" };

    /// <summary>
    /// Each channel is a whole byte divided by 255, such as 237/255 = 0.9294. The last tint is
    /// white, which must change nothing.
    /// </summary>
    private static readonly Color[] SkinTints =
    {
        new(0.929411768913269f, 0.8980392217636108f, 0.8274509906768799f, 1),
        new(0.8509804010391235f, 0.8196078538894653f, 0.7803921699523926f, 1),
        new(0.6313725709915161f, 0.6313725709915161f, 0.6313725709915161f, 1),
        new(1, 1, 1, 1),
    };

    private static IMakeupPasses Passes(string name) => name switch
    {
        "reference" => ReferenceMakeupPasses.Instance,
        "fast" => FastMakeupPasses.Instance,
        // Bands of rows on several cores even for tiny faces, so the banded path meets every odd size.
        _ => new FastMakeupPasses { ParallelThreshold = 1 },
    };

    [Fact]
    public void Random_faces_tints_and_layers_compose_to_the_reference_bytes()
    {
        var rng = new Random(20261224);
        var banded = new FastMakeupPasses { ParallelThreshold = 1 };
        for (var n = 0; n < 3000; n++)
        {
            // The upper bound is excluded, so sides run from 1 to 69 and include faces of a single
            // row or column.
            var w = rng.Next(1, 70);
            var h = rng.Next(1, 70);
            var face = RandomPixels(rng, w * h);
            var mask = RandomMask(rng, w * h);
            var tint = RandomTint(rng);
            // From none to four layers. ToList is needed: a lazy sequence would draw new random
            // layers each time it is walked, and the three compositions below would get different
            // input.
            var layers = Enumerable.Range(0, rng.Next(0, 5)).Select(_ => RandomLayer(rng, w, h)).ToList();

            var expected = Compose(ReferenceMakeupPasses.Instance, face, mask, w, h, tint, layers);
            var fast = Compose(FastMakeupPasses.Instance, face, mask, w, h, tint, layers);
            var bands = Compose(banded, face, mask, w, h, tint, layers);
            AssertSameBytes(expected, fast, $"case {n}: {w}x{h} tint {tint} layers {string.Join(" ", layers.Select(l => $"{l.W}x{l.H}@{l.X},{l.Y}"))}");
            AssertSameBytes(expected, bands, $"banded case {n}");
        }
    }

    [Fact]
    public void Layer_blend_matches_the_reference_for_every_byte_triple()
    {
        // Face pixel (x, y) holds d = its row in every channel, layer pixel (x, y) holds s = its column with
        // alpha a: one pass per alpha covers (s, d, a) for colour and (a, d, a) for alpha.
        var face = new Color32[256 * 256];
        var layer = new Color32[256 * 256];
        var expected = new Color32[face.Length];
        var actual = new Color32[face.Length];
        // Each round covers 65,536 pairs of s and d, and 256 rounds make 16,777,216 triples.
        for (var a = 0; a < 256; a++)
        {
            for (var y = 0; y < 256; y++)
            for (var x = 0; x < 256; x++)
            {
                face[x + y * 256] = new Color32((byte)y, (byte)y, (byte)y, (byte)y);
                // Green runs the other way, 255 − x, so a pass that mixes up red and green gives
                // different bytes.
                layer[x + y * 256] = new Color32((byte)x, (byte)(255 - x), (byte)x, (byte)a);
            }

            // Layer writes into the face it is given, so each implementation needs its own copy of
            // the same start.
            face.CopyTo(expected, 0);
            face.CopyTo(actual, 0);
            ReferenceMakeupPasses.Instance.Layer(expected, 256, 256, layer, 256, 256, 0, 0);
            FastMakeupPasses.Instance.Layer(actual, 256, 256, layer, 256, 256, 0, 0);
            AssertSameBytes(expected, actual, $"alpha {a}");
        }
    }

    [Fact]
    public void Tint_matches_the_reference_for_every_byte_under_many_tints()
    {
        var rng = new Random(7);
        var face = new Color32[256 * 3];
        // The byte cast keeps the low eight bits. Because 7 and 13 are odd, i·7 and i·13 also run
        // through each of the 256 values, so no channel misses a byte.
        for (var i = 0; i < face.Length; i++) face[i] = new Color32((byte)i, (byte)(255 - i % 256), (byte)(i * 7), (byte)(i * 13));
        // Green 1 is the smallest value that marks a pixel for tinting, so the whole face takes
        // part.
        var mask = Enumerable.Repeat(new Color32(0, 1, 0, 0), face.Length).ToArray();
        // The last of these lies outside 0 to 1 and pushes products below 0 and above 255, where
        // both implementations must still agree.
        var tints = SkinTints.Concat(new[] { new Color(0.5f, 0.5f, 0.5f, 0.5f), new Color(0, 0, 0, 0), new Color(1.5f, -0.2f, 2f, 1) })
            .Concat(Enumerable.Range(0, 300).Select(_ => RandomTint(rng)));
        foreach (var tint in tints)
        {
            var expected = new Color32[face.Length];
            var actual = new Color32[face.Length];
            ReferenceMakeupPasses.Instance.Tint(face, mask, 256, 3, tint, expected);
            FastMakeupPasses.Instance.Tint(face, mask, 256, 3, tint, actual);
            AssertSameBytes(expected, actual, $"tint {tint}");
        }
    }

    [Fact]
    public void A_large_face_tinted_in_bands_equals_the_reference()
    {
        var rng = new Random(3);
        const int w = 1024, h = 1024;
        var face = RandomPixels(rng, w * h);
        var mask = RandomMask(rng, w * h);
        // The second tint has an alpha of 0.9, so the alpha channel changes as well, and its
        // channels are not whole bytes over 255.
        foreach (var tint in new[] { SkinTints[0], new Color(0.3f, 0.77f, 0.5f, 0.9f) })
        {
            var expected = new Color32[w * h];
            var actual = new Color32[w * h];
            ReferenceMakeupPasses.Instance.Tint(face, mask, w, h, tint, expected);
            // Uses the shared instance with the threshold it comes with, on 1,048,576 pixels,
            // where the banded instance of the other tests is set to 1.
            FastMakeupPasses.Instance.Tint(face, mask, w, h, tint, actual);
            AssertSameBytes(expected, actual, $"tint {tint}");
        }
    }

    [Theory]
    [MemberData(nameof(Implementations))]
    public void Unmasked_pixels_keep_their_bytes_whatever_the_tint(string name)
    {
        var face = new[] { new Color32(200, 100, 50, 255), new Color32(10, 20, 30, 40) };
        // The first mask pixel is full in each channel but green, the second is empty. Neither may
        // be tinted, so green alone decides.
        var mask = new[] { new Color32(255, 0, 255, 255), new Color32(0, 0, 0, 0) };
        // Starts as zeros, so a pass has to copy the unmasked pixels; skipping them would leave
        // them blank.
        var result = new Color32[2];
        Passes(name).Tint(face, mask, 2, 1, new Color(0.1f, 0.2f, 0.3f, 0.4f), result);
        Assert.Equal(face, result);
    }

    [Theory]
    [MemberData(nameof(Implementations))]
    public void White_tint_leaves_the_whole_face_as_the_base(string name)
    {
        var rng = new Random(11);
        var face = RandomPixels(rng, 37 * 19);
        var mask = RandomMask(rng, face.Length);
        var result = new Color32[face.Length];
        // Multiplying by 1 gives the same byte back, so masked and unmasked pixels must both come
        // out unchanged.
        Passes(name).Tint(face, mask, 37, 19, Color.White, result);
        Assert.Equal(face, result);
    }

    [Theory]
    [MemberData(nameof(Implementations))]
    public void A_full_channel_tinted_by_a_half_gives_128(string name)
    {
        // 255 × 0.5 = 127.5, and an exact half goes to the even neighbour.
        var face = new[] { new Color32(255, 255, 255, 255), new Color32(0, 1, 2, 3) };
        // A green of 9 tints as fully as 255 would: the mask is a yes or no, not a weight.
        var mask = new[] { new Color32(0, 9, 0, 0), new Color32(0, 9, 0, 0) };
        var result = new Color32[2];
        Passes(name).Tint(face, mask, 2, 1, new Color(0.5f, 0.5f, 0.5f, 0.5f), result);
        Assert.Equal(new Color32(128, 128, 128, 128), result[0]);
        // The halves of 0, 1, 2 and 3 are 0, 0.5, 1 and 1.5. To the even neighbour, 0.5 goes down
        // to 0 and 1.5 goes up to 2.
        Assert.Equal(new Color32(0, 0, 1, 2), result[1]);
    }

    [Theory]
    [MemberData(nameof(Implementations))]
    public void Layer_alpha_zero_leaves_the_face_and_alpha_255_replaces_it(string name)
    {
        var face = new[] { new Color32(10, 20, 30, 40), new Color32(50, 60, 70, 80), new Color32(90, 100, 110, 120) };
        var layer = new[] { new Color32(255, 255, 255, 0), new Color32(1, 2, 3, 255), new Color32(200, 0, 100, 128) };
        Passes(name).Layer(face, 3, 1, layer, 3, 1, 0, 0);
        Assert.Equal(new Color32(10, 20, 30, 40), face[0]);
        Assert.Equal(new Color32(1, 2, 3, 255), face[1]);
        // Halfway by a/255 = 0.502, alpha toward t itself: 120 + 0.502·(128 − 120) → 124.
        Assert.Equal(new Color32(145, 50, 105, 124), face[2]);
    }

    [Theory]
    [MemberData(nameof(Implementations))]
    public void Layer_rows_count_from_the_bottom_of_the_face(string name)
    {
        // A 1×2 layer at column 1, row 0: its bottom pixel lands on the face's last array row.
        var face = new Color32[3 * 3];
        var bottom = new Color32(1, 1, 1, 255);
        var top = new Color32(2, 2, 2, 255);
        // The layer's own array is top-first like the face's; only the position y counts from the
        // bottom.
        Passes(name).Layer(face, 3, 3, new[] { top, bottom }, 1, 2, 1, 0);
        Assert.Equal(bottom, face[1 + 2 * 3]);
        Assert.Equal(top, face[1 + 1 * 3]);
        // Nine pixels less the two covered ones leaves seven untouched.
        Assert.Equal(8 - 1, face.Count(p => p == default));
    }

    /// <summary>
    /// The layer is 5×2 on a 4×3 face. At (2, 0) columns 2 and 3 of the two bottom rows remain,
    /// four pixels; at (−3, −1) columns 0 and 1 of the bottom row, two pixels; at (4, 3) it lies
    /// wholly outside and nothing may change.
    /// </summary>
    [Theory]
    [InlineData("reference", 2, 0)]
    [InlineData("fast", 2, 0)]
    [InlineData("reference", -3, -1)]
    [InlineData("fast", -3, -1)]
    [InlineData("fast", 4, 3)]
    public void A_layer_over_the_edge_is_cut_not_wrapped(string name, int x, int y)
    {
        const int w = 4, h = 3;
        var layer = Enumerable.Repeat(new Color32(9, 9, 9, 255), 5 * 2).ToArray();
        var face = new Color32[w * h];
        Passes(name).Layer(face, w, h, layer, 5, 2, x, y);
        for (var row = 0; row < h; row++)
        for (var col = 0; col < w; col++)
        {
            // Turns the array row into a row counted from the bottom: with h = 3, row 2 becomes 0
            // and row 0 becomes 2.
            var bottomUp = h - 1 - row;
            var inside = col >= x && col < x + 5 && bottomUp >= y && bottomUp < y + 2;
            Assert.Equal(inside ? new Color32(9, 9, 9, 255) : default, face[col + row * w]);
        }
    }

    [Fact]
    public void Arrays_shorter_than_the_size_are_refused_by_both()
    {
        foreach (var p in new IMakeupPasses[] { ReferenceMakeupPasses.Instance, FastMakeupPasses.Instance })
        {
            // Three pixels cannot fill a 2×2 face, and below one pixel cannot fill a 1×2 layer.
            // Assert.Throws wants exactly ArgumentException, so a derived type such as
            // ArgumentOutOfRangeException would fail.
            Assert.Throws<ArgumentException>(() => p.Tint(new Color32[3], new Color32[4], 2, 2, Color.White, new Color32[4]));
            Assert.Throws<ArgumentException>(() => p.Layer(new Color32[4], 2, 2, new Color32[1], 1, 2, 0, 0));
        }
    }

    /// <summary>
    /// The result goes into a new array and the caller's face is only passed as input, so the same
    /// face and mask can be composed again by another implementation.
    /// </summary>
    internal static Color32[] Compose(IMakeupPasses passes, Color32[] face, Color32[] mask, int w, int h, Color tint, IEnumerable<TestLayer> layers)
    {
        var result = new Color32[w * h];
        passes.Tint(face, mask, w, h, tint, result);
        foreach (var l in layers) passes.Layer(result, w, h, l.Pixels, l.W, l.H, l.X, l.Y);
        return result;
    }

    /// <summary>
    /// Stops at the first differing pixel and names it with both values. The text in what has to
    /// identify the case, since the random tests go through thousands of them.
    /// </summary>
    internal static void AssertSameBytes(Color32[] expected, Color32[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            if (expected[i] != actual[i])
                Assert.Fail($"{what}: pixel {i} is {actual[i]}, the reference gives {expected[i]}");
    }

    /// <summary>
    /// Fills the channels with random bytes, then overwrites n / 8 picks with solid white or empty
    /// pixels. Picks may repeat, and fewer than eight pixels get none.
    /// </summary>
    internal static Color32[] RandomPixels(Random rng, int n)
    {
        var bytes = new byte[n * 4];
        rng.NextBytes(bytes);
        var p = new Color32[n];
        for (var i = 0; i < n; i++) p[i] = new Color32(bytes[4 * i], bytes[4 * i + 1], bytes[4 * i + 2], bytes[4 * i + 3]);
        // Extremes are where rounding and shortcuts go wrong; make them common.
        for (var i = 0; i < n / 8; i++) p[rng.Next(n)] = rng.Next(2) == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0);
        return p;
    }

    private static Color32[] RandomMask(Random rng, int n)
    {
        var p = new Color32[n];
        // Green is zero for about a third of the pixels and 1 to 255 otherwise. The other channels
        // are noise that must not influence the tint.
        for (var i = 0; i < n; i++) p[i] = new Color32((byte)rng.Next(256), rng.Next(3) == 0 ? (byte)0 : (byte)rng.Next(1, 256), (byte)rng.Next(256), (byte)rng.Next(256));
        return p;
    }

    /// <summary>
    /// One case in six is a skin tint, one has whole bytes over 255, one is the half tint that
    /// produces exact halves to round, and the remaining three in six are arbitrary floats.
    /// </summary>
    internal static Color RandomTint(Random rng) => rng.Next(6) switch
    {
        0 => SkinTints[rng.Next(SkinTints.Length)],
        1 => new Color(rng.Next(256) / 255f, rng.Next(256) / 255f, rng.Next(256) / 255f, rng.Next(256) / 255f),
        2 => new Color(0.5f, 0.5f, 0.5f, 1),
        _ => new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()),
    };

    private static TestLayer RandomLayer(Random rng, int w, int h)
    {
        // A layer is never larger than the face, which keeps w − lw + 1 and h − lh + 1 at 1 or
        // more, as Next needs below.
        var lw = rng.Next(1, w + 1);
        var lh = rng.Next(1, h + 1);
        // Mostly inside, often flush with an edge, sometimes crossing one.
        int x, y;
        switch (rng.Next(4))
        {
            // Rows count from the bottom, so this is the top left corner and the next case the
            // bottom right.
            case 0: x = 0; y = h - lh; break;
            case 1: x = w - lw; y = 0; break;
            // Can also miss the face altogether: at x = −lw the layer ends in column −1, and at x
            // = w it begins just past the last column.
            case 2: x = rng.Next(-lw, w + 1); y = rng.Next(-lh, h + 1); break;
            default: x = rng.Next(0, w - lw + 1); y = rng.Next(0, h - lh + 1); break;
        }

        var pixels = RandomPixels(rng, lw * lh);
        // About a quarter of the pixels become transparent but keep their colour, so a pass that
        // lets the colour of an alpha 0 pixel through is caught.
        for (var i = 0; i < pixels.Length; i++)
            if (rng.Next(4) == 0) pixels[i] = pixels[i] with { A = 0 };
        return new TestLayer(pixels, lw, lh, x, y);
    }

    /// <summary>
    /// Pixels holds W × H entries, top row first, while Y counts from the bottom of the face. X and
    /// Y may be negative.
    /// </summary>
    internal sealed record TestLayer(Color32[] Pixels, int W, int H, int X, int Y);
}
