/*
 * Steps an engine loop by chosen frame lengths and compares the static Time values with sums
 * worked out by hand. Most cases use a headless loop and pass the frame length in, so no real time
 * is waited for. SlowStartPlatform instead reports its own frame times, which lets the
 * parameterless Step and Run be checked against a slow first measurement. The clock is shared
 * static state, so each test creates its loop before it steps or reads Time.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Scaled_and_unscaled_clocks_follow_the_time_scale()
    {
        using var loop = GameLoop.CreateHeadless();
        loop.Step(0.25f);
        loop.Step(0.25f);
        Time.TimeScale = 0f;
        loop.Step(0.25f);
        Time.TimeScale = 2f;
        loop.Step(0.1f);

        // Game time is 0.25 + 0.25 at normal scale, nothing while the scale is 0, then 0.1 × 2.
        // The other two clocks add the raw steps, 0.75 + 0.1.
        Assert.Equal(0.5f + 0.2f, Time.GameTime, 4);
        Assert.Equal(0.85f, Time.UnscaledTime, 4);
        Assert.Equal(0.85f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.2f, Time.DeltaTime, 4);
    }

    [Fact]
    public void A_long_stall_is_clamped_for_game_time_but_not_for_real_time()
    {
        using var loop = GameLoop.CreateHeadless();
        loop.Step(5f);
        Assert.Equal(Time.MaximumDeltaTime, Time.GameTime, 4);
        Assert.Equal(5f, Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void Headless_loop_runs_a_fixed_step()
    {
        using var loop = GameLoop.CreateHeadless();
        loop.RunFor(1f);
        Assert.Equal(60, Time.FrameCount);
    }

    /// <summary>A backend whose clock measured a long set-up before the first frame, then 1/30 s per frame.</summary>
    private sealed class SlowStartPlatform : Pelmora.Engine.Backends.IPlatform
    {
        private readonly Pelmora.Engine.Backends.Headless.HeadlessPlatform _inner = new();
        private bool _first = true;

        public string Name => "slow start";

        public bool IsHeadless => true;

        public Pelmora.Engine.Rendering.IGraphics Graphics => _inner.Graphics;

        public Pelmora.Engine.Audio.IAudioDevice Audio => _inner.Audio;

        public bool ShouldClose => false;

        public void Initialize(Pelmora.Engine.Backends.PlatformOptions options) => _inner.Initialize(options);

        public float BeginFrame()
        {
            _inner.BeginFrame();
            // Only the first call reports the 2.5 s set-up; the flag is cleared straight after.
            var measured = _first ? 2.5f : 1f / 30f;
            _first = false;
            return measured;
        }

        public void BeginDraw()
        {
        }

        public void EndFrame()
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose() => _inner.Dispose();
    }

    [Fact]
    public void The_first_frame_takes_the_fixed_step_however_long_the_set_up_took()
    {
        GameLoop.ResetWorld();
        using var loop = new GameLoop(new SlowStartPlatform(), new Pelmora.Engine.Backends.PlatformOptions { FixedStep = 1f / 60f });

        loop.Step();
        Assert.Equal(1f / 60f, Time.DeltaTime);
        // The earlier Step counts too: 15 frames reach 1/60 + 14/30, about 0.483 s, and the 16th
        // passes 0.5 s.
        loop.Run(quitAfter: 0.5f);

        // 1/60 then 1/30 per frame: the game reaches half a second on the 16th frame, as a player would see it.
        Assert.Equal(16, Time.FrameCount);
        GameLoop.ResetWorld();
    }

    [Fact]
    public void Game_time_stays_exact_over_a_long_run()
    {
        using var loop = GameLoop.CreateHeadless();
        const int frames = 3_600_000; // 60 000 s at 60 frames a second
        for (var i = 0; i < frames; i++) Time.Advance(1f / 60f);

        // The product uses the rounded float step, not an ideal 1/60, so the expected total is
        // about 60000.003 s.
        var exact = frames * (double)(1f / 60f);
        Assert.Equal(exact, Time.GameTimeAsDouble, 6);
        Assert.Equal((float)exact, Time.GameTime);
        Assert.Equal(exact, Time.UnscaledTimeAsDouble, 6);
    }
}
