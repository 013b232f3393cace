using System.Collections.Concurrent;

namespace Pelmora.Engine.Rendering;

/// <summary>Named shader properties as process-wide integer ids, so hot code looks textures up without strings.</summary>
public static class ShaderProperties
{
    /// <summary>The property the drawing shaders sample as the surface picture (<see cref="Material.MainTexture"/>).</summary>
    public const string MainTexName = "_MainTex";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int _next;

    public static readonly int MainTexId = PropertyToId(MainTexName);

    /// <summary>The same id for the same name for the life of the process.</summary>
    public static int PropertyToId(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _next));
}
