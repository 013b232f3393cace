using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>The settings screen: music, sound and vibration switches, the music choice and the privacy page.</summary>
public sealed class CanvasSettingController : CanvasBase
{
    /// <summary>Where the privacy page lives (a backend setting).</summary>
    internal static Func<string> PrivacyUrl { get; set; } = () => Sdk.Backend.Config.GAME_PRIVACY_URL;

    public void OnCloseButtonClick() => Hide();

    /// <summary>Opens the privacy page in the system browser through the shell.</summary>
    public void OnPrivacyClick()
    {
        var url = PrivacyUrl();
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("privacy page address is not configured (PrivacyUrl); nothing to open");
            return;
        }

        UrlOpener.Open(url);
    }
}
