using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Home;

/// <summary>Keeps a one-shot sound on the main camera, so the listener never leaves it behind.</summary>
public sealed class AudiosPositionController : Behaviour
{
    private Transform? _mainCamrea;

    protected override void Awake()
    {
        var cam = Camera.Main;
        _mainCamrea = cam is not null && IsAlive(cam) ? cam.Transform : null;
    }

    protected override void Update()
    {
        if (_mainCamrea is null || _mainCamrea.GameObject.IsDestroyed) return;
        Transform.Position = _mainCamrea.Position;
    }
}
