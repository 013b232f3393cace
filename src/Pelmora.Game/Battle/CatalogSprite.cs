using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Battle;

/// <summary>
/// Gives an image a picture from the catalogue and hands it back when the image goes, so screens built in code
/// can name their art by key. The picture is taken up in a frame update once it has loaded, on the main thread;
/// until then the image keeps what it had.
/// </summary>
public sealed class CatalogSprite : Behaviour
{
    private Sprite? _loaded;
    private Task<Sprite>? _pending;
    private Image? _image;
    private bool _nativeSize;

    public string key { get; private set; } = "";

    /// <summary>The catalogue picture currently shown, once it has arrived.</summary>
    public Sprite? Loaded => _loaded;

    /// <summary>Loads <paramref name="pictureKey"/> into <paramref name="image"/>; an empty key clears the picture.</summary>
    public static CatalogSprite Apply(Image image, string? pictureKey, bool nativeSize = false)
    {
        var holder = image.GetComponent<CatalogSprite>() ?? image.GameObject.AddComponent<CatalogSprite>();
        holder.Load(image, pictureKey, nativeSize);
        return holder;
    }

    private void Load(Image image, string? pictureKey, bool nativeSize)
    {
        _image = image;
        _nativeSize = nativeSize;
        if (pictureKey == key && (_loaded is not null || _pending is not null))
        {
            if (_loaded is not null && nativeSize) image.SetNativeSize();
            return;
        }

        key = pictureKey ?? "";
        ForgetPending();
        if (string.IsNullOrEmpty(pictureKey))
        {
            Drop();
            image.Sprite = null;
            return;
        }

        _pending = Assets.LoadAssetAsync<Sprite>(pictureKey);
        TakeUp();
    }

    protected override void Awake()
    {
        // A copy made by Instantiate shares the original's picture without holding it; it asks for its own.
        if (_loaded is null && _pending is null) return;
        var copiedKey = key;
        _loaded = null;
        _pending = null;
        key = "";
        if (_image is not null) Load(_image, copiedKey, _nativeSize);
    }

    protected override void Update() => TakeUp();

    private void TakeUp()
    {
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        if (!done.IsCompletedSuccessfully)
        {
            // A missing picture leaves a blank slot; the screen itself still works.
            Log.Warning($"picture {key} could not be loaded: {done.Exception?.InnerException?.Message}");
            return;
        }

        Drop();
        _loaded = done.Result;
        if (_image is null || !IsAlive(_image)) return;
        _image.Sprite = _loaded;
        if (_nativeSize) _image.SetNativeSize();
    }

    /// <summary>A load that is no longer wanted still hands its picture back once it arrives.</summary>
    private void ForgetPending()
    {
        if (_pending is null) return;
        var main = MainThreadContext.Instance;
        _pending.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return;
            if (main is null) Assets.Release(t.Result);
            else main.Post(_ => Assets.Release(t.Result), null);
        }, TaskScheduler.Default);
        _pending = null;
    }

    private void Drop()
    {
        if (_loaded is null) return;
        Assets.Release(_loaded);
        _loaded = null;
    }

    protected override void OnDestroy()
    {
        ForgetPending();
        Drop();
    }
}
