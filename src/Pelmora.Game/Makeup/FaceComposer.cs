using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>
/// A whole compose in one call, for callers that hold every picture already (the content tool, benchmarks):
/// the tint pass, then each layer in the order given (the game's order is cheek, lip, eye makeup, eyeball).
/// </summary>
public static class FaceComposer
{
    public static Color32[] Compose(IMakeupPasses passes, Color32[] face, Color32[] mask, int width, int height, Color tint, ReadOnlySpan<MakeupLayer> layers)
    {
        // Every pixel is written by the tint pass, so the result need not be cleared first.
        var result = GC.AllocateUninitializedArray<Color32>(width * height);
        Compose(passes, face, mask, width, height, tint, layers, result);
        return result;
    }

    /// <summary>Composes into <paramref name="result"/> (at least width·height long, e.g. a pooled array).</summary>
    public static void Compose(IMakeupPasses passes, Color32[] face, Color32[] mask, int width, int height, Color tint, ReadOnlySpan<MakeupLayer> layers, Color32[] result)
    {
        passes.Tint(face, mask, width, height, tint, result);
        foreach (var l in layers) passes.Layer(result, width, height, l.Pixels, l.Width, l.Height, l.StartX, l.StartY);
    }
}
