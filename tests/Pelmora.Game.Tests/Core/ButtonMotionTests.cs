/*
 * Runs ButtonMotion on a headless loop and samples its object's scale frame by frame. One test
 * checks the shape and timing of two pulses while the time scale is zero. The other compares the
 * global tween count before, during and after the object's life, so it works from a difference and
 * not from an absolute count.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Core;

public class ButtonMotionTests
{
    [Fact]
    public void The_pulse_grows_to_one_point_two_and_back_in_real_time_even_when_the_game_is_paused()
    {
        using var loop = GameLoop.CreateHeadless();
        var go = new GameObject("Pulse");
        go.Transform.LocalScale = new Vector3(2f);
        go.AddComponent<ButtonMotion>();
        Time.TimeScale = 0f;
        loop.Step(0.02f); // Start builds the sequence

        var scales = new List<float>();
        for (var i = 0; i < 160; i++) // 3.2 s of real time, two full pulses
        {
            loop.Step(0.02f);
            scales.Add(go.Transform.LocalScale.X);
        }

        // Up for 0.8 s to 1.2 times the size, linearly, then down again, then again.
        var peak = scales.IndexOf(scales.Take(80).Max());
        Assert.InRange(peak, 38, 41);
        // Rising takes 0.8 / 0.02 = 40 steps, so the top falls near index 39. Twenty samples
        // earlier the linear rise is halfway, at 2.2.
        Assert.Equal(2.4f, scales[peak], 1);
        Assert.Equal(2.2f, scales[peak - 20], 1);
        Assert.InRange(scales.Skip(60).Take(40).Min(), 2f, 2.011f);
        Assert.InRange(scales.Skip(100).Max(), 2.389f, 2.4f);
    }

    [Fact]
    public void Destroying_the_button_ends_its_pulse()
    {
        using var loop = GameLoop.CreateHeadless();
        var before = Tweens.ActiveCount;
        var go = new GameObject("Pulse");
        go.AddComponent<ButtonMotion>();
        loop.StepFrames(5);
        Assert.Equal(before + 1, Tweens.ActiveCount);

        GameObject.Destroy(go);
        loop.StepFrames(2);
        Assert.Equal(before, Tweens.ActiveCount);
    }
}
