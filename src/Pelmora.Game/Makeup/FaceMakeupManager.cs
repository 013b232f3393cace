using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Core;

namespace Pelmora.Game.Makeup;

/// <summary>Where each painted layer goes on the face texture, for every face of the scene.</summary>
public sealed class FaceMakeupManager : SceneSingleton<FaceMakeupManager>
{
    public Vector2 eyeMakeupStartPosition;
    public List<Texture2D> eyeMakeupTextureList = new();
    public Vector2 eyeballStartPosition;
    public List<Texture2D> eyeballTextureList = new();
    public Vector2 cheekMakeupStartPosition;
    public List<Texture2D> cheekMakeupTextureList = new();
    public Vector2 lipStartPosition;
    public List<Texture2D> lipTextureList = new();

    private readonly List<Texture2D> _loaded = new();

    /// <summary>
    /// Fills the positions and lists from the catalogue's face layout record (the scene's data). A missing record
    /// or picture is logged and left out: faces then compose without that layer rather than not at all.
    /// </summary>
    public async Task LoadLayout(string key = FaceLayout.Key)
    {
        FaceLayout layout;
        try
        {
            layout = await Assets.LoadAssetAsync<FaceLayout>(key);
        }
        catch (AssetLoadException)
        {
            return;
        }

        eyeMakeupStartPosition = Position(layout.eyeMakeupStartPosition);
        eyeballStartPosition = Position(layout.eyeballStartPosition);
        cheekMakeupStartPosition = Position(layout.cheekMakeupStartPosition);
        lipStartPosition = Position(layout.lipStartPosition);
        await Fill(eyeMakeupTextureList, layout.eyeMakeupTextureList);
        await Fill(eyeballTextureList, layout.eyeballTextureList);
        await Fill(cheekMakeupTextureList, layout.cheekMakeupTextureList);
        await Fill(lipTextureList, layout.lipTextureList);
        Assets.Release(layout);
    }

    protected override void OnDestroy()
    {
        foreach (var t in _loaded) Assets.Release(t);
        _loaded.Clear();
    }

    private static Vector2 Position(int[]? p) => p is { Length: 2 } ? new Vector2(p[0], p[1]) : Vector2.Zero;

    private async Task Fill(List<Texture2D> list, List<string> keys)
    {
        foreach (var key in keys)
        {
            try
            {
                var t = await Assets.LoadAssetAsync<Texture2D>(key);
                if (IsDestroyed)
                {
                    Assets.Release(t);
                    return;
                }

                _loaded.Add(t);
                list.Add(t);
            }
            catch (AssetLoadException)
            {
                // Logged by the catalogue; the list goes without it.
            }
        }
    }
}
