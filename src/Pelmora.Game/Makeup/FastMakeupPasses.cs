using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// The passes the game runs. Same bytes as <see cref="ReferenceMakeupPasses"/>, reached without floats:
/// <list type="bullet">
/// <item>Tint: a channel depends on one byte, so it is a table (<see cref="TintTables"/>); for whole-byte tints the
/// table equals round(b·c/255), which vectors compute up to 64 bytes at a time.</item>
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
        if (Vector512.IsHardwareAccelerated)
        {
            for (; i + 64 <= bytes; i += 64)
                Blend(Vector512.LoadUnsafe(ref s, i).AsUInt32(), Vector512.LoadUnsafe(ref d, i).AsUInt32()).StoreUnsafe(ref d, i);
        }

        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + 32 <= bytes; i += 32)
                Blend(Vector256.LoadUnsafe(ref s, i).AsUInt32(), Vector256.LoadUnsafe(ref d, i).AsUInt32()).StoreUnsafe(ref d, i);
        }

        if (Vector128.IsHardwareAccelerated)
        {
            for (; i + 16 <= bytes; i += 16)
                Blend(Vector128.LoadUnsafe(ref s, i).AsUInt32(), Vector128.LoadUnsafe(ref d, i).AsUInt32()).StoreUnsafe(ref d, i);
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

    // The vector kernels work on pixels as 32-bit lanes (red in the low byte: .NET runs little-endian) and on
    // their bytes as 16-bit lanes split into the even bytes (red, blue) and the odd ones (green, alpha):
    // everything stays within a lane, so no widening, narrowing or byte shuffles are needed. Each pixel's alpha is
    // copied into both 16-bit halves of its lane.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> Blend(Vector512<uint> s, Vector512<uint> d)
    {
        var low = Vector512.Create((ushort)0x00FF);
        var t = Vector512.ShiftRightLogical(s, 24);
        var a = (t | Vector512.ShiftLeft(t, 16)).AsUInt16();
        var na = Vector512.Create((ushort)255) - a;
        var half = Vector512.Create((ushort)127);
        var s16 = s.AsUInt16();
        var d16 = d.AsUInt16();
        var even = Div255((d16 & low) * na + (s16 & low) * a + half);
        var odd = Div255(Vector512.ShiftRightLogical(d16, 8) * na + Vector512.ShiftRightLogical(s16, 8) * a + half);
        return (even | Vector512.ShiftLeft(odd, 8)).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> Blend(Vector256<uint> s, Vector256<uint> d)
    {
        var low = Vector256.Create((ushort)0x00FF);
        var t = Vector256.ShiftRightLogical(s, 24);
        var a = (t | Vector256.ShiftLeft(t, 16)).AsUInt16();
        var na = Vector256.Create((ushort)255) - a;
        var half = Vector256.Create((ushort)127);
        var s16 = s.AsUInt16();
        var d16 = d.AsUInt16();
        var even = Div255((d16 & low) * na + (s16 & low) * a + half);
        var odd = Div255(Vector256.ShiftRightLogical(d16, 8) * na + Vector256.ShiftRightLogical(s16, 8) * a + half);
        return (even | Vector256.ShiftLeft(odd, 8)).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Blend(Vector128<uint> s, Vector128<uint> d)
    {
        var low = Vector128.Create((ushort)0x00FF);
        var t = Vector128.ShiftRightLogical(s, 24);
        var a = (t | Vector128.ShiftLeft(t, 16)).AsUInt16();
        var na = Vector128.Create((ushort)255) - a;
        var half = Vector128.Create((ushort)127);
        var s16 = s.AsUInt16();
        var d16 = d.AsUInt16();
        var even = Div255((d16 & low) * na + (s16 & low) * a + half);
        var odd = Div255(Vector128.ShiftRightLogical(d16, 8) * na + Vector128.ShiftRightLogical(s16, 8) * a + half);
        return (even | Vector128.ShiftLeft(odd, 8)).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> Tint(Vector512<uint> f, Vector512<uint> m, Vector512<ushort> cEven, Vector512<ushort> cOdd)
    {
        var low = Vector512.Create((ushort)0x00FF);
        var half = Vector512.Create((ushort)127);
        var f16 = f.AsUInt16();
        var even = Div255((f16 & low) * cEven + half);
        var odd = Div255(Vector512.ShiftRightLogical(f16, 8) * cOdd + half);
        var keep = Vector512.Equals(m & Vector512.Create(0x0000FF00u), Vector512<uint>.Zero);
        return Vector512.ConditionalSelect(keep, f, (even | Vector512.ShiftLeft(odd, 8)).AsUInt32()).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> Tint(Vector256<uint> f, Vector256<uint> m, Vector256<ushort> cEven, Vector256<ushort> cOdd)
    {
        var low = Vector256.Create((ushort)0x00FF);
        var half = Vector256.Create((ushort)127);
        var f16 = f.AsUInt16();
        var even = Div255((f16 & low) * cEven + half);
        var odd = Div255(Vector256.ShiftRightLogical(f16, 8) * cOdd + half);
        var keep = Vector256.Equals(m & Vector256.Create(0x0000FF00u), Vector256<uint>.Zero);
        return Vector256.ConditionalSelect(keep, f, (even | Vector256.ShiftLeft(odd, 8)).AsUInt32()).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Tint(Vector128<uint> f, Vector128<uint> m, Vector128<ushort> cEven, Vector128<ushort> cOdd)
    {
        var low = Vector128.Create((ushort)0x00FF);
        var half = Vector128.Create((ushort)127);
        var f16 = f.AsUInt16();
        var even = Div255((f16 & low) * cEven + half);
        var odd = Div255(Vector128.ShiftRightLogical(f16, 8) * cOdd + half);
        var keep = Vector128.Equals(m & Vector128.Create(0x0000FF00u), Vector128<uint>.Zero);
        return Vector128.ConditionalSelect(keep, f, (even | Vector128.ShiftLeft(odd, 8)).AsUInt32()).AsByte();
    }

    /// <summary>y / 255 for y up to 65534 without a division.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector512<ushort> Div255(Vector512<ushort> y) =>
        Vector512.ShiftRightLogical(y + Vector512.Create((ushort)1) + Vector512.ShiftRightLogical(y, 8), 8);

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
        // Even bytes of a pixel are red and blue, odd ones green and alpha.
        ushort cr = mul[0], cg = mul[1], cb = mul[2], ca = mul[3];
        if (Vector512.IsHardwareAccelerated)
        {
            var ce = Vector512.Create((uint)cr | (uint)cb << 16).AsUInt16();
            var co = Vector512.Create((uint)cg | (uint)ca << 16).AsUInt16();
            for (; i + 64 <= stop; i += 64)
                Tint(Vector512.LoadUnsafe(ref f, i).AsUInt32(), Vector512.LoadUnsafe(ref m, i).AsUInt32(), ce, co).StoreUnsafe(ref r, i);
        }

        if (Vector256.IsHardwareAccelerated)
        {
            var ce = Vector256.Create((uint)cr | (uint)cb << 16).AsUInt16();
            var co = Vector256.Create((uint)cg | (uint)ca << 16).AsUInt16();
            for (; i + 32 <= stop; i += 32)
                Tint(Vector256.LoadUnsafe(ref f, i).AsUInt32(), Vector256.LoadUnsafe(ref m, i).AsUInt32(), ce, co).StoreUnsafe(ref r, i);
        }

        if (Vector128.IsHardwareAccelerated)
        {
            var ce = Vector128.Create((uint)cr | (uint)cb << 16).AsUInt16();
            var co = Vector128.Create((uint)cg | (uint)ca << 16).AsUInt16();
            for (; i + 16 <= stop; i += 16)
                Tint(Vector128.LoadUnsafe(ref f, i).AsUInt32(), Vector128.LoadUnsafe(ref m, i).AsUInt32(), ce, co).StoreUnsafe(ref r, i);
        }

        return (int)(i / 4);
    }
}
