/*
 * Stores and returns two kinds of player data as text: archives keyed by player and type, and a
 * props document per player. Uploads are filed under the caller's uid, never one named in the
 * request, while FetchArchive and FetchPropsOf take the uids to read from the request. Props are
 * checked to be JSON on upload and parsed again by PropsOf on reading; archives pass through as
 * opaque strings.
 */
using System.Text.Json;

namespace Pelmora.Server.Endpoints;

/// <summary>Game archives (one per player and type, readable by anyone) and a player's props.</summary>
public static class ArchiveEndpoints
{
    /// <summary>
    /// 1,048,576, counted in UTF-16 characters rather than bytes; it bounds both archives and
    /// props.
    /// </summary>
    private const int MaxArchiveLength = 1 << 20;

    public static void Map(IEndpointRouteBuilder app)
    {
        var archives = app.MapGroup("/keldor/archives");
        archives.MapPost("", UploadArchive);
        archives.MapGet("/{uid:long}", FetchArchive);

        var props = app.MapGroup("/props");
        props.MapPost("", UploadProps);
        props.MapGet("", FetchOwnProps);
        props.MapGet("/list", FetchPropsOf);
    }

    private static async Task<IResult> UploadArchive(HttpContext ctx, ServerStore store)
    {
        var p = await ApiParams.ReadAsync(ctx);
        var type = p.Int("archive_type");
        var archive = p.String("archive_string", MaxArchiveLength);
        await store.SaveArchiveAsync(ctx.Caller().Uid, type, archive, ctx.Now());
        return Results.Json(new { ok = true, archive_type = type });
    }

    private static async Task<IResult> FetchArchive(long uid, HttpContext ctx, ServerStore store)
    {
        var type = (await ApiParams.ReadAsync(ctx)).Int("archive_type");
        var (archive, updatedAt) = await store.ArchiveAsync(uid, type) ?? throw new ApiException(404, ErrorCodes.NotFound, "no archive of that type");
        return Results.Json(new { uid, archive_type = type, archive_string = archive, updated_at = updatedAt });
    }

    private static async Task<IResult> UploadProps(HttpContext ctx, ServerStore store)
    {
        string text;
        using (var reader = new StreamReader(ctx.Request.Body)) text = await reader.ReadToEndAsync(ctx.RequestAborted);
        if (text.Length > MaxArchiveLength) throw new ApiException(413, ErrorCodes.BadParameter, "props are too large");
        try
        {
            // Parsed to test the syntax and then dropped; the text is saved as received, and
            // PropsOf relies on this check when it parses without a catch.
            using var _ = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            throw new ApiException(400, ErrorCodes.BadParameter, "props must be JSON");
        }

        await store.SavePropsAsync(ctx.Caller().Uid, text, ctx.Now());
        return Results.Json(new { ok = true });
    }

    private static async Task<IResult> FetchOwnProps(HttpContext ctx, ServerStore store) =>
        Results.Json(new { uid = ctx.Caller().Uid, props = PropsOf(await store.PropsAsync(ctx.Caller().Uid)) });

    private static async Task<IResult> FetchPropsOf(HttpContext ctx, ServerStore store)
    {
        // Repeated uids collapse and those past the first 100 are dropped without an error; a
        // player without props still gets an entry, with null.
        var uids = (await ApiParams.ReadAsync(ctx)).Longs("uids[]").Distinct().Take(Replies.MaxPage).ToList();
        var list = new List<object>();
        foreach (var u in uids) list.Add(new { uid = u, props = PropsOf(await store.PropsAsync(u)) });
        return Results.Json(new { list });
    }

    /// <summary>
    /// A JsonElement nests the props in the reply as JSON; the raw string would arrive quoted and
    /// escaped.
    /// </summary>
    private static object? PropsOf(string? json) => json is null ? null : JsonDocument.Parse(json).RootElement;
}
