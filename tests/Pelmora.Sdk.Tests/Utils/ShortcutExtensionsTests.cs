/*
 * Covers the extension helpers for hashing, null checks and delayed actions. Schedule attaches
 * work to a component's game object, so it advances only while the headless loop steps and ends
 * with that object.
 */
using Pelmora.Engine;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Tests.Utils;

public class ShortcutExtensionsTests
{
    // Reference digests from a stock SHA-1 tool.
    [Theory]
    [InlineData("abc", "A9993E364706816ABA3E25717850C26C9CD0D89D")]
    [InlineData("", "DA39A3EE5E6B4B0D3255BFEF95601890AFD80709")]
    [InlineData("héllo", "35B5EA45C5E41F78B46A937CC74D41DFEA920890")]
    public void Sha1_is_upper_case_hex_of_the_utf8_bytes(string text, string digest)
    {
        // The é in "héllo" takes two bytes in UTF-8, so hashing in another encoding would give a
        // different digest.
        Assert.Equal(digest, text.Sha1());
    }

    [Fact]
    public void Null_and_empty_tests()
    {
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.True("".IsNullOrEmpty());
        Assert.False(" ".IsNullOrEmpty());
        Assert.True(((object?)null).IsNull());
        Assert.True(new object().IsNotNull());
    }

    private sealed class Owner : Behaviour
    {
    }

    [Fact]
    public void Schedule_runs_once_after_the_delay_in_game_time()
    {
        using var loop = GameLoop.CreateHeadless();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var runs = new List<float>();
        // Half speed separates game time from real time: a delay of one unscaled second would fire
        // near GameTime 0.5, outside the range checked below.
        Time.TimeScale = 0.5f;

        owner.Schedule(1f, () => runs.Add(Time.GameTime));
        loop.RunFor(0.9f, 0.1f);
        Assert.Empty(runs);
        loop.RunFor(1.5f, 0.1f);

        Assert.Single(runs);
        Assert.InRange(runs[0], 0.99f, 1.11f);
        // The component that carried the delay must remove itself after running, or finished tasks
        // would pile up on the owner.
        Assert.Null(owner.GetComponent<ScheduledTask>());
    }

    [Fact]
    public void A_scheduled_task_dies_with_its_owner()
    {
        using var loop = GameLoop.CreateHeadless();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var ran = false;
        owner.Schedule(0.5f, () => ran = true);

        // One step lets the task start counting, so the owner is destroyed while the task is
        // pending.
        loop.Step(0.1f);
        GameObject.Destroy(owner.GameObject);
        loop.RunFor(1f, 0.1f);

        Assert.False(ran);
    }
}
