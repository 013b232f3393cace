/*
 * Hands handlers a request's parameters as checked, typed values. ReadAsync picks the source once
 * and wraps it in a lookup delegate; the accessors then read through that delegate on demand.
 * Single values pass through String, so a repeated or overlong one is refused with a 400 before
 * any parsing. Longs and Strings read the lookup directly and give an empty list for an absent
 * key.
 */
using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Pelmora.Server;

/// <summary>A request's own parameters: form fields for POST and PUT, the query for everything else.</summary>
public sealed class ApiParams
{
    private readonly Func<string, StringValues> _get;

    private ApiParams(Func<string, StringValues> get) => _get = get;

    public static async Task<ApiParams> ReadAsync(HttpContext ctx)
    {
        var r = ctx.Request;
        // A POST or PUT without a form content type, such as one with a JSON body, falls through
        // to the query.
        if ((HttpMethods.IsPost(r.Method) || HttpMethods.IsPut(r.Method)) && r.HasFormContentType)
        {
            IFormCollection form;
            try
            {
                form = await r.ReadFormAsync(ctx.RequestAborted);
            }
            catch (IOException)
            {
                // A multipart body cut short or without its closing boundary.
                throw new ApiException(400, ErrorCodes.BadParameter, "malformed form body");
            }

            return new ApiParams(k => form[k]);
        }

        return new ApiParams(k => r.Query[k]);
    }

    public string String(string key, int maxLength = 4096)
    {
        var v = _get(key);
        if (v.Count != 1 || v[0] is null) throw Bad(key, "is required once");
        if (v[0]!.Length > maxLength) throw Bad(key, $"is longer than {maxLength} characters");
        return v[0]!;
    }

    public long Long(string key) =>
        long.TryParse(String(key, 32), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw Bad(key, "must be a whole number");

    public int Int(string key) =>
        int.TryParse(String(key, 16), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw Bad(key, "must be a 32-bit whole number");

    /// <summary>
    /// The fallback covers an absent key alone: a present but empty "count=" has Count 1, reaches
    /// Int and is refused.
    /// </summary>
    public int IntOr(string key, int fallback) => _get(key).Count == 0 ? fallback : Int(key);

    public List<long> Longs(string key)
    {
        var list = new List<long>();
        foreach (var s in _get(key))
        {
            // One bad element refuses the whole list; spaces and thousands separators count as
            // bad.
            if (!long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) throw Bad(key, "must hold whole numbers");
            list.Add(n);
        }

        return list;
    }

    public List<string> Strings(string key) => _get(key).Select(s => s ?? "").ToList();

    private static ApiException Bad(string key, string what) => new(400, ErrorCodes.BadParameter, $"parameter {key} {what}");
}
