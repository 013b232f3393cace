namespace Pelmora.Sdk.Bridge;

/// <summary>What the game's screens call for the banner and for unpaced interstitials.</summary>
public static class AdsSystem
{
    /// <summary>Whether the end screen may show "interstitial_next_level"; cleared after a rewarded video paid out there.</summary>
    public static bool showInterstitialOnBack;

    /// <summary>Only 1 shows the banner; any other status hides it.</summary>
    public static void ToggleBanner(int status, string channel) =>
        CorvalaSystem.Instance?.ToggleBanner(status == 1 ? 1 : 0, channel);

    public static void ToggleBanner(int status, AdLog placement) => ToggleBanner(status, placement.ToString());

    public static void GameShowInterstitialAd(string channel) => CorvalaSystem.Instance?.GameShowInterstitialAd(channel);

    public static void GameShowInterstitialAd(AdLog placement) => GameShowInterstitialAd(placement.ToString());

    internal static void Reset() => showInterstitialOnBack = false;
}
