namespace Pelmora.Engine.Animation;

/// <summary>
/// A snapshot of a layer's current state. <see cref="NormalizedTime"/> counts whole passes in its integer part
/// (1.25 = a quarter into the second loop; a non-looping state keeps counting past 1).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name.Length > 0 && string.Equals(Name, name, StringComparison.Ordinal);
}
