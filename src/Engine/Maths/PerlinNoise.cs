/*
 * Sampling hashes the four corners of the unit cell around the point through a shuffled table,
 * takes each corner's gradient contribution and blends them along x, then y. The table is built
 * once, by a generator of its own with a fixed seed, and only read afterwards. Changing that seed
 * or SeededRandom's sequence therefore changes the noise.
 */
namespace BattleSandbox.Engine.Maths;

/// <summary>
/// Two-dimensional gradient (Perlin) noise with values in about [0, 1]; 0.5 on whole-number points.
/// Pure function of its inputs, so world generation is repeatable.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] Permutation = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255, doubled so lookups never wrap.
        var rng = new SeededRandom(1337);
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new byte[512];
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    public static float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float xf = x - xi;
        float yf = y - yi;
        // Masked only after the fractions are taken. The pattern repeats every 256 units, and
        // negatives work too: x = -0.25 gives fraction 0.75 and column 255.
        xi &= 255;
        yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        var p = Permutation;
        // The largest index is 255 + 255 + 1 = 511, the last slot of the doubled table.
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1];
        int ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about [-0.7, 0.7]
        return Mathf.Clamp01(n * 0.7f + 0.5f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
