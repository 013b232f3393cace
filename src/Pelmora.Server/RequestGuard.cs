using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;

namespace Pelmora.Server;

/// <summary>
/// Checks every request before any handler runs: the signature parameters are present, the timestamp is inside
/// the window, the caller is known (HTTP Basic on the device login, a session token elsewhere), the mac matches
/// with that caller's key, and the random string was never used. Only a request passing all of these records
/// its random string; a refused request writes nothing. The random strings live in the store, not in this
/// process, so a request replayed to another instance of the service is refused as well.
/// </summary>
public sealed class RequestGuard
{
    /// <summary>The game sends a 36-character GUID; anything far longer only fills the store.</summary>
    public const int MaxRandomStrLength = 64;

    private readonly ServerStore _store;
    private readonly ServerOptions _options;
    private readonly TimeProvider _clock;
    private readonly ILogger<RequestGuard> _log;
    private long _lastPurge = long.MinValue / 2;

    public RequestGuard(ServerStore store, IOptions<ServerOptions> options, TimeProvider clock, ILogger<RequestGuard> log)
    {
        _store = store;
        _options = options.Value;
        _clock = clock;
        _log = log;
    }

    public async Task<Caller> VerifyAsync(HttpContext ctx)
    {
        var q = ctx.Request.Query;
        var timestamp = Required(q, "timestamp");
        var randomStr = Required(q, "random_str");
        if (randomStr.Length > MaxRandomStrLength) throw new ApiException(400, ErrorCodes.BadParameter, $"random_str is longer than {MaxRandomStrLength} characters");
        var deviceId = Required(q, "device_id");
        var mac = Required(q, "mac");

        var now = _clock.GetUtcNow().ToUnixTimeSeconds();
        if (!long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out var ts) || Math.Abs(now - ts) > _options.TimestampWindowSeconds)
            throw new ApiException(401, ErrorCodes.StaleTimestamp, "timestamp outside the accepted window");

        string? token = null;
        string macKey;
        Caller caller;
        if (ReferenceEquals(ctx.GetEndpoint()?.Metadata.GetMetadata<RouteGuard>(), RouteGuard.Basic))
        {
            var (id, secret) = BasicCredentials(ctx) ?? throw new ApiException(401, ErrorCodes.BadCredentials, "client credentials required");
            // Evaluate both comparisons every time so a right id with a wrong secret answers as fast as a wrong id.
            var idOk = Signing.SecretEquals(id, _options.ClientId);
            var secretOk = Signing.SecretEquals(secret, _options.ClientSecret);
            if (!(idOk & secretOk) || _options.ClientId.Length == 0)
                throw new ApiException(401, ErrorCodes.BadCredentials, "client credentials refused");
            macKey = Signing.BasicMacKey(id, secret);
            caller = new Caller(0, deviceId, true);
        }
        else
        {
            token = Required(q, "token");
            var session = await _store.SessionAsync(Signing.TokenHash(token), now - SessionLifetime)
                          ?? throw new ApiException(401, ErrorCodes.UnknownToken, "unknown or expired token");
            macKey = session.MacKey;
            caller = new Caller(session.Uid, deviceId, false);
        }

        var expected = Signing.Mac(token, timestamp, randomStr, macKey);
        if (!Signing.SecretEquals(mac, expected)) throw new ApiException(401, ErrorCodes.BadSignature, "signature does not match");

        if (!await _store.RecordNonceAsync(randomStr, now)) throw new ApiException(401, ErrorCodes.ReplayedRequest, "random_str already used");
        await PurgeNowAndThenAsync(now);
        return caller;
    }

    /// <summary>Strings older than twice the window can no longer pass the timestamp check, so they need not be kept.</summary>
    private async Task PurgeNowAndThenAsync(long now)
    {
        var last = Interlocked.Read(ref _lastPurge);
        if (now - last <= 60 || Interlocked.CompareExchange(ref _lastPurge, now, last) != last) return;
        try
        {
            await _store.PurgeAsync(now - 2L * _options.TimestampWindowSeconds, now - SessionLifetime);
        }
        catch (Exception e)
        {
            // The request itself passed; an old row left for the next purge harms nobody.
            _log.LogWarning("purge of old random strings and sessions failed: {Message}", e.Message);
        }
    }

    private long SessionLifetime => _options.SessionLifetimeDays * 86_400L;

    private static string Required(IQueryCollection q, string key)
    {
        var v = q[key];
        if (v.Count != 1 || string.IsNullOrEmpty(v[0])) throw new ApiException(400, ErrorCodes.BadParameter, $"query parameter {key} is required once");
        return v[0]!;
    }

    private static (string Id, string Secret)? BasicCredentials(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            var text = Encoding.UTF8.GetString(Convert.FromBase64String(header["Basic ".Length..].Trim()));
            var colon = text.IndexOf(':');
            return colon < 0 ? null : (text[..colon], text[(colon + 1)..]);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
