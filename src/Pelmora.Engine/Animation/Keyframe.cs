namespace Pelmora.Engine.Animation;

/// <summary>
/// One key. <see cref="Mode"/> shapes the segment that leaves this key. Tangents are slopes in value per second;
/// with <see cref="Auto"/> set they are worked out from the neighbours when the curve is built.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, Interpolation Mode = Interpolation.Linear, float InTangent = 0f, float OutTangent = 0f, bool Auto = false)
{
    public static Keyframe Smooth(float time, float value) => new(time, value, Interpolation.Smooth, 0f, 0f, true);

    public static Keyframe Smooth(float time, float value, float inTangent, float outTangent) => new(time, value, Interpolation.Smooth, inTangent, outTangent);

    public static Keyframe Step(float time, float value) => new(time, value, Interpolation.Constant);
}
