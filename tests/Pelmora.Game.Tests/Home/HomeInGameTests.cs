/*
 * Runs the home screens in the full game scene, from start-up through taps to scene reloads. The
 * constructor loads a RaceWorld with a preset level, and the tests then find the live screens
 * through the CanvasBase registry and press their buttons with injected clicks. Loading is
 * asynchronous, so the tests step frames or wait on a condition before they check. A scene reload
 * replaces the home screen, so a reference taken before one must be fetched again afterwards.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Tests.Battle;

namespace Pelmora.Game.Tests.Home;

/// <summary>The home screens inside the real game scene, headless, pressed through the event system.</summary>
public class HomeInGameTests : IDisposable
{
    private readonly RaceWorld _world;

    /// <summary>The world, with its main-thread context made current (see <see cref="HomeWorld.Loop"/>).</summary>
    private RaceWorld _w
    {
        get
        {
            // Set on each access and not just once in the constructor, because xunit puts its own
            // context back before the test method runs. Test code should therefore reach the world
            // through _w.
            SynchronizationContext.SetSynchronizationContext(_world.Loop.Context);
            return _world;
        }
    }

    public HomeInGameTests()
    {
        // The sound state is static and outlives a world, so it is cleared before this one loads
        // and again after it is disposed.
        SoundController.Reset();
        // The level is stored before the scene loads, so the start-up already sees it when it
        // builds the home screen.
        _world = new RaceWorld(beforeLoad: () => LocalArchive.CurrentLevel = 4);
    }

    public void Dispose()
    {
        _world.Dispose();
        SoundController.Reset();
    }

    private void Tap(Component target)
    {
        var rt = (RectTransform)target.Transform;
        var corners = rt.GetWorldCorners();
        // Two opposite corners average to the middle of the button. The click is only queued here;
        // the three frames below let the event system deliver it.
        Input.InjectClick(RectTransformUtility.WorldToScreenPoint(rt, (corners[0] + corners[2]) / 2f));
        _w.Loop.StepFrames(3, RaceWorld.Frame);
    }

    [Fact]
    public void The_start_up_brings_the_home_screen_music_and_sounds_and_puts_the_loading_screen_away()
    {
        var home = CanvasBase.GetInstance<CanvasHomeController>();
        Assert.NotNull(home);
        Assert.True(home!.IsShow);
        Assert.NotNull(CanvasBase.GetInstance<CanvasSettingController>());
        Assert.NotNull(CanvasBase.GetInstance<CanvasSkinColorController>());
        Assert.False(CanvasBase.GetInstance<CanvasLoadingController>()!.IsShow);
        Assert.True(GameEntry.CurrentEventSystem!.Enabled);

        // Sounds and music load separately from the start-up, so both have to complete before the
        // clip count and the current track mean anything. The frames after that let playback
        // begin.
        _w.WaitFor(() => SoundController.Loading.IsCompleted && BgmController.Instance!.Loading.IsCompleted, "sounds did not load");
        _w.Loop.StepFrames(2, RaceWorld.Frame);
        Assert.Equal(15, SoundController.DicAudioClips.Count);
        Assert.Equal(BgmController.NormalTrack, BgmController.Instance!.CurrentTrack);
        Assert.True(BgmController.Instance.Source!.IsPlaying);
    }

    [Fact]
    public void Tapping_start_runs_the_level()
    {
        var home = CanvasBase.GetInstance<CanvasHomeController>()!;
        Tap(home.startBtn!.GameObject.GetComponent<Button>()!);

        // The screen is already gone after the three frames that Tap runs.
        Assert.True(home.IsDestroyed);
        _w.Run(1f);
        Assert.Equal(PlayerStateType.Run, _w.Player.playerStateMachine!.CurrentType);
    }

    [Fact]
    public void A_confirmed_skin_tone_is_painted_on_the_player_at_once()
    {
        var home = CanvasBase.GetInstance<CanvasHomeController>()!;
        var wardrobe = CanvasBase.GetInstance<CanvasSkinColorController>()!;
        Tap(home.skinBtn!.GameObject.GetComponent<Button>()!);
        // The colour buttons appear some time after the wardrobe opens, and GetChild(1) below
        // needs them in place.
        _w.WaitFor(() => wardrobe.content!.ChildCount == 4, "the colour buttons were not built");

        // Child 1 stands for colour index 1, the value expected in the archive and in the face's
        // colour list. Picking alone is not the end of it: the confirm button is pressed before
        // anything is checked.
        Tap(wardrobe.content!.GetChild(1).GameObject.GetComponent<Button>()!);
        Tap(wardrobe.Transform.Find("Panel/BtnConfirm")!.GameObject.GetComponent<Button>()!);

        var face = _w.Player.faceMakeup!;
        Assert.Equal(1, LocalArchive.CurrentSkinColor);
        Assert.Equal(face.colorList[1], face.m_CurrentColor);
        Assert.False(wardrobe.IsShow);
    }

    [Fact]
    public void The_autoplay_bot_starts_the_level_with_the_home_screens_start_button()
    {
        using var log = new Pelmora.Testing.LogCapture();
        // The bot is started before the reload and has to live through it to press the button of
        // the newly loaded home screen.
        var bot = Game.Autoplay.AutoplayBot.Start(1);
        _w.Load();
        // Fetched after Load, since the reload destroys the earlier home screen.
        var home = CanvasBase.GetInstance<CanvasHomeController>()!;

        _w.RunUntil(() => bot.LevelStarted, "the bot did not start the level", 10f);

        Assert.True(home.IsDestroyed);
        Assert.Contains("autoplay: press BtnStart", log.Infos);
        Assert.Contains("点击了开始按钮", log.Infos);
        // An object that lived through a scene load is not cleared by the next one, so the bot is
        // removed by hand.
        GameObject.DestroyImmediate(bot.GameObject);
    }

    [Fact]
    public void The_christmas_entry_reloads_into_christmas_mode_with_its_music()
    {
        var home = CanvasBase.GetInstance<CanvasHomeController>()!;
        var finished = 0;
        void OnFinished(bool ok) => finished++;
        // Subscribed before the tap so that the end of the start-up cannot be missed. The event is
        // static, hence the removal in the finally block even when the wait times out.
        GameEntry.StartupFinished += OnFinished;
        try
        {
            Tap(home.xmasBtn!.GetComponent<Button>()!);
            _w.WaitFor(() => finished > 0, "the Christmas start-up did not finish");
        }
        finally
        {
            GameEntry.StartupFinished -= OnFinished;
        }

        _w.Loop.StepFrames(2, RaceWorld.Frame);
        var xmas = CanvasBase.GetInstance<CanvasHomeController>()!;
        // A different instance proves that the scene was really reloaded and the old screen was
        // not just switched over.
        Assert.NotSame(home, xmas);
        Assert.True(LocalArchive.IsPlayingXmas);
        Assert.All(xmas.christmasObjects, o => Assert.True(o.ActiveSelf));
        Assert.All(xmas.commonObjects, o => Assert.False(o.ActiveSelf));
        _w.WaitFor(() => BgmController.Instance!.Loading.IsCompleted, "music did not load");
        _w.Loop.StepFrames(1, RaceWorld.Frame);
        Assert.Equal(BgmController.XmasTrack, BgmController.Instance!.CurrentTrack);
        Assert.False(CanvasBase.GetInstance<CanvasLoadingController>()!.IsShow);
    }

    [Fact]
    public void The_loading_screen_and_the_music_player_outlive_the_scene_reload_and_a_new_home_screen_comes()
    {
        // These references are taken before the reload so that identity can be compared after it:
        // the first two must stay the same, the home screen must not.
        var loading = CanvasBase.GetInstance<CanvasLoadingController>()!;
        var bgm = BgmController.Instance!;
        var home = CanvasBase.GetInstance<CanvasHomeController>()!;

        _w.Load();

        Assert.Same(loading, CanvasBase.GetInstance<CanvasLoadingController>());
        Assert.Same(bgm, BgmController.Instance);
        // Finding one of each shows that the reloaded scene did not add a second player or loading
        // screen next to the survivor.
        Assert.Single(GameObject.FindObjectsOfType<BgmController>());
        Assert.Single(GameObject.FindObjectsOfType<CanvasLoadingController>());
        Assert.True(home.IsDestroyed);
        Assert.NotSame(home, CanvasBase.GetInstance<CanvasHomeController>());
    }
}
