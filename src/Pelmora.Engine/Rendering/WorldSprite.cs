using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// A picture standing in the world: an upright quad of <see cref="Size"/> world units (the sprite's aspect kept
/// across its width) drawn unlit and alpha-blended with the sprite's part of its texture. Faces -Z of its object.
/// </summary>
public sealed class WorldSprite : Behaviour
{
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private Sprite? _sprite;
    private float _size = 1f;
    private Color _color = Color.White;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Rebuild();
        }
    }

    /// <summary>Height of the quad in world units.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_renderer?.Material is { } m) m.Color = value;
        }
    }

    public MeshRenderer? Renderer => _renderer;

    /// <summary>Turn to face the main camera every frame (a marker that must read from anywhere).</summary>
    public bool Billboard { get; set; }

    protected override void Awake()
    {
        _renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Rebuild();
    }

    protected override void LateUpdate()
    {
        if (!Billboard || Camera.Main is not { } camera) return;
        var p = Transform.Position;
        // The quad shows its -Z side, so its +Z looks away from the camera.
        Transform.LookAt(p + (p - camera.Transform.Position));
    }

    protected override void OnDestroy()
    {
        _mesh?.Dispose();
        _mesh = null;
    }

    private void Rebuild()
    {
        if (_renderer is null) return;
        if (_sprite is null)
        {
            _renderer.Visible = false;
            return;
        }

        var r = _sprite.Rect;
        var aspect = r.Height > 0 ? r.Width / r.Height : 1f;
        var uv = _sprite.UvRect;
        var hw = _size * aspect / 2f;
        var hh = _size / 2f;
        _mesh ??= new Mesh { Name = "WorldSprite" };
        var n = -Vector3.UnitZ;
        _mesh.Vertices = new[] { new Vector3(-hw, hh, 0), new Vector3(hw, hh, 0), new Vector3(-hw, -hh, 0), new Vector3(hw, -hh, 0) };
        _mesh.Normals = new[] { n, n, n, n };
        // Rows of a picture run top to bottom; the sprite rectangle is measured the same way.
        _mesh.Uv = new[]
        {
            new Vector2(uv.X, uv.Y), new Vector2(uv.X + uv.Width, uv.Y), new Vector2(uv.X, uv.Y + uv.Height), new Vector2(uv.X + uv.Width, uv.Y + uv.Height),
        };
        _mesh.Triangles = new[] { 0, 1, 2, 2, 1, 3 };
        _mesh.MarkChanged();
        _renderer.Mesh = _mesh;
        _renderer.Material ??= new Material { Name = "world-sprite", Lit = false, Transparent = true };
        _renderer.Material.MainTexture = _sprite.Texture;
        _renderer.Material.Color = _color;
        _renderer.Visible = true;
    }
}
