using System.Numerics;
using StbImageSharp;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>A decoded screenshot, sampled in the engine's screen pixels (origin bottom-left, y up).</summary>
internal sealed class Picture
{
    private readonly ImageResult _image;

    public Picture(string path) => _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>The average colour (0..1 per channel) of the square of side 2r+1 around a screen point.</summary>
    public Vector3 Sample(Vector2 screen, int r = 2)
    {
        int cx = (int)MathF.Round(screen.X), cy = Height - 1 - (int)MathF.Round(screen.Y);
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                int i = (y * Width + x) * 4;
                sum += new Vector3(_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]) / 255f;
                n++;
            }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    /// <summary>How many pixels inside a screen rectangle satisfy <paramref name="test"/>.</summary>
    public int Count(Vector2 min, Vector2 max, Func<Vector3, bool> test)
    {
        int count = 0;
        for (int sy = (int)min.Y; sy < (int)max.Y; sy++)
            for (int sx = (int)min.X; sx < (int)max.X; sx++)
                if (test(Sample(new Vector2(sx, sy), 0))) count++;
        return count;
    }
}
