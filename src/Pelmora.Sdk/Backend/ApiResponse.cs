using Pelmora.Engine;
using Pelmora.Sdk.Bridge;
using Pelmora.Sdk.Utils;
using RestSharp;

namespace Pelmora.Sdk.Backend;

/// <summary>How an answer of the backend is judged, read and reported.</summary>
public static class ApiResponse
{
    private static readonly string[] ErrorKeys = { "errcode", "error_trace", "errmsg", "request_params", "request" };

    /// <summary>The body carries the five keys of the service's error record (it may come with status 200).</summary>
    public static bool IsApiError(RestResponse response)
    {
        var body = response.Content;
        if (string.IsNullOrEmpty(body)) return false;
        foreach (var key in ErrorKeys)
            if (!body.Contains(key, StringComparison.Ordinal)) return false;
        return true;
    }

    public static bool IsError(RestResponse response) => !response.IsSuccessful || IsApiError(response);

    /// <summary>The failure as an error record, secrets masked so any log of it is safe.</summary>
    public static ErrorData Error(RestResponse response)
    {
        var path = SecretMask.Apply(response.Request.Resource);
        if (IsApiError(response) && JsonTool.JsonToObject<ErrorData>(response.Content) is { } api)
        {
            api.Request = SecretMask.Apply(api.Request ?? "");
            api.Errmsg = SecretMask.Apply(api.Errmsg ?? "");
            api.ErrorTrace = SecretMask.Apply(api.ErrorTrace ?? "");
            api.RequestParams = SecretMask.Apply(api.RequestParams ?? "");
            return api;
        }

        var cause = response.ErrorException is { } e ? $"{e.GetType().Name}: {e.Message}" : "";
        // Headers are left out: the one the client adds is the Basic authorisation, which carries the client secret.
        var parameters = string.Join("&", response.Request.Parameters
            .Where(p => p.Type != ParameterType.HttpHeader)
            .Select(p => $"{p.Name}={(SecretMask.IsSecret(p.Name) ? SecretMask.Mask : p.Value)}"));
        return ErrorData.HttpError((int)response.StatusCode, path, SecretMask.Apply(response.ErrorMessage ?? ""),
            SecretMask.Apply(cause), SecretMask.Apply(parameters));
    }

    /// <summary>The body read as <typeparamref name="T"/>; none when blank or unreadable.</summary>
    public static T? Data<T>(RestResponse response) => JsonTool.JsonToObject<T>(response.Content);

    /// <summary>Waits for the answer, reports a failure through the error callback, logs a success.</summary>
    public static async Task<RestResponse> ResponsePostProcessing(Task<RestResponse> responseTask)
    {
        var response = await responseTask;
        if (IsError(response)) Report(Error(response));
        else Log.Info("Request: " + SecretMask.Apply(response.Request.Resource) + ", Response: " + SecretMask.Apply(response.Content));
        return response;
    }

    private static void Report(ErrorData error)
    {
        var callback = CorvalaSystem.Instance?.RequestErrorCallback;
        if (callback is null)
        {
            // No scene hook to print it: the failure still gets its one error line.
            Log.Error(error.ToString());
            return;
        }

        try { callback(error); }
        catch (Exception e) { Log.Error($"RequestErrorCallback failed: {e.Message}"); }
    }
}
