namespace Pelmora.Sdk.Bridge;

/// <summary>The answer to a rewarded video: <paramref name="isSuccess"/> is 1 when it was watched to the end.</summary>
public delegate void ShowRewardVideoCallback(int isSuccess, string channel);
