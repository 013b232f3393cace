/*
 * Draws one unlit quad in a real window, rewrites its texture between frames, and checks both the
 * GPU handle and the screenshot. The handle and the resident counts are taken after the first
 * frames and compared after the later ones, so a replaced or an extra texture fails the test even
 * when the colours are right. Without a display the test writes a skip line and returns, which the
 * runner counts as a pass.
 */
using System.Numerics;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Raylib;
using Pelmora.Engine.Rendering;
using Xunit.Abstractions;

namespace Pelmora.Engine.Tests.Windowed;

/// <summary>
/// A texture whose pixels are rewritten (a face showing another makeup option) is uploaded into the GPU texture
/// it already has, mip chain and all, rather than a new one being made per change.
/// </summary>
public class TextureUpdateTests
{
    private readonly ITestOutputHelper _output;

    public TextureUpdateTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Rewritten_pixels_reach_the_screen_through_the_same_mipmapped_gpu_texture()
    {
        using var display = TestDisplay.Acquire(out var reason);
        if (display is null)
        {
            _output.WriteLine($"SKIPPED: {reason}");
            return;
        }

        var shot = Path.Combine(Path.GetTempPath(), $"pelmora-texture-update-{Guid.NewGuid():N}.png");
        GameLoop.ResetWorld();
        var platform = new RaylibPlatform();
        try
        {
            using var loop = new GameLoop(platform, new PlatformOptions { WindowHeight = 480, Msaa = false, VSync = false, TargetFps = 0 });
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -3);
            var face = Texture2D.Solid(64, 64, new Color32(255, 0, 0, 255), "face");
            // The mip chain asserted below depends on this filter mode being set before the first
            // frame uploads the texture.
            face.FilterMode = FilterMode.Trilinear;
            var quad = new GameObject("Quad").AddComponent<MeshRenderer>();
            quad.Mesh = MeshFactory.Quad(2f, 2f);
            quad.Material = new Material { MainTexture = face, Lit = false };

            loop.StepFrames(2);
            var graphics = (RaylibGraphics)platform.Graphics;
            var first = graphics.GpuTextureOf(face);
            var resident = graphics.ResidentCount;
            Assert.NotEqual(0u, first.Id);
            Assert.True(first.Mipmaps > 1, $"a trilinear texture keeps a mip chain ({first.Mipmaps})");

            face.Pixels.Fill(new Color32(0, 0, 255, 255));
            face.Apply();
            loop.StepFrames(2);

            Assert.Equal(first, graphics.GpuTextureOf(face));
            Assert.Equal(resident, graphics.ResidentCount);
            Assert.True(platform.SaveScreenshot(shot));
            var image = ScreenshotImage.Decode(shot);
            var c = ScreenshotImage.Pixel(image, image.Width / 2, image.Height / 2);
            // The old frame was pure red, so high blue together with low red can only come from
            // the rewritten pixels.
            Assert.True(c.B > 200 && c.R < 40, $"the centre shows {c}, not the new blue");
        }
        finally
        {
            platform.Dispose();
            GameLoop.ResetWorld();
            // File.Delete accepts a missing file, so this also works when the test failed before
            // the screenshot was written.
            File.Delete(shot);
        }
    }
}
