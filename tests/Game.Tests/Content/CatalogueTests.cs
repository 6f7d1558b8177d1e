/*
 * Checks the item catalogue in two ways. Most tests read one catalogue built for the class and
 * compare its templates and entries with each other, without a running game. The others start a
 * game through GameHarness to see entries spawn and to check the ground and the camera that the
 * scene provides. The catalogue is shared between tests, so they must leave its entries and
 * templates unchanged.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Content;

public class CatalogueTests
{
    /// <summary>
    /// xUnit makes a new instance for every test, so the static field keeps the catalogue from
    /// being built again each time.
    /// </summary>
    private static readonly Catalogue Catalogue = CatalogueBuilder.Build();

    [Fact]
    public void Every_name_is_unique_and_every_template_has_its_item_on_the_root()
    {
        // Names are compared ordinally, so two that differ only in case count as different.
        Assert.Equal(Catalogue.All.Count, Catalogue.All.Select(e => e.ItemName).Distinct(StringComparer.Ordinal).Count());
        Assert.All(Catalogue.All, e =>
        {
            Assert.False(string.IsNullOrWhiteSpace(e.ItemName));
            var template = e.ItemPrefab!.SceneObject;
            Assert.True(template.IsTemplate);
            Assert.Null(template.Transform.Parent);
            // The item must be the first SpawnItem found on the root itself, not one on a child.
            Assert.Same(e.ItemPrefab, template.GetComponent<SpawnItem>());
        });
    }

    [Fact]
    public void The_catalogue_has_every_kind_the_game_uses()
    {
        // GetType gives the exact class, so a derived kind does not stand in for its base.
        var kinds = Catalogue.All.Select(e => e.ItemPrefab!.GetType()).ToHashSet();
        foreach (var kind in new[]
        {
            typeof(MobEnemy), typeof(MobSimple), typeof(MobVIP), typeof(MobPolice), typeof(MobZombie),
            typeof(PistolGun), typeof(HandGun), typeof(ZombieHandGun), typeof(ToolMove), typeof(PlayerSpawnGun),
            typeof(SpawnPlaceItem), typeof(HouseSimple), typeof(CargoWood), typeof(InteractableFire),
            typeof(InteractableWater), typeof(InteractableTree), typeof(SpawnItemFog),
        })
            Assert.Contains(kind, kinds);

        var houseTypes = Catalogue.All.OfType<SpawnItemHouseSO>().Select(h => h.HouseType).ToHashSet();
        // The sets must match both ways: adding a HouseType value without a house entry fails
        // here, and None needs an entry too.
        Assert.Equal(Enum.GetValues<HouseType>().ToHashSet(), houseTypes);
        Assert.True(Catalogue.All.OfType<SpawnItemMobSO>().Count() >= 6);
    }

    [Fact]
    public void Mobs_carry_their_default_weapons_and_the_worker_starts_with_the_bare_hand()
    {
        // Follows the mob's template to its default gun. A missing link throws and so fails the
        // test.
        string DefaultGun(string mob) => ((Mob)Catalogue[mob].ItemPrefab!).GunManager!.DefaultGun!.ItemName;
        Assert.Equal("Hand", DefaultGun("Worker"));
        Assert.Equal("ZombieHand", DefaultGun("Zombie"));
        // Soldier and Brute are held to a kind of gun and not to its name, so the gun itself may
        // be swapped for another of that kind.
        Assert.IsType<PistolGun>(Catalogue[DefaultGun("Soldier")].ItemPrefab);
        Assert.IsType<HandGun>(Catalogue[DefaultGun("Brute")].ItemPrefab);
        Assert.All(Catalogue.All.Select(e => e.ItemPrefab).OfType<Mob>(), m =>
        {
            Assert.NotNull(m.HealthController);
            // The mob's reference must point to the component on its own root, or hits found
            // through the object would change another health than the one the mob reads.
            Assert.Same(m.HealthController, m.SceneObject.GetComponent<HealthController>());
            Assert.NotNull(m.SceneObject.GetComponent<Collider>());
            Assert.Equal(ObjectMenuType.Mob, m.MenuType);
        });
    }

    [Fact]
    public void Spawn_places_carry_guns_and_trees_drop_wood_for_the_wood_house()
    {
        // Places without contents are scenery and are left out here.
        var places = Catalogue.All.Select(e => e.ItemPrefab).OfType<SpawnPlaceItem>().Where(p => p.ContainedItemSO is not null).ToList();
        Assert.True(places.Count >= 3);
        Assert.All(places, p => Assert.IsType<SpawnItemGunSO>(p.ContainedItemSO));
        var wood = Catalogue.Get<SpawnItemCargoSO>("Wood");
        Assert.Equal(HouseType.Wood, ((CargoWood)wood.ItemPrefab!)._HouseSO!.HouseType);
        // All passes on an empty list, but the test of kinds makes sure that at least one tree
        // exists.
        Assert.All(Catalogue.All.Select(e => e.ItemPrefab).OfType<InteractableTree>(), t => Assert.Same(wood, t._DropedItemSO));
    }

    [Fact]
    public void Fog_stands_wholly_on_IgnoreRaycast_with_a_trigger_volume_on_its_root()
    {
        var fog = Catalogue.Fog.ItemPrefab!.SceneObject;
        // Layers are set per object, so a single child left on another layer could still catch
        // rays meant for things in the fog.
        Assert.All(fog.SelfAndDescendants(), o => Assert.Equal(Layers.IgnoreRaycast, o.Layer));
        var volume = fog.GetComponent<Collider>();
        Assert.NotNull(volume);
        Assert.True(volume.IsTrigger);
        Assert.Contains(Catalogue.Fog, Catalogue.All);
    }

    [Fact]
    public void Lists_the_scene_is_wired_from_name_catalogue_entries()
    {
        Assert.All(Catalogue.Scenery, e => Assert.Contains(e, Catalogue.All));
        // Scenery may be trees or empty places; a place that holds a gun does not belong in this
        // list.
        Assert.All(Catalogue.Scenery, e => Assert.True(e.ItemPrefab is InteractableTree || e.ItemPrefab is SpawnPlaceItem { ContainedItemSO: null }));
        Assert.Contains(Catalogue.DefaultMob, Catalogue.All);
        Assert.Contains(Catalogue.Tabs, t => t.TabName == "Mobs");
        Assert.DoesNotContain(Catalogue.Tabs, t => t.TabName == "None");
        // Tabs must refer to the very entries of the catalogue, as an entry outside it would not
        // be found by name.
        Assert.All(Catalogue.Tabs.SelectMany(t => t.Entries), e => Assert.Contains(e, Catalogue.All));
    }

    [Fact]
    public void New_entries_start_with_the_editor_defaults()
    {
        // Comparing tuples checks the three defaults at once, in the order delay, distance,
        // damage.
        var gun = new SpawnItemGunSO();
        Assert.Equal((1f, 1.5f, 10f), (gun.ShotDelay, gun.AttackDistance, gun.Damage));
        var mob = new SpawnItemMobSO();
        Assert.Equal((1f, 1f), (mob.DamageMultiplier, mob.HealthMultiplier));
        Assert.Equal(HouseType.None, new SpawnItemHouseSO().HouseType);
    }

    [Fact]
    public void Every_entry_spawns_as_a_live_item_with_a_visible_look()
    {
        using var h = GameHarness.StartGame();
        // The starting items are removed so that the final comparison sees just what this test
        // spawns.
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject);
        var spot = new Vector3(-80f, 0f, -80f);
        foreach (var entry in h.Catalogue.All)
        {
            var item = h.SpawnManager.SpawnItem(entry, spot, MobType.Friend)!;
            Assert.Same(entry, item.ItemSO);
            Assert.False(item.SceneObject.IsTemplate);
            Assert.Equal(spot, item.Transform.Position);
            // Tools are held by the player and have nothing to show, so for them the check is
            // turned round: a visible part is an error.
            bool isTool = item is ToolMove or PlayerSpawnGun;
            // A renderer with alpha zero does not count as a look.
            bool visible = item.SceneObject.GetComponentsInChildren<MeshRenderer>().Any(r => r.Color.A > 0f)
                || item.SceneObject.GetComponentsInChildren<BillboardRenderer>().Any(r => r.Color.A > 0f);
            Assert.Equal(!isTool, visible);
        }
        // Everything was spawned on one spot, so the mobs stand inside the fog, and these frames
        // give it time to react. The comparison below covers order as well as content, so items
        // must be listed as they were spawned.
        h.RunFrames(2);
        // All stay, but the fog: the mobs standing in it clear it.
        Assert.Equal(h.Catalogue.All.Where(e => e != h.Catalogue.Fog), h.Items.Select(i => i.ItemSO));
    }

    [Fact]
    public void The_ground_is_at_least_200_by_200_with_a_ground_tagged_collider()
    {
        using var h = GameHarness.StartGame();
        var ground = h.GameManager._GroundRenderer!;
        Assert.True(ground.Bounds.Size.X >= 200f && ground.Bounds.Size.Z >= 200f);
        Assert.Equal(Tags.Ground, ground.SceneObject.Tag);
        Assert.NotNull(ground.SceneObject.GetComponent<Collider>());
        // The main camera looks at the ground's centre from within the selection rays' 100 units.
        var camera = h.World.Cameras.Main!;
        // Half the width and height give the middle pixel, so this ray runs along the centre of
        // the view.
        var ray = camera.ScreenPointToRay(new System.Numerics.Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f));
        Assert.True(h.World.Physics.Raycast(ray, out var hit, 100f));
        // The first thing hit must be the ground, so nothing in the starting scene may cover its
        // centre.
        Assert.Same(ground.SceneObject, hit.Collider!.SceneObject);
        Assert.True(Vector3.Distance(hit.Point, ground.Bounds.Center) < 1f);
        // It is the player's view: the live virtual camera follows the rig's camera target.
        h.RunFrames(1);
        var rig = h.Find<BattleSandbox.Game.Input.PlayerController>();
        Assert.Same(rig.Camera, h.World.Cameras.LiveVirtualCamera);
        Assert.Same(rig.CameraTarget, rig.Camera!.Follow);
    }

    [Fact]
    public void Every_gun_place_shows_each_part_of_its_gun_lying_on_the_pad()
    {
        foreach (var place in Catalogue.All.Select(e => e.ItemPrefab).OfType<SpawnPlaceItem>())
        {
            // Skips places without contents and binds the contained gun's template for the
            // comparison.
            if (place.ContainedItemSO?.ItemPrefab is not { } gun) continue;
            // The pad is recognised by its object name, so renaming it would make it count as a
            // gun part.
            var lying = place.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name != "Pad").ToList();
            int parts = gun.SceneObject.GetComponentsInChildren<MeshRenderer>().Count;
            // A gun without renderers would match an empty pad, 0 to 0, so that case is ruled out
            // first.
            Assert.True(parts > 0, gun.Name);
            Assert.Equal(parts, lying.Count);
        }
    }
}
