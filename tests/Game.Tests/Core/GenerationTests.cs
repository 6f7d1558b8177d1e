/*
 * Checks how the world is generated, saved and cleared of fog around the centre. Most tests start
 * a full game, which already generates a world, then empty it with OnGround, replace the noise
 * function and generate again on a small ground whose result can be worked out by hand. Others
 * read the world file left by the normal start. Scene and file are compared separately because the
 * file keeps fog that the scene loses.
 */
using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Core;

public class GenerationTests
{
    /// <summary>Clears the generated world and reshapes the ground, so a test generates on a ground of its own.</summary>
    private static void OnGround(GameHarness h, float width, float depth, Vector3? centre = null)
    {
        // Items from the start-up generation must go first, or they would be counted with those of
        // the next one.
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject);
        var ground = h.GameManager._GroundRenderer!.Transform;
        ground.LocalScale = new Vector3(width, 1f, depth);
        ground.Position = centre ?? Vector3.Zero;
    }

    [Fact]
    public void A_30_by_30_ground_gets_nine_fog_items_at_offsets_0_14_28()
    {
        using var h = GameHarness.StartGame();
        // The corner is the centre less half the size: 100 - 15 = 85 and -50 - 15 = -65. Steps of
        // 14 that stay below 30 are 0, 14 and 28, so there are 3 x 3 patches. The ground's height
        // of 5 must not reach the fog.
        OnGround(h, 30f, 30f, centre: new Vector3(100f, 5f, -50f));
        h.GameManager.Noise = (_, _) => 0f;
        h.GameManager.GenerateNewWorld();

        var fog = h.World.FindObjectsOfType<SpawnItemFog>().Select(f => f.Transform.Position).ToHashSet();
        var expected = new HashSet<Vector3>();
        foreach (var x in new[] { 0f, 14f, 28f })
            foreach (var z in new[] { 0f, 14f, 28f })
                expected.Add(new Vector3(85f + x, 0f, -65f + z)); // from the ground's corner, at height 0
        Assert.Equal(expected, fog);
        Assert.Equal(9, h.ReadWorldFile().SavedObjects.Count(o => o.ItemName == "Fog"));
    }

    [Fact]
    public void A_ground_of_width_zero_generates_nothing_and_still_saves_an_empty_world()
    {
        using var h = GameHarness.StartGame();
        OnGround(h, 0f, 50f);
        // The highest noise would place scenery at any sampled point, so an empty result shows
        // that no point was sampled.
        h.GameManager.Noise = (_, _) => 1f;
        // The start has already saved a world. Deleting that file means the one read below can
        // only come from this generation.
        File.Delete(h.WorldFilePath);
        h.GameManager.GenerateNewWorld();

        Assert.Empty(h.Items);
        Assert.Empty(h.ReadWorldFile().SavedObjects);
    }

    /// <summary>
    /// Five samples on each of two axes give 25 places when the noise passes, and none at exactly
    /// 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0)]
    [InlineData(0.80001f, 25)]
    [InlineData(0.3f, 0)]
    public void Scenery_stands_only_where_the_noise_is_strictly_above_0_8(float noise, int expected)
    {
        using var h = GameHarness.StartGame();
        OnGround(h, 10f, 10f); // samples at 0, 2, 4, 6, 8 on each axis
        h.GameManager.Noise = (_, _) => noise;
        h.GameManager.GenerateNewWorld();
        // Fog is left out of the count because it is placed whatever the noise is.
        Assert.Equal(expected, h.Items.Count(i => i is not SpawnItemFog));
    }

    [Fact]
    public void The_noise_is_sampled_at_offsets_from_the_corner_divided_by_five()
    {
        using var h = GameHarness.StartGame();
        OnGround(h, 6f, 4f, centre: new Vector3(33f, 0f, 71f));
        var samples = new List<(float, float)>();
        // Records the arguments in call order. Width 6 gives x offsets 0, 2, 4 and depth 4 gives z
        // offsets 0, 2; divided by five they become 0, 0.4, 0.8 and 0, 0.4. The centre is away
        // from the origin so that world coordinates would show up in the samples.
        h.GameManager.Noise = (x, z) => { samples.Add((x, z)); return 0f; };
        h.GameManager.GenerateNewWorld();
        // x outer, z inner; world coordinates play no part.
        Assert.Equal(new[] { (0f, 0f), (0f, 0.4f), (0.4f, 0f), (0.4f, 0.4f), (0.8f, 0f), (0.8f, 0.4f) }, samples);
    }

    [Fact]
    public void Two_generations_put_scenery_at_the_same_places_whatever_the_random_seed()
    {
        // Runs a whole game with the seed and returns the scenery positions in saved order, so the
        // comparison covers order as well as place. The list is built before the harness is
        // disposed.
        List<Vector3> Places(int seed)
        {
            using var h = GameHarness.StartGame(new HarnessOptions { Seed = seed });
            return h.ReadWorldFile().SavedObjects.Where(o => o.ItemName != "Fog").Select(o => o.Position.ToVector3()).ToList();
        }

        var first = Places(1);
        var second = Places(987654);
        // Two empty lists would be equal as well, so the first must hold something for the
        // comparison to mean anything.
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        Assert.All(first, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void Scenery_comes_from_the_generation_list_and_the_real_noise_places_some()
    {
        using var h = GameHarness.StartGame();
        var scenery = h.Catalogue.Scenery.Select(e => e.ItemName).ToHashSet();
        var placed = h.ReadWorldFile().SavedObjects.Where(o => o.ItemName != "Fog").ToList();
        Assert.NotEmpty(placed);
        Assert.All(placed, o => Assert.Contains(o.ItemName, scenery));
        Assert.All(placed, o => Assert.Equal((int)MobType.Neutral, o.MobType));
        // More than one kind is drawn.
        Assert.True(placed.Select(o => o.ItemName).Distinct().Count() > 1);
        // The places are where the engine's noise is above the threshold.
        var min = h.GameManager._GroundRenderer!.Bounds.Min;
        // Turns a saved position back into the noise arguments by taking off the ground's corner
        // and dividing by 5. A place 10 units from the corner on x is sampled at 2.
        Assert.All(placed, o =>
        {
            var p = o.Position.ToVector3();
            Assert.True(PerlinNoise.Sample((p.X - min.X) / 5f, (p.Z - min.Z) / 5f) > 0.8f);
        });
    }

    [Fact]
    public void Generation_saves_the_fog_near_the_centre_but_the_scene_has_it_cleared()
    {
        using var h = GameHarness.StartGame();
        var centre = h.GameManager._GroundRenderer!.Bounds.Center;
        var saved = h.ReadWorldFile().SavedObjects.Where(o => o.ItemName == "Fog").ToList();
        // Offsets run 0, 14, ... 196, which is 15 on each axis and 225 patches in all.
        Assert.Equal(15 * 15, saved.Count);                  // a 200-unit ground, fog every 14 units
        Assert.Contains(saved, o => Vector3.Distance(o.Position.ToVector3(), centre) < 20f);

        h.RunFrames(1);
        var standing = h.World.FindObjectsOfType<SpawnItemFog>();
        // Both ends matter: some fog must have been cleared, and some must be left for the
        // distance check below to test.
        Assert.InRange(standing.Count, 1, saved.Count - 1);
        // The clearing is an overlap of the fog's trigger volumes with the 50-unit sphere, so only
        // patches whose volume stays outside it remain.
        Assert.All(standing, f => Assert.True(DistanceToBox(f.Transform.Position, centre) > GameManager.ClearRadius));
    }

    [Fact]
    public void Fog_near_the_centre_is_cleared_again_after_a_load()
    {
        using var first = GameHarness.StartGame();
        int standing = first.FogCount;
        using var second = first.Restart();
        // Proves that the second game read the file instead of generating. That file still holds
        // the fog near the centre, so equal counts need the clearing to run after a load too.
        Assert.True(second.GameManager.IsWorldLoaded);
        second.RunFrames(1);
        Assert.Equal(standing, second.FogCount);
    }

    [Fact]
    public void ClearClouds_removes_only_fog_and_not_what_stands_beside_it()
    {
        using var h = GameHarness.StartGame();
        var centre = h.GameManager._GroundRenderer!.Bounds.Center;
        // Fog and stone stand 3 units either side of the centre, both well inside the radius, so
        // only their kind can decide which goes. The far fog is about 113 units away.
        var fog = h.SpawnManager.SpawnItem(h.Catalogue.Fog, centre + new Vector3(3f, 0f, 0f), MobType.Neutral)!;
        var stone = h.Spawn("Stone", centre + new Vector3(-3f, 0f, 0f));
        var farFog = h.SpawnManager.SpawnItem(h.Catalogue.Fog, centre + new Vector3(80f, 0f, 80f), MobType.Neutral)!;
        h.GameManager.ClearClouds();
        Assert.False(fog.Exists());
        Assert.True(stone.Exists());
        Assert.True(farFog.Exists());
    }

    [Fact]
    public void SetPauseGame_stops_and_restores_time()
    {
        using var h = GameHarness.StartGame();
        h.GameManager.SetPauseGame(true);
        Assert.Equal(0f, h.World.Time.TimeScale);
        h.GameManager.SetPauseGame(false);
        Assert.Equal(1f, h.World.Time.TimeScale);
    }

    // Distance from a point to the fog's trigger box (14 x 6 x 14, from the ground up) at a fog position.
    private static float DistanceToBox(Vector3 fogPosition, Vector3 point)
    {
        var min = fogPosition + new Vector3(-7f, 0f, -7f);
        var max = fogPosition + new Vector3(7f, 6f, 7f);
        // Clamping gives the box's nearest point. For fog at (55, 0, 0) and a point at the origin
        // that is (48, 0, 0), so the distance is 48 and the patch counts as within 50 although its
        // own position lies outside.
        return Vector3.Distance(Vector3.Clamp(point, min, max), point);
    }
}
