using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.WorldItems;

/// <summary>Fire burning and spreading, water putting it out, trees felled or burned down, on open ground.</summary>
public class InteractableTests
{
    private const int FramesPerSecond = 60;

    private static List<InteractableFire> Fires(Arena a) => a.H.World.FindObjectsOfType<InteractableFire>().Where(f => f.Exists()).ToList();

    private static float HealthOf(SpawnItem item) => item.GetComponent<HealthController>()!.Health;

    [Fact]
    public void A_tree_beside_one_fire_catches_fire_on_the_21st_scan_at_89_5_and_never_a_second_time()
    {
        using var a = new Arena();
        a.Item("Fire", 0f, 0f);
        var tree = a.Item("Pine", 1f, 0f);

        int frames = a.H.RunUntil(() => Fires(a).Count > 1, 12 * FramesPerSecond, "The tree catching fire");
        Assert.InRange(frames, 630 - 1, 630 + 1); // the 21st scan, 10.5 s after the fire was lit
        Assert.Equal(89.5f, HealthOf(tree));
        Assert.NotNull(tree.GetComponent<BurnedFire>());
        var lit = Fires(a)[1];
        Assert.Equal(tree.Transform.Position, lit.Transform.Position);
        Assert.True(lit.IsBurning);
        Assert.Equal(100f, HealthOf(lit)); // a new fire with full health
        // Copied from its flickering parent, it still flickers about the template's rest pose.
        var rest = ((InteractableFire)a.H.Catalogue["Fire"].ItemPrefab!).GetComponent<FlameFlicker>()!._RestScales;
        Assert.Equal(rest, lit.GetComponent<FlameFlicker>()!._RestScales);

        // Both fires burn it from now on, twice as fast, and neither lights it again.
        a.H.RunSeconds(20f);
        Assert.Equal(2, Fires(a).Count);
        Assert.InRange(HealthOf(tree), 89.5f - 20f * 2f - 1f, 89.5f - 20f * 2f + 1f);
    }

    [Fact]
    public void A_fire_no_water_reaches_stops_scanning_at_60_s_and_is_gone_at_62_s()
    {
        using var a = new Arena();
        var fire = (InteractableFire)a.Item("Fire", 0f, 0f);
        var stone = a.Item("Stone", 1f, 0f); // shows every scan: 0.5 off per scan

        a.H.RunSeconds(59.9f);
        Assert.True(fire.IsBurning);
        Assert.Equal(100f - 119 * 0.5f, HealthOf(stone));
        a.H.RunSeconds(0.2f);
        Assert.False(fire.IsBurning);
        float left = HealthOf(stone);
        Assert.InRange(left, 100f - 120 * 0.5f, 100f - 119 * 0.5f);
        Assert.False(fire._ParticleSystem!.IsEmitting);

        a.H.RunSeconds(1.8f); // 61.9 s: fading
        Assert.True(fire.Exists());
        Assert.Equal(left, HealthOf(stone));
        a.H.RunSeconds(0.2f); // 62.1 s
        Assert.False(fire.Exists());
        Assert.Empty(Fires(a));
    }

    [Theory]
    [InlineData(true, 50f)]   // the fire's scan at 50 s runs before the water's: the water takes the fire's 100th hit too
    [InlineData(false, 50.5f)] // the water's runs first and puts the fire out before its 100th hit
    public void One_water_beside_one_fire_puts_it_out_at_50_s_and_survives(bool fireFirst, float waterLeft)
    {
        using var a = new Arena();
        SpawnItem fire, water;
        if (fireFirst)
        {
            fire = a.Item("Fire", 0f, 0f);
            water = a.Item("Water", 1f, 0f);
        }
        else
        {
            water = a.Item("Water", 1f, 0f);
            fire = a.Item("Fire", 0f, 0f);
        }

        a.H.RunSeconds(49.9f);
        Assert.True(((InteractableFire)fire).IsBurning);
        a.H.RunSeconds(0.2f);
        Assert.False(((InteractableFire)fire).IsBurning);
        Assert.True(fire.GetComponent<HealthFire>()!.IsDead);
        Assert.Equal(waterLeft, HealthOf(water));

        a.H.RunSeconds(12f); // long past the fire's fade and its own minute
        Assert.False(fire.Exists());
        Assert.True(water.Exists());
        Assert.Equal(waterLeft, HealthOf(water));
    }

    [Fact]
    public void Fire_never_hurts_fire_and_water_hurts_nothing_but_fire()
    {
        using var a = new Arena();
        var fire1 = a.Item("Fire", 0f, 0f);
        var fire2 = a.Item("Fire", 1f, 0f);
        a.Item("Water", 20f, 0f);
        var stone = a.Item("Stone", 21f, 0f);
        var tree = a.Item("Oak", 19f, 1f);

        a.H.RunSeconds(5f);
        Assert.Equal(100f, HealthOf(fire1));
        Assert.Equal(100f, HealthOf(fire2));
        Assert.Equal(100f, HealthOf(stone));
        Assert.Equal(100f, HealthOf(tree));
    }

    [Fact]
    public void A_tree_felled_by_a_mob_drops_one_wood_where_it_stood()
    {
        using var a = new Arena();
        var tree = a.Item("Oak", 3f, 0f);
        var treeAt = tree.Transform.Position;
        a.Mob("Brute", 0f, 0f, MobType.Friend); // nothing else to fight: it goes for the tree

        a.H.RunUntil(() => !tree.Exists(), 30 * FramesPerSecond, "The tree falling");
        var wood = Assert.Single(a.H.ItemsNamed("Wood"));
        Assert.IsType<CargoWood>(wood);
        Assert.Equal(treeAt, wood.Transform.Position);
        Assert.Equal(MobType.Neutral, wood.MobType);
        Assert.Same(a.H.Catalogue["Wood"], wood.ItemSO);
        Assert.True(((CargoWood)wood).IsLying);

        a.H.RunSeconds(5f); // its picture has fallen and sunk; nothing else came of it
        Assert.Single(a.H.ItemsNamed("Wood"));
        Assert.Null(a.H.World.FindObjectByName("OakFalling"));
    }

    [Fact]
    public void A_tree_burned_down_or_killed_without_a_sender_drops_nothing()
    {
        using var a = new Arena();
        a.Item("Fire", 0f, 0f);
        var burned = a.Item("Pine", 1f, 0f);
        var struck = a.Item("Oak", 20f, 0f);
        struck.GetComponent<HealthController>()!.TakeDamage(new DamageInfo(100f, null, struck.Transform.Position, MobType.Enemy));

        a.H.RunUntil(() => !burned.Exists(), 70 * FramesPerSecond, "The tree burning down");
        Assert.False(struck.Exists());
        Assert.Empty(a.H.ItemsNamed("Wood"));
    }
}
