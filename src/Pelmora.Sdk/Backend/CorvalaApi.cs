using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Engine.Storage;
using Pelmora.Sdk.Bridge;
using Pelmora.Sdk.Utils;
using RestSharp;
using RestSharp.Authenticators;

namespace Pelmora.Sdk.Backend;

/// <summary>
/// The signed REST client of the backend. Every request gets a fresh client carrying the default query
/// parameters (timestamp, random string, device id, signature and the app identity); before login the client
/// authenticates with HTTP Basic, after login with the session token and the key the login handed out.
/// </summary>
public static partial class CorvalaApi
{
    /// <summary>Session token of the logged-in device; filled lazily from the login record.</summary>
    public static string TOKEN = "";

    /// <summary>Signing key of the logged-in device.</summary>
    public static string MAC_KEY = "";

    public static (string username, string password) BASIC_AUTH_DEBUG =>
        (BackendSettings.Current.BasicDebugId, BackendSettings.Current.BasicDebugSecret);

    public static (string username, string password) BASIC_AUTH_PRODUCTION =>
        (BackendSettings.Current.BasicReleaseId, BackendSettings.Current.BasicReleaseSecret);

    public static (string username, string password) BASIC_AUTH => IsDebugBuild ? BASIC_AUTH_DEBUG : BASIC_AUTH_PRODUCTION;

    public static bool IsDebugBuild => BackendSettings.Current.IsDebug;

    /// <summary>Tests wrap the HTTP handler to watch what goes on the wire.</summary>
    internal static Func<HttpMessageHandler, HttpMessageHandler>? MessageHandlerHook;

    public static string CreateBaseUrl()
    {
        var s = BackendSettings.Current;
        var apiType = CorvalaSystem.Instance?.apiType ?? CorvalaApiType.CORVALA;
        var url = (apiType, IsDebugBuild) switch
        {
            (CorvalaApiType.OMBRIX, true) => s.OmbrixDebugUrl,
            (CorvalaApiType.OMBRIX, false) => s.OmbrixReleaseUrl,
            (_, true) => s.CorvalaDebugUrl,
            _ => s.CorvalaReleaseUrl,
        };
        // Resource paths are relative to the base, so the base must end as a folder.
        return url.Length == 0 || url.EndsWith('/') ? url : url + "/";
    }

    /// <summary>
    /// A client bound to the base URL, signed for this one request. Throws when token mode is asked for and no
    /// login record exists to sign with; <see cref="SendRequest(RestRequest, bool)"/> turns that into a failed result.
    /// </summary>
    public static RestClient CreateClient(bool useBasicAuth)
    {
        var baseUrl = CreateBaseUrl();
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var baseUri))
            throw new InvalidOperationException($"no backend address is set for this build (\"{baseUrl}\")");

        var timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var randomStr = Guid.NewGuid().ToString("D");

        string macKey;
        string prefix;
        var options = new RestClientOptions(baseUri)
        {
            Timeout = BackendSettings.Current.Timeout,
            ThrowOnAnyError = false,
        };
        if (MessageHandlerHook is { } hook) options.ConfigureMessageHandler = hook;

        if (useBasicAuth)
        {
            var (id, secret) = BASIC_AUTH;
            options.Authenticator = new HttpBasicAuthenticator(id, secret);
            macKey = BasicMacKey(id, secret);
            prefix = "";
        }
        else
        {
            if (TOKEN == "" || MAC_KEY == "")
            {
                var record = LoginRecordStore.Read();
                if (string.IsNullOrEmpty(record)) throw new InvalidOperationException("no login record is stored to sign the request with");
                InitializeTokenAndMacKey(record);
            }

            macKey = MAC_KEY;
            prefix = "token=" + TOKEN;
        }

        var client = new RestClient(options);
        if (!useBasicAuth) client.AddDefaultQueryParameter("token", TOKEN);
        client.AddDefaultQueryParameter("timestamp", timestamp);
        client.AddDefaultQueryParameter("random_str", randomStr);
        client.AddDefaultQueryParameter("device_id", DeviceUtils.DeviceId());
        client.AddDefaultQueryParameter("mac", Mac(prefix, timestamp, randomStr, macKey));
        var system = CorvalaSystem.Instance;
        client.AddDefaultQueryParameter("app_channel", system?.appChannel ?? "googleplay_lite_us_tirvane");
        client.AddDefaultQueryParameter("app_ombrix", system?.appOmbrix ?? "");
        client.AddDefaultQueryParameter("app_version", Application.Version);
        client.AddDefaultQueryParameter("platform", OperatingSystem.IsAndroid() ? "android" : "ios");
        return client;
    }

    /// <summary>The signing key of Basic mode: lower-case SHA-1 of the client id followed by the secret.</summary>
    public static string BasicMacKey(string clientId, string clientSecret) => (clientId + clientSecret).Sha1().ToLowerInvariant();

    /// <summary>The labelled pieces joined with nothing between them; <paramref name="prefix"/> is "" or "token=…".</summary>
    public static string SignedText(string prefix, string timestamp, string randomStr, string macKey) =>
        prefix + "timestamp=" + timestamp + "random_str=" + randomStr + "mac_key=" + macKey;

    public static string Mac(string prefix, string timestamp, string randomStr, string macKey) =>
        SignedText(prefix, timestamp, randomStr, macKey).Sha1().ToLowerInvariant();

    public static RestRequest CreateRequest(string uri, Method httpMethod, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        var request = new RestRequest(Relative(uri), httpMethod);
        if (parameters is null) return request;
        var entries = parameters as IReadOnlyCollection<KeyValuePair<string, object>> ?? parameters.ToList();
        foreach (var (key, value) in entries)
            Log.Info($"CreateRequest Add Param {key} {(SecretMask.IsSecret(key) ? SecretMask.Mask : value)}");

        if (httpMethod == Method.Patch)
        {
            var body = new JObject();
            foreach (var (key, value) in entries) body[key] = JToken.FromObject(value);
            request.AddJsonBody(body.ToString(Newtonsoft.Json.Formatting.None));
            return request;
        }

        var inQuery = httpMethod is Method.Get or Method.Delete or Method.Head or Method.Options;
        foreach (var (key, value) in entries)
        {
            var text = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
            if (inQuery) request.AddQueryParameter(key, text);
            else request.AddParameter(key, text);
        }

        return request;
    }

    public static RestRequest CreatePostJsonRequest(string uri, string jsonString)
    {
        var request = new RestRequest(Relative(uri), Method.Post);
        request.AddJsonBody(jsonString);
        return request;
    }

    public static Task<RestResponse> SendRequest(string uri, Method httpMethod, IEnumerable<KeyValuePair<string, object>>? parameters, bool useBasicAuth) =>
        SendRequest(CreateRequest(uri, httpMethod, parameters), useBasicAuth);

    public static async Task<RestResponse> SendRequest(RestRequest request, bool useBasicAuth)
    {
        RestClient client;
        try
        {
            client = CreateClient(useBasicAuth);
        }
        catch (Exception e)
        {
            // Nothing was sent, so there is no answer to report through the error callback; the caller sees the failure.
            Log.Error($"Corvala request {SecretMask.Apply(request.Resource)} not sent: {e.Message}");
            return new RestResponse(request) { ResponseStatus = ResponseStatus.Error, ErrorMessage = e.Message, ErrorException = e };
        }

        using (client)
        {
            return await ApiResponse.ResponsePostProcessing(client.ExecuteAsync(request));
        }
    }

    public static Task<RestResponse> SendPostJsonRequest(string uri, string jsonString) =>
        SendRequest(CreatePostJsonRequest(uri, jsonString), false);

    /// <summary>Takes the session token and signing key from a login record; missing values become "".</summary>
    public static void InitializeTokenAndMacKey(string deviceInfo)
    {
        var record = JsonTool.JsonToDynamic(deviceInfo) as JObject;
        if (record is null) Log.Error("login record is not a JSON object; the session is left empty");
        TOKEN = record?["token"]?.Type == JTokenType.String ? (string)record["token"]! : "";
        MAC_KEY = record?["mac_key"]?.Type == JTokenType.String ? (string)record["mac_key"]! : "";
    }

    /// <summary>Forgets the device: login record, device id and the in-memory session.</summary>
    public static void Reset()
    {
        LoginRecordStore.Delete();
        PlayerPrefs.DeleteKey(PreferenceKey.DeviceUniqueId);
        TOKEN = "";
        MAC_KEY = "";
    }

    /// <summary>"tokens/device" and "/tokens/device" address the same resource under the base URL.</summary>
    private static string Relative(string uri) => uri.TrimStart('/');
}
