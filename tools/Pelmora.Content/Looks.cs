using SkiaSharp;

namespace Pelmora.Content;

/// <summary>
/// The designed look of each numbered makeup set (selection). One table so the face layers, the
/// hair and earring models, the option icons and the level scores all agree on what is pretty and
/// what is a deliberate bad pick.
/// </summary>
internal sealed record Look(
    int Number, string Name,
    uint Cheek, uint? EyeShadow, uint? Iris, bool CheekHurt,
    uint Lip, bool LipGloss, bool LipHurt,
    int HairStyle, uint Hair, bool HairHurt,
    int EarringShape, uint Metal, uint Gem, bool EarringHurt,
    int Beauty);

internal static class Looks
{
    // Hair styles: 0 long straight, 1 bob, 2 ponytail, 3 twin tails, 4 bun, 5 curly, 6 pixie, 7 side braid.
    // Earring shapes: 0 hoop, 1 pearl drop, 2 star stud, 3 heart drop, 4 crescent, 5 tassel, 6 gem stud,
    // 7 flower, 8 chandelier, 9 rusty bolt (a joke pick).
    public static readonly Look[] All =
    {
        new(1, "Rose", 0xFFFF7A9C, null, null, false, 0xFFE8386A, true, false, 0, 0xFFE9B96E, false, 1, 0xFFF3D27A, 0xFFFFF6F0, false, 9),
        new(2, "Peach", 0xFFFFA27A, null, null, false, 0xFFFF6F59, true, false, 1, 0xFF8B4A2B, false, 0, 0xFFF5C542, 0xFFF5C542, false, 8),
        new(3, "Berry", 0xFFE0508A, 0xFF9A3B8F, null, false, 0xFFB0205A, false, false, 3, 0xFF2B2230, false, 1, 0xFFE7E7F0, 0xFFFFF0FA, false, 8),
        new(4, "Lilac", 0xFFD49AF0, 0xFFB07CF0, 0xFF8A5CF6, false, 0xFFD96AB8, true, false, 0, 0xFFC9A8F5, false, 2, 0xFFE8E8F4, 0xFFB89CFF, false, 10),
        new(5, "Swamp", 0xFF7E9A3A, 0xFF58702A, null, true, 0xFF7A6A5A, false, true, 6, 0xFF6F7F5A, false, 5, 0xFF8C7A4A, 0xFF5C6E2F, false, 2),
        new(6, "Coral", 0xFFFF8A7A, null, 0xFF2FA7C9, false, 0xFFFF5A5F, true, false, 2, 0xFFB5562E, false, 3, 0xFFF5C542, 0xFFFF4F7A, false, 9),
        new(7, "Honey", 0xFFFFB38A, 0xFFE0A050, null, false, 0xFFE0704A, false, false, 4, 0xFFD9A35C, false, 4, 0xFFF5C542, 0xFFFFE08A, false, 7),
        new(8, "Cherry", 0xFFFF5C7A, null, null, false, 0xFFD5002E, true, false, 5, 0xFF5A1E1E, false, 6, 0xFFE8E8F4, 0xFFE0103A, false, 8),
        new(9, "Rust", 0xFFC07A5A, null, null, false, 0xFFA0523A, false, false, 1, 0xFF7A5030, false, 9, 0xFF8A5A3A, 0xFF6A4A3A, true, 3),
        new(10, "Ocean", 0xFFFF9CB8, 0xFF4FB6E8, 0xFF2F7FE0, false, 0xFFE86A8A, true, false, 7, 0xFF3A5FA8, false, 7, 0xFFE8E8F4, 0xFF5FC8F0, false, 9),
        new(11, "Ink", 0xFFB07080, null, null, false, 0xFF202028, false, true, 2, 0xFF202028, false, 0, 0xFF505060, 0xFF303040, false, 3),
        new(12, "Candy", 0xFFFF88C8, 0xFFFF9AD6, 0xFFE05AA8, false, 0xFFFF4FA0, true, false, 3, 0xFFFF9CCB, false, 3, 0xFFFFC8E0, 0xFFFF5FAF, false, 10),
        new(13, "Ruby", 0xFFF06A80, 0xFFB02A4A, null, false, 0xFFB0002A, true, false, 0, 0xFF4A1A12, false, 6, 0xFFF3D27A, 0xFFC8102E, false, 8),
        new(14, "Clown", 0xFFFF2A2A, 0xFF2AA8FF, null, true, 0xFFFF1A1A, false, false, 5, 0xFFFF7A1A, false, 2, 0xFFF5C542, 0xFFFF3A3A, false, 2),
        new(15, "Mint", 0xFFFFA0A8, 0xFF6FE0C0, 0xFF2FB890, false, 0xFFFF7A90, true, false, 6, 0xFF7FE0C8, false, 7, 0xFFE8E8F4, 0xFF6FE0C0, false, 7),
        new(16, "Sunset", 0xFFFF9A6A, 0xFFFF7A4A, 0xFFE09A2A, false, 0xFFE8503A, true, false, 2, 0xFFE8783A, false, 8, 0xFFF5C542, 0xFFFF7A3A, false, 8),
        new(17, "Frizz", 0xFFE0A090, null, null, false, 0xFFC08070, false, false, 5, 0xFF9A9A90, true, 4, 0xFFB0B0B8, 0xFFD0D0D8, false, 3),
        new(18, "Starlight", 0xFFFFB0D0, 0xFF8A7CFF, 0xFF5A6CF0, false, 0xFFE05A9A, true, false, 4, 0xFF1E2A5A, false, 8, 0xFFE8E8F4, 0xFF9AB8FF, false, 10),
        new(19, "Caramel", 0xFFE8A080, 0xFFB07050, null, false, 0xFFC0604A, false, false, 1, 0xFFA8683A, false, 5, 0xFFF3D27A, 0xFFE8A050, false, 6),
    };

    public static Look Get(int n) => All[n - 1];

    public static SKColor Col(uint argb) => new(argb);

    /// <summary>Selection number to earring model group, as the level data pairs them.</summary>
    public static readonly Dictionary<int, int> EarringMatch = new()
    {
        [12] = 1, [7] = 2, [8] = 3, [13] = 3, [5] = 4, [4] = 5, [2] = 6, [6] = 7, [1] = 8, [3] = 8, [11] = 10,
    };

    /// <summary>Key of the earring model a selection wears; grouped selections share one model.</summary>
    public static string EarringModelKey(int n) =>
        EarringMatch.TryGetValue(n, out var g) ? $"Earring_G{g:00}" : $"Earring_S{n:00}";

    /// <summary>The look that defines a shared earring model: the first selection of the group.</summary>
    public static Look EarringLook(string modelKey) =>
        All.First(l => EarringModelKey(l.Number) == modelKey);
}
