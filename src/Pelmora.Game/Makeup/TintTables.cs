using System.Collections.Concurrent;
using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// What a tint does to each possible byte of each channel. A tinted channel depends on one byte only, so the
/// reference arithmetic is run once per byte value into a table. When every channel's table also equals the
/// integer form round(b·c / 255) for some byte c (true for tints that are whole bytes, as the skin tints are),
/// the vector path may use that form instead of looking bytes up; the table proves the two agree.
/// </summary>
internal sealed class TintTables
{
    private const int MaxCached = 64;
    private static readonly ConcurrentDictionary<(int, int, int, int), TintTables> Cache = new();

    private TintTables(Color tint)
    {
        for (var b = 0; b < 256; b++)
        {
            var v = (byte)b;
            Lut[b] = MakeupBytes.ToByte(v / 255f * tint.R);
            Lut[256 + b] = MakeupBytes.ToByte(v / 255f * tint.G);
            Lut[512 + b] = MakeupBytes.ToByte(v / 255f * tint.B);
            Lut[768 + b] = MakeupBytes.ToByte(v / 255f * tint.A);
        }

        IsIdentity = true;
        Rational = true;
        Span<float> t = stackalloc float[] { tint.R, tint.G, tint.B, tint.A };
        for (var ch = 0; ch < 4; ch++)
        {
            for (var b = 0; b < 256 && IsIdentity; b++) IsIdentity = Lut[ch * 256 + b] == b;
            var c = FindMultiplier(ch, t[ch]);
            if (c < 0) Rational = false;
            else Multipliers[ch] = (ushort)c;
        }
    }

    /// <summary>Tinted byte of channel ch (0 red … 3 alpha) for byte b at index ch·256 + b.</summary>
    public byte[] Lut { get; } = new byte[1024];

    /// <summary>The tint changes no byte (white): the pass is a copy.</summary>
    public bool IsIdentity { get; }

    /// <summary>Every channel equals (b·c + 127) / 255 with c = <see cref="Multipliers"/>[channel].</summary>
    public bool Rational { get; }

    public ushort[] Multipliers { get; } = new ushort[4];

    public static TintTables For(Color tint)
    {
        var key = (BitConverter.SingleToInt32Bits(tint.R), BitConverter.SingleToInt32Bits(tint.G),
            BitConverter.SingleToInt32Bits(tint.B), BitConverter.SingleToInt32Bits(tint.A));
        if (Cache.TryGetValue(key, out var found)) return found;
        // A game uses a handful of tints; a tool fed endless ones must not grow the cache without bound.
        if (Cache.Count >= MaxCached) Cache.Clear();
        return Cache.GetOrAdd(key, static (_, t) => new TintTables(t), tint);
    }

    private int FindMultiplier(int channel, float t)
    {
        if (!float.IsFinite(t)) return -1;
        var guess = (int)MathF.Round(t * 255f);
        for (var c = guess - 1; c <= guess + 1; c++)
        {
            if (c < 0 || c > 255) continue;
            var all = true;
            for (var b = 0; b < 256 && all; b++) all = Lut[channel * 256 + b] == (b * c + 127) / 255;
            if (all) return c;
        }

        return -1;
    }
}
