namespace Pelmora.Sdk.Backend;

/// <summary>The game's legal pages (settings) and its URL scheme.</summary>
public static class Config
{
    public const string GAME_SCHEME = "pelmora";

    public static string GAME_PRIVACY_URL => BackendSettings.Current.PrivacyUrl;

    public static string GAME_TOS_URL => BackendSettings.Current.TosUrl;
}
