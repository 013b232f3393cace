/*
 * Tests CorvalaSystem's traffic with the native shell: adverts, banners, sign-in and error
 * reports. Outgoing calls are posted to the recording Host and appear in Host.Calls after
 * RunPosted. Answers come back either through NativeMessages, delivered on the next Loop step, or
 * by calling the Native methods directly, which answers at once. Pacing of interstitials depends
 * on LastInterDateTime, LastVideoDateTime, remote values and the replaceable Clock, so tests move
 * _now instead of waiting.
 */
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

public class AdvertTests : BridgeFixture
{
    private DateTime _now = new(2026, 12, 24, 18, 0, 0);
    private readonly CorvalaSystem _system;

    /// <summary>
    /// SimulateShell is turned off before the system exists, so that requests go to the recording
    /// host. Whatever start-up posted is then run and cleared, which lets the tests count from
    /// zero.
    /// </summary>
    public AdvertTests()
    {
        CorvalaSystem.SimulateShell = false;
        CorvalaSystem.Clock = () => _now;
        _system = CreateCorvalaSystem();
        Host.RunPosted();
        Host.Calls.Clear();
    }

    /// <summary>
    /// Runs the waiting posts before counting. The count covers the whole test, so a blocked
    /// request shows as an unchanged number.
    /// </summary>
    private int InterstitialsShown()
    {
        Host.RunPosted();
        return Host.Calls.Count(c => c.Method == "gameShowInterstitialAd");
    }

    [Fact]
    public void OnlyTheLatestRewardedRequestGetsTheAnswer()
    {
        var first = new List<int>();
        var second = new List<(int, string)>();
        _system.GameShowRewardVideoAd("video_multiple_coin", (ok, _) => first.Add(ok));
        _system.GameShowRewardVideoAd("video_unlock_theme", (ok, ch) => second.Add((ok, ch)));

        NativeMessages.Send(CorvalaSystem.ObjectName, "NativeShowRewardVideoAd", "{\"isSuccess\":1,\"channel\":\"video_unlock_theme\"}");
        Assert.Empty(second); // delivered on the main thread at the next frame, not inline
        Loop.Step();

        Assert.Empty(first);
        Assert.Equal(new[] { (1, "video_unlock_theme") }, second);
        // A successful video stamps the clock that later holds back paced interstitials.
        Assert.Equal(_now, _system.LastVideoDateTime);
        Host.RunPosted();
        // Both requests still reached the shell; the second replaced just the waiting callback.
        Assert.Equal(2, Host.Calls.Count(c => c.Method == "gameShowRewardVideoAd"));
    }

    /// <summary>
    /// The success code is passed on as received, even 2, and unreadable JSON becomes 0. Since 1
    /// alone means success, none of these rows may stamp the video clock.
    /// </summary>
    [Theory]
    [InlineData("{\"isSuccess\":0,\"channel\":\"video_special_finish\"}", 0)]
    [InlineData("{\"isSuccess\":2,\"channel\":\"video_special_finish\"}", 2)]
    [InlineData("not json", 0)]
    public void AFailedOrUnreadableVideoStillAnswersButLeavesTheVideoClockAlone(string payload, int expected)
    {
        var answers = new List<int>();
        _system.GameShowRewardVideoAd("video_special_finish", (ok, _) => answers.Add(ok));
        _system.NativeShowRewardVideoAd(payload);

        Assert.Equal(new[] { expected }, answers);
        Assert.Null(_system.LastVideoDateTime);
    }

    /// <summary>
    /// With no earlier interstitial, the first request shows nothing and sets the clock one hour
    /// back. The next request therefore finds the interval long past and is shown, even at the same
    /// moment.
    /// </summary>
    [Fact]
    public void FirstPacedRequestOnlyStartsTheClockThenTheNextOneShows()
    {
        _system.GameShowInterstitialAd(1, "interstitial_next_level");
        Assert.Equal(0, InterstitialsShown());
        Assert.Equal(_now.AddHours(-1), _system.LastInterDateTime);

        _system.GameShowInterstitialAd(1, "interstitial_next_level");
        Assert.Equal(1, InterstitialsShown());
        Assert.Equal(_now, _system.LastInterDateTime);

        _now = _now.AddSeconds(60); // "at most the interval" still blocks
        _system.GameShowInterstitialAd(1, "interstitial_next_level");
        Assert.Equal(1, InterstitialsShown());
        // 60.5 seconds is past the 60-second interval that blocked the request just before.
        _now = _now.AddSeconds(0.5);
        _system.GameShowInterstitialAd(1, "interstitial_next_level");
        Assert.Equal(2, InterstitialsShown());
    }

    /// <summary>
    /// The remote level is inclusive: with 5, level 5 is still blocked and level 6 shows. Unlike
    /// GameShowInterstitialAd, this form shows on its first request instead of only starting the
    /// clock.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void NoPacedInterstitialUpToTheRemoteLevel(int level, bool shown)
    {
        Host.Remote["remote_game_interstitial_until_level"] = "5";
        _system.GamePlayInterstitialAd(level, "interstitial_retry");
        Assert.Equal(shown ? 1 : 0, InterstitialsShown());
    }

    [Fact]
    public void ARecentVideoBlocksPacedInterstitialsExceptTheIgnoringForm()
    {
        _system.NativeShowRewardVideoAd("{\"isSuccess\":1,\"channel\":\"video_likes_upgrade\"}");
        // Thirty seconds is inside the interval, so the video blocks the ordinary form; the
        // ignoring form passes at the same level and time.
        _now = _now.AddSeconds(30);

        _system.GamePlayInterstitialAd(3, "interstitial_retry");
        Assert.Equal(0, InterstitialsShown());
        _system.GamePlayInterstitialAdIgnoreRewardAd(3, "interstitial_retry");
        Assert.Equal(1, InterstitialsShown());
    }

    [Fact]
    public void AZeroIntervalLetsEveryPacedRequestThroughOnceTimeHasPassed()
    {
        Host.Remote["remote_interstitial_ad_interval"] = "0";
        _system.GamePlayInterstitialAd(2, "interstitial_retry");
        // An elapsed time equal to the interval still blocks, so even an interval of 0 needs the
        // clock to move by a millisecond.
        _now = _now.AddMilliseconds(1);
        _system.GamePlayInterstitialAd(2, "interstitial_retry");
        Assert.Equal(2, InterstitialsShown());
    }

    /// <summary>
    /// Any status other than 1 is sent as 0 rather than dropped, so the shell still receives a call
    /// to hide the banner.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void OnlyStatusOneShowsTheBanner(int status, int sent)
    {
        AdsSystem.ToggleBanner(status, AdLog.banner_enter_game);
        Host.RunPosted();
        Assert.Equal($"{{\"status\":{sent},\"channel\":\"banner_enter_game\"}}", Host.Last("gameToggleBanner")[0]);
    }

    /// <summary>
    /// A null remote value stands for a switch that was not set, and it leaves the adverts on; "0"
    /// turns them off. Both keys get the same value, so one row covers both advert kinds.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void MrecAndNativeAdvertsFollowTheirRemoteSwitches(string? value, bool sent)
    {
        Host.Remote["remote_show_mrec"] = value;
        Host.Remote["remote_unity_show_mrec"] = value;
        _system.ToggleMrec(1, "mrec");
        _system.ToggleNative(1, 0.3f, "native");
        Host.RunPosted();
        Assert.Equal(sent, Host.Methods().Contains("gameToggleMrec"));
        Assert.Equal(sent, Host.Methods().Contains("gameToggleNativeAd"));
    }

    /// <summary>
    /// An unreadable payload answers 0, and 1 alone stamps the interstitial clock.
    /// </summary>
    [Theory]
    [InlineData("1", 1, true)]
    [InlineData("0", 0, false)]
    [InlineData("x", 0, false)]
    public void InterstitialCloseAnswersReachTheCallback(string payload, int expected, bool clockSet)
    {
        var answers = new List<int>();
        _system.GameShowInterstitialVideoAd("interstitial_apply", answers.Add);
        _system.NativeCloseInterstitialVideoAd(payload);
        Assert.Equal(new[] { expected }, answers);
        Assert.Equal(clockSet, _system.LastInterDateTime is not null);
    }

    [Fact]
    public void ErrorsAssertsAndExceptionsAreForwardedToTheShellButNotWarnings()
    {
        Log.Error("boom");
        Log.Warning("careful");
        Log.Assert(false, "broken rule");
        Host.RunPosted();

        var reports = Host.Calls.Where(c => c.Method == "gameReportUnityError").Select(c => (string)c.Args[0]!).ToList();
        Assert.Equal(2, reports.Count);
        // Only the start is compared, because more text may follow the line break after the
        // message.
        Assert.StartsWith("LogType:Error, boom \n ", reports[0]);
        Assert.StartsWith("LogType:Assert, broken rule \n ", reports[1]);
    }

    /// <summary>
    /// A failed report logs an error, and logged errors are themselves reported, so without a guard
    /// the failure would feed itself for ever. The second row runs the shell's work on another
    /// thread, where the guard must hold as well.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailingErrorReportIsNotReportedAgain(bool onAnotherThread)
    {
        Host.Missing.Add("gameReportUnityError");

        Log.Error("boom");
        // Five rounds give a chain of repeated reports room to show, while the bound keeps a
        // broken guard from hanging the test. Normally the queue empties sooner.
        for (var round = 0; round < 5 && Host.Posted.Count > 0; round++)
        {
            if (onAnotherThread)
            {
                var shell = new Thread(Host.RunPosted);
                shell.Start();
                // Joining keeps the rounds in sequence, so Host is not read while the other thread
                // is still working.
                shell.Join();
            }
            else
            {
                Host.RunPosted();
            }
        }

        Assert.Empty(Host.Posted);
        Assert.Single(Host.Calls, c => c.Method == "gameReportUnityError");
        Assert.Contains(Lines(LogType.Error), l => l.Contains("gameReportUnityError failed"));
        // Later errors are still forwarded: only the failure of a report is held back.
        Host.Missing.Clear();
        Log.Error("later");
        Host.RunPosted();
        Assert.StartsWith("LogType:Error, later", (string)Host.Last("gameReportUnityError")[0]!);
    }

    [Fact]
    public void SignInAnswerReachesTheListenersButTheTokenNeverReachesTheLog()
    {
        AuthData? got = null;
        _system.AuthLoginCallback += a => got = a;
        _system.NativeAuthLogin("{\"authType\":\"facebook\",\"token\":\"EAAB-secret-123\",\"errorMessage\":\"\",\"errorCode\":0}");

        Assert.Equal("EAAB-secret-123", got?.token);
        Assert.DoesNotContain(LogLines, l => l.Message.Contains("EAAB-secret-123"));
        // The answer is still logged, but with the mask where the token stood; the listener
        // received the real value.
        Assert.Contains(Lines(LogType.Log), l => l.StartsWith("NativeAuthLogin : ") && l.Contains(SecretMask.Mask));
    }

    [Fact]
    public void AccountSignInRequestsLeaveThroughTheShell()
    {
        ShellAuth.Login("{\"authType\":\"facebook\",\"permissions\":[]}");
        ShellAuth.Logout("facebook");
        Host.RunPosted();
        Assert.Equal(new object?[] { "{\"authType\":\"facebook\",\"permissions\":[]}" }, Host.Last("gameAuthLogin"));
        Assert.Equal(new object?[] { "facebook" }, Host.Last("gameAuthLogout"));
    }

    [Fact]
    public void AFailingSignInListenerIsLoggedNotThrown()
    {
        _system.AuthLoginCallback += _ => throw new InvalidOperationException("listener broke");
        // An empty payload must still reach the listeners, or the exception could not turn up in
        // the log.
        _system.NativeAuthLogin("");
        Assert.Contains(Lines(LogType.Error), l => l.Contains("listener broke"));
    }

    [Fact]
    public void FailedBackendRequestsAreLoggedThroughTheRegisteredPrinter()
    {
        // The token is placed in the request data to show that the printer masks it before
        // logging.
        _system.RequestErrorCallback?.Invoke(ErrorData.HttpError(500, "/user", "down", "", "token=abc123&x=1"));
        var line = Assert.Single(Lines(LogType.Error));
        Assert.StartsWith("Corvala Api Request Error 500", line);
        Assert.DoesNotContain("abc123", line);

        // Destruction takes effect with the next step; after it the printer is detached and no
        // handler is left.
        GameObject.Destroy(_system.GameObject);
        Loop.Step();
        Assert.Null(_system.RequestErrorCallback);
    }
}
