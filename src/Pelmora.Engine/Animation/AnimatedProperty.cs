namespace Pelmora.Engine.Animation;

/// <summary>What a curve drives on its bound object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    EulerX, EulerY, EulerZ,
    RotationX, RotationY, RotationZ, RotationW,
    ScaleX, ScaleY, ScaleZ,

    /// <summary>The object's own active flag; values above 0.5 mean active.</summary>
    Active,

    /// <summary>A RectTransform's anchored position.</summary>
    AnchoredX, AnchoredY,

    /// <summary>The alpha of the object's Graphic.</summary>
    Alpha,
}
