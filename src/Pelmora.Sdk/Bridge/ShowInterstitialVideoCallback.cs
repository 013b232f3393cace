namespace Pelmora.Sdk.Bridge;

/// <summary>The answer to an interstitial that reports back: 1 for success.</summary>
public delegate void ShowInterstitialVideoCallback(int isSuccess);
