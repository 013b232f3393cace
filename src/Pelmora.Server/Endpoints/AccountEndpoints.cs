using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;

namespace Pelmora.Server.Endpoints;

/// <summary>Device login, log-out, provider binds, profile update and push registration.</summary>
public static class AccountEndpoints
{
    private static readonly string[] ProfileText = { "username", "avatar_url", "birthday", "country", "province", "city" };

    public static void Map(IEndpointRouteBuilder app)
    {
        var tokens = app.MapGroup("/tokens");
        tokens.MapPost("/device", DeviceLogin).WithMetadata(RouteGuard.Basic);
        tokens.MapDelete("/{token}", Logout);

        var users = app.MapGroup("/users/{uid:long}");
        users.MapPost("/bind_facebook", BindFacebook);
        users.MapPost("/bind_apple", BindApple);
        users.MapMethods("", new[] { "PATCH" }, PatchUser);

        var push = app.MapGroup("/common/push");
        push.MapPost("", RegisterPush);
        push.MapDelete("", DeletePush);
    }

    private static async Task<IResult> DeviceLogin(HttpContext ctx, ServerStore store, IOptions<ServerOptions> options)
    {
        var caller = ctx.Caller();
        if (!caller.IsBasicClient) throw new ApiException(401, ErrorCodes.BadCredentials, "client credentials required");
        if (caller.DeviceId.Length > 128) throw new ApiException(400, ErrorCodes.BadParameter, "device_id is too long");
        var grant = await store.DeviceLoginAsync(caller.DeviceId, ctx.Now(), options.Value.MaxSessionsPerAccount);
        return Results.Json(await SelfAsync(store, grant.Uid, grant.Token, grant.MacKey, grant.IsNew));
    }

    private static async Task<IResult> Logout(string token, HttpContext ctx, ServerStore store)
    {
        // A session may end only its own tokens.
        if (await store.EndSessionAsync(Signing.TokenHash(token), ctx.Caller().Uid) == 0)
            throw new ApiException(404, ErrorCodes.NotFound, "no such session of this user");
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> BindFacebook(long uid, HttpContext ctx, ServerStore store, IOptions<ServerOptions> options) =>
        await BindAsync(ctx, uid, ProviderKind.Facebook, "fb", (await ApiParams.ReadAsync(ctx)).String("fb_token"), store, options.Value);

    private static async Task<IResult> BindApple(long uid, HttpContext ctx, ServerStore store, IOptions<ServerOptions> options) =>
        await BindAsync(ctx, uid, ProviderKind.Apple, "apple", (await ApiParams.ReadAsync(ctx)).String("apple_token"), store, options.Value);

    /// <summary>
    /// A provider account new to the service is attached to the caller's account (is_new, the caller keeps its
    /// session); one that already belongs to an account hands the device a fresh session of that account. An
    /// account keeps the first provider account it was bound to: a second one is refused, never swapped in.
    /// </summary>
    private static async Task<IResult> BindAsync(HttpContext ctx, long uid, ProviderKind provider, string prefix, string providerToken, ServerStore store,
        ServerOptions options)
    {
        if (uid != ctx.Caller().Uid) throw new ApiException(403, ErrorCodes.Forbidden, "a device may bind only its own account");
        if (providerToken.Length == 0) throw new ApiException(400, ErrorCodes.BadParameter, "provider token is empty");
        // Without the provider's own check, the account id is a digest of its token: the same sign-in, the same id.
        var providerId = prefix + "_" + Signing.TokenHash(providerToken)[..16].ToLowerInvariant();
        if (await store.AttachProviderAsync(provider, providerId, uid) == 1) return Results.Json(await SelfAsync(store, uid, "", "", true));

        // Either another account holds it (perhaps since a moment ago, from a parallel bind) or this account has another one.
        var owner = await store.ProviderOwnerAsync(provider, providerId)
                    ?? throw new ApiException(409, ErrorCodes.Conflict, $"this account is already bound to another {prefix} account");
        var grant = await store.NewSessionAsync(owner, ctx.Now(), options.MaxSessionsPerAccount);
        return Results.Json(await SelfAsync(store, owner, grant.Token, grant.MacKey, false));
    }

    private static async Task<IResult> PatchUser(long uid, HttpContext ctx, ServerStore store)
    {
        if (uid != ctx.Caller().Uid) throw new ApiException(403, ErrorCodes.Forbidden, "a device may change only its own profile");
        JsonElement body;
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted);
            body = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            throw new ApiException(400, ErrorCodes.BadParameter, "body must be a JSON object in UTF-8");
        }

        if (body.ValueKind != JsonValueKind.Object) throw new ApiException(400, ErrorCodes.BadParameter, "body must be a JSON object");

        // Validate everything first: a bad field refuses the whole patch, nothing half-applied.
        var changes = new List<(string Column, object Value)>();
        foreach (var prop in body.EnumerateObject())
        {
            if (prop.Name == "gender")
            {
                if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out var g)) throw new ApiException(400, ErrorCodes.BadParameter, "gender must be an int");
                changes.Add(("gender", (long)g));
            }
            else if (ProfileText.Contains(prop.Name))
            {
                if (prop.Value.ValueKind != JsonValueKind.String || TextOf(prop.Value) is not { Length: <= 512 } text)
                    throw new ApiException(400, ErrorCodes.BadParameter, $"{prop.Name} must be a string of at most 512 characters");
                changes.Add((prop.Name, text));
            }
            else
            {
                throw new ApiException(400, ErrorCodes.BadParameter, $"{prop.Name} cannot be changed");
            }
        }

        await store.UpdateProfileAsync(uid, changes);
        return Results.Json(await Replies.UserAsync(store, uid));
    }

    private static async Task<IResult> RegisterPush(HttpContext ctx, ServerStore store)
    {
        var regId = (await ApiParams.ReadAsync(ctx)).String("reg_id", 512);
        await store.SetPushTokenAsync(ctx.Caller().Uid, regId, ctx.Now());
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> DeletePush(HttpContext ctx, ServerStore store) =>
        Results.Json(new { ok = true, removed = await store.DeletePushTokenAsync(ctx.Caller().Uid) });

    /// <summary>The string, or null when it escapes a lone surrogate, which no store can keep as text.</summary>
    private static string? TextOf(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static async Task<Dictionary<string, object?>> SelfAsync(ServerStore store, long uid, string token, string macKey, bool isNew)
    {
        var row = await store.UserAsync(uid) ?? throw new ApiException(404, ErrorCodes.NotFound, "no such user");
        var self = Replies.UserOf(row);
        self["token"] = token;
        self["mac_key"] = macKey;
        self["is_new"] = isNew;
        self["device_id"] = row.DeviceId;
        self["facebook_id"] = row.FacebookId ?? "";
        self["apple_id"] = row.AppleId ?? "";
        return self;
    }
}
