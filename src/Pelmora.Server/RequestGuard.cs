using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;

namespace Pelmora.Server;

/// <summary>
/// Checks every request before any handler runs: the signature parameters are present, the timestamp is inside
/// the window, the caller is known (HTTP Basic on the device login, a session token elsewhere), the mac matches
/// with that caller's key, and the random string was never used. Only a request passing all of these records
/// its random string; a refused request writes nothing.
/// </summary>
public sealed class RequestGuard
{
    /// <summary>The game sends a 36-character GUID; anything far longer only fills the store.</summary>
    public const int MaxRandomStrLength = 64;

    private readonly ServerStore _store;
    private readonly ServerOptions _options;
    private readonly TimeProvider _clock;
    private long _lastPurge = long.MinValue / 2;

    public RequestGuard(ServerStore store, IOptions<ServerOptions> options, TimeProvider clock)
    {
        _store = store;
        _options = options.Value;
        _clock = clock;
    }

    public Caller Verify(HttpContext ctx)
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
            var session = _store.QueryOne("SELECT mac_key, uid FROM sessions WHERE token_hash = $h AND created_at >= $oldest",
                              ("$h", Signing.TokenHash(token)), ("$oldest", now - SessionLifetime))
                          ?? throw new ApiException(401, ErrorCodes.UnknownToken, "unknown or expired token");
            macKey = (string)session["mac_key"]!;
            caller = new Caller((long)session["uid"]!, deviceId, false);
        }

        var expected = Signing.Mac(token, timestamp, randomStr, macKey);
        if (!Signing.SecretEquals(mac, expected)) throw new ApiException(401, ErrorCodes.BadSignature, "signature does not match");

        RememberNonce(randomStr, now);
        return caller;
    }

    private void RememberNonce(string randomStr, long now)
    {
        try
        {
            _store.Execute("INSERT INTO nonces (random_str, seen_at) VALUES ($r, $t)", ("$r", randomStr), ("$t", now));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            throw new ApiException(401, ErrorCodes.ReplayedRequest, "random_str already used");
        }

        // Strings older than twice the window can no longer pass the timestamp check, so they need not be kept.
        if (now - Interlocked.Read(ref _lastPurge) > 60)
        {
            Interlocked.Exchange(ref _lastPurge, now);
            _store.Execute("DELETE FROM nonces WHERE seen_at < $cut", ("$cut", now - 2L * _options.TimestampWindowSeconds));
            _store.Execute("DELETE FROM sessions WHERE created_at < $oldest", ("$oldest", now - SessionLifetime));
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
