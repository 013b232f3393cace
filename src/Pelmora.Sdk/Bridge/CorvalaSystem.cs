using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Bridge;

public partial class CorvalaSystem
{
    /// <summary>The scene object that carries this component; the shell addresses its callbacks to it.</summary>
    public const string ObjectName = "CorvalaSystem";

    private static readonly ShowRewardVideoCallback NoRewardAnswer = (_, _) => { };
    private static readonly ShowInterstitialVideoCallback NoInterstitialAnswer = _ => { };
    private static readonly object HookGate = new();
    private static bool _logHookInstalled;

    private ShowRewardVideoCallback _showRewardVideoCallback = NoRewardAnswer;
    private ShowInterstitialVideoCallback _showInterstitialVideoCallback = NoInterstitialAnswer;

    public Action<string>? PushDataCallback;

    public Action<string>? UserOriginCallback;

    public Action? ApplicationStopCallback;

    public Action? ApplicationStartCallback;

    /// <summary>When the last interstitial was shown or closed.</summary>
    public DateTime? LastInterDateTime;

    /// <summary>When the last rewarded video ended in success.</summary>
    public DateTime? LastVideoDateTime;

    /// <summary>
    /// Answer advert requests at once instead of asking the shell, as the editor does. Null (the default)
    /// simulates only while no host shell is installed, so a bare run never waits for an answer.
    /// </summary>
    public static bool? SimulateShell { get; set; }

    /// <summary>Local time as the pacing rules see it.</summary>
    internal static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    private static bool Simulating => SimulateShell ?? !JavaBridge.IsAvailable;

    protected override void Awake()
    {
        base.Awake();
        InstallLogHook();
        CorvalaAppInteraction.GameInitCompleted();
#if DEBUG
        Log.Info("CorvalaSystem: debug build True");
#else
        Log.Info("CorvalaSystem: debug build False");
#endif
        RequestErrorCallback += PrintRequestError;
        // The account code signs in and out through the shell; this is where its requests leave (unless a
        // handler is already connected, as a test or a tool may do).
        ShellAuth.LoginHandler ??= CorvalaAppInteraction.GameAuthLogin;
        ShellAuth.LogoutHandler ??= CorvalaAppInteraction.GameAuthLogout;
    }

    protected override void OnDestroy()
    {
        RequestErrorCallback -= PrintRequestError;
        base.OnDestroy();
    }

    // ---- callbacks from the shell --------------------------------------------------------------

    public void NativeShowRewardVideoAd(string data)
    {
        Log.Info("NativeShowRewardVideoAd - " + data);
        var json = BridgeJson.ReadObject(data);
        var isSuccess = 0;
        var channel = string.Empty;
        if (json is null)
        {
            // An answer we cannot read still ends the wait, as a failure: the reward flows then stay as they were.
            Log.Error("NativeShowRewardVideoAd: unreadable answer, treated as not watched");
        }
        else
        {
            isSuccess = ReadInt(json["isSuccess"]);
            channel = json.Value<string?>("channel") ?? string.Empty;
        }

        if (isSuccess == 1) LastVideoDateTime = Clock();
        _showRewardVideoCallback(isSuccess, channel);
    }

    public void NativeCloseInterstitialVideoAd(string data)
    {
        Log.Info("NativeCloseInterstitialVideoAd - ");
        if (!int.TryParse(data?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var isSuccess))
        {
            // Not a number: the advert is over all the same, so the waiting caller hears a failure.
            Log.Warning("NativeCloseInterstitialVideoAd: unreadable answer, treated as failed");
            isSuccess = 0;
        }

        if (isSuccess == 1) LastInterDateTime = Clock();
        _showInterstitialVideoCallback(isSuccess);
    }

    public void NativePushData(string data)
    {
        Log.Info("NativePushData " + SecretMask.Apply(data));
        if (!string.IsNullOrEmpty(data)) PushDataCallback?.Invoke(data);
    }

    public void OnApplicationStart(string data)
    {
        Log.Info("OnApplicationStart ");
        ApplicationStartCallback?.Invoke();
    }

    public void OnApplicationStop(string data)
    {
        Log.Info("OnApplicationStop ");
        ApplicationStopCallback?.Invoke();
    }

    public void NativeUserOrigin(string data)
    {
        Log.Info("NativeUserOrigin " + SecretMask.Apply(data));
        UserOriginCallback?.Invoke(data);
    }

    public void NativeAuthLogin(string data)
    {
        // Runs to completion on this thread; a failing sign-in listener ends it with an error line.
        try
        {
            Log.Info("NativeAuthLogin : " + SecretMask.Apply(data));
            var auth = JsonTool.JsonToObject<AuthData>(data);
            AuthLoginCallback?.Invoke(auth!);
        }
        catch (Exception e)
        {
            Log.Error("NativeAuthLogin failed: " + e.Message);
        }
    }

    // ---- adverts -------------------------------------------------------------------------------

    public void GameShowRewardVideoAd(string channel, ShowRewardVideoCallback callback)
    {
        _showRewardVideoCallback = callback ?? NoRewardAnswer;
        if (Simulating)
        {
            NativeShowRewardVideoAd(BridgeJson.Compact(("isSuccess", 1), ("channel", channel)));
            return;
        }

        CorvalaAppInteraction.ShowRewardedVideo(channel);
    }

    public void GameShowRewardVideoAd(AdLog placement, ShowRewardVideoCallback callback) =>
        GameShowRewardVideoAd(placement.ToString(), callback);

    public void GameShowInterstitialVideoAd(string channel, ShowInterstitialVideoCallback callback)
    {
        _showInterstitialVideoCallback = callback ?? NoInterstitialAnswer;
        if (Simulating)
        {
            NativeCloseInterstitialVideoAd("1");
            return;
        }

        CorvalaAppInteraction.ShowInterstitialAd(channel);
    }

    public void GameShowInterstitialAd(string channel)
    {
        Log.Info("展示插屏广告 " + channel);
        CorvalaAppInteraction.ShowInterstitialAd(channel);
    }

    /// <summary>Paced interstitial; the first request after creation only starts the clock.</summary>
    public void GameShowInterstitialAd(int currentLevel, string channel) =>
        PacedInterstitial(currentLevel, channel, firstRequestShows: false, respectRewardVideo: true);

    /// <summary>Paced interstitial; the first request may already show one.</summary>
    public void GamePlayInterstitialAd(int currentLevel, string channel) =>
        PacedInterstitial(currentLevel, channel, firstRequestShows: true, respectRewardVideo: true);

    /// <summary>As <see cref="GamePlayInterstitialAd"/>, but a recent rewarded video does not hold it back.</summary>
    public void GamePlayInterstitialAdIgnoreRewardAd(int currentLevel, string channel) =>
        PacedInterstitial(currentLevel, channel, firstRequestShows: true, respectRewardVideo: false);

    public void ToggleBanner(int status, string channel) => CorvalaAppInteraction.ToggleBanner(status, channel);

    public void ToggleMrec(int status, string channel)
    {
        if (CorvalaRemote.RemoteShowMrec() != 0) CorvalaAppInteraction.ToggleMrec(status, channel);
    }

    public void ToggleNative(int status, float position, string channel)
    {
        if (CorvalaRemote.RemoteShowNative() != 0) CorvalaAppInteraction.ToggleNative(status, position, channel);
    }

    public void PrintRequestError(ErrorData error) => Log.Error(SecretMask.Apply(error.ToString()));

    private void PacedInterstitial(int currentLevel, string channel, bool firstRequestShows, bool respectRewardVideo)
    {
        if (CorvalaRemote.RemoteGameInterstitialUntilLevel() >= currentLevel) return;
        var now = Clock();
        if (LastInterDateTime is null)
        {
            LastInterDateTime = now.AddHours(-1);
            if (!firstRequestShows) return;
        }

        double interval = CorvalaRemote.RemoteInterstitialAdInterval();
        if ((now - LastInterDateTime.Value).TotalSeconds <= interval) return;
        if (respectRewardVideo && LastVideoDateTime is { } video && (now - video).TotalSeconds <= interval) return;
        LastInterDateTime = now;
        GameShowInterstitialAd(channel);
    }

    // ---- log forwarding ------------------------------------------------------------------------

    private static void InstallLogHook()
    {
        lock (HookGate)
        {
            // Every created instance asks for the hook; forwarding each error once is what the shell expects.
            if (_logHookInstalled) return;
            _logHookInstalled = true;
            Log.MessageReceived += ForwardLog;
        }
    }

    private static void ForwardLog(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Assert or LogType.Exception)
            CorvalaAppInteraction.GameReportUnityError(type, message, stackTrace);
    }

    private static int ReadInt(Newtonsoft.Json.Linq.JToken? token)
    {
        if (token is null) return 0;
        try { return token.ToObject<int>(); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or Newtonsoft.Json.JsonException) { return 0; }
    }

    /// <summary>Removes the log hook and the shell settings (tests).</summary>
    internal static void ResetStatics()
    {
        lock (HookGate)
        {
            if (_logHookInstalled) Log.MessageReceived -= ForwardLog;
            _logHookInstalled = false;
        }

        SimulateShell = null;
        Clock = () => DateTime.Now;
        ShellAuth.Reset();
    }
}
