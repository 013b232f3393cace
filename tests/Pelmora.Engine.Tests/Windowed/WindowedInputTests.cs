using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Raylib;
using Xunit.Abstractions;

namespace Pelmora.Engine.Tests.Windowed;

public class WindowedInputTests
{
    private readonly ITestOutputHelper _output;

    public WindowedInputTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Taps_shorter_than_a_frame_each_give_one_press_and_one_release()
    {
        using var display = TestDisplay.Acquire(out var reason);
        if (display is null)
        {
            _output.WriteLine($"SKIPPED: {reason}");
            return;
        }

        GameLoop.ResetWorld();
        var platform = new RaylibPlatform();
        try
        {
            using var loop = new GameLoop(platform, new PlatformOptions { WindowHeight = 400, Msaa = false, VSync = false, TargetFps = 60 });
            using var pointer = FakeX11Pointer.Open(out var why);
            if (pointer is null)
            {
                _output.WriteLine($"SKIPPED: {why}");
                return;
            }

            loop.StepFrames(5);
            var at = Raylib_cs.Raylib.GetWindowPosition();
            pointer.MoveTo((int)at.X + Raylib_cs.Raylib.GetScreenWidth() / 2, (int)at.Y + Raylib_cs.Raylib.GetScreenHeight() / 2);
            loop.StepFrames(5);

            const int taps = 10;
            // Each edge is sent once the backend's last poll has taken in the one before it (the window library's
            // state is read from this thread): a machine busy enough to hold the game thread off for a whole tap
            // would otherwise put press and release into one poll, where no backend can tell they happened. On an
            // idle machine the wait is shorter than the 4 ms hold, so the taps still start and end inside a frame.
            var tapper = new Thread(() =>
            {
                for (var i = 0; i < taps; i++)
                {
                    Thread.Sleep(60);
                    pointer.Tap(heldMilliseconds: 4, seen: down => WaitUntil(() => Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left) == down));
                }
            });
            int downs = 0, ups = 0, heldFrames = 0;
            tapper.Start();
            var until = DateTime.UtcNow.AddSeconds(60);
            while ((tapper.IsAlive || downs + ups < 2 * taps) && DateTime.UtcNow < until)
            {
                loop.Step();
                if (Input.GetMouseButtonDown(0)) downs++;
                if (Input.GetMouseButtonUp(0)) ups++;
                if (Input.GetMouseButton(0)) heldFrames++;
            }

            tapper.Join();
            loop.StepFrames(10);
            _output.WriteLine($"{downs} presses, {ups} releases, held on {heldFrames} frames for {taps} taps");
            Assert.Equal(taps, downs);
            Assert.Equal(taps, ups);
        }
        finally
        {
            platform.Dispose();
        }
    }

    private static void WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(0);
    }
}
