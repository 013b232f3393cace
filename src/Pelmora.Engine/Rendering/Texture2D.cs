namespace Pelmora.Engine.Rendering;

/// <summary>
/// A picture with CPU-side RGBA pixels (row 0 is the top row). Game code reads and writes pixels and
/// calls <see cref="Apply"/>; the windowed backend re-uploads when <see cref="Revision"/> changes.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    public Texture2D(int width, int height, Color32[] pixels, string name = "") : this(width, height, name)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        _pixels = pixels;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Clamped by default so sprite edges do not pick up the opposite edge when filtered.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/>; the GPU copy is stale while it differs from the uploaded one.</summary>
    public int Revision { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Raised once when the texture is disposed so backends free the GPU copy.</summary>
    public event Action<Texture2D>? Disposed;

    /// <summary>Backend-owned slot for its GPU handle.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Direct access to the pixel buffer (row-major, top row first).</summary>
    public Span<Color32> Pixels => _pixels;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public Color32 GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => _pixels[y * Width + x] = c;

    public void Apply() => Revision++;

    public static Texture2D Solid(int width, int height, Color32 color, string name = "")
    {
        var t = new Texture2D(width, height, name);
        Array.Fill(t._pixels, color);
        return t;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _pixels = Array.Empty<Color32>();
        Disposed?.Invoke(this);
        Disposed = null;
    }

    public override string ToString() => $"Texture2D({Name} {Width}x{Height})";
}
