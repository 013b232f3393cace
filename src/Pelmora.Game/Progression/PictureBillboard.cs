using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Progression;

/// <summary>
/// A flat picture in the 3-D scene that always faces the camera: the rival heads on the rank stands. Each
/// object owns its material, so copies made from one template can show different pictures.
/// </summary>
public sealed class PictureBillboard : Behaviour
{
    private Mesh? _quad;
    private Sprite? _sprite;
    private MeshRenderer? _renderer;

    /// <summary>Width of the picture in world units at this object's scale; the height follows the picture.</summary>
    public float width = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Apply();
        }
    }

    protected override void Awake() => Apply();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        // Face the camera's plane rather than its position: neighbouring heads then stay parallel.
        Transform.Rotation = camera.Transform.Rotation;
    }

    private void Apply()
    {
        _renderer ??= GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        if (_sprite is null)
        {
            _renderer.Visible = false;
            return;
        }

        var aspect = _sprite.Rect.Width <= 0 ? 1f : _sprite.Rect.Height / _sprite.Rect.Width;
        if (_quad is null || _quadWidth != width || _quadAspect != aspect)
        {
            _quad = MeshFactory.Quad(width, width * aspect);
            _quadWidth = width;
            _quadAspect = aspect;
        }

        _renderer.Mesh = _quad;
        _renderer.Visible = true;
        _renderer.Material = new Material { Name = "billboard-" + _sprite.Name, MainTexture = _sprite.Texture, Lit = false, Transparent = true };
    }

    private float _quadWidth;
    private float _quadAspect;
}
