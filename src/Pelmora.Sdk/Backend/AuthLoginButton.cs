using System.Reflection;
using Pelmora.Engine;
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
    private Delegate? _clickHandler;
    private object? _clickEvent;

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
        if (_clickEvent is null) HookButton();
    }

    protected override void OnDestroy()
    {
        if (_system is not null) _system.AuthLoginCallback -= AuthResult;
        _system = null;
        if (_clickEvent is not null && _clickHandler is not null)
            _clickEvent.GetType().GetMethod("RemoveListener", new[] { _clickHandler.GetType() })?.Invoke(_clickEvent, new object[] { _clickHandler });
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

    /// <summary>
    /// Wires the click of a button on this object. The button lives in the UI layer, which this layer cannot
    /// name, so it is found by shape: a component with an "onClick" event offering AddListener(parameterless delegate).
    /// </summary>
    private void HookButton()
    {
        foreach (var component in GameObject.Components)
        {
            if (ReferenceEquals(component, this)) continue;
            var type = component.GetType();
            var member = (MemberInfo?)type.GetField("onClick", BindingFlags.Public | BindingFlags.Instance)
                         ?? type.GetProperty("onClick", BindingFlags.Public | BindingFlags.Instance);
            var clickEvent = member switch
            {
                FieldInfo f => f.GetValue(component),
                PropertyInfo p => p.GetValue(component),
                _ => null,
            };
            if (clickEvent is null) continue;

            foreach (var add in clickEvent.GetType().GetMethods().Where(m => m.Name == "AddListener"))
            {
                var ps = add.GetParameters();
                if (ps.Length != 1 || !typeof(Delegate).IsAssignableFrom(ps[0].ParameterType)) continue;
                var invoke = ps[0].ParameterType.GetMethod("Invoke");
                if (invoke is null || invoke.GetParameters().Length != 0 || invoke.ReturnType != typeof(void)) continue;
                var handler = Delegate.CreateDelegate(ps[0].ParameterType, this, nameof(AuthLogin));
                add.Invoke(clickEvent, new object[] { handler });
                _clickEvent = clickEvent;
                _clickHandler = handler;
                return;
            }
        }
    }
}
