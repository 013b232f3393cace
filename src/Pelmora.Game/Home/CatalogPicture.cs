using System.Runtime.CompilerServices;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Home;

/// <summary>
/// The catalogue key of an image's picture. Copies made from a template before its picture arrived load it
/// for themselves, so a colour button copied early is not left blank.
/// </summary>
public sealed class CatalogPicture : Behaviour
{
    public string Key = "";
    public bool NativeSize;

    // Outside the component: a copy made mid-load must start its own load rather than wait for the original's.
    private static readonly ConditionalWeakTable<CatalogPicture, object> InFlight = new();

    protected override void Awake()
    {
        if (Key.Length > 0) Begin();
    }

    /// <summary>
    /// Starts the pictures of a fresh copy, inactive parts included: those do not wake until shown, and a highlight
    /// that is shown later must already have its picture.
    /// </summary>
    public static void BeginAll(GameObject root)
    {
        foreach (var p in root.GetComponentsInChildren<CatalogPicture>(includeInactive: true)) p.Begin();
    }

    /// <summary>Loads the picture unless the image already has it; the image draws nothing until then.</summary>
    public void Begin()
    {
        var image = GameObject.GetComponent<Image>();
        if (image is null || image.Sprite is not null || Key.Length == 0 || InFlight.TryGetValue(this, out _)) return;
        InFlight.AddOrUpdate(this, this);
        image.Enabled = false;
        _ = SpriteLease.Load(this, Key, s =>
        {
            image.Sprite = s;
            if (s.HasBorder && image.ImageType == Image.Type.Simple) image.ImageType = Image.Type.Sliced;
            if (NativeSize) image.SetNativeSize();
            image.Enabled = true;
            InFlight.Remove(this);
        });
    }
}
