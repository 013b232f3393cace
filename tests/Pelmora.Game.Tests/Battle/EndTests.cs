/*
 * Checks the end screen from the final scores to the payout and on to the next scene. EndLevel
 * feeds scores for both sides and raises OnEnd; a win then offers claim or multiply, and a loss
 * only a retry. Paying out raises OnObtainDiamonds, whose callbacks the tests call by hand: the
 * first for each landed diamond, the second once at the close, which settles the balance and leads
 * on to the tower. OnEndContinue then stands for leaving the dan screen, after which either the
 * special level schedule or the game scene follows.
 */
using Pelmora.Engine;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Progression.Templates;
using Pelmora.Sdk.Bridge;
using static Pelmora.Game.Tests.Battle.BattleWorld;

namespace Pelmora.Game.Tests.Battle;

public class EndTests : IDisposable
{
    private readonly BattleWorld _w = new();
    private readonly CanvasEndController _end;
    private readonly List<StuDiamondCollect> _flights = new();
    private readonly List<string> _loads = new();

    public EndTests()
    {
        // The dan and subject schedule screens are built as well, because the flow after a win
        // reaches them.
        DanScheduleScreen.Build();
        SubjectScheduleScreen.Build();
        _end = EndTemplate.Build().GetComponent<CanvasEndController>()!;
        _w.JournalLast();
        // The test stands in for the diamond screen, so it can land the diamonds one by one.
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnObtainDiamonds, (_, d) => _flights.Add((StuDiamondCollect)d!));
        // Loading the game scene is replaced by noting its name, so a test can tell that a load
        // was asked for without running the scene.
        SceneManager.RegisterScene(CanvasEndController.GameSceneName, s => _loads.Add(s.Name));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Score i goes to part i, so at most four scores fit in one call.
    /// </summary>
    private static void Scores(bool self, params int[] scores)
    {
        var parts = new[] { FacePart.CheekMakeup, FacePart.Lip, FacePart.Earring, FacePart.Hair };
        for (var i = 0; i < scores.Length; i++)
        {
            if (self) ScoreSystem.SelfGetScore(Option(parts[i], scores[i]), false);
            else ScoreSystem.OpponentGetScore(Option(parts[i], scores[i]));
        }
    }

    /// <summary>
    /// The player's sum is 20 and the rival's is 12 for a win or 27 for a loss, so the outcome is
    /// never a tie.
    /// </summary>
    private void EndLevel(bool win)
    {
        Scores(true, 7, 8, 5);
        Scores(false, win ? 4 : 9, win ? 4 : 9, win ? 4 : 9);
        _w.Raise(CustomEventNames.OnEnd);
        _w.Step(0.4f);
    }

    /// <summary>
    /// From left to right the bands pay 2, 3, 4, 5, 4, 3 and 2. An edge belongs to the band on its
    /// right: 78.9 still pays 5, while 79 pays 4.
    /// </summary>
    [Theory]
    [InlineData(-320f, 2)]
    [InlineData(-279f, 2)]
    [InlineData(-278f, 3)]
    [InlineData(-183f, 4)]
    [InlineData(-86f, 5)]
    [InlineData(0f, 5)]
    [InlineData(78.9f, 5)]
    [InlineData(79f, 4)]
    [InlineData(175f, 3)]
    [InlineData(270f, 2)]
    [InlineData(320f, 2)]
    public void The_pointer_bands(float x, int multiple) => Assert.Equal(multiple, CanvasEndController.MultipleAt(x));

    /// <summary>
    /// Positions of -320 and 320 still count; beyond them the result is null, which tells the
    /// caller to keep the multiplier it has.
    /// </summary>
    [Theory]
    [InlineData(-321f)]
    [InlineData(320.5f)]
    public void Outside_the_bar_the_multiplier_stays(float x) => Assert.Null(CanvasEndController.MultipleAt(x));

    [Fact]
    public void A_win_completes_the_level_and_sets_the_pointer_going_over_the_base_payout()
    {
        LocalArchive.DiamondLevel = 2;
        var level = LocalArchive.CurrentLevel;
        EndLevel(win: true);

        Assert.True(_end.IsShow);
        Assert.True(_end.titleWin!.ActiveSelf);
        Assert.False(_end.titleLost!.ActiveSelf);
        Assert.True(_end.multiArea!.GameObject.ActiveSelf);
        Assert.False(_end.buttonArea!.GameObject.ActiveSelf);
        Assert.Equal(level + 1, LocalArchive.CurrentLevel);
        Assert.Equal(130, _end.BaseCoinAmount); // 20 counted + 2 × 5 + 100
        Assert.Equal("130", _end.textCoinAmount!.Content);
        // The second amount follows the pointer: at a multiple of 3 it reads 390.
        Assert.Equal(_end.CurrentMultiple * 130, int.Parse(_end.textMultipleCoinAmount!.Content));
        var x0 = _end.indicator!.LocalPosition.X;
        _w.Step(0.5f);
        Assert.NotEqual(x0, _end.indicator.LocalPosition.X);
        // The world starts with this flag off, so the win must have set it.
        Assert.True(AdsSystem.showInterstitialOnBack);
    }

    [Fact]
    public void Claim_pays_the_base_and_multiply_after_a_video_pays_five_times_in_ten_steps()
    {
        LocalArchive.DiamondLevel = 2;
        LocalArchive.DiamondAmount = 1000;
        EndLevel(win: true);
        // Wait for the pointer to sweep into the middle band, then tap multiply.
        while (_end.indicator!.LocalPosition.X < -60f) _w.Step(1f / 60f);
        Assert.Equal(5, _end.CurrentMultiple);
        _w.Tap(_end.multipleBtn!);
        _w.Step(0.1f);

        Assert.Equal(new[] { CanvasEndController.MultipleVideoChannel }, _w.Shell.Videos());
        var flight = _flights.Single();
        Assert.False(_end.multiArea!.GameObject.ActiveSelf);
        var seen = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            flight.callbacks[0]();
            seen.Add(LocalArchive.DiamondAmount);
        }

        // The payout is 130 × 5 = 650, split into ten steps of 65, so the balance climbs from 1065
        // to 1650.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 1000 + 65 * i), seen);
        flight.callbacks[1]();
        // The ten steps have already paid everything, so the closing callback adds nothing.
        Assert.Equal(1650, LocalArchive.DiamondAmount);
        // A watched multiply video clears the flag that the win had set, which a plain claim
        // leaves standing.
        Assert.False(AdsSystem.showInterstitialOnBack);
        Assert.Single(_w.Payloads(CustomEventNames.ShowTower));
        Assert.False(_end.IsShow);
    }

    [Fact]
    public void A_payout_of_137_arrives_exactly_although_ten_steps_of_13_make_130()
    {
        LocalArchive.DiamondLevel = 2;
        LocalArchive.DiamondAmount = 50;
        // Three nines make 27, and 2 × 5 + 100 brings the payout to 137. The rival has no scores,
        // so the player wins.
        ScoreSystem.SelfGetScore(Option(FacePart.Lip, 9), false);
        ScoreSystem.SelfGetScore(Option(FacePart.Hair, 9), false);
        ScoreSystem.SelfGetScore(Option(FacePart.Earring, 9), false);
        _w.Raise(CustomEventNames.OnEnd);
        _w.Step(0.4f);
        _w.Tap(_end.claimBtn!);

        var flight = _flights.Single();
        // Each step pays 137 / 10 in whole numbers, which is 13, so ten steps make 130; the
        // closing callback brings the missing 7.
        for (var i = 0; i < 10; i++) flight.callbacks[0]();
        Assert.Equal(50 + 130, LocalArchive.DiamondAmount);
        flight.callbacks[1]();
        Assert.Equal(50 + 137, LocalArchive.DiamondAmount);
        Assert.Empty(_w.Shell.Videos());
        Assert.True(AdsSystem.showInterstitialOnBack);
    }

    [Fact]
    public void A_skipped_multiply_video_sets_the_pointer_going_again()
    {
        _w.Shell.VideoAnswer = 0;
        EndLevel(win: true);
        _w.Tap(_end.multipleBtn!);
        _w.Step(0.1f);
        // The position is read after the skipped video has been answered, so a change from here on
        // means the pointer is moving again.
        var x = _end.indicator!.LocalPosition.X;
        _w.Step(0.3f);

        Assert.Empty(_flights);
        Assert.False(_end.Completed);
        Assert.NotEqual(x, _end.indicator.LocalPosition.X);
        Assert.True(_end.multiArea!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_loss_records_the_level_offers_only_try_again_and_never_advances()
    {
        // A level other than zero, so the recorded loss cannot be mistaken for an unset value.
        LocalArchive.CurrentLevel = 6;
        EndLevel(win: false);

        Assert.True(_end.titleLost!.ActiveSelf);
        Assert.False(_end.multiArea!.GameObject.ActiveSelf);
        Assert.True(_end.tryAgainButton!.ActiveSelf);
        Assert.False(_end.nextButton!.ActiveSelf);
        Assert.Equal(6, LocalArchive.LastLoseLevel);
        Assert.Equal(6, LocalArchive.CurrentLevel);
        Assert.Contains("gameExitLevel", _w.Shell.Methods());

        _w.Tap(_end.tryAgainButton.GetComponent<Engine.UI.Button>()!);
        _w.Step(0.1f);
        Assert.Equal(new[] { CanvasEndController.GameSceneName }, _loads);
        Assert.Equal(new[] { CanvasEndController.RetryInterstitial }, _w.Shell.Interstitials());
    }

    [Theory]
    [InlineData(4, 75f, 100f)]
    [InlineData(6, 75f, 100f)] // clamped to the offset
    [InlineData(1, 0f, 25f)]
    public void Leaving_the_dan_screen_shows_the_progress_toward_the_next_special_level(int sinceUnlock, float start, float end)
    {
        LocalArchive.CurrentLevel = 10;
        // For sinceUnlock = 4 this stores 7; the win moves the level from 10 to 11, which is 4
        // levels past the unlock.
        LocalArchive.SpecialLevelLastUnlockLevel = 11 - sinceUnlock; // the win advances the level by one
        EndLevel(win: true);
        _w.Tap(_end.claimBtn!);
        // The closing callback alone is enough to finish the payout and move on; the ten landings
        // can be left out.
        _flights.Single().callbacks[1]();
        // The pictures decode on worker threads: wait in wall time, not in frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Frames are still stepped while waiting, so work that comes back to the main thread can
        // complete, and the short sleep gives the decoding threads time to run.
        while (!_end.SpecialPrepared && DateTime.UtcNow < deadline)
        {
            _w.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(_end.SpecialPrepared);

        _w.Raise(CustomEventNames.OnEndContinue);

        var schedule = CanvasBase.GetInstance<CanvasSubjectScheduleController>()!;
        Assert.True(schedule.IsShow);
        // Each level since the unlock is worth 25: the first runs from 0 to 25 and the fourth from
        // 75 to 100. Six levels give the same as four.
        Assert.Equal((start, end), (schedule.StartScheduleValue, schedule.EndScheduleValue));
        // Only a full bar earns the special level, and no scene is loaded while the schedule is
        // showing.
        Assert.Equal(end == 100f, schedule.IsGetSubject);
        Assert.Empty(_loads);
    }

    [Fact]
    public void Winning_a_special_level_goes_straight_on_when_the_dan_screen_is_left()
    {
        // With a special level just won, leaving the dan screen loads the next scene directly
        // instead of opening the schedule.
        LocalArchive.IsPlayingLevelSpecial = true;
        EndLevel(win: true);
        _w.Tap(_end.claimBtn!);
        _flights.Single().callbacks[1]();

        _w.Raise(CustomEventNames.OnEndContinue);
        _w.Step(0.1f);

        Assert.Equal(new[] { CanvasEndController.GameSceneName }, _loads);
        Assert.Equal(new[] { CanvasEndController.NextLevelInterstitial }, _w.Shell.Interstitials());
    }

    [Fact]
    public void After_a_watched_multiply_video_no_interstitial_is_shown_on_the_way_to_the_next_level()
    {
        LocalArchive.IsPlayingLevelSpecial = true;
        EndLevel(win: true);
        // The shell reports the video as watched by default, which clears the interstitial flag
        // before the way on is taken.
        _w.Tap(_end.multipleBtn!);
        _w.Step(0.1f);
        _flights.Single().callbacks[1]();
        _w.Raise(CustomEventNames.OnEndContinue);
        _w.Step(0.1f);

        Assert.Single(_loads);
        Assert.Empty(_w.Shell.Interstitials());
    }
}
