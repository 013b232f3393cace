/*
 * Checks the like and diamond rules: rank and tier from a total, likes earned over time and per
 * option, what a win or a loss stores, and the price of upgrades. A run goes from OnStart through
 * ticks or applied options to OnEnd, which settles it using the scores held by ScoreSystem. Both
 * systems and LocalArchive are static, so tests set the archive values they need, and the
 * constructor and Dispose reset the two systems. Time passes only when a test steps the world's
 * loop.
 */
using Pelmora.Engine;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Progression;

public sealed class LikeAndDiamondSystemTests : IDisposable
{
    private readonly GameWorld _world = new(withCatalogue: false);
    private readonly List<int> _announced = new();

    public LikeAndDiamondSystemTests()
    {
        LikeAndDiamondSystem.Reset();
        ScoreSystem.Init();
        // Added after Reset, so the list holds only amounts announced during the test itself.
        CustomEventManager.Instance.AddListener(CustomEventNames.OnLikeAmountChanged, (_, u) => _announced.Add((int)u!));
    }

    public void Dispose()
    {
        LikeAndDiamondSystem.Reset();
        ScoreSystem.Init();
        _world.Dispose();
    }

    /// <summary>
    /// Builds a one-part option whose two score inputs are equal, so its average is the number
    /// given. It needs no assets.
    /// </summary>
    internal static SingleTaskConfig Option(int average, FacePart part = FacePart.Lip)
    {
        var o = new SingleTaskConfig { singleParts = { new StuSinglePart { facePart = part } } };
        o.InitData(average, average, false);
        return o;
    }

    /// <summary>likes → rank → tier; the bands meet where the single-precision ceil puts them.</summary>
    [Theory]
    [InlineData(0, 500, 0)]
    [InlineData(4, 500, 0)]
    [InlineData(5, 499, 0)]
    [InlineData(500, 400, 1)]
    [InlineData(501, 400, 1)]
    [InlineData(2000, 300, 2)]
    [InlineData(2001, 300, 2)]
    [InlineData(10000, 200, 3)]
    [InlineData(25000, 100, 4)]
    [InlineData(25001, 100, 4)]
    [InlineData(84999, 1, 5)]
    [InlineData(85000, 0, 4)]
    [InlineData(85001, 1, 5)]
    [InlineData(-1, 501, -1)]
    public void Rank_and_tier_of_a_like_total(int likes, int rank, int tier)
    {
        // In the first band a rank costs 5 likes: 4 likes leave rank 500, 5 give 499, and 500 give
        // 500 - 500 / 5 = 400. A negative total falls outside the bands and yields rank 501 with
        // tier -1.
        Assert.Equal(rank, LikeAndDiamondSystem.GetRankFromLikes(likes));
        Assert.Equal(tier, LikeAndDiamondSystem.GetDanGradingBuyLikes(likes));
    }

    [Theory]
    [InlineData(1, 84400)]
    [InlineData(100, 25000)]
    [InlineData(101, 24850)]
    [InlineData(200, 10000)]
    [InlineData(300, 2000)]
    [InlineData(400, 500)]
    [InlineData(500, 0)]
    [InlineData(501, 0)]
    [InlineData(0, 85000)]
    public void Score_at_which_a_rank_begins(int rank, int likes)
    {
        // Inverse of the rank lookup, with a fixed step inside each band: rank 101 lies 150 below
        // rank 100 (25000 - 150 = 24850), and rank 1 lies 600 below rank 0 (85000 - 600 = 84400).
        // Ranks 500 and 501 both begin at 0.
        Assert.Equal(likes, LikeAndDiamondSystem.GetScoreByRank(rank));
    }

    /// <summary>
    /// Worked cases: the larger of 250 and 120 rounds down to 200, plus 200 makes 400. 99 rounds
    /// down to 0 and gives 200, while 100 already gives 300.
    /// </summary>
    [Theory]
    [InlineData(250, 120, 400)]
    [InlineData(0, 99, 200)]
    [InlineData(0, 100, 300)]
    [InlineData(120, 250, 400)]
    public void Meter_top_is_the_larger_of_best_and_current_rounded_down_to_a_hundred_plus_two_hundred(int best, int current, int max)
    {
        LocalArchive.LastBestLikeAmount = best;
        LikeAndDiamondSystem.OnStart();
        LikeAndDiamondSystem.UpdateCurrentLike(current);
        LikeAndDiamondSystem.OnEnd(); // a win with no scores (ties go to the player) takes the stored best over

        var meter = LikeAndDiamondSystem.GetLikeAmount();
        // The meter reports the best from before this win, even when the current amount has just
        // beaten it.
        Assert.Equal(best, meter.lastAmount);
        Assert.Equal(current, meter.currentAmount);
        Assert.Equal(max, meter.maxAmount);
    }

    [Theory]
    [InlineData(1, 2, 10, 15, 20)]
    [InlineData(3, 3, 14, 21, 30)]
    [InlineData(4, 4, 16, 24, 35)]
    public void Likes_per_second_and_per_option_by_like_level(int likeLevel, int perSecond, int low, int middle, int high)
    {
        LocalArchive.LikeLevel = likeLevel;
        // Deliberately out of order: the reward follows the option's place by average within the
        // station (3 is low, 6 middle, 9 high), not its place in the list.
        var options = new[] { Option(9), Option(3), Option(6) };
        // ToList makes a separate list, so any reordering of it leaves the indices used below
        // intact.
        LikeAndDiamondSystem.LevelConfig = options.ToList();
        LikeAndDiamondSystem.OnStart();

        _world.Loop.StepFrames(4, 0.25f); // one second of game time: one tick
        Assert.Equal(perSecond, LikeAndDiamondSystem.CurrentLikeAmount);

        LikeAndDiamondSystem.GetLikeOnApply(options[1]);
        LikeAndDiamondSystem.GetLikeOnApply(options[2]);
        LikeAndDiamondSystem.GetLikeOnApply(options[0]);
        LikeAndDiamondSystem.GetLikeOnApply(Option(6)); // not among the station's options: nothing

        var sums = new[] { perSecond, perSecond + low, perSecond + low + middle, perSecond + low + middle + high };
        // The leading 0 is announced before the first tick. The option from outside the station
        // adds no entry, which shows that an equal average is not enough to earn likes.
        Assert.Equal(new[] { 0 }.Concat(sums), _announced);
    }

    [Fact]
    public void The_per_second_timer_starts_after_a_second_pauses_at_the_end_and_restarts_from_zero()
    {
        LikeAndDiamondSystem.OnStart();
        _world.Loop.StepFrames(3, 0.25f);
        // 0.75 s have passed, less than the first interval. The nine further frames make 3 s in
        // all: three ticks of 2 likes at the starting level.
        Assert.Equal(0, LikeAndDiamondSystem.CurrentLikeAmount);
        _world.Loop.StepFrames(9, 0.25f); // 3 s
        Assert.Equal(6, LikeAndDiamondSystem.CurrentLikeAmount);

        LikeAndDiamondSystem.OnEnd();
        // Five seconds of game time after the end must add nothing.
        _world.Loop.StepFrames(20, 0.25f);
        Assert.Equal(6, LikeAndDiamondSystem.CurrentLikeAmount);

        LikeAndDiamondSystem.OnStart();
        Assert.Equal(0, LikeAndDiamondSystem.CurrentLikeAmount);
        _world.Loop.StepFrames(4, 0.25f);
        Assert.Equal(2, LikeAndDiamondSystem.CurrentLikeAmount); // one timer only: the paused one was dropped
    }

    [Fact]
    public void A_win_adds_to_the_total_and_raises_the_best_a_loss_stores_nothing()
    {
        LocalArchive.TotalLikeAmount = 450;
        LocalArchive.LastBestLikeAmount = 30;
        LikeAndDiamondSystem.OnStart();
        LikeAndDiamondSystem.UpdateCurrentLike(100);
        LikeAndDiamondSystem.OnEnd();

        Assert.Equal(550, LocalArchive.TotalLikeAmount);
        Assert.Equal(100, LocalArchive.LastBestLikeAmount);
        Assert.Equal(30, LikeAndDiamondSystem.LastBestLikeAmount);
        var rank = LikeAndDiamondSystem.GetRankLike();
        // Old rank: 500 - 450 / 5 = 410. New rank: 550 lies 50 into the band with 15 likes a rank,
        // and 400 - 50 / 15 = 396.67 is rounded up to 397. A smaller rank number is better, hence
        // upgrading.
        Assert.Equal(new StuRankLike { currentScore = 100, totalScore = 550, oldRank = 410, newRank = 397, upgrading = true }, rank);

        // Gives the opponent points while the player has none, which turns the next OnEnd into a
        // loss. Dispose clears this score again through ScoreSystem.Init.
        ScoreSystem.OpponentGetScore(Option(5));
        LikeAndDiamondSystem.OnStart();
        LikeAndDiamondSystem.UpdateCurrentLike(300);
        LikeAndDiamondSystem.OnEnd();

        Assert.Equal(550, LocalArchive.TotalLikeAmount);
        Assert.Equal(100, LocalArchive.LastBestLikeAmount);
        // A loss also leaves the remembered previous best alone: it is still 30, although the
        // archive holds 100.
        Assert.Equal(30, LikeAndDiamondSystem.LastBestLikeAmount);
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(10, 38)]
    public void Upgrade_price_is_two_per_level_plus_eighteen(int level, int price)
    {
        LocalArchive.LikeLevel = level;
        LocalArchive.DiamondLevel = level;
        // Both upgrades share the formula 2 * level + 18, so level 1 costs 20 and level 10 costs
        // 38. The diamond reward grows by 5 per level.
        Assert.Equal(price, LikeAndDiamondSystem.GetUpgradeConsume(UpgradeType.Like));
        Assert.Equal(price, LikeAndDiamondSystem.GetUpgradeConsume(UpgradeType.Prize));
        Assert.Equal(5 * level, LikeAndDiamondSystem.GetDiamondRewardAmount());
    }

    [Fact]
    public void Paid_upgrades_spend_diamonds_video_ones_do_not_and_an_unaffordable_paid_one_is_refused()
    {
        var coins = new List<object?>();
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnCoinAmountChanged, (_, u) => coins.Add(u));
        // Set after the listener is added, so this assignment is itself the first amount announced
        // (41).
        LocalArchive.DiamondAmount = 41;

        Assert.True(LikeAndDiamondSystem.EnoughToUpgrade(UpgradeType.Like));
        LikeAndDiamondSystem.DoUpgrade(UpgradeType.Like, false);
        // 41 - 20 = 21 diamonds left, and only the like level rises.
        Assert.Equal((21, 2, 1), (LocalArchive.DiamondAmount, LocalArchive.LikeLevel, LocalArchive.DiamondLevel));

        Assert.False(LikeAndDiamondSystem.EnoughToUpgrade(UpgradeType.Like)); // 22 needed
        LikeAndDiamondSystem.DoUpgrade(UpgradeType.Prize, false);
        // The prize upgrade is still at level 1 and costs 20, so the 21 diamonds cover it although
        // the like upgrade is out of reach.
        Assert.Equal((1, 2, 2), (LocalArchive.DiamondAmount, LocalArchive.LikeLevel, LocalArchive.DiamondLevel));

        // Capturing starts here, so the single warning expected below belongs to the refused
        // upgrade: level 2 costs 22 and 1 diamond is left.
        using var log = new LogCapture();
        LikeAndDiamondSystem.DoUpgrade(UpgradeType.Prize, false);
        Assert.Equal((1, 2, 2), (LocalArchive.DiamondAmount, LocalArchive.LikeLevel, LocalArchive.DiamondLevel));
        Assert.Single(log.Warnings);

        // The flag marks an upgrade paid for by a video: it skips the price and raises the level
        // even with 1 diamond.
        LikeAndDiamondSystem.DoUpgrade(UpgradeType.Prize, true);
        Assert.Equal((1, 2, 3), (LocalArchive.DiamondAmount, LocalArchive.LikeLevel, LocalArchive.DiamondLevel));
        // Only real changes of the balance are announced; neither the refusal nor the video
        // upgrade adds an entry.
        Assert.Equal(new object?[] { 41, 21, 1 }, coins);
    }
}
