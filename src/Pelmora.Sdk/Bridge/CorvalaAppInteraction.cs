using System.Web;
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Bridge;

/// <summary>
/// Every request from the game to the host shell. Posted calls run later on the shell's UI thread and
/// return at once; direct calls run on the calling thread and return the shell's answer.
/// </summary>
public static class CorvalaAppInteraction
{
    public const string AppClassName = "com.corvala.sdk.App";
    public const string DelegateFieldName = "mUnityPlayerDelegate";
    public const string ProductName = "Pelmora";

    private static JavaObject? activityObject;
    private static JavaObject? appDelegate;
    private static bool initCompleted;
    private static int _handlesOf = -1;
    [ThreadStatic] private static bool _forwardingError;

    /// <summary>True once "gameInitCompleted" has been sent.</summary>
    public static bool InitCompleted => initCompleted;

    private static JavaObject? ActivityObject
    {
        get
        {
            DropHandlesOfAnotherHost();
            return activityObject ??= JavaBridge.CurrentActivity;
        }
    }

    private static JavaObject? AppDelegate
    {
        get
        {
            DropHandlesOfAnotherHost();
            return appDelegate ??= JavaBridge.GetStaticObjectField(JavaBridge.FindClass(AppClassName), DelegateFieldName);
        }
    }

    // Handles live as long as the host that gave them; a host installed later (tests, a restart of the
    // shell) must not be called through its predecessor's objects.
    private static void DropHandlesOfAnotherHost()
    {
        var generation = JavaBridge.Generation;
        if (_handlesOf == generation) return;
        activityObject = null;
        appDelegate = null;
        _handlesOf = generation;
    }

    // ---- posted calls --------------------------------------------------------------------------

    public static void ShowRewardedVideo(string channel) =>
        CallNative("gameShowRewardVideoAd", BridgeJson.Compact(("channel", channel)));

    public static void ShowInterstitialAd(string channel) =>
        CallNative("gameShowInterstitialAd", BridgeJson.Compact(("channel", channel)));

    public static void ToggleBanner(int status, string channel) =>
        CallNative("gameToggleBanner", BridgeJson.Compact(("status", status), ("channel", channel)));

    public static void ToggleMrec(int status, string channel) =>
        CallNative("gameToggleMrec", BridgeJson.Compact(("status", status), ("channel", channel)));

    public static void ToggleNative(int status, float position, string channel) =>
        CallNative("gameToggleNativeAd", BridgeJson.Compact(("status", status), ("channel", channel), ("position", position)));

    /// <summary>Tells the shell the game is up; only the first call of the process is sent.</summary>
    public static void GameInitCompleted()
    {
        if (initCompleted) return;
        initCompleted = true;
        CallNative("gameInitCompleted");
    }

    public static void GameLogEvent(string key, string json, List<EventPlatform>? eventPlatform = null)
    {
        var platforms = eventPlatform is { Count: > 0 } ? eventPlatform : EventPlatformParams.CreateNormal();
        var names = platforms.Select(p => p.ToString().ToLowerInvariant());
        CallNative("gameLogEvent", key, json ?? string.Empty, BridgeJson.CompactArray(names));
    }

    public static void GameEnterLevel(int level) => CallNative("gameEnterLevel", level);

    public static void GameExitLevel(int level) => CallNative("gameExitLevel", level);

    public static void GameCompleteLevel(int level, bool trackExceptUMeng, string json) =>
        CallNative("gameCompleteLevel", level, trackExceptUMeng, json ?? string.Empty);

    /// <summary>Vibrates for <paramref name="duration"/> milliseconds.</summary>
    public static void GameVibrator(long duration) => CallNative("gameVibrator", duration);

    public static void GameVibratorAmplitude(VibratorAmplitudeData data)
    {
        var json = JsonTool.ObjectToJson(data);
        Log.Info("GameVibrator: " + json);
        CallNative("gameVibratorAmplitude", json);
    }

    public static void GameOpenAppRate() => CallNative("gameOpenAppRate");

    public static void GameLocalNotification(string json) => CallNative("gameLocalNotification", json);

    public static void GameAuthLogin(string authData) => CallNative("gameAuthLogin", authData);

    public static void GameAuthLogout(string authType) => CallNative("gameAuthLogout", authType);

    public static void GameOpenNotification() => CallNative("gameOpenNotification");

    public static void GameClearNotification() => CallNative("gameClearNotification");

    public static void GameSetUserProperty(string json) => CallNative("gameSetUserProperty", json);

    public static void GameOpenZendesk(List<long> categoryIds, List<string> tags)
    {
        if (categoryIds is not { Count: > 0 })
        {
            Log.Error("categoryIds必填项，至少一个!");
            return;
        }

        CallNative("gameShowZendesk", BridgeJson.CompactArray(categoryIds), BridgeJson.CompactArray(tags ?? new List<string>()));
    }

    public static void GameOpenZendesk(long categoryId, List<string> tags) => GameOpenZendesk(new List<long> { categoryId }, tags);

    public static void GameOpenAntiAddiction() => CallNative("gameAntiAddiction");

    public static void GameOpenAntiAddictionRest() => CallNative("gameAntiAddictionRest");

    /// <summary>Forwards an error, assert or exception log entry to the shell.</summary>
    /// <remarks>
    /// An error raised while one is being forwarded (a shell without the method, a failing bridge) is not
    /// forwarded in turn: it would report itself again without end, on this thread or on the shell's.
    /// </remarks>
    public static void GameReportUnityError(LogType type, string message, string stackTrace)
    {
        if (_forwardingError) return;
        var report = string.Format("LogType:{0}, {1} \n {2}", type, message, stackTrace);
        _forwardingError = true;
        try
        {
            Log.Info("CallNative_methodName gameReportUnityError");
            if (!JavaBridge.EnsureInstalled("gameReportUnityError")) return;
            PostToUiThread(() =>
            {
                var outer = _forwardingError;
                _forwardingError = true;
                try { JavaBridge.Call(AppDelegate, "gameReportUnityError", report); }
                finally { _forwardingError = outer; }
            });
        }
        finally
        {
            _forwardingError = false;
        }
    }

    /// <summary>"screen_view" for the platform that understands it.</summary>
    public static void GameScreenViewEvent(string screenName) =>
        GameLogEvent("screen_view", BridgeJson.Compact(("screen_name", screenName), ("screen_class", "MainPage")),
            new List<EventPlatform> { EventPlatform.FireBase });

    // ---- direct calls --------------------------------------------------------------------------

    /// <summary>The remote value of <paramref name="key"/>; null or empty when the shell does not know it.</summary>
    public static string? GetRemoteConfig(string key) => CallDirect<string>("gameObtainRemoteConfig", key);

    public static string? GamePushToken() => CallDirect<string>("gamePushToken");

    public static bool GameCheckAuthValid(string authType) => CallDirect<bool>("gameCheckAuthValid", authType);

    public static bool GameNotificationState() => CallDirect<bool>("gameNotificationState");

    public static int GameIsOrganic() => CallDirect<int>("gameIsOrganic");

    // ---- the platform itself -------------------------------------------------------------------

    public static void GameShowToast(string text)
    {
        if (!JavaBridge.EnsureInstalled("toast")) return;
        var activity = ActivityObject;
        PostToUiThread(() =>
        {
            var toastClass = JavaBridge.FindClass("android.widget.Toast");
            var length = JavaBridge.GetStaticIntField(toastClass, "LENGTH_LONG");
            var toast = JavaBridge.CallStatic<JavaObject>(toastClass, "makeText", activity, text, length);
            JavaBridge.Call(toast, "show");
        });
    }

    /// <summary>Asks the media scanner to pick up a saved picture so the gallery shows it.</summary>
    public static void GameRefreshAlbum(string path)
    {
        if (!JavaBridge.EnsureInstalled("media scan")) return;
        var intentClass = JavaBridge.FindClass("android.content.Intent");
        var action = JavaBridge.GetStaticStringField(intentClass, "ACTION_MEDIA_SCANNER_SCAN_FILE");
        var uri = JavaBridge.CallStatic<JavaObject>(JavaBridge.FindClass("android.net.Uri"), "parse", "file://" + path);
        var intent = JavaBridge.NewObject(intentClass, action, uri);
        JavaBridge.Call(ActivityObject, "sendBroadcast", intent);
    }

    public static void FeedBack(string email) => UrlOpener.Open(FeedBackUrl(email));

    internal static string FeedBackUrl(string email)
    {
        var subject = ProductName + "-" + "Android" + "-" + Application.Version + "-Feedbacks";
        return "mailto:" + email + "?subject=" + HttpUtility.UrlEncode(subject).Replace("+", "%20");
    }

    // ---- plumbing ------------------------------------------------------------------------------

    /// <summary>Posts <paramref name="methodName"/> to the shell's UI thread; the delegate is looked up there.</summary>
    public static void CallNative(string methodName, params object?[] args)
    {
        Log.Info("CallNative_methodName " + methodName);
        if (!JavaBridge.EnsureInstalled(methodName)) return;
        PostToUiThread(() => JavaBridge.Call(AppDelegate, methodName, args));
    }

    public static T? CallDirect<T>(string methodName, params object?[] args)
    {
        if (!JavaBridge.EnsureInstalled(methodName)) return default;
        return JavaBridge.Call<T>(AppDelegate, methodName, args);
    }

    private static void PostToUiThread(Action work)
    {
        var runnable = JavaBridge.CreateRunnable(work);
        JavaBridge.Call(ActivityObject, "runOnUiThread", runnable);
    }

    /// <summary>Forgets cached handles and the init flag (tests, a host swapped at run time).</summary>
    internal static void Reset()
    {
        activityObject = null;
        appDelegate = null;
        _handlesOf = -1;
        initCompleted = false;
    }
}
