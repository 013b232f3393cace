/*
 * Checks what the SDK sends to the host shell: the method name, the exact arguments or JSON text,
 * and the moment the call goes out. CorvalaAppInteraction wrappers only post work, so Host.Calls
 * stays empty until Host.RunPosted drains the queue; the tests therefore call, run the posted
 * work, and then read Host.Last or Host.Methods. Most JSON is compared as whole strings, which
 * makes key order and spacing part of what is checked. Waveform data and the feedback address are
 * also checked directly on the values the methods return.
 */
using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

public class NativeCallTests : BridgeFixture
{
    [Fact]
    public void InitCompletedIsSentOncePerProcessEvenWithASecondReceiver()
    {
        CreateCorvalaSystem();
        CreateCorvalaSystem(); // a duplicate removes itself but still runs its creation steps
        CorvalaAppInteraction.GameInitCompleted();
        Host.RunPosted();

        // Single fails on zero matches as well as on two, so this shows both that the call went
        // out and that neither the second receiver nor the explicit call repeated it.
        Assert.Single(Host.Methods(), "gameInitCompleted");
        Assert.True(CorvalaAppInteraction.InitCompleted);
    }

    /// <summary>
    /// A null list and an empty one both mean the default pair, umeng then firebase. A given list
    /// replaces the defaults instead of adding to them and keeps its own order.
    /// </summary>
    public static TheoryData<EventPlatform[]?, string> Platforms => new()
    {
        { null, "[\"umeng\",\"firebase\"]" },
        { Array.Empty<EventPlatform>(), "[\"umeng\",\"firebase\"]" },
        { new[] { EventPlatform.Facebook, EventPlatform.Branch }, "[\"facebook\",\"branch\"]" },
        { new[] { EventPlatform.FireBase }, "[\"firebase\"]" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void LogEventSendsTheDefaultOrTheGivenPlatformsLowerCasedInOrder(EventPlatform[]? platforms, string expected)
    {
        // The ?. keeps the null row null, so the method really receives null there and not an
        // empty list.
        CorvalaAppInteraction.GameLogEvent("custom_tap_start", "", platforms?.ToList());
        Host.RunPosted();

        var args = Host.Last("gameLogEvent");
        Assert.Equal(new object?[] { "custom_tap_start", "", expected }, args);
    }

    [Fact]
    public void PayloadsAreCompactWithKeysInTheStatedOrder()
    {
        // The call takes the position before the channel, but the JSON puts it last. 0.5 is exact
        // in binary, so the float prints without extra digits.
        CorvalaAppInteraction.ToggleNative(1, 0.5f, "native_x");
        CorvalaAppInteraction.ToggleBanner(1, "banner_enter_game");
        CorvalaAppInteraction.ShowRewardedVideo("video_multiple_coin");
        CorvalaAppInteraction.GameScreenViewEvent("Home");
        Host.RunPosted();

        Assert.Equal("{\"status\":1,\"channel\":\"native_x\",\"position\":0.5}", Host.Last("gameToggleNativeAd")[0]);
        Assert.Equal("{\"status\":1,\"channel\":\"banner_enter_game\"}", Host.Last("gameToggleBanner")[0]);
        Assert.Equal("{\"channel\":\"video_multiple_coin\"}", Host.Last("gameShowRewardVideoAd")[0]);
        // A screen view travels as an ordinary gameLogEvent, but to firebase alone and not to the
        // default pair. The caller gives only the screen name; the wrapper adds screen_class.
        Assert.Equal(new object?[] { "screen_view", "{\"screen_name\":\"Home\",\"screen_class\":\"MainPage\"}", "[\"firebase\"]" },
            Host.Last("gameLogEvent"));
    }

    [Fact]
    public void PostedCallsReturnBeforeTheyRunAndReachTheHostInOrder()
    {
        CorvalaAppInteraction.GameEnterLevel(3);
        CorvalaAppInteraction.GameVibrator(50);
        CorvalaAppInteraction.GameCompleteLevel(3, true, "");

        // Nothing has reached the delegate yet, and it has not even been looked up: that happens on the UI thread.
        Assert.Empty(Host.Calls);
        Assert.Empty(Host.StaticFieldReads);
        Assert.Equal(3, Host.Posted.Count);

        Host.RunPosted();
        Assert.Equal(new[] { "gameEnterLevel", "gameVibrator", "gameCompleteLevel" }, Host.Methods());
        Assert.Equal(new object?[] { 3 }, Host.Last("gameEnterLevel"));
        // The caller writes the plain literal 50, yet the boxed argument has to be a long. IsType
        // matches the exact type, so an int would fail here.
        Assert.IsType<long>(Host.Last("gameVibrator")[0]);
        Assert.Equal(new object?[] { 3, true, "" }, Host.Last("gameCompleteLevel"));
        Assert.Single(Host.StaticFieldReads); // cached after the first lookup
        Assert.Contains("CallNative_methodName gameEnterLevel", Lines(LogType.Log));
    }

    [Fact]
    public void AHostInstalledLaterIsCalledThroughItsOwnObjects()
    {
        CorvalaAppInteraction.GameEnterLevel(1);
        Host.RunPosted();
        var next = new RecordingHost();
        // The first call has already filled the cached delegate lookup. A cache that outlived its
        // host would send level 2 to the old one.
        Pelmora.Engine.Bridge.JavaBridge.Install(next);
        CorvalaAppInteraction.GameEnterLevel(2);
        FileBrowserBridge.Instance.OpenFileBrowser(BrowserParam.OfAll(1));
        // Both queues are drained, so a call posted to the wrong host would be recorded and break
        // the checks on Host.Calls below.
        Host.RunPosted();
        next.RunPosted();

        Assert.Equal(new object?[] { 1 }, Host.Last("gameEnterLevel"));
        Assert.Single(Host.Calls);
        Assert.Equal(new object?[] { 2 }, next.Last("gameEnterLevel"));
        Assert.Contains("com.corvala.file.browser.FileBrowserDelegate.openFileBrowser", next.Methods());
    }

    [Theory]
    [InlineData(300, 200, 255, false, -1)]
    [InlineData(300, 200, 255, true, 0)]
    public void NormalWaveformAlternatesOnAndOff(int verb, int wait, int amplitude, bool isRepeat, int repeat)
    {
        // Timings and amplitudes pair up by index: 300 at strength 255, then 200 at strength 0.
        // The repeat value is the index to restart from, so 0 loops the whole pattern and -1 plays
        // it once.
        var data = VibratorAmplitudeData.BuildNormalData(verb, wait, amplitude, isRepeat);
        Assert.Equal(new[] { verb, wait }, data.GetTimings());
        Assert.Equal(new[] { amplitude, 0 }, data.GetAmplitudes());
        Assert.Equal(repeat, data.GetRepeat());
    }

    [Fact]
    public void CancelWaveformIsOneSilentSegmentAndGoesOutIndented()
    {
        var cancel = VibratorAmplitudeData.BuildCancelData();
        Assert.Equal(new[] { 100 }, cancel.GetTimings());
        Assert.Equal(new[] { 0 }, cancel.GetAmplitudes());
        Assert.Equal(-1, cancel.GetRepeat());

        CorvalaAppInteraction.GameVibratorAmplitude(cancel);
        Host.RunPosted();
        var json = (string)Host.Last("gameVibratorAmplitude")[0]!;
        // Unlike the compact payloads of the other calls, this one is written with line breaks, so
        // it is parsed before its keys are compared. JObject keeps properties in text order, so
        // the sequence is still checked.
        Assert.Contains('\n', json);
        var o = JObject.Parse(json);
        Assert.Equal(new[] { "timings", "amplitudes", "repeat" }, o.Properties().Select(p => p.Name));
        Assert.Contains(Lines(LogType.Log), l => l.StartsWith("GameVibrator: {", StringComparison.Ordinal));
    }

    [Fact]
    public void HelpCentreNeedsACategory()
    {
        // The empty category list logs an error and sends nothing, while the overload taking a
        // single id wraps it into a one-element array. That is why two calls leave one
        // gameShowZendesk record.
        CorvalaAppInteraction.GameOpenZendesk(new List<long>(), new List<string> { "a" });
        CorvalaAppInteraction.GameOpenZendesk(42L, new List<string> { "vip" });
        Host.RunPosted();

        Assert.Contains("categoryIds必填项，至少一个!", Lines(LogType.Error));
        Assert.Equal(new object?[] { "[42]", "[\"vip\"]" }, Host.Last("gameShowZendesk"));
        Assert.Single(Host.Calls, c => c.Method == "gameShowZendesk");
    }

    [Fact]
    public void FeedbackSubjectIsEscapedWithoutPlusSigns()
    {
        // A mailto link reads a plus sign literally and not as a space, so form-style escaping
        // would show up in the subject. The expected text inserts the version as it stands, which
        // holds while the version has no characters that need escaping.
        var url = CorvalaAppInteraction.FeedBackUrl("help@pelmora.example");
        Assert.Equal("mailto:help@pelmora.example?subject=Pelmora-Android-" + Application.Version + "-Feedbacks", url);
        Assert.DoesNotContain("+", url);
    }
}
