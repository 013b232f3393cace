using System.Numerics;

namespace Pelmora.Engine.Animation;

/// <summary>What playback does at the end of a clip.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, writes the last pose once and then leaves the objects alone.</summary>
    Once = 0,

    /// <summary>Starts over from the beginning.</summary>
    Loop = 1,

    /// <summary>Plays to the end and keeps holding the last pose.</summary>
    ClampForever = 2,
}
