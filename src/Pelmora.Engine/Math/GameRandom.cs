namespace Pelmora.Engine;

/// <summary>
/// The one random source of the game. Seeded once at start-up (<c>--seed</c>) so a run can be replayed;
/// main-thread use only.
/// </summary>
public static class GameRandom
{
    private static System.Random _random = new();

    public static int? Seed { get; private set; }

    public static void Initialize(int? seed)
    {
        Seed = seed;
        _random = seed.HasValue ? new System.Random(seed.Value) : new System.Random();
    }

    internal static void Reset()
    {
        Seed = null;
        _random = new System.Random();
    }

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static float Value => (float)_random.NextDouble();

    public static System.Random Source => _random;
}
