/*
 * Pairs a colour with its time on a Gradient's colour track.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

public readonly record struct GradientColorKey(Color Color, float Time);
