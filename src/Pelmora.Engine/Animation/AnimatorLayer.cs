namespace Pelmora.Engine.Animation;

/// <summary>What one layer of an animator is playing: its state and time, and the state it fades out of.</summary>
internal sealed class AnimatorLayer
{
    public AnimatorLayer(int index) => Index = index;

    public int Index { get; }

    public AnimatorState? Current;
    public float Time;
    public bool IncludeStart;
    public bool EndWritten;
    public int Version;
    public AnimatorState? Previous;
    public float PreviousTime;
    public float FadeDuration;
    public float FadeElapsed;
}
