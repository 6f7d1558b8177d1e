using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Navigation;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;
using BattleSandbox.Game.WorldItems;
using static BattleSandbox.Game.Content.TemplateKit;

namespace BattleSandbox.Game.Content;

/// <summary>
/// Builds the catalogue: every entry with its numbers and a template drawn from primitive
/// shapes. What an editor would hold as assets lives here as code.
/// </summary>
public static class CatalogueBuilder
{
    private sealed record MobLook(Color Body, Color Legs, Color Head, Color? Hat, PrimitiveType HatShape);

    public static Catalogue Build()
    {
        var all = new List<SpawnItemSO>();
        T Add<T>(T entry) where T : SpawnItemSO
        {
            if (all.Any(e => e.ItemName == entry.ItemName))
                throw new InvalidOperationException($"Catalogue entry name '{entry.ItemName}' is used twice.");
            all.Add(entry);
            return entry;
        }

        // Templates that many entries share: the bullet of every firearm, the controller of every mob.
        var bullet = CombatContent.Bullet();
        var mobAnimator = CombatContent.MobController();

        // Guns and hand weapons. Held guns are never saved: a loaded mob gets its gun again.
        var hand = Add(Gun<HandGun>("Hand", shotDelay: 1f, attackDistance: 1.5f, damage: 10f, Palette.Skin, new Vector3(0.16f)));
        var pistol = Add(Firearm(bullet, "Pistol", 0.6f, 12f, 12f, Palette.Metal, new Vector3(0.12f, 0.2f, 0.45f)));
        var rifle = Add(Firearm(bullet, "Rifle", 0.25f, 18f, 9f, Palette.Metal, new Vector3(0.12f, 0.18f, 1.0f)));
        var shotgun = Add(Firearm(bullet, "Shotgun", 1.2f, 8f, 30f, new Color(0.35f, 0.24f, 0.16f), new Vector3(0.16f, 0.2f, 0.85f)));
        var bat = Add(Gun<HandGun>("Bat", 0.8f, 1.8f, 20f, Palette.Wood, new Vector3(0.12f, 0.12f, 0.9f)));
        var sword = Add(Gun<HandGun>("Sword", 0.7f, 2f, 28f, new Color(0.8f, 0.82f, 0.86f), new Vector3(0.08f, 0.05f, 1.1f)));
        var zombieHand = Add(Gun<ZombieHandGun>("ZombieHand", 1f, 1.5f, 15f, Palette.ZombieSkin, new Vector3(0.18f)));
        var moveTool = Add(Tool<ToolMove>("MoveTool", shotDelay: 0.1f));
        var spawnTool = Add(Tool<PlayerSpawnGun>("SpawnTool", shotDelay: 0.25f));

        // Mobs.
        Add(MobEntry<MobEnemy>(mobAnimator, "Soldier", pistol, 1f, 1f,
            new MobLook(new Color(0.36f, 0.45f, 0.27f), new Color(0.28f, 0.32f, 0.22f), Palette.Skin, new Color(0.27f, 0.35f, 0.2f), PrimitiveType.Sphere)));
        Add(MobEntry<MobEnemy>(mobAnimator, "Sniper", rifle, 1.4f, 0.8f,
            new MobLook(new Color(0.5f, 0.45f, 0.3f), new Color(0.35f, 0.3f, 0.2f), Palette.Skin, new Color(0.4f, 0.36f, 0.24f), PrimitiveType.Cylinder)));
        Add(MobEntry<MobEnemy>(mobAnimator, "Brute", bat, 1f, 1.8f,
            new MobLook(new Color(0.55f, 0.2f, 0.2f), new Color(0.25f, 0.2f, 0.2f), Palette.Skin, null, PrimitiveType.Sphere)));
        Add(MobEntry<MobEnemy>(mobAnimator, "Knight", sword, 1.2f, 1.3f,
            new MobLook(new Color(0.7f, 0.72f, 0.76f), new Color(0.4f, 0.4f, 0.45f), Palette.Skin, new Color(0.75f, 0.77f, 0.8f), PrimitiveType.Cylinder)));
        Add(MobEntry<MobSimple>(mobAnimator, "Worker", hand, 0.6f, 1f,
            new MobLook(new Color(0.95f, 0.55f, 0.15f), new Color(0.25f, 0.3f, 0.5f), Palette.Skin, new Color(1f, 0.85f, 0.1f), PrimitiveType.Sphere)));
        var vip = Add(MobEntry<MobVIP>(mobAnimator, "VIP", hand, 1f, 1f,
            new MobLook(new Color(0.12f, 0.12f, 0.14f), new Color(0.1f, 0.1f, 0.12f), Palette.Skin, new Color(0.85f, 0.7f, 0.2f), PrimitiveType.Cylinder)));
        var police = Add(MobEntry<MobPolice>(mobAnimator, "Police", pistol, 1f, 1.2f,
            new MobLook(new Color(0.15f, 0.25f, 0.55f), new Color(0.1f, 0.15f, 0.35f), Palette.Skin, new Color(0.1f, 0.12f, 0.3f), PrimitiveType.Cylinder)));
        EscortLook.Apply(vip, police);
        ZombieLook.Apply(Add(MobEntry<MobZombie>(mobAnimator, "Zombie", zombieHand, 1f, 1f,
            new MobLook(new Color(0.4f, 0.35f, 0.45f), new Color(0.3f, 0.28f, 0.3f), Palette.ZombieSkin, null, PrimitiveType.Sphere))));

        // Guns lying on the ground, ready to be picked up.
        var places = new List<SpawnItemSO>();
        foreach (var gun in new[] { pistol, rifle, shotgun, bat, sword })
            places.Add(Add(GunPlace(gun)));

        // Houses, one of each kind, and the wood that goes to the wood house.
        var woodHouse = Add(HouseEntry("WoodHouse", HouseType.Wood, Palette.Wood, new Color(0.55f, 0.25f, 0.15f)));
        Add(HouseEntry("Mine", HouseType.Mine, Palette.StoneGrey, new Color(0.3f, 0.3f, 0.32f)));
        Add(HouseEntry("Plant", HouseType.Plant, new Color(0.85f, 0.85f, 0.8f), new Color(0.3f, 0.5f, 0.6f)));
        Add(HouseEntry("Hut", HouseType.None, new Color(0.85f, 0.75f, 0.55f), new Color(0.6f, 0.5f, 0.3f)));
        var wood = Add(WoodEntry(woodHouse));

        // Nature.
        var fire = (InteractableFire)Add(FireEntry()).ItemPrefab!;
        Add(WaterEntry());
        var pine = Add(TreeEntry("Pine", wood, PrimitiveType.Cone, Palette.PineGreen, new Vector3(2.2f, 3.2f, 2.2f), 3.1f));
        var oak = Add(TreeEntry("Oak", wood, PrimitiveType.Sphere, Palette.LeafGreen, new Vector3(2.6f, 2.4f, 2.6f), 2.9f));
        var stone = Add(StoneEntry("Stone", PrimitiveType.Sphere, Palette.StoneGrey, new Vector3(1.5f, 0.9f, 1.3f)));
        var rock = Add(StoneEntry("Rock", PrimitiveType.Box, Palette.RockGrey, new Vector3(1.6f, 1.2f, 1.4f)));
        var fog = Add(FogEntry());

        // Trees may be felled by the mobs that carry the hand weapons; every fighter may.
        foreach (var tree in new[] { pine, oak })
        {
            var item = (InteractableTree)tree.ItemPrefab!;
            item._ItemsForInteract.AddRange(all.OfType<SpawnItemMobSO>());
        }
        // Fire spreads to trees and to the mobs it has burned.
        fire._BurnedItems.AddRange(new SpawnItemSO[] { pine, oak }.Concat(all.OfType<SpawnItemMobSO>()));

        // Every entry's button and spawn place shows a picture painted from its template.
        // Guns are seen from the side; a place that carries a gun shows that gun.
        foreach (var entry in all)
            if (entry.ItemPrefab is { } prefab && entry.ItemIcon is { } icon && prefab is not SpawnPlaceItem { ContainedItemSO: not null })
                entry.ItemIcon = icon with { Sprite = IconPainter.Paint(prefab.SceneObject, name: entry.ItemName, yawDegrees: entry is SpawnItemGunSO ? 90f : 0f) };
        foreach (var entry in all)
            if (entry.ItemPrefab is SpawnPlaceItem { ContainedItemSO: { ItemIcon.Sprite: { } carried } } && entry.ItemIcon is { } icon)
                entry.ItemIcon = icon with { Sprite = carried };
        // A house's menu shows the cargo it collects.
        foreach (var cargo in all.Where(e => e.ItemPrefab is CargoItem))
            if (((CargoItem)cargo.ItemPrefab!)._HouseSO?.ItemPrefab is House house) house._ResourceSprite = cargo.ItemIcon?.Sprite;

        SpawnItemSO[] Of(params string[] names) => names.Select(n => all.First(e => e.ItemName == n)).ToArray();
        return new Catalogue
        {
            All = all,
            Scenery = new[] { pine, oak, stone, rock },
            Fog = fog,
            DefaultMob = (SpawnItemMobSO)all.First(e => e.ItemName == "Soldier"),
            Effects = CombatContent.Effects(),
            MoveTool = moveTool,
            SpawnTool = spawnTool,
            Tabs = new (string, IReadOnlyList<SpawnItemSO>)[]
            {
                ("Mobs", all.OfType<SpawnItemMobSO>().ToArray()),
                ("Guns", places),
                ("Buildings", Of("WoodHouse", "Mine", "Plant", "Hut", "Wood")),
                ("Nature", Of("Pine", "Oak", "Stone", "Rock", "Fire", "Water")),
            },
        };
    }

    // ---- guns ----

    private static SpawnItemGunSO Gun<T>(string name, float shotDelay, float attackDistance, float damage, Color color, Vector3 size)
        where T : Gun, new()
    {
        var (root, gun) = Root<T>(name);
        gun._DontSave = true;
        WeaponModels.Build(root, name, size, color);
        // Long hand weapons swing; fists and the zombie's hand punch (the mob's own clip).
        if (gun is HandGun && size.Z > 0.5f) gun._MobAttackAnimation = CombatContent.SwingClip;
        return new SpawnItemGunSO
        {
            ItemName = name,
            ItemPrefab = gun,
            ShotDelay = shotDelay,
            AttackDistance = attackDistance,
            Damage = damage,
            ItemIcon = new SpawnIcon(PrimitiveType.Box, color, Palette.Metal),
        };
    }

    // A firearm: its muzzle sits just past the barrel, well outside the holder's own collider.
    private static SpawnItemGunSO Firearm(SampleBullet bullet, string name, float shotDelay, float attackDistance, float damage, Color color, Vector3 size)
    {
        var entry = Gun<PistolGun>(name, shotDelay, attackDistance, damage, color, size);
        var firearm = (PistolGun)entry.ItemPrefab!;
        firearm._BulletStartPos = Child(firearm.SceneObject, "Muzzle", new Vector3(0f, 0f, size.Z + 0.05f)).Transform;
        firearm._BulletPrefab = bullet;
        firearm._MobAttackAnimation = CombatContent.ShootClip;
        // The model kicks back with each shot; the muzzle beside it stays put, so bullets start where they did.
        if (firearm.Transform.Find("Model") is { } model) firearm._Recoil = model.SceneObject.AddComponent<WeaponRecoil>();
        return entry;
    }

    // The player's tools live in the player's hand and draw nothing.
    private static SpawnItemGunSO Tool<T>(string name, float shotDelay) where T : Gun, new()
    {
        var (_, tool) = Root<T>(name);
        tool._DontSave = true;
        return new SpawnItemGunSO { ItemName = name, ItemPrefab = tool, ShotDelay = shotDelay, AttackDistance = 0f, Damage = 0f };
    }

    private static SpawnPlacesSO GunPlace(SpawnItemGunSO gun)
    {
        var (root, place) = Root<SpawnPlaceItem>(gun.ItemName + "Place");
        place._InstantiatedItemSO = gun;
        Sphere(root, new Vector3(0f, 0.3f, 0f), 0.65f, trigger: true);
        Part(root, "Pad", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.3f, 0.06f, 1.3f), Palette.Pad);
        // The carried gun, lying on the pad and turning slowly on it, as a pickup does, so it reads from every side.
        var turntable = Child(root, "Turntable", new Vector3(0f, 0.12f, 0f));
        turntable.AddComponent<RotateObj>()._Speed = 8f;
        var lying = Child(turntable, "Gun", Vector3.Zero);
        lying.Transform.LocalRotation = Euler(0f, 35f, 0f);
        // Centred on the pad: the model runs from the hand (z = 0) over the gun's length.
        var model = gun.ItemPrefab!.SceneObject.Transform.Find("Model") ?? gun.ItemPrefab.SceneObject.Transform;
        var parts = model.Children.Where(p => p.SceneObject.GetComponent<MeshRenderer>() is not null).ToList();
        float middle = parts.Count == 0 ? 0f : (parts.Min(p => p.LocalPosition.Z) + parts.Max(p => p.LocalPosition.Z)) * 0.5f;
        foreach (var part in parts)
        {
            var r = part.SceneObject.GetComponent<MeshRenderer>()!;
            Part(lying, part.SceneObject.Name, r.Mesh, part.LocalPosition - new Vector3(0f, 0f, middle), part.LocalScale, r.Color, rotation: part.LocalRotation);
        }
        // The place's own icon stands over the pad, turned up towards the camera, so lying guns read from afar.
        var badge = Child(root, "Icon", new Vector3(0f, 1.5f, 0.2f));
        badge.Transform.LocalRotation = Euler(FogAndBadgeTilt, 0f, 0f);
        place._SpriteIcon = badge.AddComponent<SpriteRenderer>();
        place._SpriteIcon.SortingOrder = 1;
        return new SpawnPlacesSO
        {
            ItemName = place.SceneObject.Name,
            ItemPrefab = place,
            ItemIcon = new SpawnIcon(PrimitiveType.Cylinder, Palette.Pad, gun.ItemIcon?.Color ?? Palette.Metal),
        };
    }

    // ---- mobs ----

    private static SpawnItemMobSO MobEntry<T>(AnimatorController mobAnimator, string name, SpawnItemGunSO defaultGun, float damageMultiplier, float healthMultiplier, MobLook look) where T : Mob, new()
    {
        var (root, mob) = Root<T>(name);
        mob._MenuType = ObjectMenuType.Mob;
        mob.HealthController = root.AddComponent<HealthMob>();
        Capsule(root, new Vector3(0f, 1f, 0f), 0.4f, 2f);
        var cargo = root.AddComponent<SimpleCargoController>();
        cargo._Mob = mob;
        mob._CargoController = cargo;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 3.5f;
        agent.Acceleration = 10f;
        agent.StoppingDistance = 0.1f;
        agent.Radius = 0.4f;
        mob.Agent = agent;
        var animator = root.AddComponent<Animator>();
        animator.Controller = mobAnimator;
        mob._Anim = animator;
        mob._BaseController = mobAnimator;
        mob._DefaultAttackAnimation = CombatContent.PunchClip;

        var puppet = Child(root, "Puppet", Vector3.Zero);
        Part(puppet, "LegL", PrimitiveType.Capsule, new Vector3(-0.17f, 0.38f, 0f), new Vector3(0.24f, 0.76f, 0.26f), look.Legs);
        Part(puppet, "LegR", PrimitiveType.Capsule, new Vector3(0.17f, 0.38f, 0f), new Vector3(0.24f, 0.76f, 0.26f), look.Legs);
        Part(puppet, "Body", PrimitiveType.Capsule, new Vector3(0f, 1.05f, 0f), new Vector3(0.7f, 0.85f, 0.45f), look.Body, shadow: true);
        Part(puppet, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.72f, 0f), new Vector3(0.48f), look.Head);
        if (look.Hat is { } hat)
        {
            var hatScale = look.HatShape == PrimitiveType.Cylinder ? new Vector3(0.42f, 0.2f, 0.42f) : new Vector3(0.54f, 0.3f, 0.54f);
            Part(puppet, "Hat", look.HatShape, new Vector3(0f, 1.93f, 0f), hatScale, hat);
        }
        // The gun manager holds the hand, so hiding the manager hides the gun; the hand is high enough that
        // bullets fly over the pads of lying guns, and it turns the gun's length (+z) the way the body faces.
        var gunManager = Child(puppet, "GunManager", new Vector3(0.42f, 1.1f, -0.05f)).AddComponent<MobGunManager>();
        Child(gunManager.SceneObject, MobGunManager.HandPointName, Vector3.Zero).Transform.LocalRotation = Euler(0f, 90f, 0f);
        gunManager._DefaultGunSO = defaultGun;
        mob.GunManager = gunManager;
        mob._Puppet = puppet.Transform;
        cargo._Parrent = NatureLooks.CargoPoint(puppet);
        root.AddComponent<MobPuppetPose>()._Mob = mob;

        // The team marker under the mob, a ring that reads from above; it takes the team's colour when the mob starts.
        mob._ImageShadow = Part(root, "Shadow", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.25f, 0.03f, 1.25f), Palette.Marker);

        return new SpawnItemMobSO
        {
            ItemName = name,
            ItemPrefab = mob,
            DamageMultiplier = damageMultiplier,
            HealthMultiplier = healthMultiplier,
            ItemIcon = new SpawnIcon(PrimitiveType.Capsule, look.Body, look.Head),
        };
    }

    // ---- houses and cargo ----

    private static SpawnItemHouseSO HouseEntry(string name, HouseType type, Color walls, Color roof)
    {
        var (root, house) = Root<HouseSimple>(name);
        house._MenuType = ObjectMenuType.House;
        Box(root, new Vector3(0f, 1.5f, 0f), new Vector3(3.4f, 3f, 3.4f));
        Obstacle(root, NavObstacleShape.Box, new Vector3(3.4f, 1f, 3.4f), 0f);
        Part(root, "Walls", PrimitiveType.Box, new Vector3(0f, 1.1f, 0f), new Vector3(3.2f, 2.2f, 3.2f), walls, shadow: true);
        Part(root, "Roof", PrimitiveType.Cone, new Vector3(0f, 2.9f, 0f), new Vector3(4f, 1.5f, 4f), roof);
        Part(root, "Door", PrimitiveType.Box, new Vector3(0f, 0.6f, -1.61f), new Vector3(0.8f, 1.2f, 0.05f), roof.Scaled(0.7f));
        return new SpawnItemHouseSO
        {
            ItemName = name,
            ItemPrefab = house,
            HouseType = type,
            ItemIcon = new SpawnIcon(PrimitiveType.Box, walls, roof),
        };
    }

    private static SpawnItemCargoSO WoodEntry(SpawnItemHouseSO woodHouse)
    {
        var (root, cargo) = Root<CargoWood>("Wood");
        cargo._MenuType = ObjectMenuType.Cargo;
        cargo._HouseSO = woodHouse;
        Box(root, new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.7f, 0.9f));
        var sideways = Euler(0f, 0f, 90f);
        Part(root, "Log1", PrimitiveType.Cylinder, new Vector3(0f, 0.18f, -0.2f), new Vector3(0.34f, 1.2f, 0.34f), Palette.Wood, true, sideways);
        Part(root, "Log2", PrimitiveType.Cylinder, new Vector3(0f, 0.18f, 0.2f), new Vector3(0.34f, 1.2f, 0.34f), Palette.Wood, false, sideways);
        Part(root, "Log3", PrimitiveType.Cylinder, new Vector3(0f, 0.48f, 0f), new Vector3(0.34f, 1.2f, 0.34f), Palette.Bark, false, sideways);
        return new SpawnItemCargoSO { ItemName = "Wood", ItemPrefab = cargo, ItemIcon = new SpawnIcon(PrimitiveType.Cylinder, Palette.Wood, Palette.Bark) };
    }

    // Walkers go round houses, trunks and stones.
    private static void Obstacle(SceneObject root, NavObstacleShape shape, Vector3 size, float radius)
    {
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Shape = shape;
        obstacle.Size = size;
        obstacle.Radius = radius;
    }

    // ---- nature ----

    private static SpawnPlacesSO FireEntry()
    {
        var (root, fire) = Root<InteractableFire>("Fire");
        root.AddComponent<HealthFire>();
        Sphere(root, new Vector3(0f, 0.5f, 0f), 0.6f, trigger: true);
        Part(root, "Embers", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.2f, 0.1f, 1.2f), new Color(0.35f, 0.15f, 0.08f));
        var flame = Part(root, "Flame", PrimitiveType.Cone, new Vector3(0f, 0.7f, 0f), new Vector3(1f, 1.3f, 1f), Palette.Flame);
        var core = Part(root, "Core", PrimitiveType.Cone, new Vector3(0f, 0.55f, 0f), new Vector3(0.55f, 0.9f, 0.55f), Palette.FlameCore);
        NatureLooks.Flames(root, fire, flame, core);
        return new SpawnPlacesSO { ItemName = "Fire", ItemPrefab = fire, ItemIcon = new SpawnIcon(PrimitiveType.Cone, Palette.Flame, Palette.FlameCore) };
    }

    private static SpawnPlacesSO WaterEntry()
    {
        var (root, water) = Root<InteractableWater>("Water");
        root.AddComponent<HealthWater>();
        Box(root, new Vector3(0f, 0.1f, 0f), new Vector3(2.6f, 0.2f, 2.6f), trigger: true);
        var pool = Part(root, "Pool", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(2.6f, 0.06f, 2.6f), Palette.Water);
        NatureLooks.Shimmer(root, water, pool);
        return new SpawnPlacesSO { ItemName = "Water", ItemPrefab = water, ItemIcon = new SpawnIcon(PrimitiveType.Cylinder, Palette.Water, Color.White) };
    }

    private static SpawnPlacesSO TreeEntry(string name, SpawnItemSO wood, PrimitiveType crownShape, Color crown, Vector3 crownSize, float crownHeight)
    {
        var (root, tree) = Root<InteractableTree>(name);
        tree._DropedItemSO = wood;
        root.AddComponent<HealthTree>();
        Capsule(root, new Vector3(0f, 1.8f, 0f), 0.7f, 3.6f);
        Obstacle(root, NavObstacleShape.Circle, Vector3.One, 0.35f);
        Part(root, "Trunk", PrimitiveType.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.4f, 1.8f, 0.4f), Palette.Bark);
        var canopy = root.AddComponent<Canopy>();
        canopy._Crown = Part(root, "Crown", crownShape, new Vector3(0f, crownHeight, 0f), crownSize, crown, shadow: true);
        canopy._Radius = MathF.Max(crownSize.X, crownSize.Z) * 0.5f + 0.4f;
        return new SpawnPlacesSO { ItemName = name, ItemPrefab = tree, ItemIcon = new SpawnIcon(crownShape, crown, Palette.Bark) };
    }

    private static SpawnPlacesSO StoneEntry(string name, PrimitiveType shape, Color color, Vector3 size)
    {
        var (root, stone) = Root<SpawnPlaceItem>(name);
        root.AddComponent<HealthStone>();
        Sphere(root, new Vector3(0f, size.Y * 0.4f, 0f), MathF.Max(size.X, size.Z) * 0.5f);
        Obstacle(root, NavObstacleShape.Circle, Vector3.One, MathF.Max(size.X, size.Z) * 0.45f);
        Part(root, "Body", shape, new Vector3(0f, size.Y * 0.4f, 0f), size, color, shadow: true, rotation: Euler(0f, 25f, 0f));
        return new SpawnPlacesSO { ItemName = name, ItemPrefab = stone, ItemIcon = new SpawnIcon(shape, color, color.Scaled(0.8f)) };
    }

    // How far the place badges lean back to face the game's camera.
    private const float FogAndBadgeTilt = 55f;

    // Fog stands on "IgnoreRaycast": taps and bullets pass through it, the all-layer query that
    // clears the centre still finds it. It is drawn as soft discs that face the camera and drift
    // slowly, so the grid of patches reads as one bank of mist rather than as blocks.
    private static SpawnPlacesSO FogEntry()
    {
        var (root, fog) = Root<SpawnItemFog>("Fog");
        root.Layer = Layers.IgnoreRaycast;
        // The trigger volume mobs walk into; it covers the patch's cell of the fog grid.
        Box(root, new Vector3(0f, 3f, 0f), new Vector3(14f, 6f, 14f), trigger: true);
        var puff = Sprites.SoftDisc(64, Color.White, hardness: 0.15f);
        // High enough that a disc turned to the camera never dips into the ground (a hard edge would show).
        (Vector3 At, float Size, float Alpha)[] puffs =
        {
            (new Vector3(-3.5f, 5.2f, -3f), 13f, 0.65f),
            (new Vector3(3.5f, 5.6f, -2.5f), 12f, 0.6f),
            (new Vector3(-2.5f, 5.4f, 3.5f), 12.5f, 0.6f),
            (new Vector3(3f, 5.8f, 3.5f), 13.5f, 0.65f),
            (new Vector3(0f, 6.4f, 0f), 10f, 0.55f),
        };
        for (int i = 0; i < puffs.Length; i++)
        {
            var (at, size, alpha) = puffs[i];
            var obj = Child(root, "Puff" + (i + 1), at);
            var board = obj.AddComponent<BillboardRenderer>();
            board.Sprite = puff;
            board.Size = new Vector2(size, size * 0.7f);
            board.Color = Palette.FogPuff.WithAlpha(alpha);
            board.Soft = true;
            fog._Puffs.Add(obj.Transform);
        }
        return new SpawnPlacesSO { ItemName = "Fog", ItemPrefab = fog, ItemIcon = new SpawnIcon(PrimitiveType.Sphere, Palette.Fog, Color.White) };
    }
}
