using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Archive;
using Pelmora.Game.Autoplay;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Tests.Battle;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Progression;

public sealed class ProgressionEndToEndTests
{
    [Fact]
    public void A_won_level_adds_its_likes_raises_the_tower_fills_the_dan_bars_and_the_new_battle_button_leads_on()
    {
        const int before = 1260; // rank 350, tier 1
        AutoplayBot? bot = null;
        // The bot is there before the scene, as on the command line: it sees the start-up finish.
        using var w = new RaceWorld(beforeLoad: () =>
        {
            // As in a headless run of the game: every frame first waits for the loads still out on workers (the
            // tower's models among them), so they land on frames the game fixes, not on whenever a busy machine
            // finishes them, and the seeded level plays the same every time.
            GameLoop.Current!.SettleBackgroundWork = true;
            LocalArchive.TotalLikeAmount = before;
            // A seed whose first level the bot wins (the same as the command-line check uses).
            GameRandom.Initialize(8);
            bot = AutoplayBot.Start(2);
        });
        using var log = new LogCapture();
        var continued = 0;
        CustomEventManager.Instance.AddListener(CustomEventNames.OnEndContinue, (_, _) => continued++);
        var tower = RankManager.Instance;
        // The tower's models load after the scene's; it builds its stands when they are in.
        w.WaitFor(() => tower.Stands.Count > 0, "the rank tower was not built");
        Assert.Equal(350, tower.targetRank);
        Assert.Equal(RankManager.StandCount, tower.Stands.Count);

        // The bot plays through the real screens: start, stations, rating, end screen, then the dan screen's button.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (continued == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the new-battle button was not pressed; log tail: " + string.Join(" | ", log.Infos.TakeLast(8)));
            Assert.False(bot!.LevelEnded && !ScoreSystem.IsWin(), "the seeded level was lost, so there is no tower to test: " + string.Join(" | ", log.Infos.TakeLast(12)));
            w.Loop.Step(RaceWorld.Frame);
            if (MainThreadContext.Instance?.PendingCount == 0) Thread.Sleep(0);
        }

        var rank = LikeAndDiamondSystem.GetRankLike();
        Assert.True(rank.currentScore > 0);
        Assert.Equal(before + rank.currentScore, LocalArchive.TotalLikeAmount);
        Assert.Equal(350, rank.oldRank);
        Assert.Contains("点击了newBattle按钮", log.Infos);

        var d = rank.upgrading ? 350 % 100 - 1 : 350 - rank.newRank;
        Assert.Equal(d, tower.LastRiseDistance);
        Assert.Equal(-2f * d - (rank.upgrading ? 3f : 0f), tower.groundPool!.LocalPosition.Y, 2);
        var counter = tower.playerHeadRoot!.Find("LikeRoot/LikeCount")!.GameObject.GetComponent<WorldLabel>()!;
        Assert.Equal(RankManager.GetThousandCount(LocalArchive.TotalLikeAmount), counter.Text);

        var dan = CanvasBase.GetInstance<CanvasDanScheduleController>()!;
        Assert.Equal(1f, dan.scheduleList[0].FillAmount);
        Assert.True(dan.signList[0].GameObject.ActiveSelf);
        Assert.Equal(MathF.Min(LocalArchive.TotalLikeAmount / 2000f, 1f), dan.scheduleList[1].FillAmount, 3);
        Assert.Empty(log.Errors);
    }
}
