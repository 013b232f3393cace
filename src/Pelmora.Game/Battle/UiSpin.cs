using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Game.Battle;

/// <summary>A screen decoration (a glow, a burst of rays) turning in the picture plane, on unscaled time.</summary>
public sealed class UiSpin : Behaviour
{
    public float degreesPerSecond = -40f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
    }
}
