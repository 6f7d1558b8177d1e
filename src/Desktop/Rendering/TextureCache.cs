using BattleSandbox.Engine.Rendering;
using Raylib_cs;
using ETexture = BattleSandbox.Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when a texture's version
/// changes. Textures not drawn for a while are released, so sprites made and dropped by the game
/// do not pile up on the GPU.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> _stale = new();
    private long _frame;

    private sealed class Entry
    {
        public RTexture Texture;
        public int Version;
        public long LastUsed;
    }

    public TextureCache()
    {
        White = Upload(new ETexture(1, 1, [255, 255, 255, 255], "white"));
        SoftDisc = Upload(Sprites.SoftDisc(64, BattleSandbox.Engine.Maths.Color.White).Texture);
    }

    /// <summary>One white pixel: what untextured quads sample.</summary>
    public RTexture White { get; }

    /// <summary>A white disc fading to transparent: blob shadows and plain particles.</summary>
    public RTexture SoftDisc { get; }

    public RTexture Get(ETexture texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(texture);
                e.Version = texture.Version;
            }
            e.LastUsed = _frame;
            return e.Texture;
        }
        var entry = new Entry { Texture = Upload(texture), Version = texture.Version, LastUsed = _frame };
        _entries[texture] = entry;
        return entry.Texture;
    }

    /// <summary>Ends a frame: releases what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            Raylib.UnloadTexture(_entries[key].Texture);
            _entries.Remove(key);
        }
    }

    private static unsafe RTexture Upload(ETexture texture)
    {
        fixed (byte* data = texture.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            bool smooth = texture.Filter == FilterMode.Bilinear;
            if (smooth && texture.Width >= 4 && texture.Height >= 4)
            {
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(SoftDisc);
    }
}
