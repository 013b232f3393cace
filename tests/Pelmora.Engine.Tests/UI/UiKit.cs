using System.Numerics;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

/// <summary>Fixtures for UI tests on the headless 375×812 view (one pixel = three design units).</summary>
internal static class UiKit
{
    public const float Scale = 375f / 1125f;

    /// <summary>Game-view pixel of a canvas point (design units from the centre, y up).</summary>
    public static Vector2 Pixel(float x, float y) => new((x + 1125f / 2f) * Scale, (812f / Scale / 2f - y) * Scale);

    public static EventSystem AddEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>An image that counts taps on itself.</summary>
    public static (Image Image, ClickCounter Counter) Target(Transform parent, string name, Vector2 size, Vector2 pos = default)
    {
        var img = UiBuilder.CreateImage(name, parent, size, null, Color.White, pos);
        return (img, img.GameObject.AddComponent<ClickCounter>());
    }

    public static void Click(GameLoop loop, Vector2 pixel)
    {
        Input.InjectClick(pixel);
        loop.StepFrames(3);
    }
}

internal sealed class ClickCounter : Behaviour, IPointerClickHandler
{
    public int Clicks;
    public int Bumps;

    public void OnPointerClick(PointerEventData eventData) => Clicks++;

    public void Bump() => Bumps++;
}

/// <summary>Null graphics that keep what was drawn.</summary>
internal sealed class RecordingGraphics : NullGraphics
{
    public RecordingGraphics() : base(375, 812)
    {
    }

    public List<Vertex2D[]> Batches { get; } = new();

    public List<(string Text, Vector2 Position, float Size, Color Color)> Texts { get; } = new();

    public List<Rect> Clips { get; } = new();

    public override void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        base.DrawTriangles(texture, vertices);
        Batches.Add(vertices.ToArray());
    }

    public override void DrawText(FontFace font, string text, Vector2 position, float size, float spacing, Color color) =>
        Texts.Add((text, position, size, color));

    public override void PushClip(Rect rect)
    {
        base.PushClip(rect);
        Clips.Add(rect);
    }

    /// <summary>Total screen area covered by the triangles of all batches.</summary>
    public float Area() => Batches.Sum(b =>
    {
        var a = 0f;
        for (var i = 0; i + 2 < b.Length; i += 3)
        {
            var p = b[i].Position;
            var q = b[i + 1].Position;
            var r = b[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) / 2f;
        }

        return a;
    });
}
