using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Sdk.Bridge;

namespace Pelmora.App.Scenes;

/// <summary>
/// A small running scene for checking the shell's adverts by eye: the banner from the first frame and a
/// rewarded video after a moment. Start it with <c>--scene ads-demo</c>.
/// </summary>
internal static class AdsDemoScene
{
    /// <summary>
    /// Compared with Time.UnscaledTime, so it is a point on that clock in seconds and not a delay
    /// counted from when this scene was built.
    /// </summary>
    public const float VideoAt = 1.5f;

    public static void Build(Scene scene)
    {
        new GameObject(CorvalaSystem.ObjectName).AddComponent<CorvalaSystem>();
        new GameObject(FileBrowserSystem.ObjectName).AddComponent<FileBrowserSystem>();
        new GameObject("AdsDemo").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour, IDrawLayer
    {
        private bool _videoAsked;
        private string _status = "waiting for the video…";

        public RenderPass Pass => RenderPass.World;

        public int Order => 0;

        public bool Visible => true;

        protected override void OnEnable() => RenderQueue.Register(this);

        protected override void OnDisable() => RenderQueue.Unregister(this);

        protected override void Start() => AdsSystem.ToggleBanner(1, AdLog.banner_enter_game);

        protected override void Update()
        {
            // Update keeps running after the request, so the flag is raised before the call: a
            // callback that comes late, or not at all, cannot lead to a second request.
            if (_videoAsked || Time.UnscaledTime < VideoAt) return;
            _videoAsked = true;
            CorvalaSystem.Instance?.GameShowRewardVideoAd(AdLog.video_multiple_coin, (ok, channel) =>
            {
                // Only the value 1 counts as a reward; any other answer takes the closed-early
                // text and the no-reward toast.
                _status = ok == 1 ? "reward granted ✓" : "video closed early";
                Log.Info($"ads demo: {channel} answered {ok}");
                ToastController.OnShow(ok == 1 ? "+100 diamonds" : "No reward this time");
            });
        }

        public void Draw(IGraphics g)
        {
            float w = g.Width, h = g.Height;
            // Sky, a pink track narrowing to the horizon, and two runners bobbing along it.
            Fill(g, 0, 0, w, h * 0.45f, new Color(0.72f, 0.86f, 1f));
            Fill(g, 0, h * 0.45f, w, h * 0.55f, new Color(0.64f, 0.86f, 0.62f));
            var c = new Color(0.98f, 0.72f, 0.82f).ToColor32();
            // Two triangles sharing the diagonal from the top left to the bottom right corner. The
            // top edge spans 0.42 to 0.58 of the width and the bottom edge 0.05 to 0.95, which
            // gives the narrowing.
            Span<Vertex2D> track = stackalloc Vertex2D[]
            {
                new(new Vector2(w * 0.42f, h * 0.45f), Vector2.Zero, c),
                new(new Vector2(w * 0.05f, h), Vector2.Zero, c),
                new(new Vector2(w * 0.95f, h), Vector2.Zero, c),
                new(new Vector2(w * 0.42f, h * 0.45f), Vector2.Zero, c),
                new(new Vector2(w * 0.95f, h), Vector2.Zero, c),
                new(new Vector2(w * 0.58f, h * 0.45f), Vector2.Zero, c),
            };
            g.DrawTriangles(null, track);
            var t = Time.UnscaledTime;
            for (var i = 0; i < 8; i++)
            {
                // The remainder wraps each mark from the bottom edge back to the horizon. Marks
                // sit an eighth of the track apart and take four seconds for the full way: at t =
                // 3, mark 2 has 0.25 + 0.75 = 1, which wraps to 0 and puts it at the horizon.
                var y = h * 0.45f + ((i / 8f + t * 0.25f) % 1f) * h * 0.55f;
                Fill(g, w * 0.49f, y, w * 0.02f, h * 0.02f, new Color(1f, 1f, 1f, 0.8f));
            }

            // Runs between 0 and one hundredth of the height. The second runner is lifted by the
            // remainder, so one is at its highest when the other is at its lowest.
            var bob = MathF.Abs(MathF.Sin(t * 6f)) * h * 0.01f;
            Fill(g, w * 0.3f, h * 0.62f - bob, w * 0.1f, h * 0.16f, new Color(0.93f, 0.35f, 0.55f));
            Fill(g, w * 0.6f, h * 0.62f - (h * 0.01f - bob), w * 0.1f, h * 0.16f, new Color(0.45f, 0.4f, 0.85f));
            var size = w * 0.07f;
            var font = Fonts.Regular;
            var title = g.MeasureText(font, "Pelmora", size, 1f);
            g.DrawText(font, "Pelmora", new Vector2((w - title.X) / 2f, h * 0.12f), size, 1f, new Color(0.55f, 0.2f, 0.45f));
            var s = g.MeasureText(font, _status, size * 0.45f, 1f);
            g.DrawText(font, _status, new Vector2((w - s.X) / 2f, h * 0.22f), size * 0.45f, 1f, new Color(0.3f, 0.3f, 0.4f));
        }

        private static void Fill(IGraphics g, float x, float y, float w, float h, Color color)
        {
            var c = color.ToColor32();
            // Corners go top left, bottom left, bottom right, then top left, bottom right, top
            // right, so both triangles wind the same way; keep that order when changing the shape.
            Span<Vertex2D> v = stackalloc Vertex2D[]
            {
                new(new Vector2(x, y), Vector2.Zero, c),
                new(new Vector2(x, y + h), Vector2.Zero, c),
                new(new Vector2(x + w, y + h), Vector2.Zero, c),
                new(new Vector2(x, y), Vector2.Zero, c),
                new(new Vector2(x + w, y + h), Vector2.Zero, c),
                new(new Vector2(x + w, y), Vector2.Zero, c),
            };
            g.DrawTriangles(null, v);
        }
    }
}
