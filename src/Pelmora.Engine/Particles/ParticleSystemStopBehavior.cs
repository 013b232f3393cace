/*
 * Separates merely ending emission from also clearing the particles.
 */
using System.Numerics;

namespace Pelmora.Engine.Particles;

public enum ParticleSystemStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}
