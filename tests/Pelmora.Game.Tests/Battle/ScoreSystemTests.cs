/*
 * Pins down how scores are recorded per face part, which of them count and who wins. ScoreSystem
 * is static, so the constructor calls Init to empty both sides before each test case. Scores go in
 * through SelfGetScore and OpponentGetScore with options built by Option, and come back raw from
 * GetScores or trimmed from GetScoreResult. The sum and the win rule rest on that trimmed result.
 */
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Battle;

public class ScoreSystemTests
{
    public ScoreSystemTests() => ScoreSystem.Init();

    /// <summary>An option of one face part whose score range is a single value, so the drawn score is known.</summary>
    internal static SingleTaskConfig Option(FacePart part, int score, bool isExtra = false, int? max = null)
    {
        var o = new SingleTaskConfig { singleParts = { new StuSinglePart { facePart = part } } };
        // Without max the range is score to score, which leaves the random draw one possible
        // value.
        o.InitData(score, max ?? score, isExtra);
        return o;
    }

    /// <summary>
    /// These four face parts map to four different score parts, Eye, Lip, Earring and Hair, so
    /// indexing by station never runs into the once-per-part rule.
    /// </summary>
    private static readonly FacePart[] Stations = { FacePart.CheekMakeup, FacePart.Lip, FacePart.Earring, FacePart.Hair };

    /// <summary>
    /// In the third row 7, 3, 8, 5 loses the 3 and sums to 20. In the fifth, 2, 9, 1 keeps its 1
    /// because three scores are not more than three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 7, 6, 4 }, new[] { 5, 7, 6 }, 18)]
    [InlineData(new[] { 6, 6, 6, 6 }, new[] { 6, 6, 6 }, 18)]
    [InlineData(new[] { 7, 3, 8, 5 }, new[] { 7, 8, 5 }, 20)]
    [InlineData(new[] { 4, 9, 4, 8 }, new[] { 9, 4, 8 }, 21)] // only the first of two equal minimums goes
    [InlineData(new[] { 2, 9, 1 }, new[] { 2, 9, 1 }, 12)]
    [InlineData(new int[0], new int[0], 0)]
    public void The_counted_result_drops_one_first_smallest_score_only_when_there_are_more_than_three(int[] given, int[] counted, int sum)
    {
        for (var i = 0; i < given.Length; i++) ScoreSystem.SelfGetScore(Option(Stations[i], given[i]), false);

        Assert.Equal(counted, ScoreSystem.GetScoreResult(true));
        Assert.Equal(sum, ScoreSystem.GetScoreSum(true));
        // Dropping affects the counted result alone; the recorded list still holds what was given,
        // in order.
        Assert.Equal(given, ScoreSystem.GetScores(true).Select(s => s.score));
    }

    [Fact]
    public void A_timed_out_station_records_zero_and_that_zero_is_dropped_first()
    {
        ScoreSystem.SelfGetScore(Option(FacePart.CheekMakeup, 6), false);
        // The option would draw 9, but isZero overrides it and the station still leaves a record.
        ScoreSystem.SelfGetScore(Option(FacePart.Lip, 9), isZero: true);
        ScoreSystem.SelfGetScore(Option(FacePart.Earring, 4), false);
        ScoreSystem.SelfGetScore(Option(FacePart.Hair, 5), false);

        Assert.Equal(new StuScore(ScorePart.Lip, 0), ScoreSystem.GetScores(true)[1]);
        // From 6, 0, 4, 5 the zero is the smallest and goes, so a single timeout costs the side
        // nothing beyond its spare score.
        Assert.Equal(new[] { 6, 4, 5 }, ScoreSystem.GetScoreResult(true));
    }

    [Fact]
    public void A_part_scores_once_per_level_and_a_repeat_logs_nothing()
    {
        using var log = new LogCapture();
        ScoreSystem.SelfGetScore(Option(FacePart.Lip, 7), false);
        ScoreSystem.SelfGetScore(Option(FacePart.Lip, 2), false);
        // The sides are tracked separately: the rival can still score Lip after the player has.
        ScoreSystem.OpponentGetScore(Option(FacePart.Lip, 3));
        ScoreSystem.OpponentGetScore(Option(FacePart.Lip, 9));

        Assert.Equal(new[] { new StuScore(ScorePart.Lip, 7) }, ScoreSystem.GetScores(true));
        Assert.Equal(new[] { new StuScore(ScorePart.Lip, 3) }, ScoreSystem.GetScores(false));
        // The exact log text is checked. The lines give the score gained and the running total for
        // the player and then the opponent, and the filter keeps lines containing the word for
        // score.
        Assert.Equal(new[] { "自己获得分数：7，当前总分：7", "对手获得分数：3，当前总分：3" }, log.Infos.Where(l => l.Contains("分数")));
    }

    [Theory]
    [InlineData(FacePart.Eyeball, ScorePart.Eye)]
    [InlineData(FacePart.EyeMakeup, ScorePart.Eye)]
    [InlineData(FacePart.CheekMakeup, ScorePart.Eye)]
    [InlineData(FacePart.Lip, ScorePart.Lip)]
    [InlineData(FacePart.Hair, ScorePart.Hair)]
    [InlineData(FacePart.Earring, ScorePart.Earring)]
    [InlineData(FacePart.None, ScorePart.Hair)]
    public void The_first_layer_decides_the_part(FacePart face, ScorePart expected)
    {
        var option = Option(face, 5);
        // The added Earring layer must not change the answer, which comes from the first entry.
        option.singleParts.Add(new StuSinglePart { facePart = FacePart.Earring });
        Assert.Equal(expected, ScoreSystem.GetScorePart(option));
    }

    /// <summary>
    /// With no first layer to read, the result is the same fallback that FacePart.None gets.
    /// </summary>
    [Fact]
    public void An_option_without_layers_counts_as_hair() =>
        Assert.Equal(ScorePart.Hair, ScoreSystem.GetScorePart(new SingleTaskConfig()));

    /// <summary>
    /// The first row ties at 18 each. In the last, the 0 is dropped and 9 + 1 + 9 = 19 beats 18.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 7, 6 }, new[] { 6, 6, 6 }, true)] // tie: the player wins
    [InlineData(new[] { 5, 7, 6 }, new[] { 6, 6, 7 }, false)]
    [InlineData(new[] { 9, 1, 9, 0 }, new[] { 6, 6, 6 }, true)] // 9+1+9 counted
    public void The_player_wins_on_a_counted_sum_at_least_the_rivals(int[] self, int[] rival, bool win)
    {
        for (var i = 0; i < self.Length; i++) ScoreSystem.SelfGetScore(Option(Stations[i], self[i]), false);
        for (var i = 0; i < rival.Length; i++) ScoreSystem.OpponentGetScore(Option(Stations[i], rival[i]));
        Assert.Equal(win, ScoreSystem.IsWin());
    }

    [Fact]
    public void Drawn_scores_stay_in_the_options_inclusive_range_and_init_starts_both_sides_empty()
    {
        // The fixed seed keeps the 60 draws repeatable, so seeing both 6 and 7 is not left to
        // chance.
        Engine.GameRandom.Initialize(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            // Needed in each pass, because Hair would otherwise be refused as already scored.
            ScoreSystem.Init();
            ScoreSystem.OpponentGetScore(Option(FacePart.Hair, 6, max: 7));
            seen.Add(ScoreSystem.GetScores(false)[0].score);
        }

        Assert.Equal(new[] { 6, 7 }, seen.OrderBy(x => x));
        ScoreSystem.Init();
        Assert.Empty(ScoreSystem.GetScores(true));
        Assert.Empty(ScoreSystem.GetScores(false));
    }
}
