/*
 * Exercises the offer of a new finishing move before the end of a level. Finish sets the level and
 * raises OnSelectFinishType; the controller then either answers at once with OnFinishTypeSelected
 * or shows the offer until it is skipped, a video is watched or the countdown runs out. Selected
 * reads the latest answer. The position of the next offer, the unlocked moves and the move in use
 * live in LocalArchive, so successive Finish calls in one test build on each other.
 */
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Battle;

public class SelectEndTypeTests : IDisposable
{
    private readonly BattleWorld _w = new();
    private readonly CanvasSelectEndTypeController _offer;

    public SelectEndTypeTests()
    {
        _offer = SelectEndTypeTemplate.Build().GetComponent<CanvasSelectEndTypeController>()!;
        _w.JournalLast();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>Plays the finish of the level with the given (zero-based) number.</summary>
    private void Finish(int currentLevel)
    {
        LocalArchive.CurrentLevel = currentLevel;
        _w.Raise(CustomEventNames.OnSelectFinishType);
        // Gives the offer's opening 0.4 s of game time before a test looks at it.
        _w.Step(0.4f);
    }

    /// <summary>
    /// Null means no choice has been announced yet, which is how a test sees that the offer is
    /// still waiting.
    /// </summary>
    private object? Selected() => _w.Payloads(CustomEventNames.OnFinishTypeSelected).LastOrDefault();

    [Fact]
    public void A_new_player_on_the_third_level_is_offered_blow_skips_it_and_is_offered_spit_on_the_sixth()
    {
        // Level number 0 brings no offer, and the default move is announced straight away.
        Finish(0);
        Assert.False(_offer.IsShow);
        Assert.Equal(FinishType.Default, Selected());

        Finish(2);
        Assert.True(_offer.IsShow);
        Assert.Equal(FinishType.Blow, _offer.Offered.type);
        Assert.Equal("Blow", _offer.typeName!.Content);
        Assert.Single(_w.Payloads(CustomEventNames.OnFinishTypeSelected)); // nothing chosen while it is up

        _w.Tap(_offer.skipBtn!);
        Assert.Equal(FinishType.Default, Selected());
        // Skipping also moves the offer on, from Blow at index 0 to Spit at index 1, without
        // unlocking anything.
        Assert.Equal(1, LocalArchive.NextShowFinishTypeIndex);
        _w.Step(0.4f);
        Assert.False(_offer.IsShow);

        // Level number 5 is the sixth level, the next point in this test where an offer appears.
        Finish(5);
        Assert.Equal(FinishType.Spit, _offer.Offered.type);
    }

    [Fact]
    public void Watching_the_video_unlocks_the_move_and_uses_it_at_once()
    {
        Finish(2);
        _w.Tap(_offer.videoBtn!);
        _w.Step(0.1f);

        Assert.Equal(new[] { CanvasSelectEndTypeController.VideoChannel }, _w.Shell.Videos());
        Assert.Equal(FinishType.Blow, Selected());
        Assert.Equal(FinishType.Blow, LocalArchive.CurrentFinishType);
        // Blow is index 0 in the list of moves; the unlock is stored by index and the move in use
        // by type.
        Assert.Equal(new[] { 0 }, LocalArchive.UnlockedFinishTypeIndex);
        Assert.Equal(1, LocalArchive.NextShowFinishTypeIndex);
    }

    [Fact]
    public void A_skipped_video_resumes_the_countdown_and_its_end_keeps_the_move_in_use()
    {
        // An answer of 0 makes the simulated video end without a reward.
        _w.Shell.VideoAnswer = 0;
        LocalArchive.CurrentFinishType = FinishType.Smash;
        Finish(8);
        _w.Step(2f);
        // Taken after 2 s of countdown; the later drop of more than 0.05 proves that the bar is
        // moving again after the video.
        var before = _offer.progressBar!.FillAmount;
        _w.Tap(_offer.videoBtn!);
        _w.Step(0.1f);
        Assert.Null(Selected());
        Assert.True(_offer.IsShow);
        _w.Step(1f);
        Assert.True(_offer.progressBar.FillAmount < before - 0.05f);

        // Long enough for the remaining countdown to run out, which keeps Smash and unlocks
        // nothing.
        _w.Step(8f);
        Assert.Equal(FinishType.Smash, Selected());
        Assert.Empty(LocalArchive.UnlockedFinishTypeIndex);
    }

    /// <summary>
    /// The arguments are the current index and the unlocked indexes among four moves. From 1 with 2
    /// unlocked the walk passes 2 and stops at 3; with all four unlocked there is no stop and
    /// int.MaxValue marks the end.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 1)]             // Blow shown: Spit next
    [InlineData(1, new[] { 2 }, 3)]            // Smash already unlocked: skipped
    [InlineData(3, new int[0], 0)]             // wraps past the last entry
    [InlineData(0, new[] { 0, 1, 2 }, 3)]      // lands on Kiss
    [InlineData(2, new[] { 0, 1, 2, 3 }, int.MaxValue)]
    public void The_offer_walks_to_the_next_locked_move(int current, int[] unlocked, int next) =>
        Assert.Equal(next, CanvasSelectEndTypeController.NextOfferIndex(current, 4, unlocked));

    [Fact]
    public void Landing_on_kiss_stops_the_offers_and_the_move_in_use_is_performed()
    {
        foreach (var i in new[] { 0, 1, 2 }) LocalArchive.UnlockFinishType(i);
        LocalArchive.CurrentFinishType = FinishType.Spit;
        // Index 3 is Kiss. Blow, Spit and Smash are unlocked, so Kiss is the one left, yet it is
        // not offered here.
        LocalArchive.NextShowFinishTypeIndex = 3;
        Finish(2);
        Assert.False(_offer.IsShow);
        Assert.Equal(FinishType.Spit, Selected());
    }

    /// <summary>
    /// Level number 2 would bring an offer to a new player, so the Christmas flag or the end marker
    /// is what suppresses it.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, int.MaxValue)]
    public void No_offer_in_christmas_mode_or_once_every_move_is_unlocked(bool xmas, int position)
    {
        LocalArchive.IsPlayingXmas = xmas;
        LocalArchive.NextShowFinishTypeIndex = position;
        Finish(2);
        Assert.False(_offer.IsShow);
        Assert.Equal(FinishType.Default, Selected());
    }
}
