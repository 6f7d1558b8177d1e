using System.Numerics;
using BattleSandbox.Engine.Navigation;
using BattleSandbox.Engine.Threading;

namespace BattleSandbox.Engine.Tests.Navigation;

public class AgentSeparationTests
{
    // Crowds checked against every pair: a few agents (the smallest table), thousands (a grown
    // table), clusters far apart (buckets shared by distant cells) and agents on the very same spot.
    [Theory]
    // Shared among threads, each entry's sum is still one thread's, in the same order.
    [InlineData(12, 3f, 0f, false, 1)]
    [InlineData(5000, 60f, 0f, false, 1)]
    [InlineData(5000, 60f, 0f, false, 4)]
    [InlineData(3000, 20f, 5000f, false, 4)]
    [InlineData(400, 8f, 0f, true, 1)]
    public void Pushes_match_every_overlapping_pair(int count, float spread, float clusterGap, bool stacked, int threads)
    {
        var pos = new Vector2[count];
        var radius = new float[count];
        for (int i = 0; i < count; i++)
        {
            // A low-discrepancy scatter: fixed, yet dense enough to overlap.
            float u = (i * 0.618034f) % 1f, v = (i * 0.7548777f) % 1f;
            float shift = (i % 3) * clusterGap;
            pos[i] = stacked && i % 4 == 1 ? pos[i - 1] : new Vector2(u * spread + shift, v * spread - shift);
            radius[i] = i % 7 == 3 ? 0f : 0.3f + (i % 5) * 0.1f; // a radius of 0 is left out
        }
        var sep = new AgentSeparation();
        // A frame before with more entries, all on one spot: nothing of it may linger.
        sep.Begin(count + 50);
        for (int i = 0; i < count + 50; i++) sep.Set(i, new Vector2(1f, 1f), 0.5f);
        sep.Solve(0.5f);

        sep.Begin(count);
        for (int i = 0; i < count; i++)
            if (radius[i] > 0f || i % 2 == 0) sep.Set(i, pos[i], radius[i]); // some left out by never being placed
        sep.Solve(radius.Max(), threads > 1 ? new WorkerPool(threads) : null);

        var pushed = Enumerable.Range(0, sep.PushedCount).Select(sep.PushedEntry).ToList();
        var expectedPushed = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var want = Vector2.Zero;
            bool any = false;
            for (int j = 0; j < count; j++)
            {
                if (j == i || radius[i] <= 0f || radius[j] <= 0f) continue;
                var d = pos[i] - pos[j];
                float reach = radius[i] + radius[j];
                float dist = d.Length();
                if (dist >= reach) continue;
                any = true;
                if (dist > 1e-4f) want += d / dist * ((reach - dist) * 0.5f);
            }
            if (any) expectedPushed.Add(i);
            var got = sep.Push(i);
            if (stacked && pos.Count(p => p == pos[i]) > 1) continue; // the split direction is the solver's own choice
            Assert.True(Vector2.Distance(want, got) < 1e-3f, $"agent {i}: pushed {got}, expected {want}");
        }
        Assert.Equal(expectedPushed, pushed);
    }

    [Fact]
    public void Two_on_one_spot_are_split_apart_evenly()
    {
        var sep = new AgentSeparation();
        sep.Begin(2);
        sep.Set(0, new Vector2(3f, 4f), 0.5f);
        sep.Set(1, new Vector2(3f, 4f), 0.5f);
        sep.Solve(0.5f);

        Assert.Equal(0.5f, sep.Push(0).Length(), 4);
        Assert.Equal(-sep.Push(0), sep.Push(1));
    }
}
