/*
 * Decodes a picture file into a texture and, unless a Texture2D was asked for, wraps it in a
 * sprite covering the whole picture. Read does both steps through Decode and MakeSprite, making a
 * new texture per call, so the sprite it returns is what holds that texture. Free therefore
 * disposes the texture in either case.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Pelmora.Engine.Rendering;
using StbImageSharp;

namespace Pelmora.Engine.Assets.Kinds;

/// <summary>"texture" and "sprite": a PNG decoded to RGBA, top row first; a sprite carries its pivot, border and pixels per unit.</summary>
internal sealed class PictureKind : AssetKind
{
    public override IReadOnlyList<string> EntryTypes { get; } = new[] { "texture", "sprite" };

    public override bool Holds(Type type) => type == typeof(Texture2D) || type == typeof(Sprite);

    public override object Read(AssetRequest request)
    {
        var texture = Decode(File.ReadAllBytes(request.FullPath), request.Key);
        if (request.Requested == typeof(Texture2D)) return texture;
        // A "texture" entry may be asked for as a sprite; it then gets the default pivot, border
        // and scale.
        return MakeSprite(texture, request.Entry.Type == "sprite" ? request.Entry.Sprite : null, request.Key);
    }

    public override void Free(object asset)
    {
        switch (asset)
        {
            case Texture2D t:
                t.Dispose();
                break;
            case Sprite s:
                s.Texture.Dispose();
                break;
        }
    }

    private static Texture2D Decode(byte[] bytes, string name)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        var pixels = new Color32[image.Width * image.Height];
        // Reinterprets four bytes as one Color32, so a 2 x 3 picture copies 24 bytes into 6
        // pixels.
        MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, pixels.Length * 4)).CopyTo(pixels);
        return new Texture2D(image.Width, image.Height, pixels, name);
    }

    private static Sprite MakeSprite(Texture2D texture, SpriteSettings? settings, string key)
    {
        var pivot = settings?.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        var border = settings?.Border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
        // Missing, zero or negative values fall back to 100, so the sprite gets a positive scale.
        var ppu = settings is { Ppu: > 0 } ? settings.Ppu : 100f;
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, ppu, border, key);
    }
}
