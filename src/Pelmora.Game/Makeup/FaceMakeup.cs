using System.Buffers;
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Makeup;

/// <summary>
/// A runner's face texture, composed in software from the base face, the skin mask, the skin tint and four
/// makeup layers (cheek, lip, eye makeup, eyeball). The pixel work is done ahead: when a station's options are
/// known, one finished face per option is kept, so a tap in the choice panel only uploads a ready array. The
/// loops run on worker threads; every texture read, write, upload and material change happens here on the
/// main thread. Hair and earrings are models attached under the head bones, not painted.
/// </summary>
public sealed class FaceMakeup : Behaviour
{
    public const int StationCount = 4;
    public const string HairRootName = "HairRoot";
    public const string EaringRootName = "EaringRoot";

    /// <summary>The hairstyle the scene gives the head bone before any hair is chosen.</summary>
    public const string SceneHairName = "Hair";

    public static readonly int MainTex = ShaderProperties.PropertyToId("_MainTex");
    public static readonly int MixTex = ShaderProperties.PropertyToId(Assets.MixTexName);

    /// <summary>The passes every face composes with; the reference ones are for tests and tools.</summary>
    public static IMakeupPasses Passes { get; set; } = FastMakeupPasses.Instance;

    public Texture2D? m_FaceBornMainTexture;
    public Texture2D? m_FaceBornMixTexture;
    public Texture2D? m_FaceUpdatedTexture;
    public Material? m_BornMaterial;
    public Material? m_UpdatedMaterial;
    public Texture2D? m_CurrentEyeballTexture;
    public Texture2D? m_CurrentEyeMakeupTexture;
    public Texture2D? m_CurrentCheekMakeupTexture;
    public Texture2D? m_CurrentLipTexture;
    public Color m_CurrentColor = new(0, 0, 0, 0);
    public Transform? boneRoot;

    public Color[] colorList =
    {
        new(0.929411768913269f, 0.8980392217636108f, 0.8274509906768799f, 1),
        new(0.8509804010391235f, 0.8196078538894653f, 0.7803921699523926f, 1),
        new(0.6313725709915161f, 0.6313725709915161f, 0.6313725709915161f, 1),
        new(1, 1, 1, 1),
    };

    public bool isCanChane = true;

    private List<FacePart> _changedFacePart = new();
    private readonly List<Color32[]> _makeupPixels = new();
    private readonly List<GameObject?> _hairObj = new();
    private readonly List<GameObject?> _earringObj = new();
    private Color32[]? _cleanFacePixels;
    private List<List<StuSinglePart>>? _config;
    private int _selectedIndex;
    private readonly List<Color32[]> _randomSkinColors = new();

    // Base and mask are never written, so their pixels are read once (on the main thread) and shared by every
    // compose of this face.
    private Color32[]? _basePixels;
    private Color32[]? _maskPixels;

    // Layer pictures and model templates loaded for the stations, by catalogue key; given back with the face.
    private readonly Dictionary<string, Texture2D?> _layerTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The last station preparation started (tests and the bot wait on it).</summary>
    public Task Preparation { get; private set; } = Task.CompletedTask;

    public IReadOnlyList<FacePart> ChangedFaceParts => _changedFacePart;

    public IReadOnlyList<Color32[]> MakeupPixels => _makeupPixels;

    public IReadOnlyList<Color32[]> RandomSkinColors => _randomSkinColors;

    public Color32[]? CleanFacePixels => _cleanFacePixels;

    public int SelectedIndex => _selectedIndex;

    protected override void Awake()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer?.Material is { } shared)
        {
            m_BornMaterial = shared;
            // Copies of a runner share the template's material; each face shows its own composed texture.
            m_UpdatedMaterial = shared.Clone();
            renderer.Material = m_UpdatedMaterial;
            m_FaceBornMainTexture = shared.GetTexture(MainTex);
            m_FaceBornMixTexture = shared.GetTexture(MixTex);
            if (m_FaceUpdatedTexture is null && m_FaceBornMainTexture is { IsDisposed: false } born)
            {
                // Trilinear filtering keeps a full mip chain, rebuilt on every upload.
                m_FaceUpdatedTexture = new Texture2D(born.Width, born.Height, born.Name + " (made up)")
                {
                    FilterMode = FilterMode.Trilinear,
                    WrapMode = born.WrapMode,
                };
                born.Pixels.CopyTo(m_FaceUpdatedTexture.Pixels);
                m_FaceUpdatedTexture.Apply();
            }
        }
        else
        {
            Log.Error($"face '{Name}' has no renderer with a material; its makeup is not shown");
        }

        var parent = Transform.Parent;
        if (parent is { ChildCount: > 0 } && parent.GetChild(0) is { ChildCount: > 0 } first) boneRoot = first.GetChild(0);
        else Log.Warning($"face '{Name}' finds no bone root (first child of the first child of its parent); hair and earrings go on the face");
    }

    protected override void OnDestroy()
    {
        foreach (var t in _layerTextures.Values) Assets.Release(t);
        foreach (var t in _templates.Values) Assets.Release(t);
        _layerTextures.Clear();
        _templates.Clear();
        m_FaceUpdatedTexture?.Dispose();
    }

    /// <summary>Writes the pixels into the composed texture and uploads it in place, mip levels rebuilt.</summary>
    public void ApplyPixels(Color32[] pixels)
    {
        var texture = m_FaceUpdatedTexture;
        if (texture is null || texture.IsDisposed) return;
        var n = texture.Width * texture.Height;
        if (pixels.Length < n)
        {
            Log.Error($"face '{Name}': {pixels.Length} pixels cannot show on a {texture.Width}x{texture.Height} texture");
            return;
        }

        pixels.AsSpan(0, n).CopyTo(texture.Pixels);
        texture.Apply();
        m_UpdatedMaterial?.SetTexture(MainTex, texture);
    }

    /// <summary>Composes the face from the current tint and layers: tinted skin, cheek, lip, eye makeup, eyeball.</summary>
    public async Task<Color32[]> OnlyGenerateMakeupTexture(bool ignoreCanChan)
    {
        if (!ignoreCanChan && isCanChane) m_CurrentColor = Color.White;
        var manager = FaceMakeupManager.Instance;
        var cheek = manager.cheekMakeupStartPosition;
        var lip = manager.lipStartPosition;
        var eyeMakeup = manager.eyeMakeupStartPosition;
        var eyeball = manager.eyeballStartPosition;
        var pixels = await ResetMakeupTextureColor();
        await ResetMakeupTextureSubpart(cheek, m_CurrentCheekMakeupTexture, pixels);
        await ResetMakeupTextureSubpart(lip, m_CurrentLipTexture, pixels);
        await ResetMakeupTextureSubpart(eyeMakeup, m_CurrentEyeMakeupTexture, pixels);
        await ResetMakeupTextureSubpart(eyeball, m_CurrentEyeballTexture, pixels);
        return pixels;
    }

    /// <summary>The tint pass: a new face whose skin (mask green not 0) is the base times the current tint.</summary>
    public Task<Color32[]> ResetMakeupTextureColor()
    {
        if (!ReadBase(out var width, out var height)) return Task.FromResult(Array.Empty<Color32>());
        var face = _basePixels!;
        var mask = _maskPixels!;
        var tint = m_CurrentColor;
        var passes = Passes;
        return BackgroundWork.Run(() =>
        {
            var result = GC.AllocateUninitializedArray<Color32>(width * height);
            passes.Tint(face, mask, width, height, tint, result);
            return result;
        });
    }

    /// <summary>The layer pass, in place on <paramref name="makeupPixels"/>; nothing to do without a picture.</summary>
    public Task ResetMakeupTextureSubpart(Vector2 targetPos, Texture2D? targetTexture, Color32[] makeupPixels)
    {
        if (targetTexture is null || targetTexture.IsDisposed) return Task.CompletedTask;
        var face = m_FaceUpdatedTexture;
        if (face is null || makeupPixels.Length < face.Width * face.Height) return Task.CompletedTask;
        int w = targetTexture.Width, h = targetTexture.Height, faceWidth = face.Width, faceHeight = face.Height;
        // Truncated toward zero, as positions are whole pixels.
        int px = (int)targetPos.X, py = (int)targetPos.Y;
        if (px < 0 || py < 0 || (long)px + w > faceWidth || (long)py + h > faceHeight)
            Report("outside:" + targetTexture.Name, $"layer {targetTexture.Name} ({w}x{h} at {px},{py}) does not lie inside the {faceWidth}x{faceHeight} face; the part outside is left out");

        var layer = ArrayPool<Color32>.Shared.Rent(w * h);
        targetTexture.Pixels.CopyTo(layer);
        var passes = Passes;
        return BackgroundWork.Run(() =>
        {
            try
            {
                passes.Layer(makeupPixels, faceWidth, faceHeight, layer, w, h, px, py);
            }
            finally
            {
                ArrayPool<Color32>.Shared.Return(layer);
            }
        });
    }

    /// <summary>Composes the bare face in each skin tint, appended to the variants by tint index.</summary>
    public async Task GenerateAllColorTexture()
    {
        for (var i = 0; i < colorList.Length; i++)
        {
            m_CurrentColor = colorList[i];
            var pixels = await OnlyGenerateMakeupTexture(true);
            if (IsDestroyed) return;
            _randomSkinColors.Add(pixels);
        }
    }

    public void ChangeTargetColor(int index)
    {
        if ((uint)index >= (uint)colorList.Length)
        {
            Log.Warning($"skin colour {index} does not exist (0 to {colorList.Length - 1}); the face keeps its tint");
            return;
        }

        m_CurrentColor = colorList[index];
        isCanChane = false;
        if (index < _randomSkinColors.Count) ApplyPixels(_randomSkinColors[index]);
        // The variants are still being made: compose this one tint now rather than show nothing.
        else _ = RegenerateMakeupTexture();
    }

    public void ChangeRandomColor()
    {
        var count = _randomSkinColors.Count > 0 ? _randomSkinColors.Count : colorList.Length;
        ChangeTargetColor(GameRandom.Range(0, count));
    }

    public void ChangeResultColor() => ChangeTargetColor(colorList.Length - 1);

    /// <summary>Prepares station <paramref name="index"/>: the clean face and one finished face per option.</summary>
    public Task GenerateAllTextures(int index)
    {
        if (index >= StationCount) return Task.CompletedTask;
        Preparation = Prepare(index);
        return Preparation;
    }

    /// <summary>Shows option k of the station (the player's tap, event "OnSelectionChoose").</summary>
    public void OnSelected(string eventName, object? udata)
    {
        if (udata is not int k)
        {
            Log.Warning($"{eventName} came with {udata ?? "nothing"} instead of an option index");
            return;
        }

        Preview(k);
    }

    /// <summary>The rival's choice (event "OnOpponentSelect"): shown, committed, and the next station prepared.</summary>
    public void OnOpponentSelected(string eventName, object? udata)
    {
        if (udata is not StuOpponentSelection selection)
        {
            Log.Warning($"{eventName} came with {udata ?? "nothing"} instead of the rival's selection");
            return;
        }

        var runner = GetComponentInParent<Player>();
        if (selection.isHurt) runner?.SetHurt();
        Preview(selection.index);
        RestFacePart();
        GenerateAllTextures((runner?.colliderCount ?? -1) + 1);
        Log.Info($"对手换装：{_selectedIndex}");
    }

    /// <summary>Makes the shown option's painted layers the current ones (hair and earrings are on already).</summary>
    public void RestFacePart()
    {
        if (_config is null || (uint)_selectedIndex >= (uint)_config.Count) return;
        foreach (var part in _config[_selectedIndex])
        {
            if (IsPainted(part.facePart)) SetLayer(part.facePart, CachedTexture(part.texture));
        }
    }

    /// <summary>Takes the station's layers off again and shows the face as it was before the station.</summary>
    public void ClearFacePart()
    {
        if (_makeupPixels.Count > 0)
        {
            foreach (var part in _changedFacePart) SetLayer(part, null);
            if (_cleanFacePixels is not null) ApplyPixels(_cleanFacePixels);
        }

        if (_hairObj.Count > 0 && RemoveAttachPoint(HairRootName)) ShowSceneHair(true);
        if (_earringObj.Count > 0) RemoveAttachPoint(EaringRootName);
    }

    /// <summary>Each layer set to the first picture of the manager's list for it, then composed and shown.</summary>
    public void RefreshAll()
    {
        var manager = FaceMakeupManager.Instance;
        m_CurrentEyeMakeupTexture = manager.eyeMakeupTextureList.FirstOrDefault();
        m_CurrentEyeballTexture = manager.eyeballTextureList.FirstOrDefault();
        m_CurrentCheekMakeupTexture = manager.cheekMakeupTextureList.FirstOrDefault();
        m_CurrentLipTexture = manager.lipTextureList.FirstOrDefault();
        _ = RegenerateMakeupTexture();
    }

    public async Task RegenerateMakeupTexture()
    {
        if (m_FaceUpdatedTexture is null) return;
        try
        {
            var pixels = await OnlyGenerateMakeupTexture(false);
            if (!IsDestroyed) ApplyPixels(pixels);
        }
        catch (Exception e)
        {
            Log.Error($"face '{Name}' could not be composed: {e.Message}");
        }
    }

    private async Task Prepare(int index)
    {
        try
        {
            _changedFacePart.Clear();
            _makeupPixels.Clear();
            _hairObj.Clear();
            _earringObj.Clear();
            _cleanFacePixels = null;
            _cleanFacePixels = await OnlyGenerateMakeupTexture(false);
            if (IsDestroyed) return;
            _config = LevelConfigLoader.GetTaskConfigs(index);
            // Everything the options name is loaded up front, so each option's layers are set in one go.
            await LoadStation(_config);
            if (IsDestroyed) return;

            var noted = new List<FacePart>();
            foreach (var option in _config)
            {
                foreach (var part in option)
                {
                    switch (part.facePart)
                    {
                        case FacePart.Eyeball:
                        case FacePart.EyeMakeup:
                        case FacePart.CheekMakeup:
                        case FacePart.Lip:
                            SetLayer(part.facePart, CachedTexture(part.texture));
                            noted.Add(part.facePart);
                            break;
                        case FacePart.Hair:
                            _hairObj.Add(CachedTemplate(part.jewelry));
                            break;
                        case FacePart.Earring:
                            _earringObj.Add(CachedTemplate(part.jewelry));
                            break;
                    }
                }

                var pixels = await OnlyGenerateMakeupTexture(false);
                if (IsDestroyed) return;
                _makeupPixels.Add(pixels);
            }

            _changedFacePart = noted.Distinct().ToList();
        }
        catch (Exception e)
        {
            Log.Error($"face '{Name}' could not prepare station {index}: {e.Message}");
        }
    }

    private void Preview(int k)
    {
        _selectedIndex = k;
        if (_makeupPixels.Count > 0)
        {
            if ((uint)k < (uint)_makeupPixels.Count) ApplyPixels(_makeupPixels[k]);
            else Log.Warning($"face '{Name}': option {k} is not composed yet ({_makeupPixels.Count} ready); the face stays as it is");
        }

        if (_hairObj.Count > 0)
        {
            Attach(HairRootName, _hairObj, k);
            // Two hairstyles on one head would show through each other.
            ShowSceneHair(false);
        }

        if (_earringObj.Count > 0) Attach(EaringRootName, _earringObj, k);
        Log.Info($"自己换装：{k}");
    }

    private void Attach(string pointName, List<GameObject?> templates, int k)
    {
        var point = MakeAttachPoint(pointName);
        if ((uint)k >= (uint)templates.Count || templates[k] is not { IsDestroyed: false } template) return;
        var copy = GameObject.Instantiate(template, point);
        copy.Name = template.Name;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.SetActive(true);
    }

    /// <summary>A fresh empty object under the bone root at the face's own placement; the model put on it follows the head.</summary>
    private Transform MakeAttachPoint(string pointName)
    {
        var root = boneRoot ?? Transform;
        RemoveAttachPoint(pointName);
        var point = new GameObject(pointName);
        point.Transform.SetParent(Transform, false);
        point.Transform.LocalPosition = Vector3.Zero;
        point.Transform.LocalRotation = Quaternion.Identity;
        point.Transform.LocalScale = Vector3.One;
        point.Transform.SetParent(root, true);
        return point.Transform;
    }

    private bool RemoveAttachPoint(string pointName)
    {
        var root = boneRoot ?? Transform;
        if (root.Find(pointName) is not { } old) return false;
        // Destruction waits for the end of the frame; off the bone root now, so the new point is the only one found.
        old.SetParent(null, true);
        GameObject.Destroy(old.GameObject);
        return true;
    }

    private void ShowSceneHair(bool visible) => (boneRoot ?? Transform).Find(SceneHairName)?.GameObject.SetActive(visible);

    private static bool IsPainted(FacePart part) => part is FacePart.Eyeball or FacePart.EyeMakeup or FacePart.CheekMakeup or FacePart.Lip;

    private void SetLayer(FacePart part, Texture2D? texture)
    {
        switch (part)
        {
            case FacePart.Eyeball: m_CurrentEyeballTexture = texture; break;
            case FacePart.EyeMakeup: m_CurrentEyeMakeupTexture = texture; break;
            case FacePart.CheekMakeup: m_CurrentCheekMakeupTexture = texture; break;
            case FacePart.Lip: m_CurrentLipTexture = texture; break;
        }
    }

    private bool ReadBase(out int width, out int height)
    {
        width = height = 0;
        var born = m_FaceBornMainTexture;
        if (born is null || born.IsDisposed || m_FaceUpdatedTexture is null)
        {
            Report("no-base", $"face '{Name}' has no base texture (_MainTex); it cannot be made up");
            return false;
        }

        width = born.Width;
        height = born.Height;
        if (_basePixels is null)
        {
            _basePixels = born.GetPixels32();
            if (m_FaceBornMixTexture is { IsDisposed: false } mix && mix.Width == width && mix.Height == height)
            {
                _maskPixels = mix.GetPixels32();
            }
            else
            {
                // Without a usable mask the whole face is taken as skin, so tints still show.
                Report("no-mask", $"face '{Name}' has no skin mask (_MixTex) of {width}x{height}; the whole face is tinted");
                _maskPixels = new Color32[width * height];
                Array.Fill(_maskPixels, new Color32(255, 255, 255, 255));
            }
        }

        return true;
    }

    private async Task LoadStation(List<List<StuSinglePart>> config)
    {
        foreach (var part in config.SelectMany(o => o))
        {
            if (IsPainted(part.facePart) && part.texture is { } t && t.IsValid() && !_layerTextures.ContainsKey(t.RuntimeKey))
                _layerTextures[t.RuntimeKey] = await TryLoad<Texture2D>(t.RuntimeKey);
            else if (part.facePart is FacePart.Hair or FacePart.Earring && part.jewelry is { } j && j.IsValid() && !_templates.ContainsKey(j.RuntimeKey))
                _templates[j.RuntimeKey] = await TryLoad<GameObject>(j.RuntimeKey);
        }
    }

    private static async Task<T?> TryLoad<T>(string key) where T : class
    {
        try
        {
            return await Assets.LoadAssetAsync<T>(key);
        }
        catch (AssetLoadException)
        {
            // The catalogue logged it; a missing layer is skipped and a missing model is not attached.
            return null;
        }
    }

    private Texture2D? CachedTexture(AssetReference? reference) =>
        reference is not null && _layerTextures.TryGetValue(reference.RuntimeKey, out var t) ? t : null;

    private GameObject? CachedTemplate(AssetReference? reference) =>
        reference is not null && _templates.TryGetValue(reference.RuntimeKey, out var t) ? t : null;

    private void Report(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message);
    }
}
