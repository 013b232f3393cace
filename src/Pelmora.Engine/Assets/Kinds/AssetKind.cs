namespace Pelmora.Engine.Assets.Kinds;

/// <summary>
/// One kind of catalogue entry ("texture", "audio", "model", …): which types it can be loaded as, how its file is
/// read (on a worker), how the result is finished (on the main thread) and how it is freed. The catalogue keeps
/// the cache and the reference counts; the kinds know their own types.
/// </summary>
internal abstract class AssetKind
{
    /// <summary>The entry types of catalog.json this kind reads.</summary>
    public abstract IReadOnlyList<string> EntryTypes { get; }

    /// <summary>Whether an entry of this kind can be loaded as <paramref name="type"/> (object always can).</summary>
    public abstract bool Holds(Type type);

    /// <summary>False for kinds built in code from a registered builder rather than read from a file.</summary>
    public virtual bool ReadsFile => true;

    /// <summary>What an earlier load already built and the catalogue keeps (a model's template), or null.</summary>
    public virtual object? AlreadyBuilt(AssetRequest request) => null;

    /// <summary>Reads and decodes the file on a worker thread.</summary>
    public virtual object Read(AssetRequest request) => throw new NotSupportedException($"a {request.Entry.Type} entry has no file to read");

    /// <summary>Finishes on the main thread what <see cref="Read"/> produced (or builds it, for kinds without a file).</summary>
    public virtual Task<object> FinishAsync(AssetRequest request, object read) => Task.FromResult(read);

    /// <summary>A live copy of the entry's object under <paramref name="parent"/>; only object templates have one.</summary>
    public virtual Task<GameObject> InstantiateAsync(AssetRequest request, Transform? parent) =>
        throw Assets.Fail(request.Key, request.File, $"a {request.Entry.Type} entry is not an object template");

    /// <summary>Gives back what a loaded asset holds, on its last release.</summary>
    public virtual void Free(object asset)
    {
    }
}
