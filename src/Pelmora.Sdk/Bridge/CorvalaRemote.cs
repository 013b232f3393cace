using System.Globalization;
using Pelmora.Engine;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Bridge;

/// <summary>Typed readers of the shell's remote values; nothing is cached, every read asks the shell.</summary>
public static class CorvalaRemote
{
    public static int RemoteGameInterstitialUntilLevel() => GetRemoteConfigInt("remote_game_interstitial_until_level", 0);

    /// <summary>Seconds between paced interstitials, and between a rewarded video and one.</summary>
    public static int RemoteInterstitialAdInterval() => GetRemoteConfigInt("remote_interstitial_ad_interval", 60);

    public static int RemoteUnityShowBanner() => GetRemoteConfigInt("remote_unity_show_banner", 1);

    public static int RemoteShowMrec() => GetRemoteConfigInt("remote_show_mrec", 1);

    // The native advert switch shares its key with nothing of its own; the shell serves it under this name.
    public static int RemoteShowNative() => GetRemoteConfigInt("remote_unity_show_mrec", 1);

    public static int GetRemoteConfigInt(string key, int defaultValue)
    {
        var result = CorvalaAppInteraction.GetRemoteConfig(key);
        Log.Info(string.Format("GetRemoteConfigInt result = {0}, defaultValue  = {1}", LogText.Bounded(result), defaultValue));
        return ParseInt(key, result, defaultValue);
    }

    public static string GetRemoteConfigInt(string key, string defaultValue)
    {
        var result = CorvalaAppInteraction.GetRemoteConfig(key);
        return string.IsNullOrEmpty(result) ? defaultValue : result;
    }

    /// <summary>Null or empty gives the default; text that is not a decimal int also does, with a warning.</summary>
    internal static int ParseInt(string key, string? answer, int defaultValue)
    {
        if (string.IsNullOrEmpty(answer)) return defaultValue;
        if (int.TryParse(answer.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Warning($"remote value of {LogText.Bounded(key)} is not a whole number ('{LogText.Bounded(answer)}'); using {defaultValue}");
        return defaultValue;
    }
}
