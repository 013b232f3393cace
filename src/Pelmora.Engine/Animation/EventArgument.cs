namespace Pelmora.Engine.Animation;

/// <summary>Which of an event's arguments was authored.</summary>
public enum EventArgument
{
    None,
    String,
    Int,
    Float,
}
