/*
 * Serves the account routes from the SQLite store. Map wires each route to its handler, which
 * learns who is asking from ctx.Caller() and, where the path carries a uid, compares the two
 * before touching data. Device login and bind can both open a session: NewSession writes it inside
 * the caller's transaction, and SelfOf, which extends UserOf, builds the answer after the commit.
 * Refusals are thrown as ApiException with a status and an error code.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;

namespace Pelmora.Server;

/// <summary>Device login, provider binds, profile update, log-out and push registration.</summary>
public static class AccountEndpoints
{
    /// <summary>
    /// These names serve as both JSON keys and column names of users: PatchUser puts the matching
    /// entry into its SQL, so a name added here needs a column spelled the same.
    /// </summary>
    private static readonly string[] ProfileText = { "username", "avatar_url", "birthday", "country", "province", "city" };

    public static void Map(WebApplication app)
    {
        app.MapPost("/tokens/device", (HttpContext ctx, ServerStore store, IOptions<ServerOptions> options) => DeviceLogin(ctx.Caller(), ctx.Now(), store, options.Value)).WithMetadata(RouteGuard.Basic);
        app.MapPost("/users/{uid:long}/bind_facebook", async (long uid, HttpContext ctx, ServerStore store) =>
            Bind(ctx, uid, "facebook_id", "fb", (await ApiParams.ReadAsync(ctx)).String("fb_token"), store));
        app.MapPost("/users/{uid:long}/bind_apple", async (long uid, HttpContext ctx, ServerStore store) =>
            Bind(ctx, uid, "apple_id", "apple", (await ApiParams.ReadAsync(ctx)).String("apple_token"), store));
        app.MapMethods("/users/{uid:long}", new[] { "PATCH" }, PatchUser);
        app.MapPost("/common/push", async (HttpContext ctx, ServerStore store) =>
        {
            var regId = (await ApiParams.ReadAsync(ctx)).String("reg_id", 512);
            // One row per uid: registering again overwrites reg_id and the time instead of adding
            // a second row.
            store.Execute("INSERT INTO push_tokens (uid, reg_id, updated_at) VALUES ($u, $r, $t) ON CONFLICT(uid) DO UPDATE SET reg_id = $r, updated_at = $t",
                ("$u", ctx.Caller().Uid), ("$r", regId), ("$t", ctx.Now()));
            return Results.Json(new { ok = true });
        });
        app.MapDelete("/common/push", (HttpContext ctx, ServerStore store) =>
        {
            // With nothing registered this still answers ok, with removed at 0.
            var removed = store.Execute("DELETE FROM push_tokens WHERE uid = $u", ("$u", ctx.Caller().Uid));
            return Results.Json(new { ok = true, removed });
        });
        app.MapDelete("/tokens/{token}", (string token, HttpContext ctx, ServerStore store) =>
        {
            // A session may end only its own tokens.
            var removed = store.Execute("DELETE FROM sessions WHERE token_hash = $h AND uid = $u", ("$h", Signing.TokenHash(token)), ("$u", ctx.Caller().Uid));
            // Zero rows means either an unknown token or one of another account; both get the same
            // 404, so the answer does not tell which.
            if (removed == 0) throw new ApiException(404, ErrorCodes.NotFound, "no such session of this user");
            return Results.Json(new { ok = true });
        });
    }

    private static IResult DeviceLogin(Caller caller, long now, ServerStore store, ServerOptions options)
    {
        if (!caller.IsBasicClient) throw new ApiException(401, ErrorCodes.BadCredentials, "client credentials required");
        if (caller.DeviceId.Length > 128) throw new ApiException(400, ErrorCodes.BadParameter, "device_id is too long");
        // Lookup, user insert and session insert share one transaction, so a new user is committed
        // together with its first session.
        var (uid, isNew, token, macKey) = store.InTransaction((c, tx) =>
        {
            // Should several users carry the same device id, the lowest uid wins, which gives a
            // device the same account at each login.
            using var find = ServerStore.Command(c, "SELECT uid FROM users WHERE device_id = $d ORDER BY uid LIMIT 1", ("$d", caller.DeviceId));
            // Microsoft.Data.Sqlite refuses a command without the transaction while one is pending
            // on its connection, so each command here is enlisted by hand.
            find.Transaction = tx;
            var found = find.ExecuteScalar();
            long id;
            var created = found is null;
            if (created)
            {
                id = ServerStore.NextUid(c, tx);
                // The default name takes the last four digits of the uid, zero-padded: uid 120045
                // becomes Player0045. Names can therefore repeat; the uid is what identifies the
                // user.
                using var insert = ServerStore.Command(c,
                    "INSERT INTO users (uid, public_id, device_id, username, created_at) VALUES ($u, $p, $d, $n, $t)",
                    ("$u", id), ("$p", "u" + Signing.NewSecret(6)), ("$d", caller.DeviceId), ("$n", "Player" + (id % 10000).ToString("D4")), ("$t", now));
                insert.Transaction = tx;
                insert.ExecuteNonQuery();
            }
            else
            {
                id = (long)found!;
            }

            var (t, k) = NewSession(c, tx, id, now, options);
            return (id, created, t, k);
        });
        return Results.Json(SelfOf(store, uid, token, macKey, isNew));
    }

    /// <summary>
    /// A provider account new to the service is attached to the caller's account (is_new, the caller keeps its
    /// session); one that already belongs to an account hands the device a fresh session of that account.
    /// </summary>
    private static IResult Bind(HttpContext ctx, long uid, string column, string prefix, string providerToken, ServerStore store)
    {
        if (uid != ctx.Caller().Uid) throw new ApiException(403, ErrorCodes.Forbidden, "a device may bind only its own account");
        if (providerToken.Length == 0) throw new ApiException(400, ErrorCodes.BadParameter, "provider token is empty");
        // Without the provider's own check, the account id is a digest of its token: the same sign-in, the same id.
        var providerId = prefix + "_" + Signing.TokenHash(providerToken)[..16].ToLowerInvariant();
        // The column argument only picks between two fixed statements and never enters the SQL;
        // any value but "facebook_id" means Apple.
        var facebook = column == "facebook_id";
        int attached;
        try
        {
            // Only an account without one takes a provider account: binding never silently drops the first.
            attached = store.Execute(facebook
                ? "UPDATE users SET facebook_id = $p WHERE uid = $u AND facebook_id IS NULL"
                : "UPDATE users SET apple_id = $p WHERE uid = $u AND apple_id IS NULL", ("$p", providerId), ("$u", uid));
        }
        catch (Exception e) when (ServerStore.IsUniqueViolation(e))
        {
            // Another account took this provider account a moment ago: it is handed over below like any owned one.
            attached = 0;
        }

        if (attached == 1) return Results.Json(SelfOf(store, uid, "", "", true));

        // Reached when nothing was attached, usually because the caller already has an account of
        // this provider. If the provider id has an owner, that owner is used, which may be the
        // caller itself when it repeats the same sign-in. If nobody owns it, the caller is bound
        // to a different one, hence the 409.
        var owner = store.Scalar(facebook ? "SELECT uid FROM users WHERE facebook_id = $p" : "SELECT uid FROM users WHERE apple_id = $p", ("$p", providerId))
                    ?? throw new ApiException(409, ErrorCodes.Conflict, $"this account is already bound to another {prefix} account");
        var ownerUid = (long)owner;
        var options = ctx.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
        // The session is opened for the owner, not for the uid in the path, so the device
        // continues as that account.
        var (token, macKey) = store.InTransaction((c, tx) => NewSession(c, tx, ownerUid, ctx.Now(), options));
        return Results.Json(SelfOf(store, ownerUid, token, macKey, false));
    }

    private static async Task<IResult> PatchUser(long uid, HttpContext ctx, ServerStore store)
    {
        var caller = ctx.Caller();
        if (uid != caller.Uid) throw new ApiException(403, ErrorCodes.Forbidden, "a device may change only its own profile");
        JsonElement body;
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted);
            // The clone outlives doc, which is disposed at the end of this block; reading the
            // original element afterwards would throw.
            body = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            throw new ApiException(400, ErrorCodes.BadParameter, "body must be a JSON object in UTF-8");
        }

        if (body.ValueKind != JsonValueKind.Object) throw new ApiException(400, ErrorCodes.BadParameter, "body must be a JSON object");

        // Validate everything first: a bad field refuses the whole patch, nothing half-applied.
        var changes = new List<(string Column, object Value)>();
        // An empty object passes and changes nothing. A field given twice is listed twice and
        // applied in order, so its last value stays.
        foreach (var prop in body.EnumerateObject())
        {
            if (prop.Name == "gender")
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 1.5 or 3000000000, which are refused as well.
                if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out var g)) throw new ApiException(400, ErrorCodes.BadParameter, "gender must be an int");
                changes.Add(("gender", g));
            }
            else if (ProfileText.Contains(prop.Name))
            {
                // JSON null is refused here, so a text field is emptied with "" instead. Length
                // counts UTF-16 units: 512 pass, 513 do not.
                if (prop.Value.ValueKind != JsonValueKind.String || TextOf(prop.Value) is not { Length: <= 512 } text)
                    throw new ApiException(400, ErrorCodes.BadParameter, $"{prop.Name} must be a string of at most 512 characters");
                changes.Add((prop.Name, text));
            }
            else
            {
                throw new ApiException(400, ErrorCodes.BadParameter, $"{prop.Name} cannot be changed");
            }
        }

        store.InTransaction((c, tx) =>
        {
            foreach (var (column, value) in changes)
            {
                // Column names come from the fixed list above, never from the request text itself.
                var name = column == "gender" ? "gender" : ProfileText.First(p => p == column);
                using var cmd = ServerStore.Command(c, $"UPDATE users SET {name} = $v WHERE uid = $u", ("$v", value), ("$u", uid));
                cmd.Transaction = tx;
                cmd.ExecuteNonQuery();
            }

            // InTransaction expects a result; this one is ignored.
            return 0;
        });
        return Results.Json(UserOf(store, uid));
    }

    /// <summary>The string, or null when it escapes a lone surrogate, which no store can keep as text.</summary>
    private static string? TextOf(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            // Null fails the length pattern in PatchUser, so such text ends as a 400 like any
            // other bad field.
            return null;
        }
    }

    /// <summary>A fresh session; the account's oldest beyond the allowed number end with it, so logins cannot pile up.</summary>
    private static (string Token, string MacKey) NewSession(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, long uid, long now,
        ServerOptions options)
    {
        var token = Signing.NewSecret(32);
        var macKey = Signing.NewSecret(16);
        // The table gets only the hash of the token; the token itself exists just in the returned
        // pair, so it cannot be read back later.
        var hash = Signing.TokenHash(token);
        using var cmd = ServerStore.Command(c, "INSERT INTO sessions (token_hash, mac_key, uid, created_at) VALUES ($h, $k, $u, $t)",
            ("$h", hash), ("$k", macKey), ("$u", uid), ("$t", now));
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
        // The new session is excluded by its hash in both places, so it survives even when others
        // share its created_at. With a limit of 3, keep is 2: the two newest others stay and the
        // rest go. A limit of 1 or less leaves the new one alone. Ordering by token_hash settles
        // ties in time.
        using var trim = ServerStore.Command(c, """
            DELETE FROM sessions WHERE uid = $u AND token_hash <> $h AND token_hash NOT IN (
                SELECT token_hash FROM sessions WHERE uid = $u AND token_hash <> $h ORDER BY created_at DESC, token_hash LIMIT $keep)
            """, ("$u", uid), ("$h", hash), ("$keep", Math.Max(0, options.MaxSessionsPerAccount - 1)));
        trim.Transaction = tx;
        trim.ExecuteNonQuery();
        return (token, macKey);
    }

    internal static Dictionary<string, object?> UserOf(ServerStore store, long uid)
    {
        // A missing user ends in a 404 here, so callers always get a filled dictionary.
        var row = store.QueryOne("SELECT * FROM users WHERE uid = $u", ("$u", uid)) ?? throw new ApiException(404, ErrorCodes.NotFound, "no such user");
        return new Dictionary<string, object?>
        {
            ["uid"] = row["uid"],
            ["id"] = row["public_id"],
            ["username"] = row["username"],
            ["avatar_url"] = row["avatar_url"],
            ["gender"] = row["gender"],
            ["birthday"] = row["birthday"],
            ["country"] = row["country"],
            ["province"] = row["province"],
            ["city"] = row["city"],
        };
    }

    private static Dictionary<string, object?> SelfOf(ServerStore store, long uid, string token, string macKey, bool isNew)
    {
        var self = UserOf(store, uid);
        // The row cannot be missing in normal flow, since UserOf has just thrown if there was
        // none.
        var row = store.QueryOne("SELECT device_id, facebook_id, apple_id FROM users WHERE uid = $u", ("$u", uid))!;
        self["token"] = token;
        self["mac_key"] = macKey;
        self["is_new"] = isNew;
        self["device_id"] = row["device_id"];
        // An unbound provider goes out as an empty string, not null.
        self["facebook_id"] = row["facebook_id"] ?? "";
        self["apple_id"] = row["apple_id"] ?? "";
        return self;
    }
}
