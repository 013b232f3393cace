namespace Pelmora.Engine;

/// <summary>RGBA colour with byte channels; the pixel type of <see cref="Rendering.Texture2D"/>.</summary>
public record struct Color32(byte R, byte G, byte B, byte A)
{
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();
}
