using Newtonsoft.Json;

namespace Pelmora.Sdk.Backend;

/// <summary>This device's own user: the login record, with the session token and signing key.</summary>
public class Self : User
{
    [JsonProperty("token")] public string token = "";
    [JsonProperty("mac_key")] public string macKey = "";
    [JsonProperty("is_new")] public bool isNew;
    [JsonProperty("device_id")] public string deviceId = "";
    [JsonProperty("facebook_id")] public string facebookId = "";
    [JsonProperty("apple_id")] public string appleId = "";
}
