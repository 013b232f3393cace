/*
 * Tests how WorldLabel and WorldSprite place themselves for the main camera. Labels are drawn
 * straight into a TextRecorder, which keeps each DrawText call in order, so sizes and outline
 * passes can be read back. The sprite test inspects the generated mesh instead and steps the loop
 * once to let the billboard turn. The helpers need a headless loop created first, and its 400 by
 * 800 view gives the expected pixel numbers.
 */
using System.Numerics;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Rendering;

public class WorldLabelTests
{
    private static readonly PlatformOptions View400x800 = new() { HeadlessWidth = 400, HeadlessHeight = 800 };

    private sealed class TextRecorder : NullGraphics
    {
        public TextRecorder()
            : base(400, 800)
        {
        }

        public List<(string Text, Vector2 Position, float Size, Color Color)> Texts { get; } = new();

        public override void DrawText(FontFace font, string text, Vector2 position, float size, float spacing, Color color) =>
            Texts.Add((text, position, size, color));
    }

    private static Camera MainCamera()
    {
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        // With a vertical field of 90 degrees, the view at distance d is 2d units high, so one
        // unit covers 800 / (2d) pixels.
        cam.FieldOfView = 90f;
        return cam;
    }

    private static WorldLabel Label(Vector3 at, string text)
    {
        var label = new GameObject("Label").AddComponent<WorldLabel>();
        label.Transform.Position = at;
        label.Text = text;
        label.WorldHeight = 1f;
        // The wide limits of 1 and 1000 pixels keep clamping out of the way unless a test narrows
        // them.
        label.MinPixels = 1f;
        label.MaxPixels = 1000f;
        return label;
    }

    [Fact]
    public void A_label_is_centred_on_its_projected_point_and_shrinks_with_distance()
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        MainCamera();
        var near = Label(new Vector3(0, 0, 4), "You");
        var far = Label(new Vector3(0, 0, 8), "You");
        var g = new TextRecorder();
        near.Draw(g);
        far.Draw(g);

        // 90° vertical view over 800 pixels: one unit at distance 4 spans 100 pixels, at distance 8 fifty.
        var nearText = g.Texts[4];
        // Index 4 is the near label's fifth call, its own text after the outline passes; the last
        // entry is the far label's text.
        Assert.Equal(100f, nearText.Size, 2);
        Assert.Equal(50f, g.Texts[^1].Size, 2);
        var rect = near.LastScreenRect;
        // The point lies on the camera's axis, so it projects to the middle of the view, 200 by
        // 400.
        Assert.Equal(200f, rect.X + rect.Width / 2f, 2);
        Assert.Equal(400f, rect.Y + rect.Height / 2f, 2);
        Assert.True(far.LastScreenRect.Width < rect.Width);
        // Four outline passes under the text itself.
        Assert.Equal(10, g.Texts.Count);
    }

    [Fact]
    public void A_label_behind_the_camera_or_without_text_draws_nothing_and_the_size_is_clamped()
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        MainCamera();
        var behind = Label(new Vector3(0, 0, -3), "Gone");
        var empty = Label(new Vector3(0, 0, 3), "");
        // At distance 500 one unit covers only 800 / 1000 = 0.8 pixels, so the minimum of 12
        // decides the size.
        var tiny = Label(new Vector3(0, 0, 500), "Far");
        tiny.MinPixels = 12f;
        // A clear outline leaves out the outline passes, which is why exactly one text is expected
        // below.
        tiny.OutlineColor = Color.Clear;
        var g = new TextRecorder();
        behind.Draw(g);
        Assert.Empty(g.Texts);
        // Empty text is checked through Visible, without calling Draw.
        Assert.False(empty.Visible);
        tiny.Draw(g);
        Assert.Equal(12f, Assert.Single(g.Texts).Size);
    }

    [Fact]
    public void A_world_sprite_shows_its_sprite_part_and_a_billboard_turns_to_the_camera()
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        var cam = MainCamera();
        // Moving the camera sideways means the sprite has to turn before it can face it.
        cam.Transform.Position = new Vector3(3, 0, 0);
        var texture = new Texture2D(64, 32, "atlas");
        // The part starts at pixel 32 of 64 and takes the full height, so u runs from 0.5 to 1 and
        // v from 0 to 1.
        var sprite = new Sprite(texture, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var ws = new GameObject("Icon").AddComponent<WorldSprite>();
        ws.Size = 2f;
        ws.Sprite = sprite;
        var mesh = ws.Renderer!.Mesh!;
        Assert.Equal(new Vector2(0.5f, 0f), mesh.Uv[0]);
        Assert.Equal(new Vector2(1f, 1f), mesh.Uv[3]);
        Assert.Equal(2f, mesh.Bounds.Max.Y - mesh.Bounds.Min.Y, 3);
        Assert.Same(texture, ws.Renderer.Material!.MainTexture);

        ws.Billboard = true;
        loop.Step(1f / 60f);
        // The quad's face (-Z) points at the camera.
        var facing = -ws.Transform.Forward;
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(cam.Transform.Position - ws.Transform.Position)) > 0.999f);

        // Removing the sprite must hide the renderer, not leave the old picture showing.
        ws.Sprite = null;
        Assert.False(ws.Renderer.Visible);
    }
}
