/*
 * Maps animated properties to their names in clip files and back, using the enum value as index
 * into one table.
 */
namespace Pelmora.Engine.Animation;

public static class AnimatedProperties
{
    /// <summary>
    /// Relies on Alpha being the last enum member: 16 + 1 gives 17.
    /// </summary>
    internal const int Count = (int)AnimatedProperty.Alpha + 1;

    /// <summary>
    /// Must follow the enum's order entry by entry, or curves would drive the wrong property.
    /// </summary>
    private static readonly string[] Names =
    {
        "position.x", "position.y", "position.z",
        "rotation.x", "rotation.y", "rotation.z",
        "quaternion.x", "quaternion.y", "quaternion.z", "quaternion.w",
        "scale.x", "scale.y", "scale.z",
        "active",
        "anchoredPosition.x", "anchoredPosition.y",
        "alpha",
    };

    /// <summary>The property's name in clip files ("position.x", "rotation.y" for Euler degrees, "quaternion.w", "active", "alpha").</summary>
    public static string FileName(this AnimatedProperty p) => Names[(int)p];

    /// <summary>
    /// Ignores case; null or an unknown name returns false.
    /// </summary>
    public static bool TryParse(string? name, out AnimatedProperty property)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            property = (AnimatedProperty)i;
            return true;
        }

        property = default;
        return false;
    }

    /// <summary>
    /// Relies on the three Euler members being adjacent.
    /// </summary>
    internal static bool IsEuler(AnimatedProperty p) => p is >= AnimatedProperty.EulerX and <= AnimatedProperty.EulerZ;
}
