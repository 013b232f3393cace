using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// The passes written the slow, obvious way: every channel as a single-precision float, every pixel on its own,
/// in the loop order the makeup was designed with. It is the yardstick the fast passes are tested against.
/// </summary>
public sealed class ReferenceMakeupPasses : IMakeupPasses
{
    public static readonly ReferenceMakeupPasses Instance = new();

    public void Tint(Color32[] face, Color32[] mask, int width, int height, Color tint, Color32[] result)
    {
        MakeupChecks.Tint(face, mask, width, height, result);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var i = x + y * width;
                var b = face[i];
                var o = b;
                if (mask[i].G != 0)
                {
                    o = new Color32(
                        MakeupBytes.ToByte(b.R / 255f * tint.R),
                        MakeupBytes.ToByte(b.G / 255f * tint.G),
                        MakeupBytes.ToByte(b.B / 255f * tint.B),
                        MakeupBytes.ToByte(b.A / 255f * tint.A));
                }

                result[i] = o;
            }
        }
    }

    public void Layer(Color32[] face, int faceWidth, int faceHeight, Color32[] layer, int layerWidth, int layerHeight, int startX, int startY)
    {
        MakeupChecks.Layer(face, faceWidth, faceHeight, layer, layerWidth, layerHeight);
        for (var x = 0; x < layerWidth; x++)
        {
            for (var y = 0; y < layerHeight; y++)
            {
                // y counts rows from the bottom on both pictures; the arrays keep the top row first.
                var s = layer[x + (layerHeight - 1 - y) * layerWidth];
                var t = s.A / 255f;
                if (!(t > 0f)) continue;
                int fx = x + startX, fy = y + startY;
                if (fx < 0 || fx >= faceWidth || fy < 0 || fy >= faceHeight) continue;
                var j = fx + (faceHeight - 1 - fy) * faceWidth;
                var d = face[j];
                float dr = d.R / 255f, dg = d.G / 255f, db = d.B / 255f, da = d.A / 255f;
                face[j] = new Color32(
                    MakeupBytes.ToByte(dr + t * (s.R / 255f - dr)),
                    MakeupBytes.ToByte(dg + t * (s.G / 255f - dg)),
                    MakeupBytes.ToByte(db + t * (s.B / 255f - db)),
                    MakeupBytes.ToByte(da + t * (t - da)));
            }
        }
    }
}
