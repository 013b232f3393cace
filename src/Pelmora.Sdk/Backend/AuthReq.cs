/*
 * Holds a provider name and a permission list in private fields, which Json.NET writes only
 * because JsonProperty marks them; a null passed to SetPermissions is serialized as null, not as
 * an empty array.
 */
using Newtonsoft.Json;

namespace Pelmora.Sdk.Backend;

/// <summary>The sign-in request handed to the shell, written compactly as {"authType":…,"permissions":[…]}.</summary>
public class AuthReq
{
    [JsonProperty("authType")] private string authType = "";
    [JsonProperty("permissions")] private List<string> permissions = new();

    public void SetAuthType(string value) => authType = value;

    public string GetAuthType() => authType;

    public void SetPermissions(List<string> value) => permissions = value;

    public List<string> GetPermissions() => permissions;

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.None);
}
