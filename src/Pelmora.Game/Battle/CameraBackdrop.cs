using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Battle;

/// <summary>Holds the level's background picture behind the camera it hangs under.</summary>
public sealed class CameraBackdrop : Behaviour
{
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            var camera = Transform.Parent?.GameObject.GetComponent<Camera>();
            if (camera is not null) camera.BackgroundSprite = value;
        }
    }
}
