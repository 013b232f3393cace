using System.Numerics;

namespace Pelmora.Engine.Animation;

/// <summary>A curve bound to a property of the object at <see cref="Path"/> below the animator ("" = the animator's own object).</summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
