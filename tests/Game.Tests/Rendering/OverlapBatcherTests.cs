/*
 * Checks how OverlapBatcher groups screen rectangles into numbered batches, drawn in rising order.
 * Draws with the same key should share a batch, but only where that does not move one across an
 * overlapping draw placed between them. Two tests use small hand-made layouts, and the last
 * compares every pair in a large random crowd.
 */
using BattleSandbox.Desktop.Rendering;

namespace BattleSandbox.Game.Tests.Rendering;

public sealed class OverlapBatcherTests
{
    private const long Glow = 1, Puff = 2;

    /// <summary>
    /// Takes a centre and half a side, so the default is a square 8 pixels wide.
    /// </summary>
    private static int Place(OverlapBatcher batcher, long key, float x, float y, float half = 4f, bool alone = false) =>
        batcher.Place(key, x - half, y - half, x + half, y + half, alone);

    [Fact]
    public void Like_draws_share_a_batch_across_a_draw_elsewhere_but_not_across_one_they_overlap()
    {
        var batcher = new OverlapBatcher();
        batcher.Begin(640, 360);
        int first = Place(batcher, Glow, 20, 20);
        // Covers x 240 to 360 and y 140 to 260, so the glows at (310, 190) and (320, 210) lie on
        // it and the others do not.
        int puff = Place(batcher, Puff, 300, 200, half: 60f);
        Assert.Equal(first, Place(batcher, Glow, 600, 20)); // far from the puff: joins the first glow
        int over = Place(batcher, Glow, 310, 190); // on the puff and nearer: must come after it
        Assert.True(over > puff);
        Assert.Equal(over, Place(batcher, Glow, 320, 210));
        Assert.Equal(first, Place(batcher, Glow, 100, 300)); // elsewhere again: still the first
        // The first glows, the puff, and the glows on top of it.
        Assert.Equal(3, batcher.BatchCount);
    }

    [Fact]
    public void A_draw_that_must_stand_alone_never_shares_and_keeps_its_place_among_overlapping_draws()
    {
        var batcher = new OverlapBatcher();
        batcher.Begin(320, 180);
        int before = Place(batcher, Glow, 50, 50);
        // Fills the whole screen and so overlaps both small glows. All three have the same key, so
        // only the alone flag keeps them apart.
        int ground = batcher.Place(Glow, 0, 0, 320, 180, alone: true);
        int after = Place(batcher, Glow, 60, 60);
        Assert.True(before < ground && ground < after);
        Assert.NotEqual(ground, batcher.Place(Glow, 0, 0, 320, 180, alone: true));
    }

    [Fact]
    public void Any_two_overlapping_draws_keep_their_order_and_a_batch_holds_one_kind()
    {
        // A crowd of small draws of three kinds among big ones, partly off screen.
        var random = new Random(7);
        // The seed is fixed, so each run places the same crowd. Centres run from -60 to 1340
        // across and -40 to 760 down, past each edge of the 1280 by 720 screen.
        var batcher = new OverlapBatcher();
        batcher.Begin(1280, 720);
        var placed = new List<(long Key, float X0, float Y0, float X1, float Y1, int Batch)>();
        for (int i = 0; i < 3000; i++)
        {
            long key = random.Next(3);
            float half = key == 2 ? 40f : 3f;
            float x = random.NextSingle() * 1400f - 60f, y = random.NextSingle() * 800f - 40f;
            placed.Add((key, x - half, y - half, x + half, y + half, batcher.Place(key, x - half, y - half, x + half, y + half)));
        }
        var kindOf = new Dictionary<int, long>();
        for (int j = 0; j < placed.Count; j++)
        {
            var b = placed[j];
            // The first draw seen in a batch sets its kind and is compared with itself; later ones
            // must match the kind recorded.
            Assert.Equal(kindOf.TryAdd(b.Batch, b.Key) ? b.Key : kindOf[b.Batch], b.Key);
            for (int i = 0; i < j; i++)
            {
                var a = placed[i];
                // Rectangles that only touch count as overlapping. An overlapping pair may share a
                // batch, but the later draw may not land in an earlier one.
                bool overlap = a.X0 <= b.X1 && b.X0 <= a.X1 && a.Y0 <= b.Y1 && b.Y0 <= a.Y1;
                // Only on screen does order matter; off screen both clamp to the edge cells, which is stricter.
                if (overlap) Assert.True(a.Batch <= b.Batch, $"draw {j} overlaps earlier draw {i} but is drawn before it");
            }
        }
        // Giving each draw a batch of its own would pass the checks above, so this limit makes
        // sure that draws really are merged.
        Assert.True(batcher.BatchCount < 200, $"{batcher.BatchCount} batches for 3000 draws");
    }
}
