using System.Runtime.CompilerServices;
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
    // Kept outside the component: a copy made by Instantiate must neither share nor give back the original's
    // pictures, and the copier duplicates (and re-points) whatever the component itself holds.
    private static readonly ConditionalWeakTable<SpriteLease, List<Sprite>> Held = new();
    private static int _pending;

    public int HeldCount => Held.TryGetValue(this, out var list) ? list.Count : 0;

    /// <summary>Loads started and not yet finished, across every screen.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>
    /// Loads <paramref name="key"/> for <paramref name="owner"/>'s object and hands the picture to <paramref name="apply"/>.
    /// Callers need not wait: the task never fails.
    /// </summary>
    public static async Task Load(Component owner, string key, Action<Sprite> apply)
    {
        // A task, not async void: a void method would be counted by whatever context is current when it starts
        // and, should its world end first, never be seen to finish. Nothing may escape, and a load that outlives
        // its world must not touch the next one.
        var world = GameLoop.Current;
        Interlocked.Increment(ref _pending);
        try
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

            if (!ReferenceEquals(world, GameLoop.Current)) return;
            if (!IsAlive(lease))
            {
                Engine.Assets.Assets.Release(sprite);
                return;
            }

            Held.GetOrCreateValue(lease).Add(sprite);
            apply(sprite);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
        }
    }

    /// <summary>Gives <paramref name="image"/> the picture <paramref name="key"/>; it draws nothing until then.</summary>
    public static void Into(Image image, string key, bool nativeSize = false)
    {
        var picture = image.GameObject.GetComponent<CatalogPicture>() ?? image.GameObject.AddComponent<CatalogPicture>();
        picture.Key = key;
        picture.NativeSize = nativeSize;
        picture.Begin();
    }

    protected override void OnDestroy()
    {
        if (!Held.TryGetValue(this, out var list)) return;
        Held.Remove(this);
        foreach (var s in list) Engine.Assets.Assets.Release(s);
    }
}
