/*
 * Renders two particle bursts through the Raylib platform over a flat grey backdrop and judges the
 * result from the pixels of saved screenshots. World points are projected through the camera to
 * find which pixels to read, and a coarse scan of the whole image looks for darkened ones. A
 * second screenshot, taken after one emitter has moved, shows whether its particle stayed in world
 * space. The steps build on each other: the later checks reuse the screen position and the objects
 * of the earlier ones.
 */
using System.Numerics;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Raylib;
using Pelmora.Engine.Particles;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tests.Windowed;
using StbImageSharp;
using Xunit.Abstractions;

namespace Pelmora.Engine.Tests.Particles;

public class ParticleWindowTests
{
    private static readonly Color32 Backdrop = new(90, 90, 90, 255);
    private readonly ITestOutputHelper _output;

    public ParticleWindowTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void An_additive_sparkle_burst_brightens_the_frame_and_never_darkens_it()
    {
        // Without a display, Acquire gives null and a reason; the test then returns early, so it
        // counts as passed and only the output tells that it was skipped.
        using var display = TestDisplay.Acquire(out var reason);
        if (display is null)
        {
            _output.WriteLine($"SKIPPED: {reason}");
            return;
        }

        // The fresh GUID keeps runs that share the temp folder from overwriting each other's
        // image.
        var shot = Path.Combine(Path.GetTempPath(), $"pelmora-particles-{Guid.NewGuid():N}.png");
        GameLoop.ResetWorld();
        var platform = new RaylibPlatform();
        try
        {
            using (var loop = new GameLoop(platform, new PlatformOptions { WindowHeight = 480, Msaa = false, VSync = false, TargetFps = 0 }))
            {
                var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 0, -6);
                cam.BackgroundColor = Backdrop;

                var white = Texture2D.Solid(16, 16, new Color32(255, 255, 255, 255), "spark");
                var sparkle = ParticlePresets.SparkleBurst(texture: white, play: false);
                // Slow sparks are still close to the emitter after four frames, so the pixel at
                // its centre is covered.
                sparkle.Main.StartSpeed = new MinMaxCurve(0.5f, 1f);
                sparkle.Transform.Position = new Vector3(1.2f, 0, 0);

                // A dark blue burst: laid over by alpha it would darken red and green; added, it cannot.
                var dark = ParticlePresets.SparkleBurst(texture: white, play: false);
                dark.Main.StartColor = new Color(0.1f, 0.1f, 0.5f);
                // One particle, so stacked glows cannot saturate the check to white.
                dark.Emission.SetBursts(new Burst(0f, 1));
                // With no speed the lone particle stays where it was born, which is the exact
                // point sampled below.
                dark.Main.StartSpeed = 0f;
                dark.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
                dark.Transform.Position = new Vector3(-1.2f, 0, 0);

                // Both bursts were made with play: false so that the settings above are in place
                // before they are activated. Four frames are about 0.067 seconds.
                sparkle.GameObject.SetActive(true);
                dark.GameObject.SetActive(true);
                loop.StepFrames(4, 1f / 60f);
                Assert.True(sparkle.ParticleCount > 0 && dark.ParticleCount > 0);
                Assert.True(platform.SaveScreenshot(shot), "screenshot was not written");

                var image = ScreenshotImage.Decode(shot);
                // The pattern rejects both an unset and an empty variable; otherwise the shot is
                // copied there, replacing an existing file, because the original is deleted at the
                // end.
                if (Environment.GetEnvironmentVariable("PELMORA_KEEP_SHOT") is { Length: > 0 } keep) File.Copy(shot, keep, true);
                _output.WriteLine($"display {display.Name}{(display.Started ? " (own Xvfb)" : "")}, view {image.Width}x{image.Height}");
                var sparkCentre = cam.WorldToScreenPoint(sparkle.Transform.Position);
                var darkCentre = cam.WorldToScreenPoint(dark.Transform.Position);
                var bright = ScreenshotImage.Pixel(image, (int)sparkCentre.X, (int)sparkCentre.Y);
                var blue = ScreenshotImage.Pixel(image, (int)darkCentre.X, (int)darkCentre.Y);
                _output.WriteLine($"sparkle centre {bright}, dark burst centre {blue}");
                // Red and green must exceed 90 + 60 = 150, a margin far beyond rounding.
                Assert.True(bright.R > Backdrop.R + 60 && bright.G > Backdrop.G + 60, $"the sparkle did not brighten: {bright}");
                Assert.True(blue.B > Backdrop.B + 60, $"the dark burst added no blue: {blue}");
                // A tenth of full red is about 26, so adding one particle takes 90 toward 116,
                // while blending it over the backdrop would pull red down toward 26.
                Assert.True(blue.R >= Backdrop.R && blue.R < 200, $"the dark burst should lift red a little: {blue}");

                var darker = 0;
                // Stepping by two on both axes reads about a quarter of the pixels. A channel
                // counts as darker only below 88, which leaves room for small rounding
                // differences.
                for (var y = 0; y < image.Height; y += 2)
                    for (var x = 0; x < image.Width; x += 2)
                    {
                        var p = ScreenshotImage.Pixel(image, x, y);
                        if (p.R < Backdrop.R - 2 || p.G < Backdrop.G - 2 || p.B < Backdrop.B - 2) darker++;
                    }

                Assert.Equal(0, darker);

                // The particle mesh is rewritten every frame: a world-space particle stays put when its
                // object moves, which only shows if the rewritten vertices reach the GPU.
                dark.Transform.Position = new Vector3(-1.2f, 1.5f, 0);
                loop.StepFrames(2, 1f / 60f);
                Assert.True(platform.SaveScreenshot(shot), "second screenshot was not written");
                var moved = ScreenshotImage.Decode(shot);
                // darkCentre still holds the projection of the old position, so the two samples
                // compare the birthplace with the object's new place, 1.5 units higher.
                var objectNow = cam.WorldToScreenPoint(dark.Transform.Position);
                var stayed = ScreenshotImage.Pixel(moved, (int)darkCentre.X, (int)darkCentre.Y);
                var followed = ScreenshotImage.Pixel(moved, (int)objectNow.X, (int)objectNow.Y);
                _output.WriteLine($"after the move: where it was born {stayed}, where the object is {followed}");
                Assert.True(stayed.B > Backdrop.B + 60, $"the world-space particle left its place: {stayed}");
                Assert.True(System.Math.Abs(followed.B - Backdrop.B) <= 2, $"the world-space particle followed its object: {followed}");
            }
        }
        finally
        {
            // The inner using has already disposed the loop here, so the platform goes after its
            // user. File.Delete accepts a missing file, so a failure before the first screenshot
            // is not hidden by a second one.
            platform.Dispose();
            GameLoop.ResetWorld();
            File.Delete(shot);
        }
    }
}
