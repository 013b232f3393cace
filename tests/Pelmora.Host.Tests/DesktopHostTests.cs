/*
 * Exercises the desktop host that answers the game's native bridge calls, in its Watch, Skip and
 * Interactive modes. A typical test installs a mode, creates a receiver, posts a call, settles the
 * loop and reads the answers the receiver collected under a callback name. Posted calls run on the
 * host's UI thread and their answers reach the game in later frames, so asserting before frames
 * have been stepped would be too early. Interactive tests put a step in between: they click, press
 * a key or let time pass on the overlay that holds the answer back.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Engine.Bridge;

namespace Pelmora.Host.Tests;

public class DesktopHostTests : HostFixture
{
    /// <summary>
    /// The two kinds of advert answer in different shapes: the rewarded video sends JSON that
    /// echoes the requested channel, the interstitial a bare "1" or "0". Skip still answers both,
    /// with 0, so a game waiting for the callback is not left hanging.
    /// </summary>
    [Theory]
    [InlineData(HostAdMode.Watch, "{\"isSuccess\":1,\"channel\":\"video_multiple_coin\"}", "1")]
    [InlineData(HostAdMode.Skip, "{\"isSuccess\":0,\"channel\":\"video_multiple_coin\"}", "0")]
    public void HeadlessModesAnswerAdvertsDeterministically(HostAdMode mode, string video, string interstitial)
    {
        Install(mode);
        var cb = CreateReceiver();
        Post("gameShowRewardVideoAd", "{\"channel\":\"video_multiple_coin\"}");
        Post("gameShowInterstitialAd", "{\"channel\":\"interstitial_retry\"}");
        Settle();

        // Comparing with a one-element array also proves that the callback came exactly once.
        Assert.Equal(new[] { video }, cb.Of("NativeShowRewardVideoAd"));
        Assert.Equal(new[] { interstitial }, cb.Of("NativeCloseInterstitialVideoAd"));
    }

    [Fact]
    public void WithoutAWindowARequestOfOneFrameIsAnsweredAtTheNextWhateverTheThreadTiming()
    {
        Install(HostAdMode.Watch);
        var cb = CreateReceiver();
        // Holds the UI thread for 50 ms, so the advert request queues behind a slow runnable. The
        // answer must still be absent after the first frame and present after the second, so the
        // frame count decides and not the speed of the thread.
        JavaBridge.Call(JavaBridge.CurrentActivity, "runOnUiThread", JavaBridge.CreateRunnable(() => Thread.Sleep(50)));
        Post("gameShowRewardVideoAd", "{\"channel\":\"video_likes_upgrade\"}");

        Loop.Step(); // ends by letting the UI thread finish this frame's posts
        Assert.Empty(cb.Of("NativeShowRewardVideoAd"));
        Loop.Step();
        Assert.Single(cb.Of("NativeShowRewardVideoAd"));
    }

    [Fact]
    public void PostedCallsReturnAtOnceAndRunInOrderOnTheUiThread()
    {
        Install(HostAdMode.Watch);
        // Blocks the UI thread inside the first runnable until the test opens it. The five-second
        // limit on the wait keeps a failing test from holding that thread for good.
        var gate = new ManualResetEventSlim();
        var seen = new List<(int Value, int Thread)>();
        JavaBridge.Call(JavaBridge.CurrentActivity, "runOnUiThread", JavaBridge.CreateRunnable(() => gate.Wait(TimeSpan.FromSeconds(5))));
        for (var i = 0; i < 50; i++)
        {
            // Each runnable needs its own copy: a for loop has a single variable, so lambdas
            // capturing i would run later and record whatever value it had reached by then.
            var n = i;
            JavaBridge.Call(JavaBridge.CurrentActivity, "runOnUiThread", JavaBridge.CreateRunnable(() =>
            {
                lock (seen) seen.Add((n, Environment.CurrentManagedThreadId));
            }));
        }

        // Every post returned while the UI thread was still held by the first runnable.
        lock (seen) Assert.Empty(seen);
        gate.Set();
        // The queue has to drain before the asserts below, which read the list without taking its
        // lock.
        Assert.True(Host.WaitForUiThread());

        Assert.Equal(Enumerable.Range(0, 50), seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.NotEqual(Environment.CurrentManagedThreadId, s.Thread));
    }

    [Fact]
    public void AnalyticsEventsAndLevelCallsAreAppendedAsJsonLines()
    {
        Install(HostAdMode.Watch);
        Post("gameLogEvent", "custom_skin_color_select", "{\"skin\":\"3\"}", "[\"umeng\",\"firebase\"]");
        Post("gameEnterLevel", 4);
        Post("gameLogEvent", "custom_tap_start", "", "[\"umeng\",\"firebase\"]");
        Post("gameCompleteLevel", 4, true, "");
        Post("gameExitLevel", 5);
        Settle();

        // Each line must parse as a JSON object by itself, and the order of the lines must match
        // the order of the posts.
        var lines = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Select(JObject.Parse).ToList();
        Assert.Equal(new[] { "gameLogEvent", "gameEnterLevel", "gameLogEvent", "gameCompleteLevel", "gameExitLevel" },
            lines.Select(l => (string)l["method"]!));
        // The parameters were posted as a string of JSON but are stored as a nested object, and
        // the platform list likewise becomes a real array. An empty parameter string is kept as an
        // empty string, as the third line shows.
        Assert.Equal("3", (string)lines[0]["params"]!["skin"]!);
        Assert.Equal(new[] { "umeng", "firebase" }, lines[0]["platforms"]!.ToObject<string[]>());
        Assert.Equal(4, (int)lines[1]["level"]!);
        Assert.Equal("", (string)lines[2]["params"]!);
        Assert.True((bool)lines[3]["trackExceptUMeng"]!);
        Assert.Equal(5, (int)lines[4]["level"]!);
    }

    [Fact]
    public void RemoteValuesComeFromTheSettingsFileAndUnknownKeysAreNull()
    {
        Install(HostAdMode.Watch);
        var file = Path.Combine(DataDir, "remote-config.json");
        // Covers how each JSON type is served as a string: "1" stays "1", the number 30 becomes
        // "30" and true becomes "1". An explicit null gives null, just as a key missing from the
        // file does.
        File.WriteAllText(file, "{\"remote_level_mid_iv\":\"1\",\"remote_interstitial_ad_interval\":30,\"flag\":true,\"none\":null}");

        Assert.Equal("1", Direct<string>("gameObtainRemoteConfig", "remote_level_mid_iv"));
        Assert.Equal("30", Direct<string>("gameObtainRemoteConfig", "remote_interstitial_ad_interval"));
        Assert.Equal("1", Direct<string>("gameObtainRemoteConfig", "flag"));
        Assert.Null(Direct<string>("gameObtainRemoteConfig", "none"));
        Assert.Null(Direct<string>("gameObtainRemoteConfig", "remote_show_mrec"));
    }

    [Fact]
    public void AMalformedSettingsFileIsReportedOnceAndServesNothing()
    {
        Install(HostAdMode.Watch);
        var file = Path.Combine(DataDir, "remote-config.json");
        // The closing brace is missing, so parsing fails. Three reads follow but only one error
        // may be logged, so a bad file does not flood the log each time a value is asked for.
        File.WriteAllText(file, "{\"remote_level_mid_iv\": \"1\",");

        for (var i = 0; i < 3; i++) Assert.Null(Direct<string>("gameObtainRemoteConfig", "remote_level_mid_iv"));
        Assert.Single(Lines(LogType.Error), l => l.Contains("remote-config.json"));

        // Fixed while the game runs: served again without a restart.
        File.WriteAllText(file, "{\"remote_level_mid_iv\": \"1\"}");
        // Two writes in quick succession can carry the same timestamp on a coarse file system
        // clock; moving this one five seconds ahead makes the change visible by write time.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal("1", Direct<string>("gameObtainRemoteConfig", "remote_level_mid_iv"));
    }

    [Theory]
    [InlineData(HostAdMode.Watch, 0)]
    [InlineData(HostAdMode.Skip, 1)]
    public void SignInAnswersWithAnAuthRecord(HostAdMode mode, int errorCode)
    {
        Install(mode);
        var cb = CreateReceiver();
        Post("gameAuthLogin", "{\"authType\":\"apple\",\"permissions\":[]}");
        Settle();

        var auth = JObject.Parse(cb.Of("NativeAuthLogin").Single());
        Assert.Equal("apple", (string)auth["authType"]!);
        Assert.Equal(errorCode, (int)auth["errorCode"]!);
        // A token is present exactly when the error code is 0, and only then does the later
        // validity check accept the account type.
        Assert.Equal(errorCode == 0, ((string)auth["token"]!).Length > 0);
        Assert.Equal(errorCode == 0, Direct<bool>("gameCheckAuthValid", "apple"));
        // The token must not appear in the log. The length test is needed because every string
        // contains the empty string, so the empty token of a declined sign-in would otherwise
        // match any line.
        Assert.DoesNotContain(Lines(LogType.Log), l => l.Contains((string)auth["token"]!) && ((string)auth["token"]!).Length > 0);
    }

    [Fact]
    public void PickerInWatchModePicksTheFirstMatchingFileOfTheDataFolder()
    {
        Install(HostAdMode.Watch);
        // The text file sorts before the picture, so picking b.png proves that files are filtered
        // by type before the first is taken.
        File.WriteAllBytes(Path.Combine(DataDir, "b.png"), TinyPng());
        File.WriteAllText(Path.Combine(DataDir, "a.txt"), "not a picture");
        var cb = CreateReceiver("FileBrowserSystem");

        var picker = JavaBridge.FindClass("com.corvala.file.browser.FileBrowserDelegate");
        JavaBridge.CallStatic(picker, "openFileBrowser", "{\"mimeType\":1,\"selectCount\":1}");
        Loop.Step();

        var items = JArray.Parse(cb.Of("NativeFileSelect").Single());
        var item = Assert.Single(items);
        Assert.Equal(Path.Combine(DataDir, "b.png"), (string)item["path"]!);
        Assert.Equal("image/png", (string)item["mimeType"]!);
        Assert.Equal((1, 1), ((int)item["width"]!, (int)item["height"]!));

        // This type matches neither file in the folder, so the picker reports a cancel instead of
        // an empty selection.
        JavaBridge.CallStatic(picker, "openFileBrowser", "{\"mimeType\":2,\"selectCount\":1}");
        Loop.Step();
        Assert.Single(cb.Of("NativeFileSelectCancel"));
    }

    [Fact]
    public void WithoutANativeDialogThePickerListsTheDataFolderInGame()
    {
        Install(HostAdMode.Interactive, overlays: true);
        File.WriteAllBytes(Path.Combine(DataDir, "look.png"), TinyPng());
        var cb = CreateReceiver("FileBrowserSystem");
        var picker = JavaBridge.FindClass("com.corvala.file.browser.FileBrowserDelegate");

        JavaBridge.CallStatic(picker, "openFileBrowser", "{\"mimeType\":1,\"selectCount\":1}");
        Loop.Step();
        // The dialog offers one button per matching file, labelled with its bare name, and Cancel
        // at the end. The answer further down carries the full path.
        Assert.Equal(new[] { "look.png", "Cancel" }, Host.Overlay.DialogButtons);
        Assert.True(Host.Overlay.Press("look.png"));
        Loop.Step();
        Assert.Equal(Path.Combine(DataDir, "look.png"), (string)JArray.Parse(cb.Of("NativeFileSelect").Single())[0]["path"]!);

        JavaBridge.CallStatic(picker, "openFileBrowser", "{\"mimeType\":1,\"selectCount\":1}");
        Loop.Step();
        Assert.True(Host.Overlay.Press("Cancel"));
        Loop.Step();
        Assert.Single(cb.Of("NativeFileSelectCancel"));
    }

    [Fact]
    public void InteractiveVideoClosedEarlyFailsAndWatchedToTheEndSucceeds()
    {
        Install(HostAdMode.Interactive, overlays: true);
        var cb = CreateReceiver();

        Post("gameShowRewardVideoAd", "{\"channel\":\"video_special_finish\"}");
        Settle();
        Assert.True(Host.Overlay.VideoOpen);
        Assert.True(HostView.OverlayBlocksInput);
        // Rebuilds the layout from the screen size to find where the close button lies, so the
        // click goes through real input instead of calling the overlay directly.
        var close = new OverlayLayout(Screen.Width, Screen.Height).Close;
        Input.InjectClick(close.Center);
        // Only 0.3 seconds pass here, so the click ends the video early and the answer is a
        // failure. The second video gets 15 frames of 0.1 seconds, 1.5 in all and no click, and
        // ends by itself as a success.
        Loop.StepFrames(3, 0.1f);
        Assert.False(Host.Overlay.VideoOpen);
        Assert.Equal("{\"isSuccess\":0,\"channel\":\"video_special_finish\"}", cb.Of("NativeShowRewardVideoAd").Single());

        Post("gameShowRewardVideoAd", "{\"channel\":\"video_special_finish\"}");
        Settle();
        Loop.StepFrames(15, 0.1f);
        // The receiver still holds the first video's failure, hence Last and not Single.
        Assert.Equal("{\"isSuccess\":1,\"channel\":\"video_special_finish\"}", cb.Of("NativeShowRewardVideoAd").Last());
        Assert.False(HostView.OverlayBlocksInput);
    }

    [Fact]
    public void TapsOnAnOverlayNeverReachTheGameUnderIt()
    {
        Install(HostAdMode.Interactive, overlays: true);
        CreateReceiver();
        new GameObject("EventSystem").AddComponent<Pelmora.Engine.UI.EventSystem>();
        var canvas = Pelmora.Engine.UI.UiBuilder.CreateCanvas("Game");
        // Made far larger than needed so that it lies under the overlay's close button. The first
        // click, with no overlay open, proves that it does; without that check the final count
        // could stay at 1 merely because the click missed the button.
        var button = Pelmora.Engine.UI.UiBuilder.CreateButton("Under", canvas.Transform, new Vector2(4000, 8000), "play", Color.Gray);
        var gamePresses = 0;
        button.OnClick.AddListener(() => gamePresses++);
        Loop.StepFrames(2);
        var close = new OverlayLayout(Screen.Width, Screen.Height).Close;

        Input.InjectClick(close.Center);
        Loop.StepFrames(3);
        Assert.Equal(1, gamePresses); // the button does cover the close button's place

        Post("gameShowRewardVideoAd", "{\"channel\":\"video_special_finish\"}");
        Settle();
        Input.InjectClick(close.Center);
        Loop.StepFrames(3);
        Assert.False(Host.Overlay.VideoOpen);
        Assert.Equal(1, gamePresses);
    }

    [Fact]
    public void InterstitialCloseButtonAppearsOnlyAfterTheDelay()
    {
        Install(HostAdMode.Interactive, overlays: true);
        var cb = CreateReceiver();
        Post("gameShowInterstitialAd", "{\"channel\":\"interstitial_next_level\"}");
        Settle();
        var close = new OverlayLayout(Screen.Width, Screen.Height).Close;

        // Comes too soon: after this click and three frames of 0.05 seconds the advert must still
        // be open. Ten more frames add half a second, after which the same click closes it and the
        // single "1" is sent.
        Input.InjectClick(close.Center);
        Loop.StepFrames(3, 0.05f);
        Assert.True(Host.Overlay.InterstitialOpen);

        Loop.StepFrames(10, 0.05f);
        Input.InjectClick(close.Center);
        Loop.StepFrames(3, 0.05f);
        Assert.False(Host.Overlay.InterstitialOpen);
        Assert.Equal(new[] { "1" }, cb.Of("NativeCloseInterstitialVideoAd"));
    }

    /// <summary>
    /// Button 0 is "Sign in" and gives error code 0; button 1 is "Cancel" and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void InteractiveSignInIsADialogWhoseButtonsAnswer(int button, int errorCode)
    {
        Install(HostAdMode.Interactive, overlays: true);
        var cb = CreateReceiver();
        Post("gameAuthLogin", "{\"authType\":\"facebook\",\"permissions\":[\"email\"]}");
        Settle();
        Assert.Equal("Sign in", Host.Overlay.DialogTitle);
        Assert.Equal(new[] { "Sign in", "Cancel" }, Host.Overlay.DialogButtons);

        var rect = new OverlayLayout(Screen.Width, Screen.Height).DialogButtons(2)[button];
        Input.InjectClick(rect.Center);
        Loop.StepFrames(3);

        Assert.Null(Host.Overlay.DialogTitle);
        var auth = JObject.Parse(cb.Of("NativeAuthLogin").Single());
        Assert.Equal(errorCode, (int)auth["errorCode"]!);
    }

    /// <summary>
    /// The first dialog is one that owes the game an answer, a sign-in or a picker. The second
    /// varies between dialogs that owe one and dialogs that do not, and includes a sign-in
    /// replacing a sign-in, where both answers arrive under the same callback.
    /// </summary>
    [Theory]
    [InlineData("sign-in", "rating", "Enjoying Pelmora?")]
    [InlineData("sign-in", "picker", "Choose a file")]
    [InlineData("picker", "help", "Help centre")]
    [InlineData("picker", "sign-in", "Sign in")]
    [InlineData("sign-in", "sign-in", "Sign in")]
    public void ADialogThatReplacesAnotherAnswersTheFirstAsCancelled(string first, string second, string shownTitle)
    {
        Install(HostAdMode.Interactive, overlays: true);
        var game = CreateReceiver();
        var files = CreateReceiver("FileBrowserSystem");

        Open(first);
        Open(second);

        Assert.Equal(shownTitle, Host.Overlay.DialogTitle);
        // Checked before the second dialog is touched, so the one answer found here can only be
        // the first dialog's cancel.
        if (first == "sign-in") Assert.Equal(1, (int)JObject.Parse(game.Of("NativeAuthLogin").Single())["errorCode"]!);
        else Assert.Single(files.Of("NativeFileSelectCancel"));

        // The one now showing still answers for itself.
        Assert.True(Host.Overlay.Press(Host.Overlay.DialogButtons[^1]));
        Loop.StepFrames(2);
        Assert.Null(Host.Overlay.DialogTitle);
        var answers = game.Of("NativeAuthLogin").Count() + files.Of("NativeFileSelectCancel").Count();
        // The replaced dialog accounts for one answer, and a sign-in or picker on top adds its
        // own. Sign-in then picker gives 2, while sign-in then rating gives 1 because the rating
        // dialog sends neither of the counted callbacks.
        Assert.Equal(second is "sign-in" or "picker" ? 2 : 1, answers);
    }

    [Theory]
    [InlineData(KeyCode.Enter, "first")]
    [InlineData(KeyCode.Escape, "second")]
    public void KeysAnswerAShownDialogEnterTheFirstButtonEscapeTheDecliningOne(KeyCode key, string expected)
    {
        Install(HostAdMode.Interactive, overlays: true);
        var answers = new List<string>();
        // The declining choice is last, and Escape must pick it. Comparing the whole list
        // afterwards shows that one key press runs one action and not both.
        Host.ShowDialog("Leave Pelmora?", "Your progress is saved.", ("Quit", () => answers.Add("first")), ("Keep playing", () => answers.Add("second")));
        Loop.StepFrames(2);
        Assert.Equal("Leave Pelmora?", Host.Overlay.DialogTitle);

        Input.InjectKey(key);
        Loop.StepFrames(2);

        Assert.Equal(new[] { expected }, answers);
        Assert.Null(Host.Overlay.DialogTitle);
    }

    /// <summary>
    /// Raises a dialog by the same bridge call the game would make, then steps frames so that it is
    /// showing on return. The picker goes through a static call on its own class, the others
    /// through posted calls.
    /// </summary>
    private void Open(string dialog)
    {
        switch (dialog)
        {
            case "sign-in":
                Post("gameAuthLogin", "{\"authType\":\"facebook\",\"permissions\":[]}");
                break;
            case "rating":
                Post("gameOpenAppRate");
                break;
            case "help":
                Post("gameShowZendesk", "[1]", "[]");
                break;
            case "picker":
                JavaBridge.CallStatic(JavaBridge.FindClass("com.corvala.file.browser.FileBrowserDelegate"), "openFileBrowser", "{\"mimeType\":1,\"selectCount\":1}");
                break;
        }

        Settle(2);
    }

    [Fact]
    public void BannerAndVibrationShowOnTheView()
    {
        Install(HostAdMode.Watch, overlays: true);
        Post("gameToggleBanner", "{\"status\":1,\"channel\":\"banner_enter_game\"}");
        Post("gameVibrator", 200L);
        Settle();
        Assert.Equal("banner_enter_game", Host.Overlay.BannerChannel);
        // One short frame into the vibration the view must be displaced; after six more, 0.3
        // seconds in all, the offset must be back at exactly zero and not just close to it.
        Loop.Step(0.05f);
        Assert.NotEqual(Vector2.Zero, HostView.ShakeOffset);

        Loop.StepFrames(6, 0.05f);
        Assert.Equal(Vector2.Zero, HostView.ShakeOffset);
        Post("gameToggleBanner", "{\"status\":0,\"channel\":\"banner_enter_game\"}");
        Settle();
        Assert.Null(Host.Overlay.BannerChannel);
    }

    /// <summary>
    /// Each of these must be refused by a false return and not an exception. The https link at the
    /// end shows that the opener does not simply refuse everything.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    public void OnlyWebLinksAreOpened(string url)
    {
        Install(HostAdMode.Watch);
        Assert.False(UrlOpener.Open(url));
        Assert.True(UrlOpener.Open("https://pelmora.example/help"));
    }

    [Fact]
    public void ErrorReportsGoToTheirOwnFileNotBackIntoTheLog()
    {
        Install(HostAdMode.Watch);
        Post("gameReportUnityError", "LogType:Error, boom \n trace");
        Settle();
        Assert.Contains("LogType:Error, boom", File.ReadAllText(Path.Combine(DataDir, "native-errors.log")));
        // A report written back to the log as an error could itself be reported again, so the
        // error log has to stay empty.
        Assert.Empty(Lines(LogType.Error));
    }

    [Fact]
    public void UnknownNativeMethodsAreReportedWithoutStoppingTheUiThread()
    {
        Install(HostAdMode.Watch);
        var cb = CreateReceiver();
        Post("gameDoesNotExist", "x");
        // Posted behind the unknown method on the same thread: its answer arrives only if the
        // failure before it left the queue running.
        Post("gameShowRewardVideoAd", "{\"channel\":\"video_likes_upgrade\"}");
        Settle();
        Assert.Contains(Lines(LogType.Error), l => l.Contains("gameDoesNotExist"));
        Assert.Single(cb.Of("NativeShowRewardVideoAd"));
    }

    /// <summary>
    /// A one by one pixel picture; the picker test relies on that size and on its being reported as
    /// image/png.
    /// </summary>
    private static byte[] TinyPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
}
