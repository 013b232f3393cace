using Pelmora.Engine;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Bridge;

/// <summary>The game's own remote switches, read at every scene start.</summary>
public static class CustomRemoteConfig
{
    /// <summary>1 allows the mid-level interstitial; keeps its last value when the shell stops serving the key.</summary>
    public static int remote_level_mid_iv;

    public static bool RemoteLevelMidIv => remote_level_mid_iv == 1;

    public static void Initialize() => remote_level_mid_iv = GetRemoteConfigInt("remote_level_mid_iv", remote_level_mid_iv);

    public static int GetRemoteConfigInt(string key, int defaultValue)
    {
        var result = CorvalaAppInteraction.GetRemoteConfig(key);
        Log.Info(string.Format("Custom GetRemoteConfigInt key = {0}, result = {1}, defaultValue = {2}", key, LogText.Bounded(result), defaultValue));
        return CorvalaRemote.ParseInt(key, result, defaultValue);
    }

    internal static void Reset() => remote_level_mid_iv = 0;
}
