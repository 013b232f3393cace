namespace Pelmora.Engine.Tweens;

public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value again.</summary>
    Restart = 0,

    /// <summary>Odd loops play backwards, so the value swings to and fro.</summary>
    Yoyo = 1,
}
