/*
 * Checks that Perlin noise stays in its range, spreads out and repeats, and that a seeded
 * generator replays its numbers.
 */
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Tests.Maths;

public class NoiseAndRandomTests
{
    [Fact]
    public void Perlin_noise_stays_in_zero_to_one_and_varies()
    {
        // Start at opposite ends of the range so that the first sample replaces both.
        float min = 1, max = 0;
        for (int i = 0; i < 200; i++)
            for (int j = 0; j < 200; j++)
            {
                float v = PerlinNoise.Sample(i * 0.173f, j * 0.219f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        // The inner limits prove the spread: noise stuck near 0.5 would stay in range but fail
        // here.
        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
        Assert.Equal(PerlinNoise.Sample(3.3f, 7.7f), PerlinNoise.Sample(3.3f, 7.7f));
    }

    [Fact]
    public void Same_seed_replays_the_same_numbers_and_ranges_hold()
    {
        var a = new SeededRandom(99);
        var b = new SeededRandom(99);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            int r = a.Range(3, 7);
            // Drawn only to keep b level with a; without it the next pair of NextUInt calls would
            // compare different places in the sequence.
            b.Range(3, 7);
            // The upper bound is left out, so Range(3, 7) gives 3 to 6.
            Assert.InRange(r, 3, 6);
        }
        Assert.NotEqual(new SeededRandom(1).NextUInt(), new SeededRandom(2).NextUInt());
    }
}
