/*
 * Names the preference entries shared by the wallet, the sound switches and the login store;
 * changing a value orphans what a device already holds.
 */
namespace Pelmora.Sdk.Backend;

/// <summary>Keys of the SDK layer's stored preferences.</summary>
public static class PreferenceKey
{
    public const string CoinAmount = "CoinAmount";
    public const string GameMusic = "GameMusic";
    public const string GameSound = "GameSound";
    public const string GameVibration = "GameVibration";
    /// <summary>
    /// LoginRecordStore also binds this text into its encryption as associated data, so a changed
    /// value makes sealed records fail to open.
    /// </summary>
    public const string DeviceLoginUserInfo = "DeviceLoginUserInfo";
    public const string DeviceUniqueId = "DeviceUniqueId";
}
