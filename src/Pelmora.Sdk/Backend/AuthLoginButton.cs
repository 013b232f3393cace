using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Sdk.Bridge;
using RestSharp;

namespace Pelmora.Sdk.Backend;

/// <summary>
/// The component behind a sign-in button: asks the shell to sign in with its provider and binds the result to
/// this device's backend account (logging the device in first when it never has).
/// </summary>
public class AuthLoginButton : Behaviour
{
    /// <summary>Scene data: the provider of this button.</summary>
    public AuthType authType = AuthType.Facebook;

    /// <summary>Scene data: the provider permissions asked for.</summary>
    public List<string> permissions = new();

    /// <summary>Raised with the backend's answer once a sign-in has been bound.</summary>
    public Action<RestResponse>? loginResult;

    private CorvalaSystem? _system;
    private Button? _button;

    protected override void Awake()
    {
        HookButton();
        _system = CorvalaSystem.Instance;
        if (_system is not null) _system.AuthLoginCallback += AuthResult;
        else Log.Warning("AuthLoginButton: no CorvalaSystem in the scene; sign-in results will not arrive");
        Log.Info("permissions:" + permissions.Count);
    }

    // Scene data may add the button after this component; look again once the object is complete.
    protected override void Start()
    {
        if (_button is null) HookButton();
    }

    protected override void OnDestroy()
    {
        if (_system is not null) _system.AuthLoginCallback -= AuthResult;
        _system = null;
        _button?.OnClick.RemoveListener(AuthLogin);
        _button = null;
    }

    public void AuthLogin()
    {
        Log.Info("permissions:" + permissions.Count);
        var req = new AuthReq();
        req.SetAuthType(authType.ToString().ToLowerInvariant());
        req.SetPermissions(new List<string>(permissions));
        var json = req.ToJson();
        Log.Info("JSON:" + json);
        ShellAuth.Login(json);
    }

    /// <summary>A sign-in result from the shell; bound in the background, the game carries on meanwhile.</summary>
    public void AuthResult(AuthData? authData) => _ = BindAsync(authData);

    internal async Task BindAsync(AuthData? authData)
    {
        try
        {
            var provider = authType.ToString().ToLowerInvariant();
            if (authData is null || string.IsNullOrEmpty(authData.token))
            {
                Log.Warning($"AuthLoginButton: sign-in with {provider} gave no token (code {authData?.errorCode}); nothing to bind");
                return;
            }

            // Every sign-in button hears every result; each binds only its own provider's.
            if (!string.IsNullOrEmpty(authData.authType) && !string.Equals(authData.authType, provider, StringComparison.OrdinalIgnoreCase)) return;

            var self = UserManager.SelfInfo() ?? await UserManager.DeviceLoginInfo();
            if (self is null || string.IsNullOrEmpty(self.token))
            {
                Log.Error($"AuthLoginButton: the device is not logged in; the {provider} sign-in cannot be bound");
                return;
            }

            var response = authType == AuthType.Apple
                ? await CorvalaApi.BindApple(self.uid, authData.token)
                : await CorvalaApi.BindFacebook(self.uid, authData.token);
            loginResult?.Invoke(response);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Wires the click of the button on this object (scene data may add it after this component).</summary>
    private void HookButton()
    {
        _button = GameObject.GetComponent<Button>();
        _button?.OnClick.AddListener(AuthLogin);
    }
}
