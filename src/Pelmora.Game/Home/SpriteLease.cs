using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Home;

/// <summary>
/// Pictures a screen loaded from the catalogue by key, held for as long as the screen lives and given back when
/// it is destroyed. Loads are asynchronous: an image stays undrawn until its picture has arrived.
/// </summary>
public sealed class SpriteLease : Behaviour
{
    private readonly List<Sprite> _held = new();

    // A copy made by Instantiate shares the original's pictures; only the lease that loaded them gives them back.
    private SpriteLease? _loadedBy;

    public int HeldCount => _held.Count;

    /// <summary>Loads <paramref name="key"/> for <paramref name="owner"/>'s object and hands the picture to <paramref name="apply"/>.</summary>
    public static async void Load(Component owner, string key, Action<Sprite> apply)
    {
        var lease = owner.GameObject.GetComponent<SpriteLease>() ?? owner.GameObject.AddComponent<SpriteLease>();
        Sprite sprite;
        try
        {
            sprite = await Engine.Assets.Assets.LoadAssetAsync<Sprite>(key);
        }
        catch (Exception e)
        {
            Log.Error($"picture {key} for {owner.GameObject.Name} could not be loaded: {e.Message}");
            return;
        }

        if (!IsAlive(lease))
        {
            Engine.Assets.Assets.Release(sprite);
            return;
        }

        lease._held.Add(sprite);
        lease._loadedBy = lease;
        try { apply(sprite); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Gives <paramref name="image"/> the picture <paramref name="key"/>; it draws nothing until then.</summary>
    public static void Into(Image image, string key, bool nativeSize = false)
    {
        image.Enabled = false;
        Load(image, key, s =>
        {
            image.Sprite = s;
            if (s.HasBorder && image.ImageType == Image.Type.Simple) image.ImageType = Image.Type.Sliced;
            if (nativeSize) image.SetNativeSize();
            image.Enabled = true;
        });
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_loadedBy, this)) return;
        foreach (var s in _held) Engine.Assets.Assets.Release(s);
        _held.Clear();
    }
}
