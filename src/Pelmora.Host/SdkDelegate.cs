/*
 * Answers the game's native requests on the desktop. A request's JSON is parsed leniently, the
 * host mode and overlay setting pick the outcome, and the result goes back through the host under
 * a callback name. Whatever the player has to see is handed to the overlay object through OnMain,
 * and where such a request has an answer, it follows later from a callback. Analytics calls are
 * only appended to a log. The signed-in providers are the state kept here, and they last as long
 * as this object.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Engine.Bridge;

namespace Pelmora.Host;

/// <summary>
/// The SDK delegate of the desktop shell ("mUnityPlayerDelegate"): one method per native method, called by
/// name. Posted calls arrive on the shell's UI thread; the direct calls (remote values, push token, sign-in
/// check, notification state, attribution) run on the game thread.
/// </summary>
internal sealed class SdkDelegate
{
    private readonly DesktopHost _host;
    private readonly HashSet<string> _signedIn = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards _signedIn, which sign-in and sign-out change while the validity check reads it from
    /// the game thread.
    /// </summary>
    private readonly object _gate = new();

    public SdkDelegate(DesktopHost host) => _host = host;

    private HostOptions Options => _host.Options;

    private bool Overlays => Options.ShowOverlays;

    // ---- adverts -------------------------------------------------------------------------------

    public void gameShowRewardVideoAd(string json)
    {
        var channel = Channel(json);
        // Skip refuses at once and Watch without overlays grants at once, both without a window.
        // The remaining cases show the video and answer from its callback, so each path must lead
        // to one AnswerVideo call or the game is left waiting.
        switch (Options.Mode)
        {
            case HostAdMode.Skip:
                AnswerVideo(0, channel);
                break;
            case HostAdMode.Watch when !Overlays:
                AnswerVideo(1, channel);
                break;
            default:
                // Only Interactive lets the player break off; in Watch the video has no close
                // button.
                var closable = Options.Mode == HostAdMode.Interactive;
                _host.OnMain(o => o.ShowVideo(channel, Options.VideoSeconds, closable, ok => AnswerVideo(ok, channel)));
                break;
        }
    }

    public void gameShowInterstitialAd(string json)
    {
        var channel = Channel(json);
        switch (Options.Mode)
        {
            case HostAdMode.Skip:
                _host.Answer("NativeCloseInterstitialVideoAd", "0");
                break;
            case HostAdMode.Watch when !Overlays:
                _host.Answer("NativeCloseInterstitialVideoAd", "1");
                break;
            default:
                // Watch closes the advert by itself half a second after it becomes closable, so a
                // delay of 3 gives 3.5. Interactive passes null and leaves the closing to the
                // player.
                float? auto = Options.Mode == HostAdMode.Watch ? Options.InterstitialCloseDelay + 0.5f : null;
                _host.OnMain(o => o.ShowInterstitial(channel, Options.InterstitialCloseDelay, auto,
                    ok => _host.Answer("NativeCloseInterstitialVideoAd", ok.ToString(CultureInfo.InvariantCulture))));
                break;
        }
    }

    public void gameToggleBanner(string json)
    {
        // Any status other than 1 hides the banner, including a missing or unreadable one, which
        // arrives here as 0.
        var (status, channel) = StatusAndChannel(json);
        _host.OnMain(o => o.SetBanner(status == 1 ? channel : null));
    }

    public void gameToggleMrec(string json)
    {
        var (status, _) = StatusAndChannel(json);
        _host.OnMain(o => o.SetMrec(status == 1));
    }

    public void gameToggleNativeAd(string json)
    {
        var (status, _) = StatusAndChannel(json);
        // A missing position means the middle of the range; OverlayLayout.NativeAd clamps values
        // outside 0 to 1.
        var position = Parse(json)?.Value<float?>("position") ?? 0.5f;
        _host.OnMain(o => o.SetNativeAd(status == 1 ? position : null));
    }

    // ---- life cycle and analytics ----------------------------------------------------------------

    public void gameInitCompleted()
    {
        Log.Info("host: game initialised");
        _host.Answer("OnApplicationStart", "");
    }

    /// <summary>
    /// Text that RawJson accepts goes in as JSON, and anything else is logged as a plain string, so
    /// a malformed payload still leaves its entry. The casts give both sides of the fallback a
    /// common type.
    /// </summary>
    public void gameLogEvent(string key, string json, string platforms) =>
        _host.Analytics.Append("gameLogEvent", ("key", key), ("params", (object?)AnalyticsLog.RawJson.TryFrom(json) ?? json),
            ("platforms", (object?)AnalyticsLog.RawJson.TryFrom(platforms) ?? platforms));

    public void gameEnterLevel(int level) => _host.Analytics.Append("gameEnterLevel", ("level", level));

    public void gameExitLevel(int level) => _host.Analytics.Append("gameExitLevel", ("level", level));

    public void gameCompleteLevel(int level, bool trackExceptUMeng, string json) =>
        _host.Analytics.Append("gameCompleteLevel", ("level", level), ("trackExceptUMeng", trackExceptUMeng), ("params", json));

    public void gameSetUserProperty(string json) =>
        _host.Analytics.Append("gameSetUserProperty", ("properties", (object?)AnalyticsLog.RawJson.TryFrom(json) ?? json));

    public void gameReportUnityError(string report) => _host.ReportError(report);

    // ---- device ----------------------------------------------------------------------------------

    public void gameVibrator(long duration) => _host.OnMain(o => o.Shake(duration));

    public void gameVibratorAmplitude(string json)
    {
        var root = Parse(json);
        var timings = root?["timings"]?.ToObject<List<int>>() ?? new List<int>();
        var amplitudes = root?["amplitudes"]?.ToObject<List<int>>() ?? new List<int>();
        // Adds up just the stretches with a positive amplitude: timings 0, 100, 50, 200 with
        // amplitudes 0, 255, 0, 128 give one shake of 300. A timing without a matching amplitude
        // counts as a pause, and a total of zero shakes nothing.
        long on = 0;
        for (var i = 0; i < timings.Count; i++)
            if (i < amplitudes.Count && amplitudes[i] > 0) on += timings[i];
        if (on > 0) _host.OnMain(o => o.Shake(on));
    }

    public void gameOpenAppRate()
    {
        // The prompt needs both a window and a player to answer it; otherwise the request ends in
        // the log. No branch sends the game an answer.
        if (!Overlays || Options.Mode != HostAdMode.Interactive)
        {
            Log.Info("host: rating prompt answered without a window");
            return;
        }

        _host.OnMain(o => o.ShowDialog("Enjoying Pelmora?", "Tell us with a rating\n★ ★ ★ ★ ★",
            ("Rate now", () =>
            {
                if (!string.IsNullOrEmpty(Options.StoreUrl)) UrlOpener.Open(Options.StoreUrl);
                else o.Notify("Thank you for rating!");
            }),
            ("Later", () => { })));
    }

    public void gameLocalNotification(string json) => _host.OnMain(o => o.Notify("Reminder scheduled"));

    public void gameOpenNotification() => _host.OnMain(o => o.Notify("Notification settings: on"));

    public void gameClearNotification() => Log.Info("host: notifications cleared");

    public void gameShowZendesk(string categoryIds, string tags)
    {
        var url = Options.HelpCentreUrl;
        if (!string.IsNullOrEmpty(url))
        {
            // A configured address may already carry a query, in which case the categories are
            // appended to it rather than starting a second one.
            var sep = url.Contains('?') ? "&" : "?";
            UrlOpener.Open(url + sep + "categories=" + Uri.EscapeDataString(Compact(categoryIds)));
            return;
        }

        _host.OnMain(o => o.ShowDialog("Help centre", "How can we help?\nWrite to us any time.", ("Close", () => { })));
    }

    public void gameAntiAddiction() => _host.OnMain(o => o.ShowDialog("Play time", "You are within today's play time.", ("OK", () => { })));

    public void gameAntiAddictionRest() => _host.OnMain(o => o.ShowDialog("Time for a break", "Rest your eyes for a moment.", ("OK", () => { })));

    // ---- sign-in ---------------------------------------------------------------------------------

    public void gameAuthLogin(string authReq)
    {
        var authType = Parse(authReq)?.Value<string>("authType") ?? "";
        // The match is exact and in lower case, the form AuthLoginButton sends. It also rules out
        // an empty name, which the dialog below relies on when it takes authType[0].
        if (authType is not ("facebook" or "apple"))
        {
            AnswerAuth(authType, false, 2, "unknown sign-in provider");
            return;
        }

        // Error code 1 stands for a cancelled sign-in, whether by Skip or by the dialog's Cancel
        // button; 0 goes with success and 2 with an unknown provider.
        if (Options.Mode == HostAdMode.Skip) AnswerAuth(authType, false, 1, "cancelled");
        else if (Options.Mode == HostAdMode.Watch || !Overlays) AnswerAuth(authType, true, 0, "");
        else
            _host.OnMain(o => o.ShowDialog("Sign in", $"Continue with {char.ToUpperInvariant(authType[0])}{authType[1..]}?",
                ("Sign in", () => AnswerAuth(authType, true, 0, "")),
                ("Cancel", () => AnswerAuth(authType, false, 1, "cancelled"))));
    }

    public void gameAuthLogout(string authType)
    {
        lock (_gate) _signedIn.Remove(authType);
        Log.Info($"host: signed out of {authType}");
    }

    public bool gameCheckAuthValid(string authType)
    {
        lock (_gate) return _signedIn.Contains(authType);
    }

    // ---- direct answers ---------------------------------------------------------------------------

    public string? gameObtainRemoteConfig(string key) => _host.RemoteConfig.Get(key);

    public string gamePushToken() => _host.PushToken;

    public bool gameNotificationState() => true;

    public int gameIsOrganic() => 1;

    // ---- helpers ---------------------------------------------------------------------------------

    private void AnswerVideo(int isSuccess, string channel)
    {
        var payload = new JObject { ["isSuccess"] = isSuccess, ["channel"] = channel }.ToString(Formatting.None);
        _host.Answer("NativeShowRewardVideoAd", payload);
    }

    private void AnswerAuth(string authType, bool ok, int errorCode, string errorMessage)
    {
        // A fresh token is made for each grant. A refusal carries an empty one, which
        // AuthLoginButton takes as nothing to bind.
        var token = ok ? "desktop-" + Guid.NewGuid().ToString("N") : "";
        if (ok)
        {
            // Recorded before the answer is sent, so a game that checks validity on receiving it
            // already finds the provider signed in.
            lock (_gate) _signedIn.Add(authType);
        }

        var payload = new JObject
        {
            ["authType"] = authType,
            ["token"] = token,
            ["errorMessage"] = errorMessage,
            ["errorCode"] = errorCode,
        }.ToString(Formatting.None);
        Log.Info($"host: sign-in with {authType} {(ok ? "granted" : "refused: " + errorMessage)}");
        _host.Answer("NativeAuthLogin", payload);
    }

    /// <summary>
    /// A payload without a channel gives an empty string, so the answers that echo it never carry
    /// null.
    /// </summary>
    private static string Channel(string json) => Parse(json)?.Value<string>("channel") ?? "";

    private static (int Status, string Channel) StatusAndChannel(string json)
    {
        var root = Parse(json);
        var status = 0;
        // Status text that is not a number counts as 0, and the channel is still read.
        try { status = root?.Value<int?>("status") ?? 0; }
        catch (FormatException) { }

        return (status, root?.Value<string>("channel") ?? "");
    }

    /// <summary>
    /// Returns null for blank text, broken JSON and a root that is not an object, so callers use
    /// null-conditional access and their own defaults. Only broken JSON is logged.
    /// </summary>
    private static JObject? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JToken.Parse(json) as JObject; }
        catch (JsonException)
        {
            Log.Warning("host: unreadable request payload");
            return null;
        }
    }

    private static string Compact(string json)
    {
        // Turns "[12, 34]" into "12,34" for the help address; unreadable input becomes an empty
        // string, and the page still opens without categories.
        try { return JToken.Parse(json).ToString(Formatting.None).Trim('[', ']'); }
        catch (JsonException) { return ""; }
    }
}
