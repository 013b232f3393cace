/*
 * Signs requests to the service and turns each outcome into a Reply, so a refusal or a broken
 * connection comes back as a value and not as an exception. LoginAsync has to succeed first,
 * because it stores the token and mac key that Sign puts into later requests. SendAsync makes a
 * fresh signature per call, whereas SendTwiceAsync reuses one for both targets; both end in
 * SendSignedAsync, which sends, times and classifies.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pelmora.LoadTool;

/// <summary>
/// The request signing of the game's backend client, written again on its own: timestamp, random string,
/// device id and mac in the query; HTTP Basic on the device login, the session token everywhere else.
/// </summary>
internal sealed class SignedClient(HttpClient http, string clientId, string clientSecret, string deviceId)
{
    public string Token { get; private set; } = "";

    public string MacKey { get; private set; } = "";

    public long Uid { get; private set; }

    public async Task<Reply> LoginAsync(Uri target)
    {
        // No token exists yet, so this request is signed with the hash of the client id and secret
        // instead of a session key.
        var reply = await SendAsync(target, HttpMethod.Post, "tokens/device", null, basic: true);
        if (reply.Ok)
        {
            // Session fields change only on success; a refused or lost login leaves the earlier
            // ones in place.
            Token = reply.Body.GetProperty("token").GetString()!;
            MacKey = reply.Body.GetProperty("mac_key").GetString()!;
            Uid = reply.Body.GetProperty("uid").GetInt64();
        }

        return reply;
    }

    /// <summary>Sends one signed request; <paramref name="content"/> is form pairs, a JSON string, or null.</summary>
    public Task<Reply> SendAsync(Uri target, HttpMethod method, string path, object? content, bool basic = false) =>
        SendSignedAsync(new Uri(target, Sign(path, basic)), method, content, basic);

    /// <summary>One signed request sent to <paramref name="first"/>, then the very same request to <paramref name="second"/>.</summary>
    public async Task<(Reply First, Reply Replay)> SendTwiceAsync(Uri first, Uri second, HttpMethod method, string path, object? content)
    {
        // Signing once gives both requests the same timestamp, random string and mac. The second
        // is sent only after the first has finished.
        var signed = Sign(path, false);
        return (await SendSignedAsync(new Uri(first, signed), method, content, false), await SendSignedAsync(new Uri(second, signed), method, content, false));
    }

    private string Sign(string path, bool basic)
    {
        var timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var randomStr = Guid.NewGuid().ToString("D");
        var macKey = basic ? Sha1(clientId + clientSecret) : MacKey;
        // The mac covers the raw token, the query its escaped form: token "a+b" is hashed as
        // "token=a+btimestamp=..." but sent as "token=a%2Bb". The parts are joined without
        // separators, and their order matters to the hash.
        var signed = (basic ? "" : "token=" + Token) + "timestamp=" + timestamp + "random_str=" + randomStr + "mac_key=" + macKey;
        var query = (basic ? "" : "token=" + Uri.EscapeDataString(Token) + "&") + $"timestamp={timestamp}&random_str={randomStr}&device_id={Uri.EscapeDataString(deviceId)}&mac={Sha1(signed)}";
        return path + (path.Contains('?') ? "&" : "?") + query;
    }

    private async Task<Reply> SendSignedAsync(Uri uri, HttpMethod method, object? content, bool basic)
    {
        using var request = new HttpRequestMessage(method, uri);
        if (basic) request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(clientId + ":" + clientSecret)));
        // Anything that is neither form pairs nor a string, null included, sends no body.
        request.Content = content switch
        {
            IEnumerable<KeyValuePair<string, string>> form => new FormUrlEncodedContent(form),
            string json => new StringContent(json, Encoding.UTF8, "application/json"),
            _ => null,
        };

        // The time runs until the whole body is read, and leaves out signing.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            JsonElement body = default;
            try
            {
                // Text that is not a JSON object leaves the body undefined, which is why its kind
                // is tested before errcode is looked up.
                if (text.StartsWith('{')) body = JsonDocument.Parse(text).RootElement.Clone();
            }
            catch (JsonException)
            {
            }

            // A success status alone is not enough: 200 with {"errcode":1} is Refused, and the
            // whole text becomes the error.
            var isError = !response.IsSuccessStatusCode || (body.ValueKind == JsonValueKind.Object && body.TryGetProperty("errcode", out _));
            return new Reply((int)response.StatusCode, body, elapsed, isError ? ReplyKind.Refused : ReplyKind.Ok, isError ? text : "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The connection broke (an instance killed mid-request): whether the service acted on it is unknown.
            return new Reply(0, default, System.Diagnostics.Stopwatch.GetElapsedTime(started), ReplyKind.Lost, e.Message);
        }
    }

    private static string Sha1(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
}
