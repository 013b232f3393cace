using Pelmora.Engine;

namespace Pelmora.Sdk.Backend;

/// <summary>
/// Where sign-in and sign-out requests leave for the host shell ("gameAuthLogin" / "gameAuthLogout"). The
/// bridge points these at its native calls; until then a request is logged and dropped, like an editor run
/// without a device.
/// </summary>
public static class ShellAuth
{
    /// <summary>Receives the JSON of an <see cref="AuthReq"/>.</summary>
    public static Action<string>? LoginHandler { get; set; }

    /// <summary>Receives "facebook" or "apple".</summary>
    public static Action<string>? LogoutHandler { get; set; }

    public static void Login(string authReqJson)
    {
        if (LoginHandler is { } h) h(authReqJson);
        else Log.Warning("gameAuthLogin: no host shell is connected; the sign-in request is dropped");
    }

    public static void Logout(string authType)
    {
        if (LogoutHandler is { } h) h(authType);
        else Log.Warning($"gameAuthLogout {authType}: no host shell is connected");
    }

    internal static void Reset()
    {
        LoginHandler = null;
        LogoutHandler = null;
    }
}
