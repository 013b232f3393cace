using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// Draws the 3D world as seen from its object, looking along the transform's forward (+Z) axis with +Y up.
/// Cameras draw in the World pass, lowest <see cref="Depth"/> first; each draws the enabled mesh renderers
/// whose object layer is in its <see cref="CullingMask"/>, opaque ones first, then transparent ones from
/// the back to the front.
/// </summary>
public sealed class Camera : Behaviour, IDrawLayer
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledList = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public int Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>A picture filling the view behind the 3D scene (cropped to cover, never stretched).</summary>
    public Sprite? BackgroundSprite { get; set; }

    public Color BackgroundTint { get; set; } = Color.White;

    /// <summary>Bit mask of the object layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public RenderPass Pass => RenderPass.World;

    public int Order => Depth;

    public bool Visible => IsActiveAndEnabled;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledList)
                if (c.GameObject.Tag == MainCameraTag) return c;
            return EnabledList.Count > 0 ? EnabledList[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => EnabledList;

    /// <summary>What the camera sees now.</summary>
    public CameraView View
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return new CameraView(pos, pos + t.Forward, t.Up, FieldOfView, Orthographic, OrthographicSize, NearClipPlane, FarClipPlane);
        }
    }

    /// <summary>World point → game-view pixels (x right, y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => CameraMath.WorldToScreen(View, world, Screen.Width, Screen.Height);

    /// <summary>The ray from the camera through a game-view pixel (x right, y down).</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => CameraMath.ScreenToRay(View, pixel, Screen.Width, Screen.Height);

    public Ray ScreenPointToRay(Vector3 pixel) => ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

    public void Draw(IGraphics graphics)
    {
        switch (ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                graphics.Clear(BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                graphics.ClearDepth();
                break;
        }

        if (BackgroundSprite is { } bg && !bg.Texture.IsDisposed) DrawBackground(graphics, bg);

        var view = View;
        graphics.Begin3D(view);
        try
        {
            _transparent.Clear();
            var eye = view.Position;
            var forward = Transform.Forward;
            foreach (var r in MeshRenderer.All)
            {
                if (!ShouldDraw(r)) continue;
                var world = r.Transform.LocalToWorldMatrix;
                if (r.Material!.Transparent)
                {
                    _transparent.Add((r, Vector3.Dot(r.Transform.Position - eye, forward)));
                    continue;
                }

                graphics.DrawMesh(r.Mesh!, r.Material, world);
            }

            // Transparent surfaces blend over what is behind them, so the farthest goes first.
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (r, _) in _transparent) graphics.DrawMesh(r.Mesh!, r.Material!, r.Transform.LocalToWorldMatrix);
            _transparent.Clear();
        }
        finally
        {
            graphics.End3D();
        }
    }

    protected override void OnEnable()
    {
        EnabledList.Add(this);
        RenderQueue.Register(this);
    }

    protected override void OnDisable()
    {
        EnabledList.Remove(this);
        RenderQueue.Unregister(this);
    }

    internal static void Reset() => EnabledList.Clear();

    private bool ShouldDraw(MeshRenderer r)
    {
        if (!r.Visible || r.Mesh is null || r.Material is null || r.Mesh.IsDisposed) return false;
        if (r.Mesh.Triangles.Length < 3) return false;
        var layer = r.GameObject.Layer;
        return layer is < 0 or > 31 || (CullingMask & (1 << layer)) != 0;
    }

    private void DrawBackground(IGraphics graphics, Sprite sprite)
    {
        float w = graphics.Width, h = graphics.Height;
        var uv = sprite.UvRect;
        // Cover the view: crop the longer side of the picture instead of stretching it.
        var spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        var viewAspect = w / h;
        if (spriteAspect > viewAspect)
        {
            var keep = viewAspect / spriteAspect;
            uv = uv with { X = uv.X + uv.Width * (1 - keep) / 2, Width = uv.Width * keep };
        }
        else if (spriteAspect < viewAspect)
        {
            var keep = spriteAspect / viewAspect;
            uv = uv with { Y = uv.Y + uv.Height * (1 - keep) / 2, Height = uv.Height * keep };
        }

        Color32 c = BackgroundTint;
        Span<Vertex2D> v = stackalloc Vertex2D[6];
        var tl = new Vertex2D(new Vector2(0, 0), new Vector2(uv.XMin, uv.YMin), c);
        var tr = new Vertex2D(new Vector2(w, 0), new Vector2(uv.XMax, uv.YMin), c);
        var bl = new Vertex2D(new Vector2(0, h), new Vector2(uv.XMin, uv.YMax), c);
        var br = new Vertex2D(new Vector2(w, h), new Vector2(uv.XMax, uv.YMax), c);
        v[0] = tl; v[1] = bl; v[2] = br;
        v[3] = tl; v[4] = br; v[5] = tr;
        graphics.DrawTriangles(sprite.Texture, v);
    }
}
