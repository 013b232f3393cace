
/*
 * Holds the rules the endpoint groups share, so that users, page sizes and missing-user refusals
 * look alike across them. UserAsync loads a row and shapes it with UserOf, while RequireUserAsync
 * checks existence alone, before a handler writes something addressed to that user. Paging turns
 * page and count into a limit and offset for the store.
 */
namespace Pelmora.Server.Endpoints;

/// <summary>What several endpoint groups answer alike: a user as the client reads it, paging, a required user.</summary>
public static class Replies
{
    public const int MaxPage = 100;

    public static async Task<Dictionary<string, object?>> UserAsync(ServerStore store, long uid) =>
        UserOf(await store.UserAsync(uid) ?? throw new ApiException(404, ErrorCodes.NotFound, "no such user"));

    public static Dictionary<string, object?> UserOf(UserRow row) => new()
    {
        ["uid"] = row.Uid,
        ["id"] = row.PublicId,
        ["username"] = row.Username,
        ["avatar_url"] = row.AvatarUrl,
        ["gender"] = row.Gender,
        ["birthday"] = row.Birthday,
        ["country"] = row.Country,
        ["province"] = row.Province,
        ["city"] = row.City,
    };

    public static async Task RequireUserAsync(ServerStore store, long uid)
    {
        if (!await store.UserExistsAsync(uid)) throw new ApiException(404, ErrorCodes.NotFound, $"no user {uid}");
    }

    public static int Clamp(int count) => Math.Clamp(count, 1, MaxPage);

    /// <summary>Pages count from 1.</summary>
    public static (int Limit, int Offset) Paging(ApiParams p)
    {
        var page = Math.Max(1, p.IntOr("page", 1));
        var count = Clamp(p.IntOr("count", 20));
        // Page 3 with count 20 gives offset 40. The product is taken in 64 bits and capped, since
        // a huge page number would overflow an int.
        return (count, (int)Math.Min(int.MaxValue, (long)(page - 1) * count));
    }
}
