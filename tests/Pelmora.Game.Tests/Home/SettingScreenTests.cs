/*
 * Tests the settings screen with its real buttons inside a HomeWorld: switches, music choice,
 * privacy link and closing. The constructor shows the screen and steps one frame, and xUnit does
 * this anew for each test. Taps go through the world, and results are read from the buttons and
 * from the static archive classes. The URL handler and the privacy address source are static too,
 * so Dispose puts them back before it disposes the world.
 */
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Home;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Home;

public class SettingScreenTests : IDisposable
{
    private readonly HomeWorld _w = new();
    private readonly CanvasSettingController _screen;

    public SettingScreenTests()
    {
        _screen = _w.Open<CanvasSettingController>(HomeTemplates.SettingKey);
        _screen.Show();
        _w.Loop.StepFrames(1);
    }

    public void Dispose()
    {
        UrlOpener.Handler = null;
        // The address source is static and some tests replace it. It is restored as a lambda, so
        // the configuration is read when the address is asked for, not here.
        CanvasSettingController.PrivacyUrl = () => Sdk.Backend.Config.GAME_PRIVACY_URL;
        _w.Dispose();
    }

    /// <summary>
    /// Single makes the lookup a check as well: a missing or a second button for the key fails the
    /// test.
    /// </summary>
    private NewSwitchBtnController Switch(SwitchKeys key) =>
        _screen.GetComponentsInChildren<NewSwitchBtnController>().Single(s => s.switchKey == key);

    /// <summary>
    /// Inactive children must be searched too, because the Christmas track is inactive until it is
    /// unlocked.
    /// </summary>
    private SingleMusicSelectionController Track(bool xmas) =>
        _screen.GetComponentsInChildren<SingleMusicSelectionController>(includeInactive: true).Single(s => s.isXmas == xmas);

    [Theory]
    [InlineData(SwitchKeys.Music)]
    [InlineData(SwitchKeys.Sound)]
    [InlineData(SwitchKeys.Vibration)]
    public void A_tapped_switch_flips_the_stored_value_and_shows_it(SwitchKeys key)
    {
        var sw = Switch(key);
        Assert.True(sw.Shown);
        Assert.Same(sw.spOn, sw.switchBtn!.Sprite);

        _w.Tap(sw.switchBtn);

        Assert.False(Read(key));
        Assert.False(sw.Shown);
        Assert.Same(sw.spOff, sw.switchBtn.Sprite);
        Assert.Equal(new System.Numerics.Vector2(168, 88), ((RectTransform)sw.switchBtn.Transform).SizeDelta);

        // The second tap shows that the button toggles; one that could only switch off would pass
        // the checks so far.
        _w.Tap(sw.switchBtn);
        Assert.True(Read(key));
        Assert.True(sw.Shown);
    }

    [Fact]
    public void A_switch_changed_elsewhere_is_followed_by_its_button_only()
    {
        // The write bypasses the button and no frame is stepped afterwards, so the button must
        // already report the new value when it is read.
        SwitchesArchiveController.Sound = false;
        Assert.False(Switch(SwitchKeys.Sound).Shown);
        Assert.True(Switch(SwitchKeys.Music).Shown);
        Assert.True(Switch(SwitchKeys.Vibration).Shown);
    }

    [Fact]
    public void Choosing_the_music_already_chosen_stores_nothing()
    {
        var raised = 0;
        Game.Core.CustomEventManager.Instance.AddListener(SwitchesArchiveController.OnMusicChange, (_, _) => raised++);

        _w.Tap(Track(false));

        Assert.Equal(0, raised);
        // The missing key says more than an unchanged value would: tapping the current track must
        // not even write the same index again.
        Assert.False(_w.StoreHasKey("MusicIndex"));
    }

    [Fact]
    public void The_christmas_track_appears_once_unlocked_and_choosing_it_moves_the_check()
    {
        Assert.False(Track(true).GameObject.ActiveSelf);
        // No frame follows the unlock, so the track has to be active as soon as the flag is set.
        LocalArchive.XmasMusicStatus = true;
        var xmas = Track(true);
        Assert.True(xmas.GameObject.ActiveSelf);
        Assert.All(Track(false).onSelectedShow, o => Assert.True(o.ActiveSelf));

        _w.Tap(xmas);

        Assert.Equal(1, LocalArchive.MusicIndex);
        Assert.All(xmas.onSelectedShow, o => Assert.True(o.ActiveSelf));
        Assert.All(Track(false).onSelectedShow, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void The_privacy_link_opens_the_configured_page_through_the_shell()
    {
        var opened = new List<string>();
        UrlOpener.Handler = url =>
        {
            opened.Add(url);
            return true;
        };
        CanvasSettingController.PrivacyUrl = () => "https://pelmora.example/privacy";

        _w.Tap(_screen.Transform.Find("Panel/BtnPrivacy")!.GameObject.GetComponent<Button>()!);

        Assert.Equal(new[] { "https://pelmora.example/privacy" }, opened);
    }

    [Fact]
    public void Without_a_privacy_address_the_link_only_warns()
    {
        var opened = 0;
        // Counts and returns true in one expression, so a call that should not happen leaves the
        // counter above zero.
        UrlOpener.Handler = _ => ++opened > 0;
        CanvasSettingController.PrivacyUrl = () => "";
        using var log = new LogCapture();

        _screen.OnPrivacyClick();

        Assert.Equal(0, opened);
        Assert.Single(log.Warnings, w => w.Contains("privacy page address"));
    }

    [Fact]
    public void Close_hides_the_screen()
    {
        _w.Tap(_screen.Transform.Find("Panel/BtnClose")!.GameObject.GetComponent<Button>()!);
        Assert.False(_screen.IsShow);
    }

    /// <summary>
    /// Any key other than Music and Sound reads Vibration, so a further key in the theory needs its
    /// own arm here.
    /// </summary>
    private static bool Read(SwitchKeys key) => key switch
    {
        SwitchKeys.Music => SwitchesArchiveController.Music,
        SwitchKeys.Sound => SwitchesArchiveController.Sound,
        _ => SwitchesArchiveController.Vibration,
    };
}
