using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Game.Battle;

/// <summary>A decoration spinning 100 degrees a second about the vertical.</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
