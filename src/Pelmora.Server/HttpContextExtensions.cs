namespace Pelmora.Server;

public static class HttpContextExtensions
{
    /// <summary>The caller the guard admitted; every mapped handler runs behind it.</summary>
    public static Caller Caller(this HttpContext ctx) =>
        ctx.Items[Server.Caller.ItemKey] as Caller ?? throw new ApiException(401, ErrorCodes.UnknownToken, "request was not authenticated");

    /// <summary>Unix seconds from the registered clock, so tests can move time.</summary>
    public static long Now(this HttpContext ctx) => ctx.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeSeconds();
}
