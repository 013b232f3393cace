using System.Security.Cryptography;
using System.Text;
using Pelmora.Engine;

namespace Pelmora.Sdk.Utils;

/// <summary>Small helpers shared by the bridge and backend code.</summary>
public static class ShortcutExtensions
{
    /// <summary>SHA-1 of the UTF-8 bytes as 40 upper-case hexadecimal digits.</summary>
    public static string Sha1(this string? str) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(str ?? "")));

    public static bool IsNullOrEmpty(this string? str) => string.IsNullOrEmpty(str);

    public static bool IsNull(this object? obj) => obj is null;

    public static bool IsNotNull(this object? obj) => obj is not null;

    /// <summary>
    /// Runs <paramref name="task"/> once after <paramref name="delay"/> seconds of game time, ticked by a helper
    /// on <paramref name="owner"/>'s object: if the owner dies first the task never runs. Destroy the returned
    /// component to cancel.
    /// </summary>
    public static ScheduledTask Schedule(this Component owner, float delay, Action task)
    {
        var scheduled = owner.GameObject.AddComponent<ScheduledTask>();
        scheduled.Arm(delay, task);
        return scheduled;
    }
}
