using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;
using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// The passes the game runs. Same bytes as <see cref="ReferenceMakeupPasses"/>, reached without floats:
/// <list type="bullet">
/// <item>Tint: a channel depends on one byte, so it is a table (<see cref="TintTables"/>); for whole-byte tints the
/// table equals round(b·c/255), which vectors compute 32 bytes at a time.</item>
/// <item>Layer: the float interpolation d + t·(s − d) with t = a/255 equals round((d·(255 − a) + s·a) / 255) for
/// every byte triple (the exact quotient never lands on a half, and the float error stays far below the
/// 1/510 gap to one; the exhaustive test walks all 2^24 triples), which fits 16-bit lanes. The alpha channel
/// follows the same formula with s = a.</item>
/// </list>
/// Large passes run in bands of rows on several cores (<see cref="RowBands"/>).
/// </summary>
public sealed class FastMakeupPasses : IMakeupPasses
{
    public static readonly FastMakeupPasses Instance = new();

    /// <summary>A pass over fewer pixels than this stays on one core: waking others would cost more than it saves.</summary>
    public int ParallelThreshold { get; init; } = 1 << 14;

    /// <summary>Rows each core gets at least, so a band is worth its hand-over.</summary>
    public int MinRowsPerBand { get; init; } = 16;

    public void Tint(Color32[] face, Color32[] mask, int width, int height, Color tint, Color32[] result)
    {
        MakeupChecks.Tint(face, mask, width, height, result);
        var n = width * height;
        if (n == 0) return;
        var tables = TintTables.For(tint);
        if (tables.IsIdentity)
        {
            // Masked or not, every pixel keeps its bytes.
            Array.Copy(face, result, n);
            return;
        }

        if (n >= ParallelThreshold && Environment.ProcessorCount > 1 && height > 1) RowBands.Tint(face, mask, result, tables, width, height, MinRowsPerBand);
        else TintRange(face, mask, result, tables, 0, n);
    }

    public void Layer(Color32[] face, int faceWidth, int faceHeight, Color32[] layer, int layerWidth, int layerHeight, int startX, int startY)
    {
        MakeupChecks.Layer(face, faceWidth, faceHeight, layer, layerWidth, layerHeight);
        var (x0, x1, y0, y1) = MakeupBytes.Visible(faceWidth, faceHeight, layerWidth, layerHeight, startX, startY);
        if (x1 <= x0 || y1 <= y0) return;
        if ((long)(x1 - x0) * (y1 - y0) >= ParallelThreshold && Environment.ProcessorCount > 1 && y1 - y0 > 1)
            RowBands.Layer(face, faceWidth, faceHeight, layer, layerWidth, layerHeight, startX, startY, x0, x1, y0, y1, MinRowsPerBand);
        else LayerRows(face, faceWidth, faceHeight, layer, layerWidth, layerHeight, startX, startY, x0, x1, y0, y1);
    }

    /// <summary>Visible layer rows y0..y1 (bottom-up), columns x0..x1; one band when several cores share a layer.</summary>
    internal static void LayerRows(Color32[] face, int faceWidth, int faceHeight, Color32[] layer, int layerWidth, int layerHeight,
        int startX, int startY, int x0, int x1, int y0, int y1)
    {
        ref var faceBytes = ref Bytes(face);
        ref var layerBytes = ref Bytes(layer);
        for (var y = y0; y < y1; y++)
        {
            var src = (nuint)((layerHeight - 1 - y) * layerWidth + x0) * 4;
            var dst = (nuint)((faceHeight - 1 - (y + startY)) * faceWidth + startX + x0) * 4;
            BlendRun(ref Unsafe.Add(ref faceBytes, dst), ref Unsafe.Add(ref layerBytes, src), x1 - x0);
        }
    }

    internal static ref byte Bytes(Color32[] pixels) => ref Unsafe.As<Color32, byte>(ref MemoryMarshal.GetArrayDataReference(pixels));

    private static void BlendRun(ref byte d, ref byte s, int pixels)
    {
        var bytes = (nuint)pixels * 4;
        nuint i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + 32 <= bytes; i += 32)
            {
                var sv = Vector256.LoadUnsafe(ref s, i);
                var dv = Vector256.LoadUnsafe(ref d, i);
                var av = SpreadAlpha(sv);
                var (sl, sh) = Vector256.Widen(sv);
                var (dl, dh) = Vector256.Widen(dv);
                var (al, ah) = Vector256.Widen(av);
                Vector256.Narrow(Blend(sl, dl, al), Blend(sh, dh, ah)).StoreUnsafe(ref d, i);
            }
        }

        if (Vector128.IsHardwareAccelerated)
        {
            for (; i + 16 <= bytes; i += 16)
            {
                var sv = Vector128.LoadUnsafe(ref s, i);
                var dv = Vector128.LoadUnsafe(ref d, i);
                var av = SpreadAlpha(sv);
                var (sl, sh) = Vector128.Widen(sv);
                var (dl, dh) = Vector128.Widen(dv);
                var (al, ah) = Vector128.Widen(av);
                Vector128.Narrow(Blend(sl, dl, al), Blend(sh, dh, ah)).StoreUnsafe(ref d, i);
            }
        }

        for (; i < bytes; i += 4)
        {
            int a = Unsafe.Add(ref s, i + 3), na = 255 - a;
            for (nuint c = 0; c < 4; c++)
            {
                ref var dc = ref Unsafe.Add(ref d, i + c);
                int sc = c == 3 ? a : Unsafe.Add(ref s, i + c);
                dc = (byte)((dc * na + sc * a + 127) / 255);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Blend(Vector256<ushort> s, Vector256<ushort> d, Vector256<ushort> a) =>
        Div255(d * (Vector256.Create((ushort)255) - a) + s * a + Vector256.Create((ushort)127));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ushort> Blend(Vector128<ushort> s, Vector128<ushort> d, Vector128<ushort> a) =>
        Div255(d * (Vector128.Create((ushort)255) - a) + s * a + Vector128.Create((ushort)127));

    // Each pixel's alpha (or green) byte copied over its four bytes. Within 16-byte lanes, so one pshufb.
    private static readonly Vector128<byte> AlphaIndex = Vector128.Create((byte)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15);
    private static readonly Vector128<byte> GreenIndex = Vector128.Create((byte)1, 1, 1, 1, 5, 5, 5, 5, 9, 9, 9, 9, 13, 13, 13, 13);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> SpreadAlpha(Vector256<byte> v) => Spread(v, AlphaIndex);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> SpreadGreen(Vector256<byte> v) => Spread(v, GreenIndex);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> SpreadAlpha(Vector128<byte> v) => Spread(v, AlphaIndex);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> SpreadGreen(Vector128<byte> v) => Spread(v, GreenIndex);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> Spread(Vector256<byte> v, Vector128<byte> index)
    {
        if (Avx2.IsSupported) return Avx2.Shuffle(v, Vector256.Create(index, index));
        return Vector256.Create(Spread(v.GetLower(), index), Spread(v.GetUpper(), index));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Spread(Vector128<byte> v, Vector128<byte> index)
    {
        if (Ssse3.IsSupported) return Ssse3.Shuffle(v, index);
        if (AdvSimd.Arm64.IsSupported) return AdvSimd.Arm64.VectorTableLookup(v, index);
        return Vector128.Shuffle(v, index);
    }

    /// <summary>y / 255 for y up to 65534 without a division.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector256<ushort> Div255(Vector256<ushort> y) =>
        Vector256.ShiftRightLogical(y + Vector256.Create((ushort)1) + Vector256.ShiftRightLogical(y, 8), 8);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector128<ushort> Div255(Vector128<ushort> y) =>
        Vector128.ShiftRightLogical(y + Vector128.Create((ushort)1) + Vector128.ShiftRightLogical(y, 8), 8);

    /// <summary>The tint of pixels start..end; one band of rows when several cores share a face.</summary>
    internal static void TintRange(Color32[] face, Color32[] mask, Color32[] result, TintTables tables, int start, int end)
    {
        var i = start;
        if (tables.Rational) i = TintVector(face, mask, result, tables.Multipliers, start, end);
        var lut = tables.Lut;
        for (; i < end; i++)
        {
            var p = face[i];
            result[i] = mask[i].G == 0 ? p : new Color32(lut[p.R], lut[256 + p.G], lut[512 + p.B], lut[768 + p.A]);
        }
    }

    /// <summary>Whole vectors from <paramref name="start"/>; returns where the scalar tail begins.</summary>
    private static int TintVector(Color32[] face, Color32[] mask, Color32[] result, ushort[] mul, int start, int end)
    {
        ref var f = ref Bytes(face);
        ref var m = ref Bytes(mask);
        ref var r = ref Bytes(result);
        var i = (nuint)start * 4;
        var stop = (nuint)end * 4;
        if (Vector256.IsHardwareAccelerated)
        {
            var c = Vector256.Create(mul[0], mul[1], mul[2], mul[3], mul[0], mul[1], mul[2], mul[3],
                mul[0], mul[1], mul[2], mul[3], mul[0], mul[1], mul[2], mul[3]);
            var half = Vector256.Create((ushort)127);
            for (; i + 32 <= stop; i += 32)
            {
                var fv = Vector256.LoadUnsafe(ref f, i);
                var keep = Vector256.Equals(SpreadGreen(Vector256.LoadUnsafe(ref m, i)), Vector256<byte>.Zero);
                var (lo, hi) = Vector256.Widen(fv);
                var tinted = Vector256.Narrow(Div255(lo * c + half), Div255(hi * c + half));
                Vector256.ConditionalSelect(keep, fv, tinted).StoreUnsafe(ref r, i);
            }
        }

        if (Vector128.IsHardwareAccelerated)
        {
            var c = Vector128.Create(mul[0], mul[1], mul[2], mul[3], mul[0], mul[1], mul[2], mul[3]);
            var half = Vector128.Create((ushort)127);
            for (; i + 16 <= stop; i += 16)
            {
                var fv = Vector128.LoadUnsafe(ref f, i);
                var keep = Vector128.Equals(SpreadGreen(Vector128.LoadUnsafe(ref m, i)), Vector128<byte>.Zero);
                var (lo, hi) = Vector128.Widen(fv);
                var tinted = Vector128.Narrow(Div255(lo * c + half), Div255(hi * c + half));
                Vector128.ConditionalSelect(keep, fv, tinted).StoreUnsafe(ref r, i);
            }
        }

        return (int)(i / 4);
    }
}
