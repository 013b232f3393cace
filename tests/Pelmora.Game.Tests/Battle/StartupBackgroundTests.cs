/*
 * Runs the game entry's start-up over the real scene to check which surroundings are chosen, when
 * they are announced as unlocked and when the rating prompt is asked. RaceWorld has already
 * completed one start-up by the time a test changes the archive, so the tests run the step again
 * through Initialize or Load. Results are read from raised events, the archive, the log and the
 * active building.
 */
using Pelmora.Engine;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Tests.Battle;

/// <summary>The start-up's background step over the real game values (four surroundings).</summary>
public class StartupBackgroundTests
{
    /// <summary>
    /// The index is level / 5 modulo 4: level 20 gives 4 % 4 = 0 and level 25 gives 5 % 4 = 1. An
    /// unlock needs a level above 0 that is a multiple of five and an index not yet unlocked, so
    /// level 7 shows background 1 without one.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 0, false)]
    [InlineData(5, new int[0], 1, true)]
    [InlineData(5, new[] { 1 }, 1, false)]
    [InlineData(7, new int[0], 1, false)]
    [InlineData(20, new int[0], 0, true)]
    [InlineData(25, new[] { 0 }, 1, true)]
    [InlineData(25, new[] { 1 }, 1, false)]
    public void The_surroundings_change_every_five_levels_and_unlock_when_new(int level, int[] unlocked, int index, bool unlock)
    {
        using var w = new RaceWorld();
        Assert.Equal(4, GameValueConfig.Instance!.surroundingsConfig.Count);
        LocalArchive.CurrentLevel = level;
        foreach (var i in unlocked) LocalArchive.UnlockBg(i);
        var bgs = new List<StuBgInfo>();
        var unlocks = new List<StuSceneUnlockInfo>();
        EventHandler onBg = (_, u) => bgs.Add((StuBgInfo)u!);
        EventHandler onUnlock = (_, u) => unlocks.Add((StuSceneUnlockInfo)u!);
        // Added after the world is built, so events from its first start-up are not collected.
        CustomEventManager.Instance.AddListener(CustomEventNames.OnBgChange, onBg);
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnSceneUnlock, onUnlock);
        // Switched off beforehand so that the final check can tell whether the step switched input
        // back on.
        GameEntry.CurrentEventSystem!.Enabled = false;

        var entry = GameObject.FindObjectOfType<GameEntry>()!;
        var step = entry.Initialize();
        // The step finishes across frames, so the loop has to keep running; blocking on the task
        // here would stop those frames.
        w.WaitFor(() => step.IsCompleted, "the background step did not finish");
        Assert.True(step.IsCompletedSuccessfully, step.Exception?.Message);
        w.Loop.StepFrames(2, RaceWorld.Frame);

        Assert.Equal(index, Assert.Single(bgs).index);
        Assert.NotNull(bgs[0].bg);
        Assert.Equal(unlock ? 1 : 0, unlocks.Count);
        if (unlock)
        {
            Assert.Equal(index, unlocks[0].index);
            Assert.NotNull(unlocks[0].bg2);
            Assert.NotNull(unlocks[0].girlSketch);
        }

        // Input comes back at once unless the unlock screen takes over and hands it back itself.
        Assert.Equal(!unlock, GameEntry.CurrentEventSystem.Enabled);
        Assert.True(Pelmora.Game.Battle.SceneMrg.Instance.buildGroup!.Find("Building_" + index)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_rating_prompt_is_asked_once_when_two_levels_are_finished()
    {
        using var w = new RaceWorld();
        // Opened after the first start-up, so the captured lines come from the two loads below.
        using var log = new LogCapture();
        Assert.False(LocalArchive.Rated);
        LocalArchive.CurrentLevel = 2;
        w.Load();
        Assert.True(LocalArchive.Rated);
        // The Rated flag stored by the previous load keeps this one from asking again.
        w.Load();
        Assert.Single(log.Infos, l => l.Contains("gameOpenAppRate"));
    }
}
