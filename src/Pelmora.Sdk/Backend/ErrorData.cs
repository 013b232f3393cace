using Newtonsoft.Json;

namespace Pelmora.Sdk.Backend;

/// <summary>The record of a failed backend request, read from an API error body or built locally.</summary>
public class ErrorData
{
    [JsonProperty("errcode")] public int ErrorCode { get; set; }

    [JsonProperty("request")] public string Request { get; set; } = "";

    [JsonProperty("errmsg")] public string Errmsg { get; set; } = "";

    [JsonProperty("error_trace")] public string ErrorTrace { get; set; } = "";

    [JsonProperty("request_params")] public string RequestParams { get; set; } = "";

    /// <summary>Codes below 1000 are HTTP statuses (or 0 for no answer); API errors use 1000 and up.</summary>
    [JsonIgnore] public bool IsHttpError => ErrorCode < 1000;

    public static ErrorData HttpError(int errorCode, string request, string errmsg, string errorTrace, string requestParams) =>
        new() { ErrorCode = errorCode, Request = request, Errmsg = errmsg, ErrorTrace = errorTrace, RequestParams = requestParams };

    public override string ToString() =>
        $"Corvala Api Request Error {ErrorCode} \nErrmsg: {Errmsg} \nRequest: {Request} \nRequestParams: {RequestParams} \nErrorTrace: {ErrorTrace} \n";
}
