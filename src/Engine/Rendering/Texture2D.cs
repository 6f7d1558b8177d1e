using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// RGBA pixels (8 bits per channel) in rows from the top. Made in code or captured from a camera;
/// the backend uploads it on first use and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] _rgba;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>Wraps existing RGBA bytes (rows from the top); the array is copied.</summary>
    public Texture2D(int width, int height, ReadOnlySpan<byte> rgba, string name = "") : this(width, height, name)
    {
        if (rgba.Length != _rgba.Length) throw new ArgumentException($"Expected {_rgba.Length} bytes for {width}×{height} RGBA, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(_rgba);
        Version = 1;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Grows with every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The raw pixels, 4 bytes per pixel, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    /// <summary>Writable pixels; call <see cref="Apply"/> after changing them.</summary>
    public Span<byte> PixelsForWriting => _rgba;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        _rgba[i] = ToByte(color.R);
        _rgba[i + 1] = ToByte(color.G);
        _rgba[i + 2] = ToByte(color.B);
        _rgba[i + 3] = ToByte(color.A);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels as changed so the next frame draws the new ones.</summary>
    public void Apply() => Version++;

    /// <summary>The picture as a PNG file's bytes.</summary>
    public byte[] EncodeToPng() => PngEncoder.Encode(Width, Height, _rgba);

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}×{Height}.");
        return (y * Width + x) * 4;
    }
}
