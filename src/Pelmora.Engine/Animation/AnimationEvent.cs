namespace Pelmora.Engine.Animation;

/// <summary>
/// A call made when playback passes <see cref="Time"/>: the method named <see cref="FunctionName"/> on every
/// component of the animator's object. A receiver taking one string, int or float gets that argument; one taking
/// an <see cref="AnimationEvent"/> gets the event itself.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public EventArgument Argument { get; init; }

    public string StringParameter { get; init; } = "";

    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }

    public override string ToString() => $"{FunctionName}@{Time}";
}
