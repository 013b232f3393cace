/*
 * Runs the whole game with a home-visiting bot from stored level 3, watching the wardrobe on the
 * way, then checks the order of ordinary and Christmas levels in the session's record.
 */
using Pelmora.Game.Archive;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Tests.EndToEnd;

public class HomeVisitTests
{
    [Fact]
    public void A_visiting_bot_looks_into_the_wardrobe_and_takes_a_two_level_trip_into_Christmas_mode_and_back()
    {
        using var s = new GameSession(seed: 3, levels: 8, preset: () => LocalArchive.CurrentLevel = 3);
        s.Bot!.VisitsHome = true;
        var wardrobeShown = 0;
        var wardrobe = false;

        s.PlayUntil(() =>
        {
            // PlayUntil evaluates this before each frame, so it doubles as a sampler: only a
            // change from closed to open counts, and a wardrobe open for many frames adds one.
            var open = CanvasBase.GetInstance<CanvasSkinColorController>() is { IsShow: true };
            if (open && !wardrobe) wardrobeShown++;
            wardrobe = open;
            return s.Bot.LevelsPlayed >= 8 && s.BetweenLevels;
        }, "the bot did not play its eight levels", 300);

        Assert.True(wardrobeShown >= 1, "the wardrobe was never opened");
        // The trip starts after the fourth level: exactly two Christmas levels, then the ordinary levels again.
        var modes = s.Played.Select(p => p.Xmas).ToList();
        Assert.Equal(new[] { false, false, false, false, true, true, false, false }, modes.Take(8));
        Assert.False(LocalArchive.IsPlayingXmas);
        Assert.Empty(s.Log.Errors);
    }
}
