using System.Net;
using Pelmora.Sdk.Backend;
using RestSharp;

namespace Pelmora.Sdk.Tests.Backend;

public class ApiResponseTests
{
    private const string FullError = "{\"errcode\":1003,\"errmsg\":\"bad\",\"error_trace\":\"t\",\"request\":\"/x\",\"request_params\":\"token=abc&a=1\"}";

    private static RestResponse Answer(HttpStatusCode status, string body, ResponseStatus outcome = ResponseStatus.Completed) =>
        new(new RestRequest("keldor/archives", Method.Post))
        {
            StatusCode = status,
            IsSuccessStatusCode = (int)status is >= 200 and <= 299,
            ResponseStatus = outcome,
            Content = body,
        };

    [Theory]
    [InlineData(FullError, true)]
    [InlineData("{\"errmsg\":\"bad\",\"error_trace\":\"t\",\"request\":\"/x\",\"request_params\":\"\"}", false)]
    [InlineData("{\"errcode\":1,\"error_trace\":\"t\",\"request\":\"/x\",\"request_params\":\"\"}", false)]
    [InlineData("{\"errcode\":1,\"errmsg\":\"t\",\"request\":\"/x\",\"request_params\":\"\"}", false)]
    [InlineData("{\"errcode\":1,\"errmsg\":\"t\",\"error_trace\":\"\",\"request\":\"/x\"}", false)]
    [InlineData("{\"ok\":true}", false)]
    [InlineData("", false)]
    public void A_200_answer_is_an_error_only_when_it_holds_all_five_error_keys(string body, bool isError)
    {
        var r = Answer(HttpStatusCode.OK, body);
        Assert.Equal(isError, ApiResponse.IsApiError(r));
        Assert.Equal(isError, ApiResponse.IsError(r));
    }

    [Fact]
    public void An_api_error_is_read_from_the_body_with_secrets_masked()
    {
        var e = ApiResponse.Error(Answer(HttpStatusCode.OK, FullError));
        Assert.Equal(1003, e.ErrorCode);
        Assert.False(e.IsHttpError);
        Assert.Equal("bad", e.Errmsg);
        Assert.DoesNotContain("abc", e.RequestParams);
        Assert.Contains("a=1", e.RequestParams);
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, ResponseStatus.Completed, 500)]
    [InlineData((HttpStatusCode)0, ResponseStatus.Error, 0)]
    public void Other_failures_carry_the_status_and_count_as_http_errors(HttpStatusCode status, ResponseStatus outcome, int code)
    {
        var r = Answer(status, "oops", outcome);
        r.Request.AddParameter("fb_token", "provider-secret");
        r.Request.AddParameter("from_uid", "7");
        r.Request.AddHeader("Authorization", "Basic cGVsbW9yYS1kZXY6ZGV2c2VjcmV0");
        var e = ApiResponse.Error(r);
        Assert.True(ApiResponse.IsError(r));
        Assert.Equal(code, e.ErrorCode);
        Assert.True(e.IsHttpError);
        Assert.Equal("keldor/archives", e.Request);
        Assert.Equal("fb_token=******&from_uid=7", e.RequestParams);
    }

    [Fact]
    public void Data_reads_the_body_and_gives_none_for_blank_or_damaged_text()
    {
        Assert.Equal(42, ApiResponse.Data<User>(Answer(HttpStatusCode.OK, "{\"uid\":42,\"avatar_url\":\"a\"}"))!.uid);
        Assert.Null(ApiResponse.Data<User>(Answer(HttpStatusCode.OK, "  ")));
        Assert.Null(ApiResponse.Data<User>(Answer(HttpStatusCode.OK, "{\"uid\":")));
    }

    [Theory]
    [InlineData("{\n  \"token\": \"abc\",\n  \"mac_key\":\"k\\\"ey\", \"uid\": 1}", "{\n  \"token\": \"******\",\n  \"mac_key\":\"******\", \"uid\": 1}")]
    [InlineData("token=abc&fb_token=x&apple_token=y&mac_key=z&a=1", "token=******&fb_token=******&apple_token=******&mac_key=******&a=1")]
    [InlineData("tokens/0123abc", "tokens/******")]
    [InlineData("/tokens/device", "/tokens/device")]
    [InlineData("my_token=abc", "my_token=abc")]
    [InlineData("Authorization=Basic cGVsbW9yYS1kZXY6ZGV2c2VjcmV0&a=1", "Authorization=Basic ******&a=1")]
    [InlineData("authorization: Bearer abc.def", "authorization: Bearer ******")]
    public void Secret_mask_hides_values_in_json_pairs_and_the_log_out_path(string text, string masked)
    {
        Assert.Equal(masked, SecretMask.Apply(text));
    }
}
