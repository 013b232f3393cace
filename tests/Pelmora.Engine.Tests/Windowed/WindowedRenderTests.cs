/*
 * Runs the game loop in a real window with a lit cube, an unlit checker quad and a clipped
 * overlay, and judges the result from screenshot pixels. A single test carries the window through
 * stages that build on one another: the first picture, the letterboxed view after a resize, and
 * the count of GPU resources as engine objects are dropped or disposed. The nested draw layers
 * feed geometry in through the render queue, and AssertNear compares colours with a tolerance.
 * Without a display the test logs the reason and returns.
 */
using System.Numerics;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Raylib;
using Pelmora.Engine.Rendering;
using StbImageSharp;
using Xunit.Abstractions;

namespace Pelmora.Engine.Tests.Windowed;

public class WindowedRenderTests
{
    private static readonly Color32 Sky = new(40, 60, 110, 255);
    private readonly ITestOutputHelper _output;

    public WindowedRenderTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_real_window_draws_a_lit_cube_a_textured_quad_and_clipped_2d_into_the_screenshot()
    {
        using var display = TestDisplay.Acquire(out var reason);
        if (display is null)
        {
            // Returning early counts as a pass in xUnit, so this output line is the only sign that
            // nothing was drawn.
            _output.WriteLine($"SKIPPED: {reason}");
            return;
        }

        var shot = Path.Combine(Path.GetTempPath(), $"pelmora-window-{Guid.NewGuid():N}.png");
        GameLoop.ResetWorld();
        var platform = new RaylibPlatform();
        try
        {
            // A using block rather than a using declaration, so that the loop is already disposed
            // when the IsOpen check after the block runs.
            using (var loop = new GameLoop(platform, new PlatformOptions { WindowHeight = 480, Msaa = false, VSync = false, TargetFps = 0 }))
            {
                var cam = new GameObject("Cam").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 0, -5);
                cam.BackgroundColor = Sky;
                new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(30, 20, 0);

                var cube = new GameObject("Cube");
                cube.Transform.Position = new Vector3(0, 1.1f, 0);
                cube.Transform.EulerAngles = new Vector3(25, 35, 0);
                var cubeRenderer = cube.AddComponent<MeshRenderer>();
                cubeRenderer.Mesh = MeshFactory.Cube();
                cubeRenderer.Material = new Material { Color = new Color(0.9f, 0.3f, 0.6f), Smoothness = 0.7f };

                // Unlit and point-filtered, so its texels arrive on screen exactly.
                var checker = new Texture2D(2, 2, "checker") { FilterMode = FilterMode.Point };
                // The two rows are opposites, so a picture mirrored along one axis would put
                // yellow at the top left and fail the corner checks below.
                checker.SetPixel(0, 0, new Color32(255, 0, 0, 255));
                checker.SetPixel(1, 0, new Color32(255, 255, 0, 255));
                checker.SetPixel(0, 1, new Color32(255, 255, 0, 255));
                checker.SetPixel(1, 1, new Color32(255, 0, 0, 255));
                checker.Apply();
                var quad = new GameObject("Quad");
                // The quad is 1.6 high and centred at -1.1, so it spans y from -1.9 to -0.3 and
                // stays clear of the cube above it.
                quad.Transform.Position = new Vector3(0, -1.1f, 0);
                var quadRenderer = quad.AddComponent<MeshRenderer>();
                quadRenderer.Mesh = MeshFactory.Quad(1.6f, 1.6f);
                quadRenderer.Material = new Material { MainTexture = checker, Lit = false };

                var overlay = new ClippedOverlay();
                RenderQueue.Register(overlay);

                loop.StepFrames(3);
                Assert.Equal((int)platform.GameView.Width, Screen.Width);
                Assert.Equal((int)platform.GameView.Height, Screen.Height);
                Assert.True(platform.SaveScreenshot(shot), "screenshot was not written");

                var image = ScreenshotImage.Decode(shot);
                Assert.Equal(Screen.Width, image.Width);
                Assert.Equal(Screen.Height, image.Height);
                _output.WriteLine($"display {display.Name}{(display.Started ? " (own Xvfb)" : "")}, view {image.Width}x{image.Height}");

                // The unlit parts supply just sky, green, red and yellow, so getting past 20
                // distinct colours needs the shading on the lit cube. Sampling every third pixel
                // in both directions reads about a ninth of the picture.
                var distinct = new HashSet<Color32>();
                for (var y = 0; y < image.Height; y += 3)
                    for (var x = 0; x < image.Width; x += 3)
                        distinct.Add(ScreenshotImage.Pixel(image, x, y));
                Assert.True(distinct.Count > 20, $"the frame is nearly one colour ({distinct.Count} colours)");

                // Where nothing is drawn the camera's clear colour shows.
                AssertNear(Sky, ScreenshotImage.Pixel(image, image.Width - 3, image.Height / 2));

                // The cube's centre is lit pink, not the sky.
                var cubeCentre = cam.WorldToScreenPoint(cube.Transform.Position);
                var c = ScreenshotImage.Pixel(image, (int)cubeCentre.X, (int)cubeCentre.Y);
                // Channels are compared instead of an exact colour because lighting changes the
                // result. The sky has red 40 against green 60 and the overlay red 20 against green
                // 200, so neither can meet R > G + 40.
                Assert.True(c.R > c.G + 40 && c.R > 80, $"cube pixel {c}");

                // Both checker colours show where the quad projects, upright: red top-left, yellow top-right.
                var topLeft = cam.WorldToScreenPoint(quad.Transform.Position + new Vector3(-0.4f, 0.4f, 0));
                // An offset of 0.4 is half of the quad's 0.8 half-width, which lands in the middle
                // of a texel, so cutting the position down to whole pixels does not slip into the
                // neighbouring colour.
                var topRight = cam.WorldToScreenPoint(quad.Transform.Position + new Vector3(0.4f, 0.4f, 0));
                AssertNear(new Color32(255, 0, 0, 255), ScreenshotImage.Pixel(image, (int)topLeft.X, (int)topLeft.Y));
                AssertNear(new Color32(255, 255, 0, 255), ScreenshotImage.Pixel(image, (int)topRight.X, (int)topRight.Y));

                // The 2D overlay covers the whole view but is clipped to the top-left quarter (nested clips intersect).
                AssertNear(ClippedOverlay.Green, ScreenshotImage.Pixel(image, image.Width / 8, image.Height / 8));
                // This point lies to the right of the clip and the next one below it. The
                // overlay's triangles cover both, so seeing sky there shows that the clip cut them
                // off.
                AssertNear(Sky, ScreenshotImage.Pixel(image, image.Width * 7 / 8, image.Height / 16));
                AssertNear(Sky, ScreenshotImage.Pixel(image, image.Width / 8, image.Height * 15 / 16));
                Assert.NotEqual(ClippedOverlay.Green, ScreenshotImage.Pixel(image, image.Width / 2 + 2, image.Height / 8));

                // A wider window letterboxes: the view shrinks to the design aspect, centred, and the
                // screenshot holds the view only, never the bars.
                Raylib_cs.Raylib.SetWindowSize(400, 480);
                // Ends as soon as the view matches. Otherwise 200 passes of about 10 ms allow
                // roughly two seconds, and the assertion after the loop reports the timeout.
                for (var i = 0; i < 200 && platform.GameView != Letterbox.Fit(400, 480); i++)
                {
                    // The resize arrives as a window event from the display server: give it real time.
                    Thread.Sleep(10);
                    loop.Step();
                }

                _output.WriteLine($"after resize: screen {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, render {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}, view {platform.GameView}");
                Assert.Equal(Letterbox.Fit(400, 480), platform.GameView);
                Assert.Equal((int)platform.GameView.Width, Screen.Width);
                Assert.True(platform.SaveScreenshot(shot));
                var boxed = ScreenshotImage.Decode(shot);
                Assert.Equal((int)platform.GameView.Width, boxed.Width);
                // At 400x480 the bars fall at the sides, so the view keeps the window's full
                // height.
                Assert.Equal(480, boxed.Height);
                // The outermost pixels are sampled here and at (0, 0) because a bar included by
                // mistake would show up there first.
                AssertNear(Sky, ScreenshotImage.Pixel(boxed, boxed.Width - 1, boxed.Height / 2));
                AssertNear(ClippedOverlay.Green, ScreenshotImage.Pixel(boxed, 0, 0));

                // GPU copies go away when their engine objects are disposed, or dropped and collected.
                var graphics = (RaylibGraphics)platform.Graphics;
                var before = graphics.ResidentCount;
                DrawThrowawayTexture(loop);
                Assert.Equal(before.Textures + 1, graphics.ResidentCount.Textures);
                // The order matters: the collection finds the texture unreachable, the wait lets
                // pending finalizers finish, and only then can the sweep let go of the GPU copy.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                graphics.SweepNow();
                Assert.Equal(before, graphics.ResidentCount);
                // Explicit disposal needs no collection, just one more frame. Both counts are
                // measured against the earlier baseline, which holds again because the throwaway
                // texture is already gone.
                checker.Dispose();
                cubeRenderer.Mesh.Dispose();
                loop.Step();
                Assert.Equal((before.Textures - 1, before.Meshes - 1), graphics.ResidentCount);

                // RenderQueue is reached through static calls and is not owned by the loop, so the
                // layer is taken out by hand before the loop goes away.
                RenderQueue.Unregister(overlay);
                loop.Step();
            }

            Assert.False(platform.IsOpen, "the window stays open after the loop is disposed");
        }
        finally
        {
            platform.Dispose();
            GameLoop.ResetWorld();
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Inlining is forbidden so that the layer and its texture lose their last stack references
    /// when this method returns. Merged into the caller, they could stay reachable through
    /// GC.Collect and the resident count would not drop.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DrawThrowawayTexture(GameLoop loop)
    {
        var layer = new SpriteLayer(Texture2D.Solid(4, 4, new Color32(0, 0, 255, 255), "throwaway"));
        RenderQueue.Register(layer);
        loop.Step();
        RenderQueue.Unregister(layer);
        // The draw queue remembers the last frame's layers until it sorts the next one.
        loop.Step();
    }


    /// <summary>
    /// Checks red, green and blue separately and ignores alpha. With the default tolerance an
    /// expected 40 accepts 34 to 46.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 6)
    {
        var ok = System.Math.Abs(expected.R - actual.R) <= tolerance && System.Math.Abs(expected.G - actual.G) <= tolerance
            && System.Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }

    /// <summary>
    /// Draws one small triangle with the given texture, which is enough to get it uploaded. The
    /// layer holds the reference that keeps the texture alive, so dropping the layer drops the
    /// texture too.
    /// </summary>
    private sealed class SpriteLayer : IDrawLayer
    {
        private readonly Texture2D _texture;

        public SpriteLayer(Texture2D texture) => _texture = texture;

        public RenderPass Pass => RenderPass.Overlay;

        public int Order => 0;

        public bool Visible => true;

        public void Draw(IGraphics g)
        {
            Span<Vertex2D> v = stackalloc Vertex2D[3];
            v[0] = new Vertex2D(new Vector2(0, 0), new Vector2(0, 0), new Color32(255, 255, 255, 255));
            v[1] = new Vertex2D(new Vector2(10, 0), new Vector2(1, 0), new Color32(255, 255, 255, 255));
            v[2] = new Vertex2D(new Vector2(0, 10), new Vector2(0, 1), new Color32(255, 255, 255, 255));
            g.DrawTriangles(_texture, v);
        }
    }

    /// <summary>
    /// Fills the whole view with green under two nested clips, so the colour of any sampled pixel
    /// tells whether the clip let it through.
    /// </summary>
    private sealed class ClippedOverlay : IDrawLayer
    {
        public static readonly Color32 Green = new(20, 200, 60, 255);

        public RenderPass Pass => RenderPass.Ui;

        public int Order => 0;

        public bool Visible => true;

        public void Draw(IGraphics g)
        {
            float w = g.Width, h = g.Height;
            g.PushClip(new Rect(0, 0, w / 2, h / 2));
            // Starts outside the view, and the extra 50 in the size makes up for that: at a view
            // width of 400 it runs from -50 for 150 units and ends at 100, a quarter of the width.
            // Intersected with the outer clip, the visible part starts at 0.
            g.PushClip(new Rect(-50, -50, w / 4 + 50, h / 4 + 50));
            Span<Vertex2D> v = stackalloc Vertex2D[6];
            v[0] = new Vertex2D(new Vector2(0, 0), Vector2.Zero, Green);
            v[1] = new Vertex2D(new Vector2(w, 0), Vector2.Zero, Green);
            v[2] = new Vertex2D(new Vector2(0, h), Vector2.Zero, Green);
            // The second triangle reuses the diagonal from bottom left to top right, taken in this
            // order so that both triangles wind the same way.
            v[3] = v[2];
            v[4] = v[1];
            v[5] = new Vertex2D(new Vector2(w, h), Vector2.Zero, Green);
            // No texture is passed, so the vertex colour alone decides the pixel and can be
            // compared with Green.
            g.DrawTriangles(null, v);
            // Each push has its own pop, so neither clip carries over into whatever is drawn next.
            g.PopClip();
            g.PopClip();
        }
    }
}
