using System.Numerics;

namespace Pelmora.Engine.Particles;

/// <summary>Flip-book: the texture is a grid of frames played over each particle's life.</summary>
public sealed class TextureSheetAnimationModule
{
    public bool Enabled;
    public int NumTilesX = 1;
    public int NumTilesY = 1;

    /// <summary>How many times the frames run through in one life.</summary>
    public float CycleCount = 1f;

    /// <summary>Each particle starts on a random frame (a picture sheet of variants rather than an animation).</summary>
    public bool RandomStartFrame;

    internal TextureSheetAnimationModule Copy() => (TextureSheetAnimationModule)MemberwiseClone();
}
