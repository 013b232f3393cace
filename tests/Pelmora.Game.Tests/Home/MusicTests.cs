/*
 * Covers the background music player and the vibration pulses. The music tests build a
 * BgmController, wait for its clips and then inspect the voice it plays on in a silent audio
 * device. The vibration tests step time and count the gameVibrator calls that reached the
 * recording host. Settings are written through static archives, so they have to be set before the
 * call that reads them.
 */
using Pelmora.Engine;
using Pelmora.Engine.Audio;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Home;

public class MusicPlayerTests : IDisposable
{
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds the player directly, without its catalogue key, and returns it only once its clips
    /// are there, so a track can start without further waiting.
    /// </summary>
    private BgmController CreatePlayer()
    {
        var bgm = HomeTemplates.BuildBgm().GetComponent<BgmController>()!;
        _w.Loop.Wait(bgm.Loading);
        return bgm;
    }

    /// <summary>
    /// Looked up afresh on each call, so it gives whichever voice the source is using at that
    /// moment.
    /// </summary>
    private NullVoice Voice(BgmController bgm) => _w.Audio.Voice(bgm.Source!.MainVoice)!;

    /// <summary>
    /// Christmas mode wins on entering home: the last row plays the Christmas track although the
    /// music index is 0. Outside that mode the index decides.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Music_Normal")]
    [InlineData(false, 1, "Music_Xmas")]
    [InlineData(true, 0, "Music_Xmas")]
    public void Entering_home_plays_the_track_of_the_mode(bool xmas, int musicIndex, string expected)
    {
        LocalArchive.IsPlayingXmas = xmas;
        LocalArchive.MusicIndex = musicIndex;
        var bgm = CreatePlayer();

        bgm.EnterHome();
        _w.Loop.StepFrames(1);

        Assert.True(bgm.Source!.IsPlaying);
        Assert.Equal(expected, Voice(bgm).Clip.Name);
        Assert.True(Voice(bgm).Loop);
    }

    [Fact]
    public void Music_off_keeps_the_track_playing_muted_and_switching_on_carries_on()
    {
        SwitchesArchiveController.Music = false;
        var bgm = CreatePlayer();
        bgm.EnterHome();
        _w.Loop.RunFor(1f);

        var voice = bgm.Source!.MainVoice;
        Assert.True(bgm.Source.IsPlaying);
        Assert.True(bgm.Source.Mute);
        Assert.Equal(0f, _w.Audio.Voice(voice)!.Volume);
        var position = bgm.Source.Time;
        // After a second of frames the position has moved on, so music that is off is muted and
        // not paused.
        Assert.True(position > 0.9f);

        SwitchesArchiveController.Music = true;
        _w.Loop.StepFrames(1);

        // The same voice and a position that has not gone back show that switching on only lifts
        // the mute and does not restart the track.
        Assert.Equal(voice, bgm.Source.MainVoice);
        Assert.False(bgm.Source.Mute);
        Assert.True(_w.Audio.Voice(voice)!.Volume > 0.9f);
        Assert.True(bgm.Source.Time >= position);
    }

    [Fact]
    public void Changing_the_music_choice_restarts_with_the_chosen_track_even_in_christmas_mode()
    {
        LocalArchive.IsPlayingXmas = true;
        var bgm = CreatePlayer();
        bgm.EnterHome();
        _w.Loop.RunFor(0.5f);
        Assert.Equal("Music_Xmas", Voice(bgm).Clip.Name);

        // Writing the index is enough to change the track; EnterHome is not called again. This
        // choice overrides the mode, which only decides the track on entering home.
        LocalArchive.MusicIndex = 0;
        _w.Loop.StepFrames(1);

        Assert.Equal("Music_Normal", Voice(bgm).Clip.Name);
        // The first track had played for half a second, so a time near zero means that the new one
        // began from its start.
        Assert.True(bgm.Source!.Time < 0.1f);
    }

    [Fact]
    public void The_player_survives_scene_loads_and_keeps_playing()
    {
        SceneManager.RegisterScene("Scenes/HomeTest", _ => new GameObject("Scenery"));
        var bgm = CreatePlayer();
        bgm.EnterHome();
        // The voice is noted before the load; finding the same one afterwards rules out a stop and
        // restart in between.
        var voice = bgm.Source!.MainVoice;

        _w.Loop.Wait(SceneManager.LoadSceneAsync("Scenes/HomeTest"));
        _w.Loop.StepFrames(2);

        Assert.False(bgm.IsDestroyed);
        Assert.Same(bgm, BgmController.Instance);
        Assert.Equal(voice, bgm.Source.MainVoice);
        Assert.True(bgm.Source.IsPlaying);
    }

    [Fact]
    public void A_track_asked_for_before_its_clip_arrives_starts_when_it_does()
    {
        var bgm = HomeTemplates.BuildBgm().GetComponent<BgmController>()!;
        // Called before the wait for the clips, so the player has to remember the request and act
        // on it once they arrive.
        bgm.EnterHome();
        _w.Loop.Wait(bgm.Loading);
        _w.Loop.StepFrames(1);
        Assert.True(bgm.Source!.IsPlaying);
        Assert.Equal("Music_Normal", Voice(bgm).Clip.Name);
    }

    [Fact]
    public void The_player_template_is_built_from_the_catalogue_key()
    {
        HomeTemplates.Register();
        var go = _w.Loop.Wait(Pelmora.Engine.Assets.Assets.InstantiateAsync(HomeTemplates.BgmKey));
        var bgm = go.GetComponent<BgmController>()!;
        _w.Loop.Wait(bgm.Loading);
        Assert.Same(bgm, BgmController.Instance);
        Assert.All(bgm.clips, c => Assert.NotNull(c));
    }

    [Fact]
    public void A_destroyed_player_stops_listening()
    {
        var bgm = CreatePlayer();
        GameObject.DestroyImmediate(bgm.GameObject);
        Assert.Null(BgmController.Instance);
        Assert.Equal(0, CustomEventManager.Instance.ListenerCount(SwitchesArchiveController.OnMusicSwitch));
        // With the player gone, these two writes must pass without an exception; nothing is
        // asserted after them, because a throw would fail the test.
        SwitchesArchiveController.Music = false;
        LocalArchive.MusicIndex = 1;
    }
}

/// <summary>
/// Checks the number, strength and timing of vibration pulses as the shell receives them.
/// </summary>
public class VibratorTests : IDisposable
{
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Rank_increase_gives_exactly_the_pulses_asked_for_most_of_them_early()
    {
        VibratorController.RankIncreaseVibrate(1f, 5);
        var firstHalf = 0;
        // Steps half of the one-second run at 60 frames per second, so the calls counted next show
        // how early the pulses come.
        for (var t = 0f; t < 0.5f; t += 1f / 60f) _w.Loop.Step(1f / 60f);
        firstHalf = _w.Calls("gameVibrator").Count;
        // Brings the total to about 1.1 seconds, just past the requested duration, so a late or
        // surplus pulse would be counted too.
        _w.Loop.RunFor(0.6f);

        var pulses = _w.Calls("gameVibrator");
        Assert.Equal(5, pulses.Count);
        Assert.All(pulses, p => Assert.Equal(20L, p[0]));
        Assert.True(firstHalf >= 4, $"only {firstHalf} of 5 pulses in the first half second");
    }

    [Fact]
    public void Rank_increase_ignores_the_game_time_scale()
    {
        // With the game clock stopped, the pulses can only arrive if they are timed by unscaled
        // time.
        Time.TimeScale = 0f;
        try
        {
            VibratorController.RankIncreaseVibrate(1f, 5);
            _w.Loop.RunFor(1.1f);
            Assert.Equal(5, _w.Calls("gameVibrator").Count);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pulses_reach_the_shell_only_with_vibration_on(bool on)
    {
        SwitchesArchiveController.Vibration = on;
        VibratorController.GameVibratorWeak();
        VibratorController.GameVibratorSuperWeak();
        // Three pulses here and one from each call above make five in all.
        VibratorController.RankIncreaseVibrate(0.2f, 3);
        _w.Loop.RunFor(0.3f);

        var calls = _w.Calls("gameVibrator");
        Assert.Equal(on ? 5 : 0, calls.Count);
        // The weak pulse lasts 50, the super weak one 20, and the three rank pulses 20 each, in
        // the order they were called.
        if (on) Assert.Equal(new[] { 50L, 20L, 20L, 20L, 20L }, calls.Select(c => (long)c[0]!));
    }
}
