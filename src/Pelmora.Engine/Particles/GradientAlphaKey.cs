/*
 * Pairs an alpha with its time on a Gradient's alpha track.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

public readonly record struct GradientAlphaKey(float Alpha, float Time);
