using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;
using RestSharp;

namespace Pelmora.Sdk.Tests.Backend;

public class AuthLoginButtonTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public AuthLoginButtonTests(ServerFixture server) => _server = server;

    private static (CorvalaSystem System, AuthLoginButton Button, Button Click) Scene(AuthType type, params string[] permissions)
    {
        var system = new GameObject("CorvalaSystem").AddComponent<CorvalaSystem>();
        var go = new GameObject("SignIn");
        var click = go.AddComponent<Button>();
        var button = go.AddComponent<AuthLoginButton>();
        button.authType = type;
        button.permissions.AddRange(permissions);
        return (system, button, click);
    }

    [Fact]
    public void A_click_sends_the_sign_in_request_to_the_shell()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var sent = new List<string>();
        ShellAuth.LoginHandler = sent.Add;
        var (_, _, click) = Scene(AuthType.Facebook);
        click.GameObject.GetComponent<AuthLoginButton>()!.permissions.AddRange(new[] { "email", "public_profile" });

        click.Press();

        Assert.Equal("{\"authType\":\"facebook\",\"permissions\":[\"email\",\"public_profile\"]}", Assert.Single(sent));
        Assert.Contains(w.Lines, l => l.Message == "permissions:2");
        Assert.Contains(w.Lines, l => l.Message.StartsWith("JSON:{\"authType\""));
    }

    [Fact]
    public void Without_a_login_record_the_device_logs_in_first_then_binds()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var (system, button, _) = Scene(AuthType.Facebook, "email");
        RestResponse? result = null;
        button.loginResult += r => result = r;

        system.AuthLoginCallback!(new AuthData { authType = "facebook", token = "fb-from-shell" });
        var until = DateTime.UtcNow.AddSeconds(20);
        while (result is null && DateTime.UtcNow < until)
        {
            w.Loop.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.NotNull(result);
        Assert.False(ApiResponse.IsError(result!), result!.Content);
        Assert.Equal(new[] { "/tokens/device", $"/users/{UserManager.SelfInfo()!.uid}/bind_facebook" }, w.Wire.Select(r => r.Uri.AbsolutePath));
        Assert.True((bool)JObject.Parse(result.Content!)["is_new"]!);
        Assert.StartsWith("fb_", UserManager.SelfInfo()!.facebookId);
    }

    [Theory]
    [InlineData(AuthType.Apple, "apple", "tok", "/bind_apple")]
    [InlineData(AuthType.Facebook, "apple", "tok", null)]
    [InlineData(AuthType.Facebook, "facebook", "", null)]
    public void A_button_binds_only_a_successful_sign_in_of_its_own_provider(AuthType type, string resultType, string token, string? bindPath)
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var (_, button, _) = Scene(type);
        w.Await(UserManager.DeviceLoginInfo());
        w.Wire.Clear();

        w.Await(button.BindAsync(new AuthData { authType = resultType, token = token }));

        if (bindPath is null) Assert.Empty(w.Wire);
        else Assert.EndsWith(bindPath, Assert.Single(w.Wire).Uri.AbsolutePath);
    }

    [Fact]
    public void A_button_added_after_the_component_is_hooked_once_the_object_starts()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var sent = new List<string>();
        ShellAuth.LoginHandler = sent.Add;
        var go = new GameObject("SignIn");
        go.AddComponent<AuthLoginButton>().authType = AuthType.Apple;
        var click = go.AddComponent<Button>();

        w.Loop.Step(1f / 60f);
        click.Press();

        Assert.Equal("{\"authType\":\"apple\",\"permissions\":[]}", Assert.Single(sent));
    }

    [Fact]
    public void Destroying_the_button_unhooks_it_from_the_system_and_the_click()
    {
        using var w = new BackendWorld(_server.BaseUrl);
        var (system, button, click) = Scene(AuthType.Facebook);
        Assert.NotNull(system.AuthLoginCallback);
        Assert.Equal(1, click.OnClick.ListenerCount);

        GameObject.Destroy(button);
        w.Loop.Step(1f / 60f);

        Assert.Null(system.AuthLoginCallback);
        Assert.Equal(0, click.OnClick.ListenerCount);
    }
}
