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
}
