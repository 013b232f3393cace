using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// A line of text pinned to a point of the world (a name over a head, a counter over a prop): projected through
/// the main camera every frame and drawn over the 3D picture, before any screen canvas, at a size that shrinks
/// with distance like the world around it. Hidden behind the camera or with empty text.
/// </summary>
public sealed class WorldLabel : Behaviour, IDrawLayer
{
    private string _text = "";
    private const float MeasureSize = 64f;
    private string _measuredText = "";
    private bool _measuredBold;
    private Vector2 _measured;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Colour of the thin outline that keeps the text readable on any background (transparent: none).</summary>
    public Color OutlineColor { get; set; } = new(0.25f, 0.08f, 0.2f, 0.85f);

    /// <summary>Height of the letters in world units.</summary>
    public float WorldHeight { get; set; } = 0.3f;

    /// <summary>Smallest and largest size on screen, in pixels, whatever the distance.</summary>
    public float MinPixels { get; set; } = 9f;

    public float MaxPixels { get; set; } = 120f;

    public bool Bold { get; set; } = true;

    /// <summary>Drawn among world labels in this order (screens always draw over all of them).</summary>
    public int SortingOrder { get; set; }

    public RenderPass Pass => RenderPass.Ui;

    public int Order => -10000 + SortingOrder;

    public bool Visible => IsActiveAndEnabled && _text.Length > 0;

    /// <summary>Where the label was drawn last (pixels, top-left of the text) and its size; zero when not drawn.</summary>
    public Rect LastScreenRect { get; private set; }

    public void Draw(IGraphics graphics)
    {
        LastScreenRect = default;
        var camera = Camera.Main;
        if (camera is null || graphics.Width <= 0 || graphics.Height <= 0) return;
        var view = camera.View;
        var p = CameraMath.WorldToScreen(view, Transform.Position, graphics.Width, graphics.Height);
        if (p.Z <= view.Near) return;
        float pixels;
        if (view.Orthographic)
        {
            pixels = WorldHeight / (2f * MathF.Max(view.OrthographicSize, 1e-3f)) * graphics.Height;
        }
        else
        {
            var halfFov = System.Math.Clamp(view.FieldOfView, 1f, 179f) * Mathf.Deg2Rad / 2f;
            pixels = WorldHeight / (2f * MathF.Tan(halfFov) * p.Z) * graphics.Height;
        }

        pixels = System.Math.Clamp(pixels, MinPixels, MaxPixels);
        var font = Bold ? Fonts.Bold : Fonts.Regular;
        var spacing = pixels * 0.04f;
        // Measured once per text at a reference size: the label's size changes every frame as the camera moves,
        // and text scales with its size.
        if (!ReferenceEquals(_measuredText, _text) || _measuredBold != Bold)
        {
            _measured = graphics.MeasureText(font, _text, MeasureSize, MeasureSize * 0.04f) / MeasureSize;
            _measuredText = _text;
            _measuredBold = Bold;
        }

        var extent = _measured * pixels;
        var pos = new Vector2(p.X - extent.X / 2f, p.Y - extent.Y / 2f);
        if (pos.X > graphics.Width || pos.Y > graphics.Height || pos.X + extent.X < 0 || pos.Y + extent.Y < 0) return;
        if (OutlineColor.A > 0f)
        {
            var o = MathF.Max(1f, pixels * 0.06f);
            graphics.DrawText(font, _text, pos + new Vector2(-o, 0), pixels, spacing, OutlineColor);
            graphics.DrawText(font, _text, pos + new Vector2(o, 0), pixels, spacing, OutlineColor);
            graphics.DrawText(font, _text, pos + new Vector2(0, -o), pixels, spacing, OutlineColor);
            graphics.DrawText(font, _text, pos + new Vector2(0, o), pixels, spacing, OutlineColor);
        }

        graphics.DrawText(font, _text, pos, pixels, spacing, Color);
        LastScreenRect = new Rect(pos.X, pos.Y, extent.X, extent.Y);
    }

    protected override void OnEnable() => RenderQueue.Register(this);

    protected override void OnDisable() => RenderQueue.Unregister(this);
}
