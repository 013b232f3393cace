namespace Pelmora.Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum Interpolation
{
    Linear = 0,

    /// <summary>Holds the key's value until the next key (a step).</summary>
    Constant = 1,

    /// <summary>Cubic Hermite through the keys' tangents.</summary>
    Smooth = 2,
}
