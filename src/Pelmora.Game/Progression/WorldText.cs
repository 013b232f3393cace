using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Progression;

/// <summary>
/// A label that belongs to a point of the 3-D scene (a stand's rank, a rival's name, a like counter): drawn
/// over the world view at the point's projected place, sized by its distance, so it reads like lettering in
/// the scene without needing glyph meshes.
/// </summary>
public sealed class WorldText : Behaviour, IDrawLayer
{
    public string text = "";

    public Color color = Color.White;

    /// <summary>Letter height in world units at this object's scale.</summary>
    public float size = 0.3f;

    public bool bold = true;

    /// <summary>A soft dark rim keeps light letters readable against a bright sky.</summary>
    public Color outlineColor = new(0.25f, 0.1f, 0.3f, 0.55f);

    // Under every screen canvas, over the world.
    public RenderPass Pass => RenderPass.Ui;

    public int Order => -1000;

    public bool Visible => IsActiveAndEnabled && text.Length > 0;

    public void Draw(IGraphics graphics)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var view = camera.View;
        var at = CameraMath.WorldToScreen(view, Transform.Position, graphics.Width, graphics.Height);
        if (at.Z <= camera.NearClipPlane) return;

        var worldSize = size * MathF.Abs(Transform.LossyScale.Y);
        var pixels = worldSize * graphics.Height / (2f * at.Z * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad / 2f));
        if (pixels < 4f || pixels > graphics.Height) return;
        if (at.X < -graphics.Width * 0.5f || at.X > graphics.Width * 1.5f || at.Y < -pixels || at.Y > graphics.Height + pixels) return;

        var font = bold ? Fonts.Bold : Fonts.Regular;
        var spacing = pixels * 0.04f;
        var extent = graphics.MeasureText(font, text, pixels, spacing);
        var pos = new Vector2(at.X - extent.X / 2f, at.Y - extent.Y / 2f);
        var rim = MathF.Max(1f, pixels * 0.06f);
        if (outlineColor.A > 0f)
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                graphics.DrawText(font, text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rim, pixels, spacing, outlineColor);
            }
        }

        graphics.DrawText(font, text, pos, pixels, spacing, color);
    }

    protected override void OnEnable() => RenderQueue.Register(this);

    protected override void OnDisable() => RenderQueue.Unregister(this);

    /// <summary>The label on <paramref name="node"/>, added when the node has none yet.</summary>
    public static WorldText On(Transform node) => node.GameObject.GetComponent<WorldText>() ?? node.GameObject.AddComponent<WorldText>();
}
