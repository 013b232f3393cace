namespace Pelmora.Engine.Assets;

/// <summary>
/// Builders of object templates that are made in code ("screen" and "prefab" entries): the game registers a
/// builder under the catalogue key, and <see cref="Assets.InstantiateAsync"/> calls it.
/// </summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string key, Func<GameObject> build) => Builders[key] = build;

    public static bool IsRegistered(string key) => Builders.ContainsKey(key);

    public static bool TryGet(string key, out Func<GameObject> build) => Builders.TryGetValue(key, out build!);

    public static IReadOnlyCollection<string> Keys => Builders.Keys;

    internal static void Clear() => Builders.Clear();
}
