using Microsoft.AspNetCore.Http.Features;

namespace Pelmora.Server;

/// <summary>Writes a refusal as the error record the client knows: errcode, errmsg, error_trace, request, request_params.</summary>
public static class ErrorRecord
{
    public static Task WriteAsync(HttpContext ctx, int status, int errcode, string errmsg, string trace)
    {
        ctx.Response.StatusCode = status;
        return ctx.Response.WriteAsJsonAsync(new Dictionary<string, object>
        {
            ["errcode"] = errcode,
            ["errmsg"] = errmsg,
            ["error_trace"] = trace,
            ["request"] = Masking.Path(ctx.Request.Path.Value ?? ""),
            ["request_params"] = RequestParams(ctx),
        });
    }

    /// <summary>The request's parameters as name=value pairs joined by "&amp;", secret values masked.</summary>
    public static string RequestParams(HttpContext ctx)
    {
        var pairs = new List<string>();
        foreach (var (key, values) in ctx.Request.Query)
        foreach (var v in values)
            pairs.Add($"{key}={(Masking.IsSecret(key) ? "******" : v)}");

        // Only a form a handler already read is shown; reading it here could block on a body never meant to be read.
        if (ctx.Features.Get<IFormFeature>()?.Form is { } form)
            foreach (var (key, values) in form)
            foreach (var v in values)
                pairs.Add($"{key}={(Masking.IsSecret(key) ? "******" : v)}");

        return string.Join("&", pairs);
    }
}
