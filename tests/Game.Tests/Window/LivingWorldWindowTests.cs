/*
 * Checks in the desktop program's own screenshots that fire and water are drawn and animated. A
 * headless game first saves a world holding one of each, and notes where they and a patch of bare
 * ground project on screen. The program then runs twice on copies of that save, stopping at frame
 * 40 and at frame 55. Colour counts on the early picture show that both things are there; pixel
 * differences between the two pictures show what moved.
 */
using System.Numerics;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>Fire and water in the real window: they look like themselves and they move, while the ground holds still.</summary>
public sealed class LivingWorldWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-living-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Flame(Vector3 c) => c.X > 0.9f && c.Y is > 0.35f and < 0.95f && c.Z < 0.45f;
    private static bool Water(Vector3 c) => c.Z > 0.6f && c.Z > c.X + 0.2f && c.Z >= c.Y;

    /// <summary>
    /// Compares single pixels, leaving out the max edges. The limit is a distance between 0..1
    /// colours, so a lone channel must shift by 11 of 255 steps to count (11/255 is 0.043, 10/255
    /// only 0.039). Points outside the picture read as black in both and add nothing.
    /// </summary>
    private static int Changed(Picture a, Picture b, Vector2 min, Vector2 max)
    {
        int changed = 0;
        for (int y = (int)min.Y; y < (int)max.Y; y++)
            for (int x = (int)min.X; x < (int)max.X; x++)
                if (Vector3.Distance(a.Sample(new Vector2(x, y), 0), b.Sample(new Vector2(x, y), 0)) > 0.04f) changed++;
        return changed;
    }

    [WindowFact]
    public void A_fire_shows_flames_and_a_pool_shows_water_and_both_move_between_frames()
    {
        // A world of one fire and one pool, saved the way the game saves it; the program loads it.
        Vector2 fireAt, waterAt, groundAt;
        var world = Path.Combine(_dir, "world");
        using (var h = GameHarness.StartGame(new HarnessOptions { DataFolder = world }))
        {
            h.ClearWorld();
            h.Spawn("Fire", new Vector3(-5f, 0f, 0f));
            h.Spawn("Water", new Vector3(5f, 0f, 0f));
            h.SaveManager.SaveWorld(Game.Core.GameManager.WorldFileName);
            fireAt = h.ScreenPointOf(new Vector3(-5f, 0.5f, 0f));
            waterAt = h.ScreenPointOf(new Vector3(5f, 0.06f, 0f));
            groundAt = h.ScreenPointOf(new Vector3(0f, 0f, -8f));
        }

        Picture Shot(int frames)
        {
            // Each run gets its own folder, named by its frame count. File.Copy throws when the
            // target exists, so a count can be used only once per test.
            var data = Path.Combine(_dir, "data" + frames);
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(world, Game.Core.GameManager.WorldFileName), Path.Combine(data, Game.Core.GameManager.WorldFileName));
            var png = Path.Combine(_dir, $"living{frames}.png");
            var (exit, output) = DesktopProcess.Run(TimeSpan.FromSeconds(150),
                "--frames", frames.ToString(), "--screenshot", png, "--data-dir", data, "--seed", "1");
            Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
            return new Picture(png);
        }
        var early = Shot(40);
        var late = Shot(55);

        // Half a side: each box spans 48 by 48, or 2304 pixels, so the water limit of 800 asks for
        // about a third of it.
        var box = new Vector2(24f, 24f);
        int flames = early.Count(fireAt - box, fireAt + box, Flame);
        Assert.True(flames > 100, $"the fire should show bright flame colours, found {flames} pixels");
        int water = early.Count(waterAt - box, waterAt + box, Water);
        Assert.True(water > 800, $"the pool should show water, found {water} pixels");

        int fireMoved = Changed(early, late, fireAt - box, fireAt + box);
        int waterMoved = Changed(early, late, waterAt - box, waterAt + box);
        int groundMoved = Changed(early, late, groundAt - box, groundAt + box);
        Assert.True(fireMoved > 100, $"the flames should flicker between frames, {fireMoved} pixels changed");
        Assert.True(waterMoved > 150, $"the water should shimmer between frames, {waterMoved} pixels changed");
        Assert.True(groundMoved < 10, $"open ground should hold still, {groundMoved} pixels changed");
    }
}
