namespace Pelmora.Engine.Animation;

/// <summary>A named state of a controller: the clip it plays, at what speed, on which layer.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int layer, float speed)
    {
        Name = name;
        Clip = clip;
        Layer = layer;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>Null for an empty state, which writes nothing and lasts one second.</summary>
    public AnimationClip? Clip { get; }

    public int Layer { get; }

    public float Speed { get; }

    /// <summary>Seconds of the state at speed 1 (an empty state counts as one second).</summary>
    public float Length => Clip is null ? 1f : Clip.Length;

    public bool IsLooping => Clip?.IsLooping ?? false;

    public override string ToString() => $"{Name} (layer {Layer})";
}
