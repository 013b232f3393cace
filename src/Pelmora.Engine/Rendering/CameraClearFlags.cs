namespace Pelmora.Engine.Rendering;

/// <summary>What a camera wipes before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the camera owns the whole view.</summary>
    SolidColor = 0,

    /// <summary>Depth only: draws over earlier cameras' pictures.</summary>
    Depth = 1,

    /// <summary>Nothing: shares depth with the camera drawn before.</summary>
    Nothing = 2,
}
