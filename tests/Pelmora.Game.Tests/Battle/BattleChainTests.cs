/*
 * Plays one whole level of the real scene: it applies an option at each of four stations, waits
 * for the rating screen to catch up with the scores, then follows the end screen down its win or
 * its loss branch. Every stage waits on a condition through RunUntil, not a fixed time, because
 * the screens open and grow in over a number of frames. Archive values are compared with what they
 * were before the level started, and an error logged along the way fails the test at the end.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Testing;

namespace Pelmora.Game.Tests.Battle;

/// <summary>One level of the real game scene, headless, played through the battle screens' own buttons.</summary>
public class BattleChainTests
{
    /// <summary>
    /// The mean of two opposite corners is the middle of the button on screen; the three frames let
    /// the click be handled before the caller looks at the result.
    /// </summary>
    private static void Tap(RaceWorld w, Button button)
    {
        var rt = (RectTransform)button.Transform;
        var corners = rt.GetWorldCorners();
        Input.InjectClick(RectTransformUtility.WorldToScreenPoint(rt, (corners[0] + corners[2]) / 2f));
        w.Loop.StepFrames(3, RaceWorld.Frame);
    }

    [Fact]
    public void A_level_played_through_its_screens_is_rated_ended_and_paid_out()
    {
        // Play makes the loop's context current on this thread and disposes the world on return.
        // Putting the old context back keeps later continuations from being posted to a loop
        // nobody steps.
        var previous = SynchronizationContext.Current;
        try
        {
            Play();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static void Play()
    {
        using var w = new RaceWorld();
        SynchronizationContext.SetSynchronizationContext(w.Loop.Context);
        using var log = new LogCapture();
        var diamonds = LocalArchive.DiamondAmount;
        w.Start();

        var panel = CanvasBase.GetInstance<CanvasChoosePanelController>()!;
        for (var s = 0; s < 4; s++)
        {
            w.RunUntil(() => panel.IsShow && panel.choosePanel!.LocalScale.X > 0.99f, $"station {s + 1} opens");
            // A station can offer fewer options than the panel has slots, so just the first n
            // slots are in use. Extras are passed over because applying one goes through a
            // rewarded video.
            var n = Math.Min(panel.CurrentConfig.Count, panel.Selections.Count);
            var slot = panel.Selections.Take(n).First(x => !x.isExtra);
            Tap(w, slot.SelectButton!);
            w.RunUntil(() => slot.ApplyShown && slot.ApplyButton!.Interactable && slot.ApplyButton.Transform.LocalScale.X > 0.99f, "the apply button shows");
            Tap(w, slot.ApplyButton!);
            Assert.False(panel.IsShow);
        }

        Assert.Equal(4, ScoreSystem.GetScores(true).Count);
        Assert.Equal(4, ScoreSystem.GetScores(false).Count);

        var rate = CanvasBase.GetInstance<CanvasRateController>()!;
        w.RunUntil(() => rate.RateTimes == 2, "both runners are rated");
        // The expected texts are read once both runners are rated, when the scores are complete;
        // the wait below then polls until the cards and the total show them.
        var counted = ScoreSystem.GetScoreResult(true).Select(x => x.ToString()).ToList();
        var total = ScoreSystem.GetScoreSum(true).ToString();
        w.RunUntil(() => rate.EmojiMarkers.Count == 4 && rate.Rates.Select(r => r.Shown).SequenceEqual(counted) && rate.textTotalScore!.Content == total,
            "the player's emojis, counted cards and total show");

        var end = CanvasBase.GetInstance<CanvasEndController>()!;
        w.RunUntil(() => end.IsShow, "the end screen opens");
        if (ScoreSystem.IsWin())
        {
            w.RunUntil(() => end.multiArea!.LocalScale.X > 0.99f, "the multiplier pops in");
            // Claiming pays the base amount without the multiplier, so the balance must end at the
            // starting diamonds plus this number.
            var payout = end.BaseCoinAmount;
            Tap(w, end.claimBtn!);
            w.RunUntil(() => LocalArchive.DiamondAmount == diamonds + payout, "the ten diamonds land");
            Assert.Equal(1, LocalArchive.CurrentLevel);
            // Let the tower and the dan screen that follow finish, so nothing of this level runs on into the next test.
            w.RunUntil(() => CanvasBase.GetInstance<Pelmora.Game.Progression.CanvasDanScheduleController>() is { IsShow: true } dan
                && dan.newBattleBtn is { } b && b.GameObject.ActiveInHierarchy, "the dan screen offers the next battle");
        }
        else
        {
            Assert.True(end.tryAgainButton!.ActiveSelf);
            Assert.Equal(0, LocalArchive.CurrentLevel);
        }

        Assert.Empty(log.Errors);
    }
}
