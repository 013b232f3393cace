/*
 * Builds a model's object tree once and hands out copies of it. Read parses the node list and the
 * meshes into a Pending; FinishAsync checks the parents, loads textures through Assets, assembles
 * the tree and stores it with KeepTemplate, where AlreadyBuilt finds it for later loads.
 * InstantiateAsync goes through an ordinary load, copies the template and switches the copy on.
 * Bad node order or an empty node list fails before a texture is requested.
 */
using System.Numerics;
using Newtonsoft.Json;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Assets.Kinds;

/// <summary>
/// "model": a node tree with meshes (OBJ files) and materials naming textures by key. Loading gives a dormant
/// template the catalogue keeps; instances are live copies of it.
/// </summary>
internal sealed class ModelKind : AssetKind
{
    public override IReadOnlyList<string> EntryTypes { get; } = new[] { "model" };

    public override bool Holds(Type type) => type == typeof(GameObject);

    public override object? AlreadyBuilt(AssetRequest request) => Assets.KeptTemplate(request.Key);

    public override object Read(AssetRequest request)
    {
        var model = JsonConvert.DeserializeObject<ModelFile>(File.ReadAllText(request.FullPath), Assets.JsonSettings)
                    ?? throw new JsonException("the model is empty (null)");
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        foreach (var node in model.Nodes)
        {
            // Nodes naming the same path share one Mesh, so the file is read and parsed once.
            if (string.IsNullOrEmpty(node.Mesh) || meshes.ContainsKey(node.Mesh)) continue;
            string text;
            // Wrapped because the load is for the model's file; the message has to say which mesh
            // failed.
            try { text = File.ReadAllText(Assets.ResolveUnderAssets(node.Mesh)); }
            catch (Exception e) { throw new IOException($"mesh '{node.Mesh}': {e.Message}", e); }
            try { meshes[node.Mesh] = ObjReader.Read(text, Path.GetFileNameWithoutExtension(node.Mesh)); }
            catch (FormatException e) { throw new FormatException($"mesh '{node.Mesh}': {e.Message}", e); }
        }

        return new Pending(model, meshes);
    }

    public override async Task<object> FinishAsync(AssetRequest request, object read)
    {
        var (model, meshes) = (Pending)read;
        var key = request.Key;
        if (model.Nodes.Count == 0) throw Assets.Fail(key, request.File, "the model has no nodes");
        for (var i = 0; i < model.Nodes.Count; i++)
        {
            var p = model.Nodes[i].Parent;
            // Node 0 must have parent -1 and node i a parent from 0 to i - 1, so node 2 may hang
            // under 0 or 1. This lets the build loop use built[node.Parent] without a further
            // check and rules out cycles.
            if (i == 0 ? p != -1 : p < 0 || p >= i) throw Assets.Fail(key, request.File, $"node {i} ('{model.Nodes[i].Name}') has parent {p}; parents must come first and only node 0 is the root");
        }

        // Textures first, so no half-built tree is left behind if we are interrupted.
        var textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        foreach (var texKey in model.Nodes.SelectMany(n => new[] { n.Material?.Texture, n.Material?.MaskTexture }))
        {
            // A texture used by several nodes is loaded, and so referenced, once.
            if (string.IsNullOrEmpty(texKey) || textures.ContainsKey(texKey)) continue;
            try { textures[texKey] = await Assets.LoadAssetAsync<Texture2D>(texKey); }
            catch (AssetLoadException)
            {
                // Its own error line is out already; the part draws untextured rather than losing the whole model.
                textures[texKey] = null;
            }
        }

        // Another load of this key may have stored its template while the textures were awaited.
        // That one wins, and the textures taken here are given back; from this check to
        // KeepTemplate there is no await that could let another load in between.
        if (Assets.KeptTemplate(key) is { } raced)
        {
            foreach (var t in textures.Values) Assets.Release(t);
            return raced;
        }

        var built = new GameObject[model.Nodes.Count];
        for (var i = 0; i < model.Nodes.Count; i++)
        {
            var node = model.Nodes[i];
            var go = new GameObject(string.IsNullOrEmpty(node.Name) ? $"Node{i}" : node.Name);
            if (i == 0)
            {
                // Switched off before children or renderers are added, so the tree is put together
                // under an inactive root.
                go.SetActive(false);
                GameObject.DontDestroyOnLoad(go);
            }
            else
            {
                go.Transform.SetParent(built[node.Parent].Transform, false);
            }

            go.Transform.LocalPosition = Vec(node.Position, Vector3.Zero);
            go.Transform.LocalRotation = Euler.ToQuaternion(Vec(node.Rotation, Vector3.Zero));
            go.Transform.LocalScale = Vec(node.Scale, Vector3.One);
            if (!string.IsNullOrEmpty(node.Mesh))
            {
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = meshes[node.Mesh];
                var m = node.Material;
                // A node without material settings gets a white, lit, opaque material with no
                // texture, and so does one whose colour does not parse, as far as the colour goes.
                renderer.Material = new Material
                {
                    Name = node.Name,
                    Color = m?.Color is { } c && Color.TryParseHtml(c, out var col) ? col : Color.White,
                    MainTexture = m?.Texture is { Length: > 0 } tk ? textures[tk] : null,
                    Lit = m?.Lit ?? true,
                    Transparent = m?.Transparent ?? false,
                };
                // The lookup cannot miss: the loop above entered each non-empty texture and mask
                // key, with null for a failed load.
                if (m?.MaskTexture is { Length: > 0 } mk) renderer.Material.SetTexture(Assets.MixTexName, textures[mk]);
            }

            built[i] = go;
        }

        // Stored last, so a failure during assembly leaves no partial template for AlreadyBuilt to
        // find.
        Assets.KeepTemplate(key, built[0]);
        return built[0];
    }

    public override async Task<GameObject> InstantiateAsync(AssetRequest request, Transform? parent)
    {
        var template = await Assets.LoadAssetAsync<GameObject>(request.Key);
        try
        {
            var instance = GameObject.Instantiate(template, parent);
            instance.Name = template.Name;
            // The template's root is inactive, so the copy is switched on here, after it has its
            // name.
            instance.SetActive(true);
            return instance;
        }
        finally
        {
            // Gives back the reference taken by the load above, even when copying throws.
            Assets.Release(template);
        }
    }

    /// <summary>
    /// An array of the wrong length counts as missing: a scale of [2, 2] gives the fallback,
    /// Vector3.One.
    /// </summary>
    private static Vector3 Vec(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    private sealed record Pending(ModelFile Model, Dictionary<string, Mesh> Meshes);
}
