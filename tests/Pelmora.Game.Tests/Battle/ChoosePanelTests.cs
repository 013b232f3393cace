/*
 * Drives the choose panel through its events, taps and keys, and checks what the player and the
 * rival end up with at each station. A test puts a level in play, opens a station with
 * OnSelectionArouse, acts on the slots and then reads the journal, the score system and the
 * recording shell. Two clocks matter: the countdown runs on game time and the rival's delay on
 * real time, so raising the time scale lets the first overtake the second. The level must be set
 * before its station is opened.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Sdk.Bridge;
using static Pelmora.Game.Tests.Battle.BattleWorld;

namespace Pelmora.Game.Tests.Battle;

public class ChoosePanelTests : IDisposable
{
    private readonly BattleWorld _w = new();
    private readonly CanvasChoosePanelController _panel;

    public ChoosePanelTests()
    {
        // The world comes first, since its constructor resets the canvas registry the panel
        // belongs to. Journalling again after the build puts the recorder behind the panel's own
        // listeners, so Watch sees the state they leave.
        _panel = ChoosePanelTemplate.Build().GetComponent<CanvasChoosePanelController>()!;
        _w.JournalLast();
    }

    public void Dispose() => _w.Dispose();

    private static List<SingleTaskConfig> Station(FacePart part, params int[] scores) =>
        scores.Select(s => Option(part, s)).ToList();

    /// <summary>Opens station <paramref name="s"/> and lets the panel grow in.</summary>
    private void Open(int s)
    {
        // The 0.35 s is enough for the grow-in to end, so slots can be tapped and the countdown is
        // under way.
        _w.Raise(CustomEventNames.OnSelectionArouse, s);
        _w.Step(0.35f);
    }

    private SingleSelectionController Slot(int i) => _panel.Selections[i];

    [Theory]
    [InlineData(4, 0.8f, 40f)]
    [InlineData(3, 1f, 60f)]
    public void The_row_shows_one_slot_per_option_scaled_and_spaced_for_three_or_four(int n, float scale, float spacing)
    {
        // With n = 4 the scores are 4, 5, 6 and 7; with n = 3 they stop at 6.
        SetStation(0, Station(FacePart.CheekMakeup, Enumerable.Range(4, n).ToArray()));
        Open(0);

        Assert.True(_panel.IsShow);
        Assert.Equal(n, _panel.Selections.Count(s => s.GameObject.ActiveSelf));
        Assert.Equal(n == 3, !Slot(3).GameObject.ActiveSelf);
        // The scale is checked on all slots, the hidden fourth one included.
        Assert.All(_panel.Selections, s => Assert.Equal(scale, s.Transform.LocalScale.X));
        Assert.Equal(spacing, _panel.chooseGroup!.GetComponent<HorizontalLayoutGroup>()!.Spacing);
        // Compared to one decimal, which leaves room for the little that the countdown has already
        // taken off the bar.
        Assert.Equal(1f, _panel.timerProgressBar!.FillAmount, 1);
        Assert.All(_panel.Selections.Take(n), s => Assert.False(s.ApplyShown));
    }

    [Fact]
    public void Applying_before_the_rivals_delay_makes_the_rival_pick_first_while_the_panel_is_still_open()
    {
        SetStation(1, Station(FacePart.Lip, 4, 9, 6));
        Open(1);
        // Set after opening, so Seen holds just the events that follow, each with the panel's
        // state at that moment.
        _w.Watch = () => _panel.IsShow ? "open" : "closed";

        _w.Tap(Slot(2).SelectButton!);
        Assert.Equal(new object?[] { 2 }, _w.Payloads(CustomEventNames.OnSelectionChoose));
        Assert.True(Slot(2).isSelected && Slot(2).ApplyShown);
        Assert.False(Slot(0).isSelected);
        _w.Step(0.2f);
        Assert.True(_panel.OpponentPending);

        _w.Tap(Slot(2).ApplyButton!);

        // The rival's pick has to be heard while the panel is open, and the player's apply once it
        // is closed. Like amount changes are filtered out because their place in the order is not
        // under test.
        Assert.Equal(new[] { "OnSelectionChoose:open", "OnOpponentSelect:open", "OnSelectionApply:closed" },
            _w.Seen.Where(s => !s.StartsWith("OnLikeAmountChanged")));
        Assert.Same(_panel.CurrentConfig[2], _w.Payloads(CustomEventNames.OnSelectionApply).Single());
        Assert.Equal(6, ScoreSystem.GetScores(true).Single().score);
        Assert.Single(ScoreSystem.GetScores(false));
        Assert.False(_panel.IsShow);
        Assert.False(_panel.OpponentPending);
        // Six more seconds outlast the rival's delay, so a timer left running would add a second
        // pick.
        _w.Step(6f);
        Assert.Single(_w.Payloads(CustomEventNames.OnOpponentSelect)); // the cancelled delay never fires again
    }

    [Fact]
    public void Applying_while_the_panel_still_grows_in_picks_for_the_rival_at_once_and_starts_no_countdown()
    {
        SetStation(0, Station(FacePart.CheekMakeup, 4, 9, 6));
        _w.Raise(CustomEventNames.OnSelectionArouse, 0);
        _w.Step(0.05f);
        // Press acts at once, whereas Tap would step three more frames; both presses therefore
        // land 0.05 s into the grow-in.
        Slot(1).SelectButton!.Press();
        Slot(1).ApplyButton!.Press();

        Assert.False(_panel.IsShow);
        Assert.Single(_w.Payloads(CustomEventNames.OnOpponentSelect));
        _w.Step(6f);
        Assert.Single(_w.Payloads(CustomEventNames.OnSelectionApply));
        Assert.Single(_w.Payloads(CustomEventNames.OnOpponentSelect));
        Assert.Empty(_w.Payloads(CustomEventNames.OnSelectionTimeout));
    }

    [Fact]
    public void A_rival_still_waiting_after_a_timeout_picks_for_its_own_station_when_the_next_one_opens()
    {
        SetLevel(Station(FacePart.Lip, 4, 9, 6), Station(FacePart.Hair, 5, 7, 8));
        // At double speed the 2.95 s of real time stepped here make 5.9 s of game time: enough to
        // end the countdown, but short of the rival's delay.
        Time.TimeScale = 2f;
        Open(0);
        _w.Step(2.6f);
        Assert.True(_panel.OpponentPending);

        Open(1);

        // Station 0 is Lip and station 1 is Hair, so a Lip score shows the late pick was made from
        // the old station's options, not from those just opened.
        Assert.Equal(ScorePart.Lip, ScoreSystem.GetScores(false).Single().part);
        // This wait is the new one, for station 1; the old one was settled when the station
        // opened.
        Assert.True(_panel.OpponentPending);
    }

    [Fact]
    public void Selecting_another_slot_moves_the_highlight_and_shrinks_the_old_apply_button_away()
    {
        SetStation(3, Station(FacePart.Hair, 4, 9, 6, 5));
        Open(3);
        _w.Tap(Slot(0).SelectButton!);
        _w.Tap(Slot(3).SelectButton!);
        _w.Step(0.2f);

        // The journal keeps both choices in order, while the flags below keep just the latest one.
        Assert.Equal(new object?[] { 0, 3 }, _w.Payloads(CustomEventNames.OnSelectionChoose));
        Assert.Equal(new[] { false, false, false, true }, _panel.Selections.Select(s => s.isSelected));
        Assert.False(Slot(0).ApplyShown);
        Assert.True(Slot(3).ApplyShown);
        Assert.False(Slot(0).ApplyButton!.Interactable);
    }

    [Fact]
    public void Digits_select_a_slot_and_enter_applies_it()
    {
        SetStation(2, Station(FacePart.Earring, 4, 9, 6));
        Open(2);
        // Digits count from one and slots from zero, so Alpha2 selects slot 1.
        _w.Key(KeyCode.Alpha2);
        _w.Step(0.2f);
        Assert.True(Slot(1).isSelected);

        _w.Key(KeyCode.Enter);

        Assert.Same(_panel.CurrentConfig[1], _w.Payloads(CustomEventNames.OnSelectionApply).Single());
        Assert.False(_panel.IsShow);
    }

    /// <summary>
    /// The level distance is held between 0 and 2: -2 gives the same row as 0, and 5 the same as 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, 0.9f)]
    [InlineData(1, 0.2f, 0.8f)]
    [InlineData(2, 0.25f, 0.75f)]
    [InlineData(5, 0.25f, 0.75f)]
    [InlineData(-2, 0.1f, 0.9f)]
    public void The_rivals_weights_depend_on_the_levels_since_the_last_loss(int d, float best, float second) =>
        Assert.Equal(new[] { best, second }, _panel.GetOpponentRow(d));

    [Theory]
    [InlineData(0.15f, 2)] // past the first weight: the second-best average
    [InlineData(0.05f, 1)] // within it: the best
    [InlineData(0.1f, 1)]  // exactly the first weight still takes the best
    [InlineData(0f, 0)]    // x of 0 takes the last ranked
    public void The_rival_picks_by_cumulative_weight_over_the_options_ranked_by_average(float x, int expected)
    {
        // Averages 4, 8, 6 and 8: ranked 8 (index 1, earlier), 8 (index 3), 6, 4.
        var options = new[] { Option(FacePart.Lip, 4), Option(FacePart.Lip, 8), Option(FacePart.Lip, 6), Option(FacePart.Lip, 8) };
        // The weights add up to 0.1 and then 1.0. An x of 0.15 is past 0.1 and within 1.0, so it
        // takes the second ranked option, at index 3.
        var index = CanvasChoosePanelController.PickOpponentIndex(options, new[] { 0.1f, 0.9f }, x);
        // The expected values are codes and not indexes: 2 is the second ranked (index 3), 1 the
        // best (index 1) and 0 the last ranked, whose average of 4 sits at index 0.
        Assert.Equal(expected switch { 2 => 3, 1 => 1, _ => 0 }, index);
    }

    [Fact]
    public void The_rival_takes_the_last_ranked_option_when_the_row_runs_past_a_small_station()
    {
        var one = new[] { Option(FacePart.Lip, 5) };
        // An x of 0.5 falls in the second weight's share, but there is no second option, so the
        // pick falls back to the last one ranked, index 0. An empty station gives -1.
        Assert.Equal(0, CanvasChoosePanelController.PickOpponentIndex(one, new[] { 0.1f, 0.9f }, 0.5f));
        Assert.Equal(-1, CanvasChoosePanelController.PickOpponentIndex(Array.Empty<SingleTaskConfig>(), new[] { 0.1f, 0.9f }, 0.5f));
    }

    [Fact]
    public void A_timeout_with_nothing_selected_records_zero_and_the_rival_still_picks_when_its_delay_fires()
    {
        SetStation(1, Station(FacePart.Lip, 7, 9, 8));
        // Game time runs twice as fast, so the countdown (game time) ends before the rival's delay (real time).
        Time.TimeScale = 2f;
        Open(1);
        _w.Step(2.6f);

        Assert.Equal(new[] { CustomEventNames.OnSelectionTimeout }, _w.Names());
        // The zero is recorded under the station's own part, so the player has an entry for this
        // station even without a choice.
        Assert.Equal(new StuScore(ScorePart.Lip, 0), ScoreSystem.GetScores(true).Single());
        Assert.False(_panel.IsShow);
        Assert.True(_panel.OpponentPending);

        // This brings the real time since opening to nearly 6 s, past the rival's delay.
        _w.Step(3f);
        Assert.Single(_w.Payloads(CustomEventNames.OnOpponentSelect));
        Assert.Single(ScoreSystem.GetScores(false));
        Assert.Empty(_w.Payloads(CustomEventNames.OnSelectionApply));
    }

    [Fact]
    public void A_timeout_with_an_extra_selected_applies_a_random_plain_option_without_a_video()
    {
        var extra = Option(FacePart.Hair, 9, isExtra: true);
        // The extra sits between two plain options, so the random substitute can be index 0 or
        // index 2 and the test must accept either.
        SetLevel(new List<SingleTaskConfig> { Option(FacePart.Hair, 4), extra, Option(FacePart.Hair, 6) });
        Open(0);
        _w.Tap(Slot(1).SelectButton!);
        Assert.True(Slot(1).ApplyShown);
        _w.Step(5.2f);

        var applied = (SingleTaskConfig)_w.Payloads(CustomEventNames.OnSelectionApply).Single()!;
        Assert.False(applied.IsExtra);
        // The substitute's index is looked up from the applied option, then expected as a second
        // choice event after the player's own choice of 1.
        var substitute = _panel.CurrentConfig.ToList().IndexOf(applied);
        Assert.Equal(new object?[] { 1, substitute }, _w.Payloads(CustomEventNames.OnSelectionChoose));
        Assert.Equal(applied.AverageScore, ScoreSystem.GetScores(true).Single().score);
        Assert.Empty(_w.Shell.Videos());
        Assert.True(Slot(1).isSelected); // the flags stay as the player left them
        Assert.Empty(_w.Payloads(CustomEventNames.OnSelectionTimeout));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void An_extra_applies_only_after_a_watched_video(int answer, bool applied)
    {
        // Set before the tap, because the shell answers as soon as the video is asked for.
        _w.Shell.VideoAnswer = answer;
        SetStation(1, new List<SingleTaskConfig> { Option(FacePart.Lip, 4), Option(FacePart.Lip, 9, isExtra: true), Option(FacePart.Lip, 6) });
        Open(1);
        _w.Tap(Slot(1).SelectButton!);
        Assert.True(Slot(1).ApplyButton!.Transform.Find("VideoIcon")!.GameObject.ActiveSelf);
        Assert.False(Slot(0).ApplyButton!.Transform.Find("VideoIcon")!.GameObject.ActiveSelf);

        _w.Tap(Slot(1).ApplyButton!);
        // The shell's answer arrives on a later frame, so the result is checked only after a few
        // more.
        _w.Step(0.1f);

        Assert.Equal(new[] { SingleSelectionController.ExtraApplyChannel }, _w.Shell.Videos());
        Assert.Equal(applied, _w.Payloads(CustomEventNames.OnSelectionApply).Any());
        Assert.Equal(!applied, _panel.IsShow);
        // After a skipped video the bar stands part way, neither refilled nor run out, and the
        // station stays open for another choice.
        if (!applied) Assert.True(_panel.timerProgressBar!.FillAmount < 1f && _panel.timerProgressBar.FillAmount > 0f);
    }

    /// <summary>Plays stations 0 to 2, applying slot 0 except where an extra is named.</summary>
    private void PlayToStation2(int extraAt)
    {
        // An extraAt of -1 matches no station, which gives a level without extras. Where it does
        // match, the video the shell reports as watched by default lets the extra apply.
        var stations = new List<SingleTaskConfig>[3];
        var parts = new[] { FacePart.CheekMakeup, FacePart.Lip, FacePart.Earring };
        for (var s = 0; s < 3; s++)
            stations[s] = new List<SingleTaskConfig> { Option(parts[s], 5, isExtra: s == extraAt), Option(parts[s], 6), Option(parts[s], 7) };
        SetLevel(stations);
        for (var s = 0; s < 3; s++)
        {
            Open(s);
            _w.Tap(Slot(0).SelectButton!);
            _w.Tap(Slot(0).ApplyButton!);
            _w.Step(0.2f);
        }
    }

    [Theory]
    [InlineData(3, -1, false, 1, 1)] // an ordinary level with the switch on shows it
    [InlineData(3, 0, false, 1, 0)]  // an extra applied at station 0 suppresses it for the level
    [InlineData(3, 2, false, 1, 1)]  // an extra applied at station 2 does not
    [InlineData(3, -1, false, 0, 0)] // the remote switch is off
    [InlineData(0, -1, false, 1, 0)] // never in the first ordinary level
    [InlineData(0, -1, true, 1, 1)]  // but in Christmas mode it can
    public void The_interstitial_at_the_third_station(int level, int extraAt, bool xmas, int midIv, int shown)
    {
        // The archive and the remote switch are set before the first station opens, so the whole
        // level is played under them.
        LocalArchive.CurrentLevel = level;
        LocalArchive.IsPlayingXmas = xmas;
        CustomRemoteConfig.remote_level_mid_iv = midIv;

        PlayToStation2(extraAt);

        // Repeating the channel 0 or 1 times gives an empty list or a single entry, so one
        // assertion covers both outcomes.
        Assert.Equal(Enumerable.Repeat(CanvasChoosePanelController.InterstitialChannel, shown), _w.Shell.Interstitials());
        // Three scores show that the third station was applied whether or not an interstitial came
        // up.
        Assert.Equal(3, ScoreSystem.GetScores(true).Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_first_level_reports_each_station_opening(int level, bool reported)
    {
        LocalArchive.CurrentLevel = level;
        SetLevel(Station(FacePart.CheekMakeup, 4, 5, 6), Station(FacePart.Lip, 4, 5, 6));
        Open(0);
        // Nobody chooses here; 5.5 s lets station 0 time out and close before station 1 opens.
        _w.Step(5.5f);
        Open(1);

        // The event names count stations from one, so opening station 0 logs the name ending in 1.
        // Level 1, the second level, logs none.
        var expected = reported ? new[] { "custom_level_1_select_1", "custom_level_1_select_2" } : Array.Empty<string>();
        Assert.Equal(expected, _w.Shell.Events().Where(e => e.StartsWith("custom_level_1_select_")));
    }

    [Fact]
    public void A_station_without_options_times_out_without_scoring_or_failing()
    {
        SetLevel(Station(FacePart.Lip), Station(FacePart.Lip), new List<SingleTaskConfig>());
        using var log = new Pelmora.Testing.LogCapture();
        Open(2);
        _w.Step(5.5f);

        Assert.Equal(new[] { CustomEventNames.OnSelectionTimeout }, _w.Names());
        Assert.Empty(ScoreSystem.GetScores(true));
        // Joining the errors puts their text into the failure message, which a bare count would
        // not do.
        Assert.Equal("", string.Join("|", log.Errors));
        Assert.False(_panel.IsShow);
    }
}
