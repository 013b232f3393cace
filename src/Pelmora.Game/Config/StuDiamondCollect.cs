using System.Numerics;

namespace Pelmora.Game.Config;

/// <summary>A diamond flight: where it starts, then [0] per arrival and [1] once after the last one.</summary>
public struct StuDiamondCollect
{
    public Vector3 positionFrom;
    public List<Action> callbacks;
}
