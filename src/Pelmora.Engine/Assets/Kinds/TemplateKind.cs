namespace Pelmora.Engine.Assets.Kinds;

/// <summary>
/// "screen" and "prefab": objects built in code by the builder registered under the key (<see cref="TemplateRegistry"/>).
/// Loading gives the dormant template; instantiating builds a fresh live object each time.
/// </summary>
internal sealed class TemplateKind : AssetKind
{
    public override IReadOnlyList<string> EntryTypes { get; } = new[] { "screen", "prefab" };

    public override bool Holds(Type type) => type == typeof(GameObject);

    public override bool ReadsFile => false;

    public override Task<object> FinishAsync(AssetRequest request, object read)
    {
        if (Assets.KeptTemplate(request.Key) is { } kept) return Task.FromResult<object>(kept);
        var go = Build(request);
        go.SetActive(false);
        if (go.Transform.Parent is not null) go.Transform.SetParent(null, false);
        GameObject.DontDestroyOnLoad(go);
        Assets.KeepTemplate(request.Key, go);
        return Task.FromResult<object>(go);
    }

    public override Task<GameObject> InstantiateAsync(AssetRequest request, Transform? parent)
    {
        // Builders make live objects whose Awake registers with scene services, so each instance is built
        // fresh rather than copied from a dormant template that would have registered too.
        var instance = Build(request);
        if (parent is not null) instance.Transform.SetParent(parent, false);
        return Task.FromResult(instance);
    }

    private static GameObject Build(AssetRequest request)
    {
        if (!TemplateRegistry.TryGet(request.Key, out var build)) throw Assets.Fail(request.Key, request.File, "no template builder is registered for this key");
        try
        {
            return build() ?? throw new InvalidOperationException("the builder returned nothing");
        }
        catch (Exception e)
        {
            throw Assets.Fail(request.Key, request.File, "the template builder failed: " + e.Message, e);
        }
    }
}
