/*
 * Exercises the Christmas reward bags on the home screen and the coin display next to them. Each
 * test seeds the static save values in LocalArchive, opens the home screen through HomeWorld and
 * reads the controllers it finds there. Seeding has to come before opening, because a pending
 * reward is consumed while the screen opens. Diamond payments are observed through an
 * OnObtainDiamonds listener, and the tests call the captured callbacks themselves, in the place of
 * the diamond screen.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Tests.Home;

public class BagTests : IDisposable
{
    private readonly HomeWorld _w = new();
    /// <summary>
    /// Payloads of the diamond flights in the order they were raised. xunit builds a new instance
    /// for each test, so the list starts empty.
    /// </summary>
    private readonly List<StuDiamondCollect> _flights = new();

    public BagTests()
    {
        // Having a listener is what makes the diamonds go out as a flight; with none, they are
        // paid at once. Field initialisers run before this body, so the world already exists here.
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnObtainDiamonds, (_, u) => _flights.Add((StuDiamondCollect)u!));
        LocalArchive.IsPlayingXmas = true;
    }

    public void Dispose() => _w.Dispose();

    private (CanvasHomeController Home, SingleBagController[] Bags) OpenHome()
    {
        var home = _w.Open<CanvasHomeController>(HomeTemplates.HomeKey);
        // Inactive bags are included so that hidden ones keep their place, and sorting by index
        // makes bags[0] the first bag whatever the hierarchy order.
        var bags = home.GetComponentsInChildren<SingleBagController>(includeInactive: true).OrderBy(b => b.index).ToArray();
        return (home, bags);
    }

    /// <summary>Finishing Christmas level <paramref name="done"/> leaves its bag's reward pending.</summary>
    private static void Finished(int done)
    {
        // The level number also picks the bag: done = 2 makes bags[1] pay. Call this before
        // OpenHome, which reads both values.
        LocalArchive.CurrentXmasLevel = done;
        LocalArchive.GetXmasReward = true;
    }

    [Fact]
    public void The_first_bag_pays_500_diamonds_counting_up_once_the_loading_screen_goes()
    {
        LocalArchive.DiamondAmount = 1000;
        Finished(1);
        // The loading screen must be up before home opens, or the flight would start during
        // OpenHome and the empty-list check below would fail.
        var loading = _w.Open<CanvasLoadingController>(HomeTemplates.LoadingKey);
        var (home, bags) = OpenHome();
        var coins = home.GetComponentInChildren<CoinAreaController>()!;

        // The pending flag is cleared as soon as the reward is taken up, while the diamonds
        // themselves still wait for the loading screen.
        Assert.False(LocalArchive.GetXmasReward);
        Assert.Empty(_flights);
        Assert.True(bags[0].rewardArea!.ActiveSelf);

        loading.Hide();
        // No frame runs between Hide and this check, so the flight is raised from within the Hide
        // call.
        var flight = Assert.Single(_flights);
        Assert.Equal(bags[0].rewardArea!.Transform.Position, flight.positionFrom);
        // Taps stay blocked for the whole flight; the second callback turns the event system on
        // again.
        Assert.False(HomeSeams.CurrentEventSystem!.Enabled);

        // The diamond screen calls the first callback as each diamond lands, the second after the last.
        var seen = new List<int>();
        for (var i = 0; i < HomeSeams.DiamondNum; i++)
        {
            flight.callbacks[0]();
            seen.Add(LocalArchive.DiamondAmount);
        }

        flight.callbacks[1]();
        // Ten landings share the 500, so each adds 50: 1050, 1100 and so on up to 1500. The
        // closing callback then has nothing left to add.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => 1000 + 50 * k), seen);
        Assert.Equal(1500, LocalArchive.DiamondAmount);
        Assert.Equal("1,500", coins.textCoinAmount!.Content);
        Assert.True(HomeSeams.CurrentEventSystem!.Enabled);
        Assert.False(bags[0].rewardArea!.ActiveSelf);
    }

    [Fact]
    public void The_balance_ends_exactly_500_higher_even_when_the_flight_does_not_divide_it()
    {
        LocalArchive.DiamondAmount = 7;
        Finished(1);
        // DiamondNum is static, so the old value is put back in the finally block or later tests
        // would count the wrong number of landings.
        var saved = Game.Progression.CanvasObtainDiamondController.DiamondNum;
        Game.Progression.CanvasObtainDiamondController.DiamondNum = 3;
        try
        {
            OpenHome();
            var flight = Assert.Single(_flights);
            for (var i = 0; i < 3; i++) flight.callbacks[0]();
            // 500 / 3 is cut to 166 per landing, so three landings give 7 + 498 = 505. The closing
            // callback adds the missing 2 to reach 507.
            Assert.Equal(7 + 3 * 166, LocalArchive.DiamondAmount);
            flight.callbacks[1]();
            Assert.Equal(507, LocalArchive.DiamondAmount);
        }
        finally
        {
            Game.Progression.CanvasObtainDiamondController.DiamondNum = saved;
        }
    }

    [Fact]
    public void Without_a_diamond_screen_the_diamonds_are_paid_at_once_and_taps_come_back()
    {
        // Drops the constructor's listener, so no one takes up the flight. It has to happen before
        // home opens, since the payment is made during opening.
        CustomEventManager.Instance.Clear();
        LocalArchive.DiamondAmount = 20;
        Finished(1);
        using var log = new Pelmora.Testing.LogCapture();
        var (_, bags) = OpenHome();

        Assert.Equal(520, LocalArchive.DiamondAmount);
        Assert.True(HomeSeams.CurrentEventSystem!.Enabled);
        Assert.False(bags[0].rewardArea!.ActiveSelf);
        Assert.Single(log.Warnings, w => w.Contains("no diamond screen"));
    }

    [Fact]
    public void The_second_bag_unlocks_the_christmas_music_and_flies_to_the_skin_button()
    {
        Finished(2);
        var (home, bags) = OpenHome();

        Assert.True(LocalArchive.XmasMusicStatus);
        var reward = bags[1].rewardObject!.Transform;
        // The reward object travels over several frames; 1.6 seconds is enough for it to arrive,
        // shrink to half size and have its reward area hidden.
        _w.Loop.RunFor(1.6f);

        Assert.Equal(home.skinBtn!.Position.X, reward.Position.X, 2);
        Assert.Equal(home.skinBtn.Position.Y, reward.Position.Y, 2);
        Assert.Equal(0.5f, reward.LocalScale.X, 3);
        Assert.False(bags[1].rewardArea!.ActiveSelf);
        Assert.Empty(_flights);
    }

    [Fact]
    public void The_third_bag_unlocks_the_kiss_and_earlier_bags_show_half_transparent_icons()
    {
        Finished(3);
        var (_, bags) = OpenHome();

        Assert.Contains(SingleBagController.KissUnlockIndex, LocalArchive.UnlockedFinishTypeIndex);
        Assert.Equal(3, SingleBagController.KissUnlockIndex);
        // With three levels done, bags 0 to 2 have half-transparent icons, including the one just
        // paid. Bag 3 is marked as current, and bag 4 is shadowed with its icon hidden.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f }, bags.Take(3).Select(b => b.icon!.Color.A));
        Assert.False(bags[0].rewardArea!.ActiveSelf);
        Assert.False(bags[1].rewardArea!.ActiveSelf);
        Assert.True(bags[2].rewardArea!.ActiveSelf);
        Assert.True(bags[3].currentBg!.ActiveSelf);
        Assert.True(bags[4].shadow!.ActiveSelf);
        Assert.False(bags[4].icon!.GameObject.ActiveSelf);
        Assert.Equal(new[] { false, false, true, false, false }, bags.Select(b => b.RewardGiven));
    }

    [Fact]
    public void A_reward_is_given_once()
    {
        Finished(2);
        OpenHome();
        // Undoes the unlock by hand, so a second grant on reopening would show up as true again.
        LocalArchive.XmasMusicStatus = false;
        var second = OpenHome();
        Assert.False(LocalArchive.XmasMusicStatus);
        Assert.All(second.Bags, b => Assert.False(b.RewardGiven));
    }

    [Fact]
    public void Past_the_last_christmas_level_every_bag_is_a_plain_opaque_icon()
    {
        // The game has five Christmas levels, so 6 leaves no bag current or locked. No reward is
        // marked as pending either.
        LocalArchive.CurrentXmasLevel = 6;
        var (_, bags) = OpenHome();
        Assert.All(bags, b =>
        {
            Assert.True(b.icon!.GameObject.ActiveSelf);
            Assert.Equal(1f, b.icon.Color.A);
            Assert.False(b.lightBg!.ActiveSelf);
            Assert.False(b.currentBg!.ActiveSelf);
            Assert.False(b.shadow!.ActiveSelf);
            Assert.False(b.rewardArea!.ActiveSelf);
        });
    }

    [Fact]
    public void The_christmas_bar_fills_by_levels_done_over_the_stretches_between_bags()
    {
        LocalArchive.CurrentXmasLevel = 2;
        var (home, _) = OpenHome();
        var bar = home.GetComponentInChildren<XmasProgressController>()!.progressBar!;
        // Five levels have four stretches between them, so two levels done fill 2 / 4 = 0.5 of the
        // bar.
        Assert.Equal(2f / (LevelConfigLoader.XmasLevelCount - 1), bar.FillAmount, 4);
    }
}

/// <summary>
/// Checks that the coin text follows the saved balance through the OnCoinAmountChanged event, and
/// that the listener goes away with the screen.
/// </summary>
public class CoinAreaTests : IDisposable
{
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_coin_area_shows_the_balance_and_follows_every_change()
    {
        LocalArchive.DiamondAmount = 1280;
        var home = _w.Open<CanvasHomeController>(HomeTemplates.HomeKey);
        var coins = home.GetComponentInChildren<CoinAreaController>()!;
        Assert.Equal("1,280", coins.textCoinAmount!.Content);

        // No frame is stepped before the next check, so the text has to change within the
        // assignment itself.
        LocalArchive.DiamondAmount = 40;
        Assert.Equal("40", coins.textCoinAmount.Content);

        // DestroyImmediate tears the screen down at once, so the listener count can be read on the
        // next line. A leftover listener would keep it above zero.
        GameObject.DestroyImmediate(home.GameObject);
        Assert.Equal(0, CustomEventManager.Instance.ListenerCount(CustomUIEventNames.OnCoinAmountChanged));
    }
}
