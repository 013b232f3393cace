using Newtonsoft.Json;

namespace Pelmora.Sdk.Backend;

/// <summary>A backend user as the service describes it.</summary>
public class User
{
    [JsonProperty("uid")] public long uid;
    [JsonProperty("id")] public string id = "";
    [JsonProperty("username")] public string username = "";
    [JsonProperty("avatar_url")] public string avatarUrl = "";
    [JsonProperty("gender")] public int gender;
    [JsonProperty("birthday")] public string birthday = "";
    [JsonProperty("country")] public string country = "";
    [JsonProperty("province")] public string province = "";
    [JsonProperty("city")] public string city = "";

    /// <summary>Takes the profile from an update answer; the identity (uid, id) stays.</summary>
    public void PatchUser(User newUser)
    {
        username = newUser.username;
        avatarUrl = newUser.avatarUrl;
        gender = newUser.gender;
        birthday = newUser.birthday;
        country = newUser.country;
        province = newUser.province;
        city = newUser.city;
    }
}
